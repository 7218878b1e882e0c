namespace CityCat.Game;

/// <summary>
/// An item of the race's credit shop, its owned count stored under <see cref="itemID"/> (written only here). At
/// every fresh race start the controller calls <see cref="OnGameStarted"/> on each item in the scene: an owned
/// item applies itself, a consumable one is used up by it.
/// </summary>
public class QMTRShopItem : Behaviour
{
    public string itemID = "UniqueID";
    public int cost = 1000;
    public int maxInventoryCount = 1;
    public bool isConsumable;
    public bool ownByDefault;

    public int Count
    {
        get => Prefs.GetInt(itemID, 0);
        private set => Prefs.SetInt(itemID, value);
    }

    public bool IsOwned => Count > 0;

    /// <summary>After a purchase, or when an owned item is pressed.</summary>
    public virtual void OnActivated() { }

    /// <summary>At race start, when owned.</summary>
    public virtual void Apply() { }

    public bool CanAfford() => QMTRGameSpaceRacerManager.TotalCredits >= cost;

    public bool IsInventoryFull() => Count >= maxInventoryCount;

    public bool TryPurchase()
    {
        if (!CanAfford()) return false;
        if (IsInventoryFull()) return false;
        QMTRGameSpaceRacerManager.TotalCredits -= cost;
        Count += 1;
        Debug.Log("Water race store: bought \"" + itemID + "\" for " + cost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " credits");
        OnActivated();
        return true;
    }

    public virtual void OnGameStarted()
    {
        if (ownByDefault && Count == 0) Count = 1;
        if (Count <= 0) return;
        Apply();
        if (isConsumable) Count -= 1;
    }

    public void RemoveFromInventory() => Count = 0;
}

/// <summary>Multiplies every credit award of each race it is owned for.</summary>
public class QMTRCreditMultiplier : QMTRShopItem
{
    public float creditMultiplier = 2f;

    public override void Apply() => QMTRGameSpaceRacerManager.SetCreditMultiplier(creditMultiplier);
}

/// <summary>A boat skin: pressing it (once bought) makes it the active one ("ActiveSkin"); the active one dresses
/// the boat at the next race start.</summary>
public class QMTRShipSkin : QMTRShopItem
{
    public const string ActiveSkinKey = "ActiveSkin";

    public GameObject? modelTemplate;

    public bool IsActiveSkin() => Prefs.GetString(ActiveSkinKey, "") == itemID;

    public override void OnActivated() => Prefs.SetString(ActiveSkinKey, itemID);

    public override void Apply()
    {
        if (!IsActiveSkin()) return;
        var race = QMTRGameSpaceRacerManager.instance;
        if (!race || !race.player) return;
        if (!modelTemplate)
        {
            Debug.LogError("Water race skin \"" + itemID + "\": no boat model (modelTemplate) is set; the boat keeps its model");
            return;
        }
        race.player.SetShipModel(modelTemplate!);
    }
}

/// <summary>
/// A row of the store: the item made from <see cref="itemTemplate"/>, its status ("OWNED", "NOT ENOUGH CREDITS",
/// "PURCHASE") and price; pressing it buys the item, or activates it when the inventory is full. A row whose
/// template carries no shop item logs it and stays inert.
/// </summary>
public class QMTRShopMenuItem : Behaviour
{
    public const string Owned = "OWNED", NotEnough = "NOT ENOUGH CREDITS", Purchase = "PURCHASE", Active = "ACTIVE";

    public static readonly Color greenText = new(0.06f, 0.4f, 0.16f, 1f);
    public static readonly Color blueText = new(0.25f, 0.25f, 0.37f, 1f);
    public static readonly Color redText = new(0.75f, 0.11f, 0.11f, 1f);
    public static readonly Color greyText = new(0.2f, 0.2f, 0.2f, 1f);

    public GameObject? itemTemplate;
    public QMTRShopItem? item;
    public Text? statusText, costText, costNumText;
    public RectTransform? disabledOverlay;

