using CityCat.Game;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Track;

/// <summary>The subway's dark tunnel ends, the daylight in its exit and the haze on the way in.</summary>
public class SubwayLookTests : TrackTestBase
{
    /// <summary>A copy of a block template, named like it, switched on or off.</summary>
    static GameObject Copy(GameObject template, bool active)
    {
        var b = Object.Instantiate(template);
        b.name = template.name;
        b.SetActive(active);
        return b;
    }

    /// <summary>Moves a block along the street so that its point <paramref name="marker"/> lies <paramref name="ahead"/>
    /// units in front of the run camera.</summary>
    static void PutAhead(GameObject block, Transform marker, float ahead)
    {
        float camZ = Camera.main.transform.position.Z;
        block.transform.position += new Vector3(0, 0, camZ + ahead - marker.position.Z);
    }

    static float Alpha(MeshRenderer r) => r.material.color.a;

    /// <summary>The run with the camera held where it is, so the blocks can be put at set distances from it.</summary>
    void StartStill()
    {
        StartChain(true, Cities.Normal);
        Camera.main.GetComponent<SmoothFollow2>().enabled = false;
        // the camera takes its place close behind the held cat, so a portal put 6 ahead of the camera is still ahead
        // of the cat (the run camera's own distance, 6.5, would put the cat inside the tunnel)
        Step(5);
        var cam = Camera.main.transform;
        cam.position = new Vector3(cam.position.X, cam.position.Y, MyCharacter.Instance.transform.position.Z - 4.6f);
        var at = Camera.main.transform.position;
        Step(2);
        Assert.Equal(at, Camera.main.transform.position);
    }

    [Fact]
    public void EveryTunnelPieceHasItsDarkEndTheExitItsDaylightAndEveryEntranceItsWayIn()
    {
        StartHost();
        var cat = Content.Templates.Blocks.TrackBlocks.BuildAll();
        foreach (var piece in cat.SubwayTunnels)
        {
            var mouth = piece.GetComponent<TunnelMouth>().Mouth!;
            Assert.True(mouth.transform.IsChildOf(piece.transform));
            // across the far end, just short of the front point where the next block joins
            Assert.InRange(piece.transform.Find("FP").position.Z - mouth.transform.position.Z, 0.1f, 1f);
        }
        var haze = cat.SubwayEnd.GetComponent<ExitHaze>().Haze!;
        // in the portal, just before the exit collider: the fog is back before the camera reaches it
        Assert.InRange(cat.SubwayEnd.transform.Find(Tags.MetroExitName).GetComponent<BoxCollider>().center.Z - haze.transform.position.Z, 0f, 2f);
        for (int city = 0; city < Cities.Count; city++)
        {
            var entrance = cat.Resolve(BlockCatalogue.Prefix(city) + "MetroStart")!;
            var enter = entrance.transform.Find(Tags.MetroEnterName).GetComponent<BoxCollider>();
            Assert.InRange(enter.center.Z - entrance.GetComponent<SubwayEntrance>().Portal!.transform.position.Z, 0f, 3f);
        }
    }

    [Fact]
    public void ATunnelPieceIsDarkAtItsEndUntilTheNextBlockIsOnThenTheDarkLiftsGradually()
    {
        StartChain(true, Cities.Normal);
        var piece = Copy(Manager.SubWayTunel[0], true);
        var next = Copy(Manager.SubWayTunel[0], false);
        Chain.Add(piece);
        Chain.Add(next);
        var mouth = piece.GetComponent<TunnelMouth>();
        var panel = mouth.Mouth!;
        Step(3);
        Assert.True(panel.enabled);
        Assert.Equal(1f, Alpha(panel), 3);

        next.SetActive(true);
        Step();
        Assert.True(panel.enabled && Alpha(panel) > 0.95f, $"the dark end vanished at once ({Alpha(panel)})");
        Advance(TunnelMouth.FadeSeconds / 2);
        Assert.InRange(Alpha(panel), 0.2f, 0.8f);
        Advance(TunnelMouth.FadeSeconds);
        Assert.False(panel.enabled);

        // the last block of the chain, or one whose next block is off again, is dark at its end
        next.SetActive(false);
        Step();
        Assert.True(panel.enabled);
        Assert.Equal(1f, Alpha(panel), 3);
        next.SetActive(true);
        Chain.Remove(next);
        Step(60);
        Assert.True(panel.enabled);

        // a piece back from the pool starts dark again
        Chain.Add(next);
        Advance(TunnelMouth.FadeSeconds * 2);
        Assert.False(panel.enabled);
        piece.SetActive(false);
        piece.SetActive(true);
        Assert.True(panel.enabled);
        Assert.Equal(1f, Alpha(panel), 3);
    }

