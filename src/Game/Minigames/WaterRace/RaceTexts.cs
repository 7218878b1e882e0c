/*
 * Turns a caption key and a language code into the text to show. The key selects a row of seven
 * texts in a private table, and the shared Localization class picks one text of that row by code,
 * so the rules for codes and for the English fallback live there and not here. Callers either pass
 * a code themselves or leave it out, in which case the system language is read again on each call.
 * The result is a plain string, so a label already filled keeps its old text until its owner asks
 * again.
 */
namespace CityCat.Game;

/// <summary>
/// The water race's captions and labels in the game's seven languages, chosen by the language code of the system
/// language: "" (English, and every language without texts of its own), "FRA", "GER", "ITA", "RUS", "UKR", "ROM".
/// The race's own fixed messages ("NEW RECORD!", "Speed Increased!", "x Continue") stay as they are.
/// </summary>
public static class RaceTexts
{
    /// <summary>
    /// Each key needs a row in Table: the compiler doesn't check this, and Get throws
    /// KeyNotFoundException for a key without one. The order of the keys is free, because rows are
    /// found by key and not by position.
    /// </summary>
    public enum Key
    {
        /// <summary>
        /// Some names differ from what the player reads: Lives shows "Continues", Cost shows
        /// "Price" and Restart shows "Race again". Check the row in Table before reusing a key for
        /// another label.
        /// </summary>
        Tagline, Start, Store, Back, Resume, MainMenu, Restart, Paused, Crashed, Distance, Record, Credits, Lives, NewRecord, Cost, StoreKeys,
        /// <summary>
        /// The Multiplier texts have "x2" written into them in all seven languages, matching the
        /// default creditMultiplier of 2 in QMTRCreditMultiplier. Changing that field does not
        /// change the caption.
        /// </summary>
        Multiplier, SkinSunny, SkinCoral, SkinLagoon, SkinMidnight,
        /// <summary>
        /// Keys is the steering hint, while StoreKeys above is the hint for the store. Both spell
        /// out the key names inside the translated text, so a changed control means editing seven
        /// strings.
        /// </summary>
        BonusRing, BoostRing, SlowRing, LifeRing, RocksAhead, GatesAhead, IslandsAhead, OpenWater, Keys,
    }

    /// <summary>
    /// The readonly modifier protects the reference only; the elements can still be overwritten, so
    /// treat the array as read-only.
    /// </summary>
    public static readonly string[] Codes = Localization.Codes;

