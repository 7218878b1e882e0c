using System.Collections;

namespace CityCat.Game;

/// <summary>Starts the menu's music one frame after the scene has loaded (once the audio manager has cleared the last
/// scene's clips).</summary>
public class MenuMusic : Behaviour
{
    public clsAudio Music = new();

    IEnumerator Start()
    {
        yield return null;
        if (Music.Clip != null) AudioManager.PlayMusic(Music);
    }
}
