using System.Collections;
using ZephoraWeb;

namespace CityCat.Game;

/// <summary>
/// What the quit menu and the social panel share: a picture drawn with the immediate GUI at one of nine
/// anchors (see <see cref="GuiPanelLayout"/>), the buttons as invisible hit areas over it, a touch blocker in
/// front of the camera with the canvases' pointer raycasters switched off, and the time freeze.
/// <list type="bullet">
/// <item>Time freeze: the time scale in force when the panel opens is kept (0 included) and the game's time is
/// stopped; closing puts back exactly the kept value, so a panel closed over a paused game leaves it paused.</item>
/// <item>The layout is computed afresh from the base scale at every drawing; it never compounds.</item>
/// <item>The more-apps request posts the app query's pairs and "pl", "os", "appquitmenu"; an answer is opened
/// (with every "/?" made "?") only through the platform's address check; an error opens nothing.</item>
/// </list>
/// </summary>
public abstract class GuiPanel : Behaviour
{
    public Texture2D? imageBackground;
    public float imageSizeLandscape = 0.9f, imageSizePortrait = 1.6f;
    public bool SimulatePhoneInEditor = true;
    public bool LeftTop, MiddleTop, RightTop, LeftMiddle, Middle = true, RightMiddle, LeftBottom, MiddleBottom, RightBottom;
    public int marginOverall, marginLeft, marginRight, marginTop, marginBottom;
    public bool rayban;
    public float raybanDistance = 5f;
    public bool timeFreeze = true;
    public int setToFront;

    public float sWidth, sHeigth, placingx, placingy;
    public float imageSize, myProportion, imageSizeX, imageSizeY, adX, adY;
    public Camera? m_Camera;
    public GameObject? myContainer;
    public List<GraphicRaycaster> grObjects = new();
    public bool amActive;
    public float savedTimeScale = 1f;
    public bool setTimeFreeze;

    /// <summary>The time scale is held at 0 by this panel (and <see cref="savedTimeScale"/> is what it was).</summary>
    public bool isFreezing { get; private set; }

    /// <summary>Captions drawn over the picture, in the device language (see <see cref="PanelTexts"/>).</summary>
    public PanelTexts texts = PanelTexts.For(Application.systemLanguage);

    private readonly GUIStyle _caption = new() { alignment = TextAnchor.MiddleCenter, wordWrap = true };

    /// <summary>The click played when the panel opens and when one of its buttons is pressed; none when empty.</summary>
    public clsAudio? clickSound;

    /// <summary>Plays <see cref="clickSound"/>.</summary>
    protected void Click() => RunServices.PlaySoundFx(clickSound);

    /// <summary>The name of this panel's touch blocker.</summary>
    protected abstract string BlockerName { get; }

    /// <summary>The scale bands of this panel.</summary>
    protected abstract IReadOnlyList<DiagonalBand> Bands { get; }

    /// <summary>Lays the panel out for a picture of the given size (or <see cref="imageBackground"/>'s).</summary>
    public void Layout(Texture? picture = null)
    {
        picture ??= imageBackground;
        float pw = picture ? picture!.width : 1f, ph = picture ? picture!.height : 1f;
        sWidth = Screen.width;
        sHeigth = Screen.height;
        placingx = sWidth / 2f;
        placingy = sHeigth / 2f;
        imageSize = GuiPanelLayout.ReducedForScreen(imageSizeLandscape, imageSizePortrait, Bands, SimulatePhoneInEditor);
        myProportion = GuiPanelLayout.Fit(sWidth, sHeigth, pw, ph);
        imageSizeX = imageSize * pw / 2f;
        imageSizeY = imageSize * ph / 2f;
        var anchor = GuiPanelLayout.Pick(LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom);
        var corner = GuiPanelLayout.Place(anchor, sWidth, sHeigth, imageSizeX, imageSizeY, myProportion,
            marginOverall, marginLeft, marginRight, marginTop, marginBottom);
        adX = corner.X;
        adY = corner.Y;
    }

    /// <summary>The panel's rectangle on the screen (after <see cref="Layout"/>).</summary>
    public Rect PanelRect => new(adX, adY, imageSizeX * myProportion, imageSizeY * myProportion);

    /// <summary>A button of the grid, in units of p x s from the panel's corner.</summary>
    public Rect ButtonRect(float x, float y, float w, float h) =>
        GuiPanelLayout.Button(new Vector2(adX, adY), myProportion * imageSize, x, y, w, h);

    /// <summary>Draws a caption (before the hit areas are made invisible).</summary>
    protected void Caption(Rect r, string text, float size, Color colour)
    {
        _caption.fontSize = Math.Max(10, (int)(size * myProportion * imageSize));
        _caption.normal.textColor = colour;
        _caption.fontStyle = FontStyle.Bold;
        GUI.Label(r, text, _caption);
    }

    /// <summary>Stops the game's time, keeping the scale in force (0 included) once per opening.</summary>
    protected void ApplyFreeze()
    {
        if (!setTimeFreeze || isFreezing) return;
        savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        isFreezing = true;
    }

