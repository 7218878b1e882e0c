namespace CityCat.Game;

/// <summary>
/// Shows its <see cref="Target"/> (a 3D showcase in front of the camera) while its panel is shown. With
/// <see cref="HideSiblings"/> the other screens of the panel's canvas are put away meanwhile (the confirmation box
/// stays), so nothing stands between the camera and the showcase; they come back when the panel closes.
/// </summary>
public class ShowWithPanel : Behaviour
{
    public GameObject? Target;
    public bool HideSiblings = true;

    readonly List<GameObject> _hidden = new();

    void OnEnable()
    {
        ShopTexts.SetActive(Target, true);
        _hidden.Clear();
        var parent = transform.parent;
        if (!HideSiblings || !parent) return;
        for (int i = 0; i < parent!.childCount; i++)
        {
            var sibling = parent.GetChild(i).gameObject;
            if (sibling == gameObject || !sibling.activeSelf || sibling.GetComponent<PurchaseConformation>()) continue;
            _hidden.Add(sibling);
        }
        foreach (var go in _hidden) go.SetActive(false);
    }

    void OnDisable()
    {
        ShopTexts.SetActive(Target, false);
        foreach (var go in _hidden) if (go) go.SetActive(true);
        _hidden.Clear();
    }
}

/// <summary>Turns its object slowly about the vertical axis (the showcase car).</summary>
public class Turntable : Behaviour
{
    public float DegreesPerSecond = 40f;

    void Update() => transform.Rotate(0f, DegreesPerSecond * Time.deltaTime, 0f);
}

/// <summary>Writes the name of the car the car shop shows.</summary>
public class CarNameLabel : Behaviour
{
    BuyCarController? _shop;
    Text? _label;
    Dictionary<int, string> _names = new();
    int _shown = int.MinValue;

    public void Set(BuyCarController shop, Text label, Dictionary<int, string> names) => (_shop, _label, _names) = (shop, label, names);

    void Update()
    {
        if (!_shop || !_label || _shop!.SelectedID == _shown) return;
        _shown = _shop.SelectedID;
        _label!.text = _names.TryGetValue(_shown, out var n) ? n : "";
    }
}

/// <summary>Shows the price of an offer panel's current offer (the label of its not-enough-coins button).</summary>
public class OfferPriceCopy : Behaviour
{
    public BuyChaAndCar? Source;

    void LateUpdate()
    {
        var label = GetComponent<Text>();
        if (label && Source && Source!.currentPopPu != null) label.text = Source.currentPopPu.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Keeps <see cref="Target"/> shown exactly while <see cref="Source"/> is (a shop's price row follows its buy button).</summary>
public class MirrorActive : Behaviour
{
    public GameObject? Source, Target;

    void LateUpdate()
    {
        if (!Source || !Target) return;
        bool on = Source!.activeSelf;
        if (Target!.activeSelf != on) Target.SetActive(on);
    }
}
