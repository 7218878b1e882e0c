using System.Text;
using System.Text.RegularExpressions;

namespace CityCat.Game;

/// <summary>
/// The debug overlay: lines other components queue in <see cref="messages"/> are shown, newest last, in a green
/// screen text at <see cref="anchorAt"/> (and, with <see cref="showOnGUI"/>, in a text area over the top third of
/// the screen). One instance lives across scenes; it is off in the shipped scenes. The overlay never shows a
/// user id: such values are masked before a line is kept.
/// </summary>
public sealed partial class DebugStreamer : Behaviour
{
    public const string ObjectName = "Debug Streamer";

    /// <summary>Lines queued by other components; emptied every frame.</summary>
    public static List<string> messages = new();

    public bool showOnGUI, showLineMovement;
    public TextAnchor anchorAt = TextAnchor.LowerLeft;
    public int numberOfLines = 5;
    public int pixelOffset = 5;
    public GameObject? guiObj;
    public Text? guiTxt;
    public List<string> messageHistory = new();
    public int messageHistoryLength;
    public string displayText = "";
    public int patternIndex;
    public string[] pattern = { "-", "\\", "|", "/" };

    private TextAnchor _anchorAt;
    private int _pixelOffset;
    private static DebugStreamer? _instance;
    private readonly StringBuilder _text = new();

