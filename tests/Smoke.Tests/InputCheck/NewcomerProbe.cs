using System.Globalization;
using CityCat.Game;
using CityCat.Game.Content.Scenes;

namespace CityCat.InputCheck;

/// <summary>
/// Plays one of a newcomer's first moves through the window's real events and logs, frame by frame, what the game
/// did with it (see the program's comment for the moves).
/// </summary>
public sealed class NewcomerProbe : Behaviour
{
    string _mode = "";
    int _frame;
    string _scene = "";
    // the window's place on the X screen, measured from where a pointer sent to the screen's centre lands
    int _winX, _winY;
    int _step, _at;
    bool _introSkipped;
    enumposition _lane;

    public static void AddTo(string mode)
    {
        var go = new GameObject("NewcomerProbe");
        Object.DontDestroyOnLoad(go);
        go.AddComponent<NewcomerProbe>()._mode = mode;
    }

    static void Log(int frame, string what) => Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {frame} {what}"));

    /// <summary>The pointer to a point of the game screen (pixels from the top left).</summary>
    void PointAt(float x, float y) => XTest.MoveTo(_winX + (int)MathF.Round(x), _winY + (int)MathF.Round(y));

    void MeasureWindow()
    {
        // sent to the screen's centre earlier: where the game saw it gives the window's corner
        var seen = Input.mousePosition;
        _winX = (int)MathF.Round(640 - seen.X);
        _winY = (int)MathF.Round(360 - (Screen.height - seen.Y));
    }

    void Update()
    {
        _frame++;
        string scene = SceneManager.GetActiveScene().name;
        if (scene != _scene) { _scene = scene; Log(_frame, "scene " + scene); }
        switch (_mode)
        {
            case "click-play": ClickPlay(); break;
            case "hold-left": HoldLeft(); break;
            case "dog-close": DogClose(); break;
            case "shop": Shop(); break;
        }
    }

    void ClickPlay()
    {
        if (_frame == 10) XTest.MoveTo(640, 360);
        else if (_frame == 14)
        {
            MeasureWindow();
            // the centre of the menu's endless-run button
            var (x, y) = CentreOf("InfinityButton");
            PointAt(x, y);
        }
        else if (_frame == 18) ClickIfInside("InfinityButton", "click");
        else if (_step == 0 && _frame > 18)
        {
            var picker = FindFirstObjectByType<ChooseCity>();
            if (!picker || !picker!.isActiveAndEnabled) return;
            Log(_frame, "picker");
            _step = 1;
            _at = _frame;
        }
        else if (_step == 1 && _frame == _at + 3)
        {
            // once the picker has been laid out and drawn
            var (x, y) = CentreOf("City0");
            PointAt(x, y);
        }
        else if (_step == 1 && _frame == _at + 7)
        {
            ClickIfInside("City0", "click-city");
            _step = 2;
        }
    }

    /// <summary>The character shop: its button, cat 1 in the list, the buy button, each clicked through the window.</summary>
    void Shop()
    {
        if (_frame == 10) XTest.MoveTo(640, 360);
        else if (_frame == 14)
        {
            MeasureWindow();
            var (x, y) = CentreOf("Characters");
            PointAt(x, y);
        }
        else if (_frame == 18) ClickIfInside("Characters", "click-shop");
        else if (_step == 0 && _frame > 18)
        {
            var shop = MyCharacterSelection.instance;
            if (!shop || !shop.isActiveAndEnabled) return;
            Log(_frame, "shop shown=" + MyCharacterSelection.CurrentSelectedID.ToString(CultureInfo.InvariantCulture));
            _step = 1;
            _at = _frame;
        }
        else if (_step == 1 && _frame == _at + 3) { var (x, y) = CentreOf("Cell1"); PointAt(x, y); }
        else if (_step == 1 && _frame == _at + 7) ClickIfInside("Cell1", "click-cat");
        else if (_step == 1 && _frame == _at + 12)
        {
            Log(_frame, "browsed shown=" + MyCharacterSelection.CurrentSelectedID.ToString(CultureInfo.InvariantCulture));
            var (x, y) = CentreOf("BuyButton");
            PointAt(x, y);
        }
        else if (_step == 1 && _frame == _at + 16) ClickIfInside("BuyButton", "click-buy");
        else if (_step == 1 && _frame == _at + 22)
        {
            var box = PurchaseConformation.Instance;
            Log(_frame, string.Create(CultureInfo.InvariantCulture,
                $"bought owned={Prefs.GetInt(PrefKeys.CatPurchasedKey(1), 0)} selected={Prefs.GetInt(PrefKeys.SelectedCharater, 0)} coins={ShopData.CoinsInHand} box={(box && box.isShown ? 1 : 0)}"));
            _step = 2;
        }
    }

