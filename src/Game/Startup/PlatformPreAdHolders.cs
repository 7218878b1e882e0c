namespace CityCat.Game;

/// <summary>Start-up settings of the iOS build: fields only, no behaviour in this game.</summary>
public sealed class CalliOSPreAd_v2 : Behaviour
{
    public string myPreADUrl = "", myRedirectURL = "";
    public string myAppName = "", myBundleIdentifier = "";
    public Texture2D? loadingImage, exitButton, backgroundTexture;
    public int nextLevel = 1;
    public bool useOptimizer = true;
}

/// <summary>
/// Start-up settings of the Windows Phone build: fields only; it switches itself off unless it runs on a
/// Windows Store player or in the Windows or Mac editor.
/// </summary>
public sealed class PostPreAdWindowsPhone : Behaviour
{
    public string myPreADUrl = "", myRedirectURL = "";
    public string myAppName = "", myBundleIdentifier = "";
    public Texture2D? loadingImage, exitButton, backgroundTexture;
    public int nextLevel = 1;
    public bool useOptimizer = true;

    private void Awake()
    {
        if (Application.platform is not (RuntimePlatform.WSAPlayerARM or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerX86
            or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor))
            enabled = false;
    }
}
