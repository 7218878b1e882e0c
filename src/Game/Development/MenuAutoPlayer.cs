namespace CityCat.Game;

/// <summary>
/// The <c>--autoplay</c> bot's part in the menus: it presses the real buttons a player would. On the main menu, after
/// a short look, it starts the mode of the last run (a level run when the stored "IsInfinity" is 0, else the endless
/// run), in the city picker it takes the normal city, and on the level map it presses play. It waits
/// <see cref="Delay"/> real seconds before each press.
/// </summary>
public class MenuAutoPlayer : Behaviour
{
    /// <summary>Plays even without the command-line option (tests switch it on).</summary>
    public bool ForceOn;
    public float Delay = 1f;

    float _next = -1f;
    int _step;

    void Update()
    {
        if (!ForceOn && !GameOptions.Current.Autoplay) return;
        if (_next < 0f) _next = Time.unscaledTime + Delay;
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + Delay;

        var box = PurchaseConformation.Instance;
        if (box && box.isShown)
        {
            box.Close();
            return;
        }
        var map = FindFirstObjectByType<LevelSelectionController>();
        if (map && !map!.alreadyLoading)
        {
            Debug.Log("Autoplay: play on the level map");
            map.ResumeGame();
            return;
        }
        var picker = FindFirstObjectByType<ChooseCity>();
        if (picker && picker!.isActiveAndEnabled && !picker.alreadyLoading)
        {
            Debug.Log("Autoplay: the normal city");
            picker.NormalRun();
            return;
        }
        var menu = UIMainmenue.Instance;
        if (!menu || !menu.isActiveAndEnabled || _step > 0) return;
        _step++;
        if (Prefs.GetInt(PrefKeys.IsInfinity, 1) == 0)
        {
            Debug.Log("Autoplay: level mode");
            menu.LoadLevelMode();
        }
        else
        {
            Debug.Log("Autoplay: endless run");
            menu.LoadInfinityMode();
        }
    }
}
