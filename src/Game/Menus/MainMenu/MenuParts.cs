using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>The menu cat's dance: without end, a clip of <see cref="AnmClips"/> picked at random (each as likely),
/// cross-faded in and held for twice its length. With no clip nothing plays.</summary>
public class CatMainmenueDance : Behaviour
{
    public Animation Anm = null!;
    public List<AnimationClip> AnmClips = new();

    void OnEnable() => StartCoroutine(PlayAnimation());

    IEnumerator PlayAnimation()
    {
        while (true)
        {
            if (!Anm || AnmClips.Count == 0) yield break;
            var clip = AnmClips[Random.Range(0, AnmClips.Count)];
            if (clip == null) yield break;
            Anm.CrossFade(clip.name);
            yield return new WaitForSeconds(Math.Max(clip.length * 2f, 0.05f));
        }
    }
}

/// <summary>
/// The four difficulty toggles (0 easy, 1 medium, 2 crazy, 3 super hero). On a device with at most two cores the two
/// hardest are hidden. When enabled the stored choice ("selectedGameMode", default 0) is switched on without firing
/// the toggles' listeners; <see cref="saveGameMode"/> stores a new choice.
/// </summary>
public class GameMode : Behaviour
{
    public Toggle easy = null!, medium = null!, crazy = null!, superHero = null!;

    void Start()
    {
        if (Environment.ProcessorCount > 2) return;
        if (crazy) crazy.gameObject.SetActive(false);
        if (superHero) superHero.gameObject.SetActive(false);
    }

    void OnEnable()
    {
        var toggle = Prefs.GetInt(PrefKeys.SelectedGameMode, 0) switch { 0 => easy, 1 => medium, 2 => crazy, 3 => superHero, _ => null };
        if (toggle) toggle!.SetIsOnWithoutNotify(true);
    }

    public void saveGameMode(int mode) => Prefs.SetInt(PrefKeys.SelectedGameMode, mode);
}

/// <summary>A plain text countdown from <see cref="timeLeft"/>: each frame it shows the game seconds left rounded to
/// the nearest whole number (halves to the even one); it goes on below zero while it stays enabled.</summary>
public class CountDownGeneral : Behaviour
{
    public float timeLeft = 10f;
    public float temptimeLeft = 10f;
    public Text text = null!;

    void OnEnable() => temptimeLeft = timeLeft;

    void Update()
    {
        temptimeLeft -= Time.deltaTime;
        if (text) text.text = ((int)Math.Round(temptimeLeft, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A home button drawn with the immediate-mode GUI for scenes without a canvas button: a square of 122 × s
/// pixels (s = screen width / 1920) right of the screen's middle; a press loads build index <see cref="HomeLevelNumber"/>.</summary>
public class IconBackToMenu : Behaviour
{
    public int HomeLevelNumber = 16;
    public Texture2D? backtomenuTexture;
    public GUISkin? guiSkin;
    public int xFactor_Android = 850;
    public int yFactor_Android = 210;
    public Vector3 GUIsF = Vector3.One;

    void Start()
    {
        float s = Screen.width / 1920f;
        GUIsF = new Vector3(s, s, 1f);
    }

    void OnGUI()
    {
        float s = GUIsF.X;
        float half = Screen.width / 2 - 10;
        var rect = new Rect(half + xFactor_Android * s, yFactor_Android * s, 122f * s, 122f * s);
        var style = guiSkin != null ? guiSkin.button : GUI.skin.button;
        bool pressed = backtomenuTexture != null ? GUI.Button(rect, backtomenuTexture, style) : GUI.Button(rect, "Home", style);
        if (pressed) SceneManager.LoadScene(HomeLevelNumber);
    }
}
