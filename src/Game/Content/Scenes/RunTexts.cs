namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The texts of the in-run display, the intros and the tutorial in the game's seven languages: "" English, "FRA",
/// "GER", "ITA", "RUS", "UKR", "ROM" (any other code reads English). The language is chosen as the screens after a
/// run choose theirs (<see cref="Localization"/>): the stored "OverRideOtherLanguage" = 1 keeps English, else a
/// stored "testLangCode" that is not empty wins, else the system language gives the code.
/// </summary>
public static class RunTexts
{
    /// <summary>The game's language code in force.</summary>
    public static string LanguageCode
    {
        get
        {
            if (Prefs.GetInt(PrefKeys.OverRideOtherLanguage, 0) == 1) return "";
            string test = Prefs.GetString(PrefKeys.TestLangCode, "");
            return test.Length > 0 ? test : Localization.CodeFor(Application.systemLanguage);
        }
    }

    /// <summary>The text for the current language from the seven given in the order English, French, German,
    /// Italian, Russian, Ukrainian, Romanian.</summary>
    static string Pick(string en, string fra, string ger, string ita, string rus, string ukr, string rom) => LanguageCode switch
    {
        "FRA" => fra,
        "GER" => ger,
        "ITA" => ita,
        "RUS" => rus,
        "UKR" => ukr,
        "ROM" => rom,
        _ => en,
    };

    public static string Level => Pick("Level", "Niveau", "Level", "Livello", "Уровень", "Рівень", "Nivel");
    public static string Metres => Pick("m", "m", "m", "m", "м", "м", "m");
    public static string DoubleTap => Pick("Double tap", "Double tape", "Doppeltippen", "Doppio tocco", "Двойной тап", "Подвійний дотик", "Atinge de 2 ori");
    public static string Paused => Pick("Paused", "Pause", "Pause", "Pausa", "Пауза", "Пауза", "Pauză");
    public static string Resume => Pick("Resume", "Reprendre", "Weiter", "Riprendi", "Продолжить", "Продовжити", "Continuă");
    public static string Restart => Pick("Restart", "Recommencer", "Neustart", "Ricomincia", "Заново", "Заново", "Reîncepe");
    public static string Skip => Pick("Skip", "Passer", "Überspringen", "Salta", "Пропустить", "Пропустити", "Sari");
    public static string LanesHint => Pick("Swipe left or right (← →) to change lanes", "Glisse à gauche ou à droite (← →) pour changer de voie",
        "Nach links oder rechts wischen (← →), um die Spur zu wechseln", "Scorri a sinistra o a destra (← →) per cambiare corsia",
        "Проведи влево или вправо (← →), чтобы сменить полосу", "Проведи ліворуч або праворуч (← →), щоб змінити смугу",
        "Glisează stânga sau dreapta (← →) pentru a schimba banda");
    public static string JumpHint => Pick("Swipe up (↑) to jump", "Glisse vers le haut (↑) pour sauter", "Nach oben wischen (↑) zum Springen",
        "Scorri in alto (↑) per saltare", "Проведи вверх (↑), чтобы прыгнуть", "Проведи вгору (↑), щоб стрибнути", "Glisează în sus (↑) pentru a sări");
    public static string SlideHint => Pick("Swipe down (↓) to slide", "Glisse vers le bas (↓) pour glisser", "Nach unten wischen (↓) zum Rutschen",
        "Scorri in basso (↓) per scivolare", "Проведи вниз (↓), чтобы проскользнуть", "Проведи вниз (↓), щоб проковзнути", "Glisează în jos (↓) pentru a aluneca");
    public static string TutorialTitle => Pick("How to run", "Comment courir", "So läufst du", "Come si corre", "Как бегать", "Як бігати", "Cum alergi");
}
