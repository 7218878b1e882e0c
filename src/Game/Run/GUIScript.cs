using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The run's overlay: the metre label and the panels that other run components write directly.
/// <see cref="Instance"/> is set when the component wakes.
/// </summary>
public partial class GUIScript : Behaviour
{
    public static GUIScript Instance = null!;

    /// <summary>The metre label: whole metres, the fraction dropped.</summary>
    public Text Score = null!;
    /// <summary>The vehicle image shown while the cat rides the jet pack, motorbike or jumping ball.</summary>
    public GameObject vehicale = null!;
    /// <summary>The level-number panel and its text.</summary>
    public GameObject LevelRoot = null!;
    public Text txtLevelNo = null!;
    /// <summary>The run's panels, shown when the cat is released.</summary>
    public List<GameObject> RunPanels = new();
    /// <summary>Power-up images and buttons hidden when the run starts on a ride.</summary>
    public List<GameObject> RideHiddenItems = new();

    int _shownMetres = -1;

    /// <summary>The labels of the first <see cref="MetreLabelCount"/> metres, made once when the overlay first
    /// wakes, so that counting metres during a run allocates nothing.</summary>
    static string[]? _metreLabels;
    const int MetreLabelCount = 10000;

    void Awake()
    {
        Instance = this;
        if (_metreLabels == null)
        {
            var labels = new string[MetreLabelCount];
            for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
            _metreLabels = labels;
        }
    }

    /// <summary>Writes whole metres to the label, only when the number changed.</summary>
    public void SetScore(float metres)
    {
        int whole = (int)MathF.Floor(metres);
        if (whole == _shownMetres || !Score) return;
        _shownMetres = whole;
        Score.text = MetreLabel(whole);
    }

    static string MetreLabel(int whole)
    {
        var labels = _metreLabels;
        return labels != null && whole >= 0 && whole < labels.Length ? labels[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the run's panels.</summary>
    public void EnableAll()
    {
        foreach (var p in RunPanels) if (p) p.SetActive(true);
    }

    /// <summary>Hides the power-up images and buttons that do not apply to a run started on a ride.</summary>
    public void HideRideButtons()
    {
        foreach (var p in RideHiddenItems) if (p) p.SetActive(false);
    }
}
