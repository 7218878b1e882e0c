using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The persistent loading spinner "Loading Indicator": shown while a scene loads and for the two frames
/// after, and while a <see cref="loadingTimer"/> runs; banners stay away meanwhile
/// (<see cref="ZephoraAdsManager.dontShowBannerLoading"/>). <see cref="timeOut"/> forces it off for three frames.
/// </summary>
public sealed class loadingActivityIndicator : Behaviour
{
    public const string ObjectName = "Loading Indicator";
    public const string Caption = "LOADING ...";

    public bool ObjectActive;
    public int ObjectActiveTimer = 2;
    public bool timerRunning;
    public bool timeOut;
    public int timeCount = 4;
    public bool KeepAcrossScenesActive = true;
    public Texture2D? loadImage;
    public Texture2D? backgroundTexture;
    public bool fullScreenBackground;
    public Font? myFont;
    public int setToFront = -3000000;
    public float myProportion, rotAngle, savedTime;
    private readonly GUIStyle _caption = new();

    private void Awake()
    {
        foreach (loadingActivityIndicator other in FindObjectsOfType<loadingActivityIndicator>(true))
        {
            if (other != this)
            {
                Destroy(gameObject);
                return;
            }
        }
        if (KeepAcrossScenesActive) DontDestroyOnLoad(gameObject);
    }

    private void Update()
    {
        bool loading = SceneManager.isLoadingScene;
        if (loading || timerRunning)
        {
            if (!ObjectActive) ZephoraAdsManager.dontShowBannerLoading = true;
            ObjectActive = true;
            ObjectActiveTimer = 4;
        }
        else if (ObjectActiveTimer <= 3)
        {
            ObjectActiveTimer--;
            if (ObjectActiveTimer <= 0)
            {
                ZephoraAdsManager.dontShowBannerLoading = false;
                ObjectActiveTimer = 4;
                ObjectActive = false;
            }
        }
        if (!loading) ObjectActiveTimer--;
        if (timeOut)
        {
            timeCount--;
            if (timeCount >= 1) ObjectActive = false;
            if (timeCount <= 0)
            {
                timeCount = 4;
                timeOut = false;
            }
        }
    }

    /// <summary>Keeps the spinner shown for that many seconds of game time.</summary>
    public IEnumerator loadingTimer(float seconds)
    {
        timerRunning = true;
        yield return new WaitForSeconds(seconds);
        timerRunning = false;
    }

    private void OnGUI()
    {
        if (!ObjectActive || ObjectActiveTimer < 0 || loadImage == null) return;
        float w = Screen.width, h = Screen.height;
        myProportion = Math.Min(h / loadImage.height, w / loadImage.width);
        float p = myProportion;
        float now = Time.realtimeSinceStartup;
        if (now > savedTime)
        {
            rotAngle = rotAngle + 30f >= 360f ? 0f : rotAngle + 30f;
            savedTime = now + 0.1f;
        }
        GUI.depth = setToFront;
        if (fullScreenBackground && backgroundTexture != null) GUI.DrawTexture(new Rect(0, 0, w, h), backgroundTexture);
        _caption.font = myFont;
        _caption.fontSize = (int)(p * 7);
        _caption.normal.textColor = Color.white;
        GUI.Label(new Rect(w / 2 - 20 * p, h / 2 + 18 * p, 300 * p, 160 * p), Caption, _caption);
        float iw = loadImage.width * p / 5f, ih = loadImage.height * p / 5f;
        var centre = new Rect(w / 2f - iw / 2f, h / 2f - ih / 2f, iw, ih);
        if (!fullScreenBackground && backgroundTexture != null) GUI.DrawTexture(centre, backgroundTexture);
        Matrix4x4 before = GUI.matrix;
        GUIUtility.RotateAroundPivot(rotAngle, new Vector2((int)(w / 2), (int)(h / 2)));
        GUI.DrawTexture(centre, loadImage);
        GUI.matrix = before;
    }
}

/// <summary>Receives the phone's call state: ringing ("1") or a call ("2") pause all sound, anything else resumes it.</summary>
public sealed class ZPCallStateBridge : Behaviour
{
    public const string ObjectName = "ZPCallStateBridge";

    public void OnCallStateChange(string state) => AudioListener.pause = state is "1" or "2";
}

/// <summary>Runtime permissions: only "RECORD_AUDIO", "WRITE_EXTERNAL_STORAGE" and "READ_EXTERNAL_STORAGE" are asked for.</summary>
public static class ZPPermission
{
    private static bool Known(string? type) => type is "RECORD_AUDIO" or "WRITE_EXTERNAL_STORAGE" or "READ_EXTERNAL_STORAGE";

    /// <summary>"denied", "granted" or "shouldask"; "" for another type.</summary>
    public static string checkPermission(string permissionType)
    {
        if (!Known(permissionType)) return "";
        return PlatformBridge.CheckPermission("android.permission." + permissionType) switch
        {
            PermissionAnswer.Granted => "granted",
            PermissionAnswer.ShouldAsk => "shouldask",
            _ => "denied",
        };
    }

    /// <summary>Requests the permission; true only when granted. The quit menu skips its resume overlay once when the system asks.</summary>
    public static bool askPermission(string permissionType)
    {
        if (!Known(permissionType)) return false;
        string permission = "android.permission." + permissionType;
        if (PlatformBridge.CheckPermission(permission) == PermissionAnswer.ShouldAsk)
        {
            GameObject quit = GameObject.Find("Quit Menu");
            if (quit && quit.activeInHierarchy)
            {
                // the system's dialog pauses the app: its return must not show the resume overlay
                var menu = quit.GetComponent<IAdQuitMenu>();
                if (menu != null) menu.doNotShowResume = true;
            }
        }
        return PlatformBridge.RequestPermission(permission);
    }
}

/// <summary>The permission canvas's button to the app's settings page.</summary>
public sealed class permissionTools : Behaviour
{
    public GameObject? PermissionCanvas;

    public void goToSettings()
    {
        try
        {
            PlatformBridge.StartActivity(new AndroidIntent("android.settings.APPLICATION_DETAILS_SETTINGS",
                "package:" + PlatformBridge.packageName, "android.intent.category.DEFAULT", 0x10000000));
        }
        catch (Exception ex)
        {
            Debug.Log("[Permissions] settings page not opened: " + ex.Message);
        }
        if (PermissionCanvas) PermissionCanvas!.SetActive(false);
    }
}

/// <summary>Cuts a rectangle out of a texture.</summary>
public static class TextureCropExtensions
{
    /// <summary>
    /// The pixels from column <paramref name="left"/> and row <paramref name="top"/> (rows from the bottom),
    /// clamped to the source; a negative start shortens the size. Null when nothing is left.
    /// </summary>
    public static Texture2D? CropTexture(this Texture2D source, int left, int top, int width, int height)
    {
        if (left < 0) { width += left; left = 0; }
        if (top < 0) { height += top; top = 0; }
        if (left + width > source.width) width = source.width - left;
        if (top + height > source.height) height = source.height - top;
        if (width <= 0 || height <= 0) return null;
        Color32[] all = source.GetPixels32();
        var px = new Color32[width * height];
        for (int y = 0; y < height; y++)
            Array.Copy(all, (top + y) * source.width + left, px, y * width, width);
        var result = new Texture2D(width, height, TextureFormat.RGBA32, false);
        result.SetPixels32(px);
        result.Apply();
        return result;
    }
}
