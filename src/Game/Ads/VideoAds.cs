namespace CityCat.Game;

/// <summary>How a screen asks the ad player for a video ad.</summary>
public static class VideoAds
{
    public const string Show = "ZephoraShowVideoAd";
    public const string ShowInstant = "ZephoraShowVideoAdInstant";
    public const string ShowIncentive = "ZephoraShowVideoAdIncentive";
    public const string ShowTimed = "ZephoraShowVideoAdTimed";

    /// <summary>
    /// Sends <paramref name="message"/> with the requester to the object "ZephoraVideoAds"; the answer comes
    /// back to the requester as "ZephoraVideoAdFinished"(bool). Without that object the requester's own
    /// handler is called at once with false. Returns whether the request reached the ad player.
    /// </summary>
    public static bool Request(GameObject requester, string message)
    {
        var ads = GameObject.Find(AdPlayer.ObjectName);
        if (!ads)
        {
            if (requester) requester.SendMessage(AdPlayer.AnswerMessage, false, SendMessageOptions.DontRequireReceiver);
            return false;
        }
        ads.SendMessage(message, requester, SendMessageOptions.DontRequireReceiver);
        return true;
    }
}
