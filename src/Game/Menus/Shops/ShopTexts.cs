namespace CityCat.Game;

/// <summary>
/// The confirmation texts of the shops, one entry per language code in the order of <see cref="Localization.Codes"/>
/// ("" English, "FRA", "GER", "ITA", "RUS", "UKR", "ROM"). A code outside that list has no text: the purchase then
/// completes without a box. The shortage and lives messages have no translations.
/// </summary>
public static class ShopTexts
{
    public static readonly string[] NewCat =
    [
        "You own a new cat!",
        "Félicitations! Tu as acheté un nouveau chat!",
        "Glückwunsch! Du hast eine neue Katze gekauft!",
        "Complimenti! Hai comprato un nuovo gatto!",
        "Вы получили нового кота!",
        "Ви придбали нового кота!",
        "ATI CUMPARAT NOUL MOTAN!",
    ];

    /// <summary>The car shop's text (its English one starts with a capital "Own").</summary>
    public static readonly string[] NewCarShop =
    [
        "You Own a new car!",
        "Tu possèdes une nouvelle voiture!",
        "Du besitzt ein neues Auto!",
        "Possiedi una macchina nuova!",
        "У вас появилась новая машина!",
        "У вас з'явилась нова машина!",
        "ACUM AVETI MASINA NOUA!",
    ];

    /// <summary>The offer list's car text.</summary>
    public static readonly string[] NewCarOffer =
    [
        "Own a new car!",
        "Tu possèdes une nouvelle voiture!",
        "Du besitzt ein neues Auto!",
        "Possiedi una macchina nuova!",
        "У вас появилась новая машина!",
        "У вас з'явилась нова машина!",
        "ACUM AVETI MASINA NOUA!",
    ];

    /// <summary>The run-end offer panel's car text: English in every language.</summary>
    public const string NewCarPanel = "Own a new car!";

    public const string NotHave = "You Do Not Have";
    public const string EnoughRobots = "Enough Robots!";
    public const string EnoughPotions = "Enough Potions!";
    public const string EnoughCoins = "Enough Coins!";
    public const string LivesBought = "Yay! You purchased additional lives";

    /// <summary>The upgrade texts per power-up: shield, magnet, fly, jump ball.</summary>
    public static readonly string[][] Upgraded =
    [
        [
            "You have successfully upgraded the shield duration", "Tu as réussi à améliorer la durée du bouclier",
            "Du hast die Schildschutzzeit verlängert.", "Hai esteso il tempo di protezione dello scudo.",
            "Вы увеличили время действия щита", "Ви збільшили час дії щита", "ATI IMBUNATATIT CU SUCCES DURATA SCUTULUI",
        ],
        [
            "You have successfully upgraded the magnet duration", "Tu as réussi à améliorer la durée de l'aimant",
            "Du hast die Magnetzeit verlängert.", "Hai esteso il tempo magnete.",
            "Вы увеличили время действия магнита", "Ви збільшили час дії магніта", "ATI IMBUNATATIT CU SUCCES DURATA MAGNETULUI",
        ],
        [
            "You have successfully upgraded the missile power", "Tu as réussi à améliorer la puissance des missiles",
            "Du hast die Rakete verbessert.", "Hai migliorato il razzo.",
            "Вы увеличили мощность ракеты", "Ви збільшили потужність ракети", "ATI IMBUNATATIT CU SUCCES PUTEREA RACHETEI",
        ],
        [
            "You have successfully upgraded Super Jump Time", "Tu as amélioré la force de saut.",
            "Du hast die Sprungkraft verbessert.", "Ha migliorato la forza di salto.",
            "Вы увеличили время Супер Прыжка.", "Ви збільшили час Супер Стрибка.", "ATI IMBUNATATIT CU SUCCES TIMPUL SUPER SALTULUI",
        ],
    ];

    /// <summary>The text of <paramref name="row"/> for <paramref name="code"/>, or null for a code outside the list.</summary>
    public static string? For(string[] row, string? code)
    {
        int column = Array.IndexOf(Localization.Codes, code ?? "");
        return column < 0 || column >= row.Length ? null : row[column];
    }

    /// <summary>The language code the shops choose their texts by (<see cref="Localization.CurrentCode"/>: English
    /// when no language was chosen).</summary>
    public static string Code => Localization.CurrentCode;

    /// <summary>Shows the confirmation box, when the scene has one.</summary>
    public static void Box(GameObject? sender, string? callBack, string text)
    {
        var box = PurchaseConformation.Instance;
        if (box) box.ShowMessage(sender, callBack, text);
        else Debug.Log("Shop: no confirmation box for \"" + text + "\"");
    }

    /// <summary>Whether cat <paramref name="id"/> is owned: cat 0 always, any other when "isPurchad&lt;id&gt;" is 1.</summary>
    public static bool CatOwned(int id) => id == 0 || Prefs.GetInt(PrefKeys.CatPurchasedKey(id), 0) == 1;

    /// <summary>Whether car <paramref name="id"/> is owned: car 0 always, any other when "Kart-&lt;id&gt;" is 1.</summary>
    public static bool CarOwned(int id) => id == 0 || Prefs.GetInt(PrefKeys.CarPurchasedKey(id), 0) == 1;

    public static void SetActive(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    public static void SetText(Text? label, int value)
    {
        if (label) label!.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