    private void OnEnable()
    {
        if (_instance && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    private void Update()
    {
        if (!GameObject.Find(ObjectName)) Create();
        else if (_anchorAt != anchorAt || _pixelOffset != pixelOffset) Place();
        if (messages.Count == 0) return;
        foreach (string line in messages)
        {
            string shown = Masked(line ?? "");
            if (showLineMovement) shown += "\t" + pattern[patternIndex];
            messageHistory.Insert(0, shown);
            patternIndex = (patternIndex + 1) % 4;
        }
        messages.Clear();
        while (messageHistory.Count > Math.Max(0, numberOfLines)) messageHistory.RemoveAt(messageHistory.Count - 1);
        messageHistoryLength = messageHistory.Count;
        _text.Clear();
        for (int i = messageHistory.Count - 1; i >= 0; i--)
        {
            _text.Append(messageHistory[i]);
            if (i > 0) _text.Append('\n');
        }
        displayText = _text.ToString();
        if (guiTxt)
        {
            guiTxt!.text = displayText;
            guiTxt.color = Color.green;
        }
    }

    /// <summary>A line with the values of user ids replaced.</summary>
    public static string Masked(string line) => UserId().Replace(line, "user_id=…");

    [GeneratedRegex(@"user_id\s*[=:]\s*[^&\s,;]*", RegexOptions.IgnoreCase)]
    private static partial Regex UserId();

    private void Create()
    {
        guiObj = new GameObject(ObjectName, typeof(RectTransform));
        DontDestroyOnLoad(guiObj);
        var canvas = guiObj.AddComponent<Canvas>();
        canvas.sortingOrder = 32000;
        var label = new GameObject("Text", typeof(RectTransform));
        label.transform.SetParent(guiObj.transform, false);
        guiTxt = label.AddComponent<Text>();
        guiTxt.fontSize = 16;
        guiTxt.raycastTarget = false;
        guiTxt.horizontalOverflow = HorizontalWrapMode.Overflow;
        guiTxt.verticalOverflow = VerticalWrapMode.Overflow;
        guiTxt.color = Color.green;
        guiTxt.text = displayText;
        Place();
    }

    /// <summary>Puts the text at its anchor: a viewport position, an alignment and the pixel offset inwards.</summary>
    private void Place()
    {
        _anchorAt = anchorAt;
        _pixelOffset = pixelOffset;
        if (!guiTxt) return;
        var (at, offset) = Anchoring(anchorAt, pixelOffset);
        var rt = guiTxt!.rectTransform;
        if (rt == null) return;
        rt.anchorMin = rt.anchorMax = rt.pivot = at;
        rt.sizeDelta = new Vector2(Screen.width, Screen.height / 3f);
        rt.anchoredPosition = offset;
        guiTxt.alignment = anchorAt;
    }

    /// <summary>The viewport position and the pixel offset of an anchor.</summary>
    public static (Vector2 at, Vector2 offset) Anchoring(TextAnchor anchor, int o)
    {
        float x = (int)anchor % 3 * 0.5f;
        float y = 1f - (int)anchor / 3 * 0.5f;
        float dx = x == 0 ? o : x == 1 ? -o : 0;
        float dy = y == 1 ? -o : y == 0 ? o : 0;
        return (new Vector2(x, y), new Vector2(dx, dy));
    }

    private void OnGUI()
    {
        if (!showOnGUI) return;
        GUI.depth = -999999990;
        GUI.TextArea(new Rect(0, 0, Screen.width, Screen.height / 3f), displayText);
    }

    private void OnDisable()
    {
        if (guiObj) DestroyImmediate(guiObj);
        guiObj = null;
        guiTxt = null;
    }
}

/// <summary>Two side panels (the object's first two children) shown in the listed scenes while the screen is at least as wide as high.</summary>
public sealed class SidePlanesUI : Behaviour
{
    public List<int> ActivatesOnLevel = new();
    public bool ActivatePlanes;
    public bool OnDebug;

    private static SidePlanesUI? _instance;
    private bool _subscribed;

    private void OnEnable()
    {
        if (_instance && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        if (_subscribed) return;
        _subscribed = true;
        SceneManager.activeSceneChanged += Changed;
    }

    private void Start()
    {
        DontDestroyOnLoad(gameObject);
        Evaluate(SceneManager.GetActiveScene().buildIndex);
    }

    private void Changed(Scene from, Scene to) => Evaluate(to.buildIndex);

    /// <summary>Sets <see cref="ActivatePlanes"/> for a scene's build index.</summary>
    public void Evaluate(int index)
    {
        if (OnDebug) Debug.Log("Actual Level: " + index);
        ActivatePlanes = ActivatesOnLevel.Contains(index);
    }

    private void Update()
    {
        bool show = ActivatePlanes && Screen.width >= Screen.height;
        for (int i = 0; i < Math.Min(2, transform.childCount); i++)
        {
            GameObject side = transform.GetChild(i).gameObject;
            if (side.activeSelf != show) side.SetActive(show);
        }
    }

    /// <summary>Removes the scene-change subscription.</summary>
    public void Destroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        SceneManager.activeSceneChanged -= Changed;
    }

    private void OnDestroy() => Destroy();
}

/// <summary>Activates a fallback event system when the scene has none 0.2 s after it starts.</summary>
public sealed class eventSystemCheck : Behaviour
{
    public GameObject? myEventSystem;

    private System.Collections.IEnumerator Start()
    {
        yield return new WaitForSeconds(0.2f);
        if (!EventSystem.current && myEventSystem) myEventSystem!.SetActive(true);
    }
}

/// <summary>Locks the screen to portrait when first enabled (unless it already is).</summary>
public sealed class PortraitOrientation : Behaviour
{
    private void OnEnable() => OrientationLock.Apply(ScreenOrientation.Portrait);
}

/// <summary>Locks the screen to landscape (left) when first enabled (unless it already is).</summary>
public sealed class LandscapeOrientation : Behaviour
{
    private void OnEnable() => OrientationLock.Apply(ScreenOrientation.LandscapeLeft);
}

internal static class OrientationLock
{
    internal static void Apply(ScreenOrientation wanted)
    {
        if (Screen.orientation == wanted) return;
        Screen.orientation = wanted;
        Screen.autorotateToPortrait = Screen.autorotateToPortraitUpsideDown = false;
        Screen.autorotateToLandscapeLeft = Screen.autorotateToLandscapeRight = false;
    }
}

/// <summary>The video-ad test screen of the development scene: two buttons that ask the video-ad player for an ad.</summary>
#pragma warning disable CS8981 // the scene handlers know the test screen by this name
public sealed class example : Behaviour
#pragma warning restore CS8981
{
    private void OnGUI()
    {
        if (GUI.Button(new Rect(215, 525, 450, 100), "SHOW VIDEO ADS")) Send("ZephoraShowVideoAd");
        if (GUI.Button(new Rect(215, 725, 450, 100), "SHOW VIDEO ADS when Time is arrived")) Send("ZephoraShowVideoAdTimed");
    }

    /// <summary>Sends a request to "ZephoraVideoAds", with this object as the one to answer; nothing without it.</summary>
    public void Send(string message)
    {
        GameObject ads = GameObject.Find(AdPlayer.ObjectName);
        if (ads) ads.SendMessage(message, gameObject, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>The video-ad player's answer.</summary>
    public void ZephoraVideoAdFinished(bool videoPlayStatus)
    {
        Debug.Log("I'm Back. Video Played? " + videoPlayStatus);
        SceneManager.LoadScene(2);
    }
}

/// <summary>
/// A developer tool: writes every sprite under the resource path <see cref="name"/> as a PNG file into the data
/// folder, named after the sprite. Names that are not plain file names are refused and logged; it is in no
/// shipped scene.
/// </summary>
public sealed class spriteConverter : Behaviour
{
    public new string name = "";
    public Sprite[] sheet = Array.Empty<Sprite>();

    private void Start() => Export();

    /// <summary>Writes the sprites; the paths written.</summary>
    public List<string> Export()
    {
        var written = new List<string>();
        sheet = Resources.LoadAll<Sprite>(name);
        Debug.Log("sprite found: " + (sheet != null).ToString().ToLowerInvariant());
        if (sheet == null) return written;
        foreach (Sprite sprite in sheet)
        {
            if (!sprite || !sprite.texture) continue;
            string? path = SafeFiles.SafeFileName(Application.persistentDataPath, sprite.name + ".png");
            if (path == null)
            {
                Debug.LogWarning("spriteConverter: '" + sprite.name + "' is not a plain file name; not written");
                continue;
            }
            Rect r = sprite.rect;
            Texture2D? crop = sprite.texture.CropTexture((int)r.x, (int)r.y, (int)r.width, (int)r.height);
            if (crop == null) continue;
            File.WriteAllBytes(path, crop.EncodeToPNG());
            DestroyImmediate(crop);
            Debug.Log(path);
            written.Add(path);
        }
        Debug.Log(Application.persistentDataPath);
        return written;
    }
}