    protected virtual void Awake()
    {
        if (itemTemplate)
        {
            // the item lives at the scene's root, active, so the race controller finds it at every race start
            var go = Instantiate(itemTemplate!);
            go.name = itemTemplate!.name;
            go.SetActive(true);
            item = go.GetComponent<QMTRShopItem>();
        }
        if (!item)
            Debug.LogError("Water race store row \"" + name + "\": its template \"" + (itemTemplate ? itemTemplate!.name : "(none)") +
                "\" carries no shop item (QMTRShopItem); the row does nothing");
        statusText = Label("StatusText");
        costText = Label("CostText");
        costNumText = Label("CostNumber");
        var overlay = transform.Find("DisabledOverlay");
        if (overlay) disabledOverlay = overlay as RectTransform;
        if (item && costNumText) costNumText!.text = item!.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    Text? Label(string child)
    {
        var t = transform.Find(child);
        return t ? t.GetComponentInChildren<Text>(true) : null;
    }

    void OnEnable() => UpdateStatus();

    public virtual void UpdateStatus()
    {
        if (!item) return;
        if (item!.Count > 0)
        {
            SetStatus(Owned, blueText);
            Overlay(false);
            CostLabels(false, greyText);
            return;
        }
        if (!item.CanAfford())
        {
            SetStatus(NotEnough, Color.white);
            Overlay(true);
            CostLabels(true, redText);
        }
        else
        {
            SetStatus(Purchase, greenText);
            Overlay(false);
            CostLabels(true, greyText);
        }
    }

    protected void SetStatus(string status, Color? colour = null)
    {
        if (!statusText) return;
        statusText!.text = status;
        if (colour.HasValue) statusText.color = colour.Value;
    }

    void Overlay(bool shown)
    {
        if (disabledOverlay) disabledOverlay!.gameObject.SetActive(shown);
    }

    void CostLabels(bool shown, Color colour)
    {
        foreach (var label in new[] { costText, costNumText })
        {
            if (!label) continue;
            label!.gameObject.SetActive(shown);
            if (shown) label.color = colour;
        }
    }

    public virtual void OnPressed()
    {
        if (!item) return;
        if (item!.Count >= item.maxInventoryCount)
        {
            item.OnActivated();
            QMTRSoundManager.PlaySfx("ButtonPress");
        }
        else QMTRSoundManager.PlaySfx(item.TryPurchase() ? "ButtonPress" : "ButtonInvalid");
        var store = GetComponentInParent<QMTRStoreMenu>(true);
        if (store) store.RefreshItemStatus();
        else UpdateStatus();
    }
}

/// <summary>A store row of a boat skin: it also says "ACTIVE" when its skin is the active one.</summary>
public class QMTRShipSkinMenuItem : QMTRShopMenuItem
{
    public QMTRShipSkin? skin;

    protected override void Awake()
    {
        base.Awake();
        skin = item as QMTRShipSkin;
    }

    public override void UpdateStatus()
    {
        base.UpdateStatus();
        if (skin && skin!.IsActiveSkin()) SetStatus(Active);
    }
}

/// <summary>The store screen: the banked credits ("CreditText") over one row per item.</summary>
public class QMTRStoreMenu : QMTRMenuScreen
{
    public Text? availableFunds;

    protected override void Awake()
    {
        base.Awake();
        var t = transform.Find("CreditText");
        if (!t) t = FindDeep(transform, "CreditText");
        if (t) availableFunds = t!.GetComponentInChildren<Text>(true);
        else Debug.LogError("Water race store: no \"CreditText\" label (scene data)");
    }

    static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.name == name) return c;
            var found = FindDeep(c, name);
            if (found) return found;
        }
        return null;
    }

    void Funds()
    {
        if (availableFunds) availableFunds!.text = QMTRGameSpaceRacerManager.TotalCredits.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Show(float fade, TransitionDirection direction, Action? callback)
    {
        Funds();
        base.Show(fade, TransitionDirection.Forward, callback);
    }

    public void RefreshItemStatus()
    {
        Funds();
        foreach (var row in GetComponentsInChildren<QMTRShopMenuItem>(true)) row.UpdateStatus();
    }

    public void ExitStore()
    {
        QMTRSoundManager.PlaySfx("ButtonPress");
        QMTRGameSpaceRacerManager.MenuSystem.GoBack(0.5f, null);
    }
}