    [Fact]
    public void TheExitIsBrightWithTheHazeColourWhileTheFogIsOffAndClearsAsTheCameraDrawsUpOnceItIsBack()
    {
        StartStill();
        var end = Copy(Manager.EndSubway!, true);
        var haze = end.GetComponent<ExitHaze>().Haze!;
        PutAhead(end, haze.transform, 5f);
        RenderSettings.fog = false;
        Step(2);
        Assert.True(haze.enabled);
        var c = haze.material.color;
        Assert.Equal((RenderSettings.fogColor.r, RenderSettings.fogColor.g, RenderSettings.fogColor.b, 1f), (c.r, c.g, c.b, c.a));

        // the cat is out: the fog is back and the daylight fades as the camera comes up to the portal
        RenderSettings.fog = true;
        Step();
        Assert.Equal(1f, Alpha(haze), 2);
        PutAhead(end, haze.transform, 2.75f);
        Step();
        Assert.InRange(Alpha(haze), 0.2f, 0.8f);
        PutAhead(end, haze.transform, ExitHaze.ClearDistance);
        Step();
        Assert.False(haze.enabled);
        PutAhead(end, haze.transform, -3f);
        Step();
        Assert.False(haze.enabled);
    }

    public static TheoryData<float, float, float> Approach => new()
    {
        // camera to the portal, fog start, fog end
        { SubwayEntrance.EasedDistance + SubwayEntrance.EaseLength + 10f, 30f, 115f },
        { SubwayEntrance.EasedDistance + SubwayEntrance.EaseLength / 2, (30f + SubwayEntrance.OutStart) / 2, (115f + SubwayEntrance.OutEnd) / 2 },
        { SubwayEntrance.EasedDistance, SubwayEntrance.OutStart, SubwayEntrance.OutEnd },
        { -SubwayEntrance.EasedDistance - 5f, 30f, 115f },
    };

    [Theory, MemberData(nameof(Approach))]
    public void OnTheWayInTheHazeIsPushedOutAndGivenBackWhenTheFogGoesOff(float ahead, float start, float end)
    {
        StartStill();
        Assert.Equal((30f, 115f), (RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        var entrance = Copy(Manager._BlockList.Blocks.First(e => e.Block!.GetComponent<MetroStart>()).Block!, true);
        var portal = entrance.GetComponent<SubwayEntrance>().Portal!.transform;
        PutAhead(entrance, portal, ahead);
        Step();
        Assert.Equal(start, RenderSettings.fogStartDistance, 1);
        Assert.Equal(end, RenderSettings.fogEndDistance, 1);

        // the cat enters: the fog is switched off and keeps its own distances for the way out
        RenderSettings.fog = false;
        Step();
        Assert.Equal((30f, 115f), (RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        RenderSettings.fog = true;
        PutAhead(entrance, portal, SubwayEntrance.EasedDistance);
        Step();
        Assert.Equal(SubwayEntrance.OutStart, RenderSettings.fogStartDistance, 1);
        // a block switched off in the middle of the way in gives the distances back too
        entrance.SetActive(false);
        Assert.Equal((30f, 115f), (RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
    }
}