    /// <summary>A widget's centre in pixels from the screen's top left.</summary>
    static (float x, float y) CentreOf(string name)
    {
        var b = Bounds(name);
        return (b.x + b.width / 2f, Screen.height - (b.y + b.height / 2f));
    }

    /// <summary>A widget's screen bounds (y up); empty when it is not shown.</summary>
    static Rect Bounds(string name)
    {
        var go = GameObject.Find(name);
        if (!go) return new Rect(0, 0, 0, 0);
        var corners = new Vector3[4];
        ((RectTransform)go!.transform).GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    void ClickIfInside(string name, string what)
    {
        var p = Input.mousePosition;
        var b = Bounds(name);
        bool inside = p.X > b.x && p.X < b.x + b.width && p.Y > b.y && p.Y < b.y + b.height;
        Log(_frame, string.Create(CultureInfo.InvariantCulture, $"pointer {p.X:0} {p.Y:0} inside={(inside ? 1 : 0)} {name}"));
        XTest.QuickClick();
        Log(_frame, what);
    }

    void HoldLeft()
    {
        var cat = MyCharacter.Instance;
        if (!cat) return;
        if (!_introSkipped && LoadMainScene.Instance)
        {
            // the check is about the key: the city's intro is put away before it plays and the run start released
            _introSkipped = true;
            var start = LoadMainScene.Instance;
            if (start.root) start.root.SetActive(false);
            start.LoadSkip();
        }
        if (_frame == 5) XTest.MoveTo(640, 360); // over the window, which then has the keyboard
        if (_step > 0 && cat.CurrentPosition != _lane)
        {
            _lane = cat.CurrentPosition;
            Log(_frame, "lane " + _lane);
        }
        switch (_step)
        {
            case 0:
                if (cat.StartMovingFromIntro && cat.CH.isGrounded && _frame > 30)
                {
                    _lane = cat.CurrentPosition;
                    XTest.Key(XTest.LeftArrow, down: true);
                    Log(_frame, "key-down lane=" + _lane);
                    _step = 1;
                    _at = _frame;
                }
                break;
            case 1:
                // half a second at the fixed step of 1/60 s
                if (_frame - _at >= 30)
                {
                    XTest.Key(XTest.LeftArrow, down: false);
                    Log(_frame, "key-up");
                    _step = 2;
                }
                break;
        }
    }

    void DogClose()
    {
        var cat = MyCharacter.Instance;
        if (!cat || !cat.SubObject) return;
        var dog = cat.SubObject.GetComponent<SmoothFollow>();
        switch (_step)
        {
            case 0:
                if (cat.StartMovingFromIntro && cat.CH.isGrounded && cat.isPoliceIsNear && _frame > 90) Shot("close", dog, cat);
                break;
            case 1: Hidden("close", dog, cat); break;
            case 2:
                cat.HandleSwipType(enumSwiptType.Up);
                _at = _frame;
                _step = 3;
                break;
            case 3:
                // near the top of the jump, when a dog that followed the cat up would be highest
                if (_frame - _at >= 14 && cat.isPoliceIsNear) Shot("jump", dog, cat);
                break;
            case 4: Hidden("jump", dog, cat); break;
        }
    }

    /// <summary>A picture with the dog, then the world held still for the same picture without it.</summary>
    void Shot(string name, SmoothFollow dog, MyCharacter cat)
    {
        ScreenCapture.CaptureScreenshot(name + ".png");
        var cam = Camera.main;
        var c = ScreenRect(cam, cat.Am.gameObject);
        var d = (cat.SubObject.transform.position - cat.transform.position);
        Log(_frame, string.Create(CultureInfo.InvariantCulture,
            $"shot {name} cat {c.x0:0} {c.y0:0} {c.x1:0} {c.y1:0} dog-behind {-d.Z:0.00} dog-up {d.Y:0.00} grounded={(cat.CH.isGrounded ? 1 : 0)}"));
        Time.timeScale = 0f;
        _step++;
    }

    void Hidden(string name, SmoothFollow dog, MyCharacter cat)
    {
        if (dog.Dog) dog.Dog.SetActive(false);
        ScreenCapture.CaptureScreenshot(name + "-nodog.png");
        Log(_frame, "shot " + name + "-nodog");
        _step++;
        StartCoroutine(Resume(dog));
    }

    System.Collections.IEnumerator Resume(SmoothFollow dog)
    {
        yield return null;
        if (dog.Dog) dog.Dog.SetActive(true);
        Time.timeScale = 1f;
    }

    /// <summary>The screen rectangle of the shown parts below <paramref name="root"/> (pixels from the top left).</summary>
    static (float x0, float y0, float x1, float y1) ScreenRect(Camera cam, GameObject root)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                var s = cam.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z));
                float y = Screen.height - s.Y;
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
        }
        return (x0, y0, x1, y1);
    }
}
