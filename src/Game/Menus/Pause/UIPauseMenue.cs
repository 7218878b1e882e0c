using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The pause panel of the run (its own object is the panel; the in-run display's pause button shows it and stops
/// game time). When shown it offers the sound button that fits (<see cref="Mute"/> while the music plays,
/// <see cref="UnMute"/> while it is muted). <see cref="Resume"/> hides it and lets time run at once;
/// <see cref="ResumeAfterCountDown"/> hides it and shows the resume countdown (<see cref="CountDown"/>), which lets
/// time run after its real-time seconds. The pause panel's sound buttons switch music
/// and effects together. Turning the sound back on restarts the music even though the effects were still muted at
/// the moment the music was switched on. <see cref="MainMenue"/> stores the run's coins, sets time back to 1 and
/// loads the main menu.
/// </summary>
public class UIPauseMenue : Behaviour
{
    public const string MainMenuScene = "MainMenue";

    public GameObject Mute = null!, UnMute = null!;
    /// <summary>The resume countdown's object, kept for the wiring; no code reads it.</summary>
    public GameObject? CountDownValue;

    void OnEnable() => ShowSoundButtons();

    void ShowSoundButtons()
    {
        var m = AudioManager.Instance;
        bool muted = m != null && m.isMuteSound == 1;
        if (Mute) Mute.SetActive(!muted);
        if (UnMute) UnMute.SetActive(muted);
    }

    public void Resume()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>Hides the panel and lets the resume countdown give the game its time back; without a countdown
    /// the game resumes at once.</summary>
    public void ResumeAfterCountDown()
    {
        if (!CountDownValue)
        {
            Resume();
            return;
        }
        gameObject.SetActive(false);
        CountDownValue!.SetActive(true);
    }

    /// <summary>Music and effects off.</summary>
    public void MuteSound()
    {
        AudioManager.SetSounMute();
        AudioManager.SetSoundFxMute();
        ShowSoundButtons();
    }

    /// <summary>Music and effects on; the music plays again at once.</summary>
    public void UnMuteSound()
    {
        AudioManager.setSoundUnMute();
        AudioManager.setSoundFxUnMute();
        // the music was switched on while the effects were still muted, which does not restart it
        var m = AudioManager.Instance;
        if (m != null && m.SoundAudio != null && m.SoundAudio.clip != null && !m.SoundAudio.isPlaying) m.SoundAudio.Play();
        ShowSoundButtons();
    }

    /// <summary>Leaves the run for the main menu, without an ad.</summary>
    public void MainMenue() => ZephoraVideoAdFinished(false);

    public void ZephoraVideoAdFinished(bool isSuccess)
    {
        // the run's coins are in the wallet's memory only until they are stored
        ShopData.StoreRunCoins();
        Time.timeScale = 1f;
        MenuScenes.Load(MainMenuScene);
    }
}

/// <summary>
/// The resume countdown: when its object is shown it counts <see cref="countDownTime"/> seconds of real time (game time
/// stands still) and shows the whole seconds left; once less than one whole second is left it sets the time scale to
/// 1 and hides its object. With 3 s it shows "2", then "1", and play resumes after about 2 s.
/// </summary>
public class CountDown : Behaviour
{
    public float countDownTime = 3f;
    Text? _label;

    void Awake() => _label = GetComponent<Text>();

    void OnEnable() => StartCoroutine(StartCountDown());

    IEnumerator StartCountDown()
    {
        float deadline = Time.realtimeSinceStartup + countDownTime;
        while (Time.realtimeSinceStartup < deadline)
        {
            int left = (int)MathF.Floor(deadline - Time.realtimeSinceStartup);
            if (_label) _label!.text = left.ToString(CultureInfo.InvariantCulture);
            if (left == 0) break;
            yield return null;
        }
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }
}