    /// <summary>
    /// Position in a row decides the language: English, French, German, Italian, Russian,
    /// Ukrainian, Romanian, the same order as the codes in the class summary. For example, Store
    /// with "GER" takes the third text, "Laden". A text left out or swapped compiles without
    /// complaint but shifts the later languages or shows the wrong one. A key entered twice raises
    /// no error either; the later row replaces the earlier.
    /// </summary>
    static readonly Dictionary<Key, string[]> Table = new()
    {
        [Key.Tagline] = ["Race the cat across the sparkling sea", "Fais filer le chat sur la mer scintillante", "Rase mit der Katze über das glitzernde Meer",
            "Corri con il gatto sul mare scintillante", "Мчись с котом по сверкающему морю", "Мчи з котом по блискучому морю", "Întrece-te cu pisica pe marea sclipitoare"],
        [Key.Start] = ["Start", "Jouer", "Start", "Via", "Старт", "Старт", "Start"],
        [Key.Store] = ["Store", "Boutique", "Laden", "Negozio", "Магазин", "Магазин", "Magazin"],
        [Key.Back] = ["Back", "Retour", "Zurück", "Indietro", "Назад", "Назад", "Înapoi"],
        [Key.Resume] = ["Resume", "Reprendre", "Weiter", "Riprendi", "Продолжить", "Продовжити", "Continuă"],
        [Key.MainMenu] = ["Main menu", "Menu principal", "Hauptmenü", "Menu principale", "Главное меню", "Головне меню", "Meniu principal"],
        [Key.Restart] = ["Race again", "Rejouer", "Nochmal", "Di nuovo", "Ещё раз", "Ще раз", "Din nou"],
        [Key.Paused] = ["Paused", "Pause", "Pause", "Pausa", "Пауза", "Пауза", "Pauză"],
        [Key.Crashed] = ["Crashed!", "Boum !", "Zusammenstoß!", "Schianto!", "Авария!", "Аварія!", "Ciocnire!"],
        [Key.Distance] = ["Distance", "Distance", "Strecke", "Distanza", "Дистанция", "Дистанція", "Distanță"],
        [Key.Record] = ["Record", "Record", "Rekord", "Record", "Рекорд", "Рекорд", "Record"],
        [Key.Credits] = ["Credits", "Crédits", "Credits", "Crediti", "Кредиты", "Кредити", "Credite"],
        [Key.Lives] = ["Continues", "Relances", "Fortsetzungen", "Continui", "Продолжения", "Продовження", "Continuări"],
        [Key.NewRecord] = ["New record!", "Nouveau record !", "Neuer Rekord!", "Nuovo record!", "Новый рекорд!", "Новий рекорд!", "Record nou!"],
        [Key.Cost] = ["Price", "Prix", "Preis", "Prezzo", "Цена", "Ціна", "Preț"],
        [Key.StoreKeys] = ["Click a row or press its number · Esc goes back", "Clique une ligne ou appuie sur son numéro · Échap pour revenir",
            "Klicke eine Zeile oder drücke ihre Zahl · Esc geht zurück", "Clicca una riga o premi il suo numero · Esc torna indietro",
            "Нажми на строку или её цифру · Esc — назад", "Натисни рядок або його цифру · Esc — назад", "Apasă un rând sau numărul lui · Esc revine"],
        [Key.Multiplier] = ["Credits x2", "Crédits x2", "Credits x2", "Crediti x2", "Кредиты x2", "Кредити x2", "Credite x2"],
        [Key.SkinSunny] = ["Sunny boat", "Bateau soleil", "Sonnenboot", "Barca sole", "Солнечная лодка", "Сонячний човен", "Barca însorită"],
        [Key.SkinCoral] = ["Coral boat", "Bateau corail", "Korallenboot", "Barca corallo", "Коралловая лодка", "Кораловий човен", "Barca de corali"],
        [Key.SkinLagoon] = ["Lagoon boat", "Bateau lagon", "Lagunenboot", "Barca laguna", "Лагунная лодка", "Лагунний човен", "Barca lagunei"],
        [Key.SkinMidnight] = ["Midnight boat", "Bateau minuit", "Mitternachtsboot", "Barca mezzanotte", "Полночная лодка", "Опівнічний човен", "Barca miezului nopții"],
        [Key.BonusRing] = ["Bonus", "Bonus", "Bonus", "Bonus", "Бонус", "Бонус", "Bonus"],
        [Key.BoostRing] = ["Boost", "Turbo", "Turbo", "Turbo", "Ускорение", "Прискорення", "Turbo"],
        [Key.SlowRing] = ["Slow motion", "Ralenti", "Zeitlupe", "Rallentatore", "Замедление", "Уповільнення", "Încetinire"],
        [Key.LifeRing] = ["Extra life", "Vie en plus", "Extraleben", "Vita extra", "Доп. жизнь", "Додаткове життя", "Viață în plus"],
        [Key.RocksAhead] = ["Rocks ahead!", "Rochers en vue !", "Felsen voraus!", "Scogli in vista!", "Впереди скалы!", "Попереду скелі!", "Stânci în față!"],
        [Key.GatesAhead] = ["Gates and channels!", "Portes et chenaux !", "Tore und Kanäle!", "Porte e canali!", "Ворота и каналы!", "Ворота й канали!", "Porți și canale!"],
        [Key.IslandsAhead] = ["Islands ahead!", "Îles en vue !", "Inseln voraus!", "Isole in vista!", "Впереди острова!", "Попереду острови!", "Insule în față!"],
        [Key.OpenWater] = ["Open water!", "Mer libre !", "Freies Wasser!", "Mare aperto!", "Открытая вода!", "Відкрита вода!", "Apă liberă!"],
        [Key.Keys] = ["Steer with ← → or A D · Esc pauses", "Dirige avec ← → ou A D · Échap met en pause", "Lenken mit ← → oder A D · Esc pausiert",
            "Sterza con ← → o A D · Esc mette in pausa", "Руль: ← → или A D · Esc — пауза", "Кермо: ← → або A D · Esc — пауза", "Virează cu ← → sau A D · Esc pune pauză"],
    };

    /// <summary>The game's code for the system language ("" for English and every language without texts).</summary>
    public static string LanguageCode => CodeFor(Application.systemLanguage);

    /// <summary>
    /// Takes the language as an argument, so a caller can get texts for a language other than the
    /// system's: French gives "FRA", and Get with Back and "FRA" gives "Retour".
    /// </summary>
    public static string CodeFor(SystemLanguage language) => Localization.CodeFor(language);

    /// <summary>The text in the language of <paramref name="code"/>; English for any code without texts.</summary>
    public static string Get(Key key, string? code) => Localization.Pick(Table[key], code);

    /// <summary>The text in the system language.</summary>
    public static string Get(Key key) => Get(key, LanguageCode);
}