    /// <summary>The close step of every button: the kept time scale back, the blocker and the raycasters undone.</summary>
    public void ClosePanel()
    {
        if (isFreezing) Time.timeScale = savedTimeScale;
        isFreezing = false;
        setTimeFreeze = false;
        amActive = false;
        if (rayban)
        {
            var blocker = GameObject.Find(BlockerName);
            if (blocker) Destroy(blocker);
            if (myContainer) Destroy(myContainer);
            myContainer = null;
            foreach (var r in grObjects)
                if (r) r.enabled = true;
            grObjects.Clear();
        }
    }

    /// <summary>Builds the touch blocker in front of the camera and switches the canvases' pointer raycasters off.</summary>
    public void RayBanObject()
    {
        if (GameObject.Find(BlockerName)) return;
        m_Camera = Camera.main;
        if (!m_Camera)
        {
            var all = Camera.allCameras;
            m_Camera = all.Length > 0 ? all[0] : null;
        }
        myContainer = new GameObject(BlockerName);
        myContainer.transform.localScale = new Vector3(1000f, 1000f, 0.1f);
        myContainer.AddComponent<BoxCollider>();
        if (m_Camera)
            myContainer.transform.position = m_Camera!.transform.position + m_Camera.transform.forward * (m_Camera.nearClipPlane + raybanDistance);
        amActive = true;
        grObjects.Clear();
        foreach (var r in FindObjectsOfType<GraphicRaycaster>())
        {
            if (!r.enabled) continue;
            r.enabled = false;
            grObjects.Add(r);
        }
    }

    protected virtual void LateUpdate()
    {
        if (!amActive || !myContainer || !m_Camera) return;
        var cam = m_Camera!.transform;
        myContainer!.transform.rotation = Quat.LookRotation(-cam.forward, cam.up);
    }

    protected virtual void OnDestroy()
    {
        // a panel that goes with its scene gives the time back
        if (isFreezing) Time.timeScale = savedTimeScale;
        isFreezing = false;
    }

    // ---- more apps ----

    /// <summary>The more-apps form: the app query's pairs (none without the global object) and the three fixed fields.</summary>
    public static WebForm MoreAppsForm()
    {
        var form = new WebForm();
        var global = GlobalVariables.Find();
        if (global != null) AppQuery.AddTo(form, global.global_app_query);
        form.AddField("pl", "y");
        form.AddField("os", "android");
        form.AddField("appquitmenu", "appquitmenu");
        return form;
    }

    /// <summary>The address an answer names: every "/?" made "?".</summary>
    public static string AnswerAddress(string answer) => answer.Trim().Replace("/?", "?", StringComparison.Ordinal);

    /// <summary>Posts the more-apps request and opens its answer (through the platform's address check).</summary>
    public IEnumerator getRedirect(string url)
    {
        var request = ZPWeb.Instance;
        request.retrieveText(url, MoreAppsForm(), 5f, 15f);
        while (request && !request.status) yield return null;
        if (!request) yield break;
        if (request.error == null) Application.OpenURL(AnswerAddress(request.textResult));
        else Debug.Log("[Quit] more-apps request failed: " + request.error);
        request.destroyInstance();
    }
}

/// <summary>Captions of the quit menu, the resume overlay and the social panel in the game's seven languages.</summary>
public sealed record PanelTexts(string quitTitle, string quit, string more, string cancel, string pausedTitle, string resume, string follow)
{
    public static readonly PanelTexts English = new("Do you really want to quit?", "QUIT", "MORE GAMES", "CANCEL", "GAME PAUSED", "RESUME", "FOLLOW US");
    public static readonly PanelTexts French = new("Voulez-vous vraiment quitter ?", "QUITTER", "PLUS DE JEUX", "ANNULER", "JEU EN PAUSE", "REPRENDRE", "SUIVEZ-NOUS");
    public static readonly PanelTexts German = new("Willst du das Spiel wirklich beenden?", "BEENDEN", "MEHR SPIELE", "ABBRECHEN", "SPIEL PAUSIERT", "WEITER", "FOLGE UNS");
    public static readonly PanelTexts Italian = new("Vuoi davvero uscire?", "ESCI", "ALTRI GIOCHI", "ANNULLA", "GIOCO IN PAUSA", "RIPRENDI", "SEGUICI");
    public static readonly PanelTexts Russian = new("Вы действительно хотите выйти?", "ВЫЙТИ", "ЕЩЁ ИГРЫ", "ОТМЕНА", "ИГРА НА ПАУЗЕ", "ПРОДОЛЖИТЬ", "МЫ В СЕТИ");
    public static readonly PanelTexts Ukrainian = new("Ви справді хочете вийти?", "ВИЙТИ", "ЩЕ ІГРИ", "СКАСУВАТИ", "ГРУ ПРИЗУПИНЕНО", "ПРОДОВЖИТИ", "МИ В МЕРЕЖІ");
    public static readonly PanelTexts Romanian = new("Chiar vrei să ieși?", "IEȘIRE", "ALTE JOCURI", "ANULEAZĂ", "JOC ÎN PAUZĂ", "CONTINUĂ", "URMĂREȘTE-NE");

    /// <summary>The captions of a device language (English for any other).</summary>
    public static PanelTexts For(SystemLanguage language) => language switch
    {
        SystemLanguage.French => French,
        SystemLanguage.German => German,
        SystemLanguage.Italian => Italian,
        SystemLanguage.Russian => Russian,
        SystemLanguage.Ukrainian => Ukrainian,
        SystemLanguage.Romanian => Romanian,
        _ => English,
    };
}
