using System.Collections;

namespace CityCat.Game;

/// <summary>
/// What the two pre-loaders share: once per process, 2 s after the start scene begins, the icon list is
/// asked from the maker's server and stored in the global settings (the number and the names, before any
/// picture), then one picture per name is appended in list order (cache, built-in icon or download; an
/// empty entry where none could be had, so the pictures stay aligned with the names). An answer that is not
/// a list stores nothing. Without the global settings object nothing is done; a second pre-loader of the
/// same kind removes its own object.
/// </summary>
public abstract class SpotPreDownload : Behaviour
{
    public string myIconListAndroid = "", myIconUrlAndroid = "";
    public string myIconList = "", myIconUrl = "";
    public string IconArray = "";
    public string[] listArray = Array.Empty<string>();
    public string myPictureName = "";
    public bool debugOn;

    /// <summary>The routine has run to its end (tests read it).</summary>
    public bool done;

    protected abstract string ListPath { get; }
    protected abstract string IconFolderPath { get; }
    protected abstract string CacheCategory { get; }
    protected abstract string BuiltInFolder { get; }
    protected abstract string Target { get; }
    protected abstract string DebugPrefix { get; }
    protected abstract bool Works { get; }
    /// <summary>Claims the one run of this process; false when it ran already.</summary>
    protected abstract bool ClaimRun();
    protected abstract void Store(GlobalVariables g, int number, string[] names);
    protected abstract List<Texture2D> Images(GlobalVariables g);

    private bool _removed;

    protected void Trace(string line)
    {
        if (debugOn) Debug.Log(DebugPrefix + line);
    }

    private void Awake()
    {
        var all = FindObjectsOfType<SpotPreDownload>(true).Where(p => p.GetType() == GetType()).ToArray();
        if (all.Length > 1)
        {
            _removed = true;
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    private void Start()
    {
        if (_removed || !Works) return;
        var g = GlobalVariables.Find();
        if (g == null)
        {
            Trace("no global settings object: nothing is pre-loaded");
            return;
        }
        if (!ClaimRun()) return;
        var s = MakerSettings.Current;
        if (myIconListAndroid.Length == 0) myIconListAndroid = s.ScriptUrl(ListPath);
        if (myIconUrlAndroid.Length == 0) myIconUrlAndroid = s.ScriptUrl(IconFolderPath);
        (myIconList, myIconUrl, IconArray) = (myIconListAndroid, myIconUrlAndroid, Target);
        StartCoroutine(Work(g));
    }

    private IEnumerator Work(GlobalVariables g)
    {
        var form = IconLists.Form(premium: false);
        yield return new WaitForSeconds(2f);
        var web = ZephoraWeb.ZPWeb.Instance;
        web.retrieveText(myIconList, form, 4, 10);
        while (web && !web.status) yield return null;
        if (!web) yield break;
        string answer = web.error == null ? web.textResult : "";
        if (web.error != null) Trace("the list request failed");
        web.destroyInstance();
        if (answer.Length > 0)
        {
            if (IconLists.TryParse(answer, out int number, out var names))
            {
                listArray = names;
                if (!g) yield break;
                Store(g, number, names);
            }
            else Debug.LogWarning(DebugPrefix + "the icon list answer is not a list: nothing is stored");
        }
        if (listArray.Length == 0)
        {
            done = true;
            yield break;
        }
        foreach (var name in listArray)
        {
            myPictureName = name + ".png";
            Texture2D? picture = null;
            if (IconLists.SafeIconName(name))
            {
                var fetch = new IconFetch();
                yield return fetch.Run(CacheCategory, BuiltInFolder, myIconUrl, myPictureName, form, waits: false);
                picture = fetch.image;
                Trace(name + ": " + fetch.source);
            }
            else Debug.LogWarning(DebugPrefix + "refused an icon name from the server: " + Debug.Printable(name, 80));
            if (!g) yield break;
            Images(g).Add(picture!);
        }
        done = true;
    }
}

/// <summary>The pre-loader of the app icons: "appSpotsImgAndroid" and its list and number.</summary>
public sealed class appSpotPreDownload : SpotPreDownload
{
    public bool appSpotActive = true;
    private static bool _ran;

    protected override string ListPath => appSpot.ListPathAndroid;
    protected override string IconFolderPath => appSpot.IconPathAndroid;
    protected override string CacheCategory => "appspot";
    protected override string BuiltInFolder => appSpot.BuiltInIcons;
    protected override string Target => "appSpotsImgAndroid";
    protected override string DebugPrefix => "Appspot Predownload: ";
    protected override bool Works => appSpotActive;

    protected override bool ClaimRun()
    {
        if (_ran) return false;
        _ran = true;
        return true;
    }

    protected override void Store(GlobalVariables g, int number, string[] names)
    {
        g.appSpotNumberAndroid = number;
        g.appSpotlistArrayAndroid = names;
    }

    protected override List<Texture2D> Images(GlobalVariables g) => g.appSpotsImgAndroid;
}

/// <summary>The pre-loader of the shop icons: "shopSpotsImgAndroid" and its list and number.</summary>
public sealed class shopSpotPreDownload : SpotPreDownload
{
    public bool shopSpotActive = true;
    private static bool _ran;

    protected override string ListPath => shopSpot.ListPathAndroid;
    protected override string IconFolderPath => shopSpot.IconPathAndroid;
    protected override string CacheCategory => "shopspot";
    protected override string BuiltInFolder => shopSpot.BuiltInIcons;
    protected override string Target => "shopSpotsImgAndroid";
    protected override string DebugPrefix => "Shopspot Predownload: ";
    protected override bool Works => shopSpotActive;

    protected override bool ClaimRun()
    {
        if (_ran) return false;
        _ran = true;
        return true;
    }

    protected override void Store(GlobalVariables g, int number, string[] names)
    {
        g.shopSpotNumberAndroid = number;
        g.shopSpotlistArrayAndroid = names;
    }

    protected override List<Texture2D> Images(GlobalVariables g) => g.shopSpotsImgAndroid;
}

/// <summary>A "more games" button: opens the store page of the app it names (a store id; anything else opens nothing).</summary>
public sealed class moreGamesLoad : Behaviour
{
    public void onClick(string app) => StoreLinks.OpenStorePage(app);
}

/// <summary>
/// A button of the app list: opens the store page of the app it names or, given an empty text, of the app
/// the picture of the image on the same object is named after.
/// </summary>
public sealed class appListLoadGame : Behaviour
{
    public void onClick(string app)
    {
        if (string.IsNullOrEmpty(app))
        {
            var image = GetComponent<Image>();
            app = image && image.sprite != null ? image.sprite.name : "";
        }
        StoreLinks.OpenStorePage(app);
    }
}

/// <summary>The app list's close button: the back key (Escape) clicks it (and the quit menu leaves that press alone).</summary>
public sealed class appListExit : Behaviour
{
    private void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        var button = GetComponent<Button>();
        if (!button) return;
        // the press closes the list, so it does not also open the quit menu
        MenuButton.Took(KeyCode.Escape);
        button.onClick.Invoke();
    }
}
