namespace CityCat.Game;

/// <summary>
/// The captions of the road-crossing screens in the game's seven languages, chosen by the language code of the
/// system language: "" (English, and every language without texts of its own), "FRA", "GER", "ITA", "RUS",
/// "UKR", "ROM".
/// </summary>
public static class CrossTexts
{
    public enum Key { Score, Items, Coins, GameOver, Restart, MainMenu, CoinsEarned, Points }

    /// <summary>The language codes with texts, in the column order of the table.</summary>
    public static readonly string[] Codes = Localization.Codes;

    static readonly Dictionary<Key, string[]> Table = new()
    {
        [Key.Score] = ["Score", "Score", "Punkte", "Punteggio", "Очки", "Бали", "Scor"],
        [Key.Items] = ["Items", "Objets", "Objekte", "Oggetti", "Предметы", "Предмети", "Obiecte"],
        [Key.Coins] = ["Coins", "Monnaie", "Münzen", "Monete", "Монеты", "Монети", "Monede"],
        [Key.GameOver] = ["Game over", "Partie terminée", "Spiel vorbei", "Partita finita", "Игра окончена", "Гру завершено", "Joc terminat"],
        [Key.Restart] = ["Play again", "Rejouer", "Nochmal", "Rigioca", "Ещё раз", "Ще раз", "Din nou"],
        [Key.MainMenu] = ["Main menu", "Menu principal", "Hauptmenü", "Menu principale", "Главное меню", "Головне меню", "Meniu principal"],
        [Key.CoinsEarned] = ["Coins earned", "Pièces gagnées", "Verdiente Münzen", "Monete guadagnate", "Заработано монет", "Зароблено монет", "Monede câștigate"],
        [Key.Points] = ["Points", "Points", "Punkte", "Punti", "Очки", "Бали", "Puncte"],
    };

    /// <summary>The game's code for the system language ("" for English and every language without texts).</summary>
    public static string LanguageCode => CodeFor(Application.systemLanguage);

    public static string CodeFor(SystemLanguage language) => Localization.CodeFor(language);

    /// <summary>The caption in the language of <paramref name="code"/>; English for any code without texts.</summary>
    public static string Get(Key key, string? code) => Localization.Pick(Table[key], code);

    /// <summary>The caption in the system language.</summary>
    public static string Get(Key key) => Get(key, LanguageCode);
}
