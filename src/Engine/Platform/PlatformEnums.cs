namespace CityCat.Engine;

/// <summary>The language of the device's user interface.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, ChineseSimplified, ChineseTraditional,
    Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian,
    Icelandic, Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese,
    Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian,
    Vietnamese, Unknown,
}

/// <summary>The platform the game believes it runs on (see <see cref="Application.platform"/>).</summary>
public enum RuntimePlatform
{
    Android,
    WindowsEditor,
    OSXEditor,
    IPhonePlayer,
    WSAPlayerARM,
    WSAPlayerX64,
    WSAPlayerX86,
    Other,
}

/// <summary>Screen orientation as a phone reports it.</summary>
public enum ScreenOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

/// <summary>The answer of a runtime-permission check.</summary>
public enum PermissionAnswer
{
    Denied,
    Granted,
    ShouldAsk,
}

/// <summary>What <see cref="PlatformBridge.OpenUrl"/> did with an address.</summary>
public enum UrlOutcome
{
    /// <summary>An http or https address handed to the desktop's opener (or only recorded when there is none).</summary>
    Opened,
    /// <summary>A store address mapped to the store's web page.</summary>
    OpenedStorePage,
    /// <summary>A store address recorded without opening anything (no store web host is set).</summary>
    StoreNotOpened,
    /// <summary>Refused: not an absolute http or https address, or a store address with a bad id.</summary>
    Refused,
}
