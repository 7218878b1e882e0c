/*
 * Plays the start, menu and quit screens from inside the running game as a state machine, and
 * reports on standard output and in saved pictures. AddTo attaches a probe that outlives scene
 * loads and gives it the mode; from then on Update counts frames and runs the case that _step
 * names. A case usually waits with Waited, calls a screen's own handler, and moves on through Next
 * or by setting _step itself. Shoot takes the pictures and logs the text below one object, with
 * LogMarks adding the glyph quads. The order of the steps matters, since a step relies on the
 * panel that an earlier one opened.
 */
using System.Globalization;
using CityCat.Game;
using CityCat.Game.Content.Scenes;
using CityCat.Game.Content.Templates;
using CityCat.Testing;
using ZephoraAge;
using ZephoraGDPR;
using CityCat.InputCheck;

namespace CityCat.StartCheck;

/// <summary>
/// Walks the start scene's screens through their own button handlers (see the program's comment for the two
/// walks), saves a picture of each screen and logs, in the frame of each picture, where every text line of that
/// screen is drawn and whether the fonts can show it.
/// </summary>
public sealed class StartProbe : Behaviour
{
    string _mode = "";
    /// <summary>
    /// _frame counts the probe's own updates, _step is the case that Update runs, and _at is the
    /// frame from which the current wait is measured.
    /// </summary>
    int _frame, _step, _at;
    /// <summary>
    /// Starts empty, so the first update already logs the active scene's name.
    /// </summary>
    string _scene = "";
    /// <summary>
    /// How many times the year list has been pictured. It selects the picture's name and the year
    /// to pick: 2000 after the first, 2011 after the second.
    /// </summary>
    int _gates;

    /// <summary>
    /// The object must survive scene loads, because the walk goes from the start scene to the menu
    /// and back while _step and _at carry on. The mode is stored right after the component is
    /// added, so that it is there when Update first chooses a walk.
    /// </summary>
    public static void AddTo(string mode)
    {
        var go = new GameObject("StartProbe");
        Object.DontDestroyOnLoad(go);
        go.AddComponent<StartProbe>()._mode = mode;
    }

    static void Log(int frame, string what) => Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {frame} {what}"));

    /// <summary>
    /// False both when the object is not found and when it, or a parent, is inactive, so a step can
    /// poll it before the screen exists.
    /// </summary>
    static bool Shown(string name)
    {
        var go = GameObject.Find(name);
        return go && go.activeInHierarchy;
    }

    /// <summary>
    /// True from the given number of frames after _at onwards: with _at = 100, Waited(6) first
    /// holds in frame 106. It stays true until _at is moved.
    /// </summary>
    bool Waited(int frames) => _frame - _at >= frames;

    /// <summary>
    /// Goes to the following case number and restarts the wait. A jump to another step sets _step
    /// directly and must move _at too, unless the target step does that itself.
    /// </summary>
    void Next()
    {
        _step++;
        _at = _frame;
    }

    /// <summary>
    /// Runs at most one case per frame. A case that breaks early without changing _step is tried
    /// again in the next frame, which is how the steps wait.
    /// </summary>
    void Update()
    {
        _frame++;
        // A sign of life every 60 frames, which shows in the log how far the probe got while a
        // step was still waiting.
        if (_frame % 60 == 0) Log(_frame, "tick");
        string scene = SceneManager.GetActiveScene().name;
        // Refreshed before the switch, so the steps below compare against the scene of this very
        // frame.
        if (scene != _scene)
        {
            _scene = scene;
            Log(_frame, "scene " + scene);
        }
        // the steps: 0 year list, 1 pick, 2 consent, 3 accept, 4 menu settings, 5 withdrawal panel, 6 confirm or
        // close, then flow: 7 year list again, 8 pick 2011, 9 menu and quit panel, 10 quit, 11 post-ad picture;
        // screens: 7 rating prompt, 8 end
        // a later start of the same data folder: the age is answered, the picture ad shows first
        if (_mode is "again" or "extras" && _step == 0) _step = 40;
        // By case number: 0 to 7 lead through age, consent and settings, 10 to 19 through
        // quitting, 20 and 21 through the rating prompt of "screens", 22 and 23 close a rating
        // panel on the way out, 40 and 41 begin a later start, and 50 to 65 are "extras". 30 has
        // no case, so setting it stops the walk while ticks and scene changes are still logged.
        // The cases share one scope, so a variable declared in one needs a name that no other case
        // uses.
        switch (_step)
        {
            case 40:
                var first = GameObject.Find(CallJavaBridge.ObjectName);
                // While the picture is not up, _at is dragged along, so the six frames count from
                // the last frame without it.
                if (_scene != StartScene.Name || !first || !first.GetComponent<CallJavaBridge>().pictureShowing) { _at = _frame; break; }
                if (!Waited(6)) break;
                Shoot("pread", CallJavaBridge.ObjectName);
                Log(_frame, "pread " + first.GetComponent<CallJavaBridge>().prePostAd);
                Next();
                break;
            case 41:
                if (!Waited(3)) break;
                Log(_frame, "lead-on-pread");
                GameObject.Find(CallJavaBridge.ObjectName).GetComponent<CallJavaBridge>().LeadOn();
                // _at is left as it is here, because steps 10 and 50 move it along themselves for
                // as long as the menu is not the active scene.
                _step = _mode == "extras" ? 50 : 10;
                break;
            // extras (a later start): the spinner, the quit panel's "more", the resume overlay after a pause, the
            // social panel closed by a real Back key, the star panel's stars; then the app ends
            case 50:
                // The 30 frames run from the last frame in another scene: if that was frame 199,
                // the step goes on in frame 229.
                if (_scene != MainMenueScene.Name) { _at = _frame; break; }
                if (!Waited(30)) break;
                ScreenCapture.CaptureScreenshot("menu.png");
                Log(_frame, "shot menu");
                var spinner = GameObject.Find("Loading Indicator").GetComponent<loadingActivityIndicator>();
                // The timer is a coroutine and goes on by itself over the next frames; step 51
                // looks at the indicator ten frames in, while it is meant to be running.
                spinner.StartCoroutine(spinner.loadingTimer(1f));
                Next();
                break;
            case 51:
                if (!Waited(10)) break;
                ScreenCapture.CaptureScreenshot("spinner.png");
                Log(_frame, "shot spinner");
                Log(_frame, "spinner active=" + (GameObject.Find("Loading Indicator").GetComponent<loadingActivityIndicator>().ObjectActive ? 1 : 0));
                Next();
                break;
            case 52:
                // Counted from the spinner's picture, so the quit panel is asked for 100 frames or
                // more after the timer was started with 1.
                if (!Waited(90)) break;
                var qm = QuitMenu();
                qm.StartCoroutine(qm.escCheck());
                Next();
                break;
            case 53:
                if (!Waited(4)) break;
                // The count is taken before More() runs, so that the next step can tell the
                // addresses opened by it from earlier ones.
                _urls = PlatformBridge.openedUrls.Count;
                Log(_frame, "more active=" + (QuitMenu().quitActive ? 1 : 0));
                QuitMenu().More();
                Next();
                break;
            case 54:
                // Goes on as soon as an address has been recorded, or after 300 frames without
                // one. In the second case no "opened" line is logged, but the walk continues.
                if (PlatformBridge.openedUrls.Count == _urls && !Waited(300)) break;
                foreach (var u in PlatformBridge.openedUrls.Skip(_urls)) Log(_frame, $"opened {u.outcome} {u.opened ?? "-"} {u.requested}");
                Log(_frame, "more-done active=" + (QuitMenu().quitActive ? 1 : 0));
                Next();
                break;
            case 55:
                if (!Waited(3)) break;
                // the pause and resume notices the app gets when it goes to the background and comes back,
                // as a permission dialog over the app sends them
                PlatformBridge.SetPermission(PauseNotice, PermissionAnswer.Denied, false);
                // The answer was set to a denial just before, so the request only serves to make
                // the app pause and resume; the permission itself is not used.
                PlatformBridge.RequestPermission(PauseNotice);
                Log(_frame, "paused");
                Next();
                break;
            case 56:
                if (!Waited(6)) break;
                ScreenCapture.CaptureScreenshot("resume.png");
                Log(_frame, "shot resume");
                // The time scale is logged beside the overlay's state, and again in step 58 after
                // resumeAgain(), so the two lines can be compared.
                Log(_frame, string.Create(CultureInfo.InvariantCulture, $"resume active={(QuitMenu().resumeActive ? 1 : 0)} timescale={Time.timeScale:0.##}"));
                Next();
                break;
            case 57:
                if (!Waited(3)) break;
                QuitMenu().resumeAgain();
                Next();
                break;
            case 58:
                if (!Waited(4)) break;
                Log(_frame, string.Create(CultureInfo.InvariantCulture, $"resumed active={(QuitMenu().resumeActive ? 1 : 0)} timescale={Time.timeScale:0.##}"));
                GameObject.Find(QuitMenus.SocialIconName).GetComponent<socialNetworksIcon>().Open();
                Next();
                break;
            case 59:
                if (!Waited(6)) break;
                ScreenCapture.CaptureScreenshot("social.png");
                Log(_frame, "shot social");
                Log(_frame, "social " + Panels());
                // Without a way to send real keys, the reason is logged and the walk jumps over
                // the release in step 60. Step 61 then still logs the panels, though no Back key
                // was pressed.
                if (!XTest.Open(out string why)) { Log(_frame, "no-keys " + why); _step = 61; break; }
                XTest.MoveTo(Screen.width / 2, Screen.height / 2);
                XTest.Key(XTest.Escape, true);
                Next();
                break;
            case 60:
                if (!Waited(4)) break;
                // The key is held for four frames before it is let go, so press and release fall
                // into different frames.
                XTest.Key(XTest.Escape, false);
                Next();
                break;
            case 61:
                if (!Waited(8)) break;
                Log(_frame, "after-back " + Panels());
                GameObject.Find(RateItNow.ObjectName).GetComponent<RateItNow>().activateRating();
                Next();
                break;
            case 62:
                if (!Waited(4)) break;
                // The argument is one lower than the number in the log label: click(1) is reported
                // as "stars2" and click(4) as "stars5".
                StarRow().click(1);
                Next();
                break;
            case 63:
                if (!Waited(3)) break;
                Shoot("stars2", RateItNow.ObjectName);
                Log(_frame, "stars2 " + Stars());
                Next();
                break;
            case 64:
                if (!Waited(3)) break;
                StarRow().click(4);
                Next();
                break;
            case 65:
                if (!Waited(3)) break;
                Log(_frame, "stars5 " + Stars());
                Log(_frame, "end");
                Application.Quit();
                _step = 30;
                break;
            case 0:
                // The list must be filled as well as visible, since the next step looks up a year
                // among its cells.
                if (AgeModule.Instance != null && AgeModule.Instance.cells.Count > 0 && Shown(CallJavaBridge.AgeGateObjectName))
                {
                    // Zero means that the wait has not begun, as _frame is at least 1 here. Step 7
                    // sets _at back to zero so that the second visit waits afresh.
                    if (_at == 0) _at = _frame;
                    if (Waited(6)) { Shoot(_gates == 0 ? "gate" : "gate-again", CallJavaBridge.AgeGateObjectName); _gates++; Next(); }
                }
                break;
            case 1:
                if (!Waited(3)) break;
                Pick(_gates == 1 ? 2000 : 2011);
                Next();
                // The second year leads straight to the menu without the consent steps, so this
                // overrides the step that Next has just set.
                if (_gates == 2) _step = 10;
                break;
            case 2:
                // The six frames count from the picking of the year, not from the panel's
                // appearance; a panel that comes later is pictured in the first frame it is seen.
                if (Shown(StartScreens.ConsentObjectName) && Waited(6)) { Shoot("consent", StartScreens.ConsentObjectName); Next(); }
                break;
            case 3:
                if (!Waited(3)) break;
                GameObject.Find(StartScreens.ConsentObjectName).GetComponentInChildren<PlayButton>().OnClickAfterGDPR();
                Log(_frame, "accept");
                Next();
                break;
            case 4:
                if (_scene != MainMenueScene.Name) { _at = _frame; break; }
                if (!Waited(30)) break;
                Settings().activateSettings();
                Log(_frame, "settings");
                Next();
                break;
            case 5:
                if (!Waited(4)) break;
                Shoot("settings", ConsentSettingsPanel.ObjectName);
                Settings().activateWithdrawPanel();
                Next();
                break;
            case 6:
                if (!Waited(4)) break;
                Shoot("withdraw", ConsentSettingsPanel.ObjectName);
                Next();
                break;
            case 7:
                if (!Waited(3)) break;
                if (_mode == "flow")
                {
                    Log(_frame, "withdraw");
                    Settings().OnClick();
                    // Back to the year list for the second round. _gates is already 1, so step 0
                    // names its picture "gate-again" and step 1 picks 2011.
                    _step = 0;
                    _at = 0;
                }
                else
                {
                    Settings().exit();
                    var prompt = GameObject.Find(RateItAutomatic.ObjectName).GetComponent<RateItAutomatic>();
                    prompt.test = true;
                    prompt.activateRating();
                    Log(_frame, "rating");
                    _step = 20;
                    _at = _frame;
                }
                break;
            case 10:
                if (_scene != MainMenueScene.Name) { _at = _frame; break; }
                if (!Waited(30)) break;
                var menu = QuitMenu();
                // Opens the quit panel through the menu's own coroutine for the Back key, without
                // a key being sent; its effect is read four frames later in step 11.
                menu.StartCoroutine(menu.escCheck());
                Log(_frame, "back");
                Next();
                break;
            case 11:
                if (!Waited(4)) break;
                var m = QuitMenu();
                var r = m.PanelRect;
                // The panel's edges are logged as left, top, right and bottom of its rectangle,
                // for example a rectangle at 400, 200 of size 480 by 320 as "400 200 880 520".
                Log(_frame, string.Create(CultureInfo.InvariantCulture,
                    $"quit-panel {r.x:0} {r.y:0} {r.xMax:0} {r.yMax:0} active={(m.quitActive ? 1 : 0)} timescale={Time.timeScale:0.##}"));
                Shoot("quit", quitMenu.ObjectName);
                Next();
                break;
            case 12:
                if (!Waited(3)) break;
                Log(_frame, "quit");
                QuitMenu().Quit();
                Next();
                break;
            case 13:
                // on the way out the rating prompt may ask first: no, then a written feedback sent on quitting
                if (_scene == MainMenueScene.Name && Prompt() is var quitPrompt && quitPrompt && quitPrompt!.myPanel && quitPrompt.myPanel!.activeInHierarchy)
                {
                    // The prompt has to stay up for these frames: if it is gone at a later check,
                    // the condition above fails and the walk goes on to step 19.
                    if (!Waited(6)) break;
                    Shoot("rating-quit", RateItAutomatic.ObjectName);
                    // Only "flow" and "again" get here. "again" closes the prompt with "exit" in
                    // step 23, while "flow" answers "no" and then writes feedback in steps 15 to
                    // 17.
                    _step = _mode == "again" ? 23 : 15;
                    _at = _frame;
                    break;
                }
                _step = 19;
                break;
            case 15:
                if (!Waited(3)) break;
                Prompt()!.deactivateRating("no");
                Log(_frame, "no");
                Next();
                break;
            case 16:
                if (!Waited(4)) break;
                var p = Prompt()!;
                // Filled in before the picture is requested, so that the text is part of what
                // Shoot logs.
                if (p.feedbackInput) p.feedbackInput!.text = FeedbackText;
                Shoot("feedback", RateItAutomatic.ObjectName);
                Next();
                break;
            case 17:
                if (!Waited(3)) break;
                Prompt()!.deactivateRating("ratequit");
                Log(_frame, "ratequit");
                _step = 19;
                break;
            case 19:
                // Waits for the return to the start scene, whichever way step 13 went. Moving _at
                // along makes the six frames below count from the last frame outside it.
                if (_scene != StartScene.Name) { _at = _frame; break; }
                var bridge = GameObject.Find(CallJavaBridge.ObjectName).GetComponent<CallJavaBridge>();
                // Two ways out: if the star panel holds the exit, it is pictured and then closed
                // with "ok" in step 22; otherwise the post-ad picture is awaited and dismissed in
                // step 18. Both finish in step 30 without calling Application.Quit, which leaves
                // the ending to the game.
                if (RateItNow.holdsTheWayOut)
                {
                    if (!Waited(6)) break;
                    var stars = GameObject.Find(RateItNow.ObjectName).GetComponent<RateItNow>();
                    Shoot("stars", RateItNow.ObjectName);
                    Log(_frame, "stars panel=" + (stars.myPanel && stars.myPanel!.activeInHierarchy ? 1 : 0));
                    _step = 22;
                    _at = _frame;
                    break;
                }
                if (!bridge.pictureShowing || !Waited(6)) break;
                ScreenCapture.CaptureScreenshot("postad.png");
                Log(_frame, "postad " + bridge.prePostAd);
                _step = 18;
                _at = _frame;
                break;
            case 18:
                if (!Waited(3)) break;
                Log(_frame, "lead-on");
                GameObject.Find(CallJavaBridge.ObjectName).GetComponent<CallJavaBridge>().LeadOn();
                _step = 30;
                break;
            case 22:
                if (!Waited(3)) break;
                GameObject.Find(RateItNow.ObjectName).GetComponent<RateItNow>().deactivateRating("ok");
                Log(_frame, "stars-ok");
                _step = 30;
                break;
            case 23:
                if (!Waited(3)) break;
                Prompt()!.deactivateRating("exit");
                Log(_frame, "exit");
                _step = 19;
                break;
            case 20:
                if (!Waited(8)) break;
                Shoot("rating", RateItAutomatic.ObjectName);
                Next();
                break;
            case 21:
                if (!Waited(3)) break;
                Log(_frame, "end");
                Application.Quit();
                _step = 30;
                break;
        }
    }

    /// <summary>
    /// The number of opened addresses before step 53 pressed "more"; step 54 skips that many.
    /// </summary>
    int _urls;

    const string PauseNotice = "android.permission.CAMERA";

    /// <summary>
    /// The three flags go on one line, so a single log line tells which panel a Back key has closed
    /// and which it has left alone.
    /// </summary>
    static string Panels()
    {
        var social = GameObject.Find(socialNetworks.ObjectName).GetComponent<socialNetworks>();
        var quit = QuitMenu();
        return $"social={(social.socialActive ? 1 : 0)} quit={(quit.quitActive ? 1 : 0)} resume={(quit.resumeActive ? 1 : 0)}";
    }

    /// <summary>
    /// The true asks for inactive children too, so the row is found even while its panel is hidden.
    /// </summary>
    static ZPStars StarRow() => GameObject.Find(RateItNow.ObjectName).GetComponentInChildren<ZPStars>(true);

    /// <summary>Each star's colour ("w" white, "d" dimmed) and whether the rate and OK buttons show.</summary>
    static string Stars()
    {
        var row = StarRow();
        // One letter per star in the order of starImages: two white stars before three dimmed ones
        // give "wwddd". A colour that is neither of the two gives "?", so a half-finished change
        // shows up in the log.
        string colours = string.Concat(row.starImages.Select(i => i.color == ZPStars.Dimmed ? "d" : i.color == Color.white ? "w" : "?"));
        return $"{colours} rate={(row.buttonRate && row.buttonRate!.activeInHierarchy ? 1 : 0)} ok={(row.buttonOK && row.buttonOK!.activeInHierarchy ? 1 : 0)}";
    }

    /// <summary>The feedback the probe writes into the rating prompt's field.</summary>
    public const string FeedbackText = "Window check feedback";

    /// <summary>
    /// Null when there is no prompt in the scene, which step 13 relies on; the later steps use the
    /// result without a check because the prompt was up when they were chosen.
    /// </summary>
    static RateItAutomatic? Prompt()
    {
        var go = GameObject.Find(RateItAutomatic.ObjectName);
        return go ? go.GetComponent<RateItAutomatic>() : null;
    }

    static ZPGDPRSettings Settings() => GameObject.Find(ConsentSettingsPanel.ObjectName).GetComponent<ZPGDPRSettings>();

    /// <summary>
    /// Looked up anew for each use, and it throws when the object is missing, so call it only once
    /// the menu scene is active. The method and the type quitMenu differ only in the case of the
    /// first letter.
    /// </summary>
    static quitMenu QuitMenu() => GameObject.Find(quitMenu.ObjectName).GetComponent<quitMenu>();

    /// <summary>
    /// Needs the year list to be loaded, which step 0 has checked. The log reads the stored
    /// preference after both clicks, so it shows what the handlers had saved by the time they
    /// returned.
    /// </summary>
    void Pick(int year)
    {
        // Single throws if the year is missing from the list or occurs twice, so a wrong list ends
        // in an error and not in a wrong pick.
        var cell = AgeModule.Instance!.cells.Single(c => c.year == year);
        cell.OnClick();
        AgeModule.Instance.playButton!.GetComponent<PlayButton>().OnClick();
        Log(_frame, string.Create(CultureInfo.InvariantCulture, $"age {year} verified={Prefs.GetInt(StartupKeys.AgeVerification)}"));
    }

    /// <summary>A picture of the screen, and the lines of every text drawn below <paramref name="root"/>.</summary>
    void Shoot(string shot, string root)
    {
        ScreenCapture.CaptureScreenshot(shot + ".png");
        Log(_frame, "shot " + shot);
        var go = GameObject.Find(root);
        // The picture has been requested and logged by now; only the text lines are left out when
        // the object is not found.
        if (!go) return;
        foreach (var label in go.GetComponentsInChildren<Text>())
        {
            // Hidden and mostly transparent labels are skipped altogether, for their marks as well
            // as their lines.
            if (!label.isActiveAndEnabled || label.color.a < 0.5f) continue;
            var clip = label.rectTransform != null ? ClipOf(label.rectTransform) : null;
            foreach (var l in TextLines.Of(label))
            {
                // lines scrolled out of a masked list are not drawn
                if (clip is { } c && (l.top < c.y || l.bottom > c.yMax + 1 || l.left < c.x - 1 || l.right > c.xMax + 1)) continue;
                // Coordinates run from the top left of the screen. A line that sticks out on any
                // side is left out whole, not cut.
                if (l.left < 0 || l.top < 0 || l.right > Screen.width || l.bottom > Screen.height) continue;
                // Line breaks and tabs become blanks, so each entry stays on one log line. The
                // text comes last because it may hold blanks itself.
                string text = l.text.Replace('\n', ' ').Replace('\t', ' ');
                Log(_frame, string.Create(CultureInfo.InvariantCulture,
                    $"line {shot} {l.left:0} {l.top:0} {l.right:0} {l.bottom:0} {(l.rightToLeft ? 1 : 0)} {(Font.CanShow(text) ? 1 : 0)} {text}"));
            }
            LogMarks(shot, label, clip);
        }
    }

    /// <summary>
    /// The two ranges hold consonants; vowel signs and digits lie outside them. In these patterns
    /// "and" binds tighter than "or".
    /// </summary>
    static bool Devanagari(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F';

    // Thai marks drawn over their base; the consonants with a tall stem (their marks move aside) are left out
    static bool ThaiBase(char c) => c is >= '\u0E01' and <= '\u0E2E' and not ('\u0E1B' or '\u0E1D' or '\u0E1F' or '\u0E2C');

    /// <summary>
    /// The vowel signs below the base, U+0E38 and U+0E39, fall between the ranges, so a cluster
    /// with one of them is not logged as "thai-above".
    /// </summary>
    static bool ThaiAbove(char c) => c is '\u0E31' or >= '\u0E34' and <= '\u0E37' or >= '\u0E47' and <= '\u0E4E';

    /// <summary>
    /// Letters only: a line that starts with a digit or a punctuation mark fails this test and gets
    /// no "rtl-first" entry.
    /// </summary>
    static bool RtlLetter(char c) => c is >= '\u05D0' and <= '\u05EA' or >= '\u0621' and <= '\u064A';

    /// <summary>
    /// Logs, from the shaper's placed glyphs, the quads the script checks need: "mark SHOT vowel-i" (the vowel sign
    /// i's quad, then its consonant's) for each consonant written with it alone, "mark SHOT thai-above" (a mark's
    /// quad, then its base's) for each Thai mark over a plain consonant, and "mark SHOT rtl-first" (the quad of a
    /// right-to-left line's first letter, then the box of the whole line's glyphs) for each line that starts with a
    /// Hebrew or Arabic letter. Each line ends with the cluster's characters.
    /// </summary>
    void LogMarks(string shot, Text label, Rect? clip)
    {
        // Drops glyphs outside the screen, or more than one pixel outside the mask. Kept as a list
        // because both loops below go through it.
        var glyphs = TextLines.GlyphsOf(label).Where(g =>
            g.left >= 0 && g.top >= 0 && g.right <= Screen.width && g.bottom <= Screen.height
            && (clip is not { } c || (g.top >= c.y - 1 && g.bottom <= c.yMax + 1 && g.left >= c.x - 1 && g.right <= c.xMax + 1))).ToList();
        void Mark(string kind, ScreenGlyph a, float l, float t, float r, float b, string text) => Log(_frame, string.Create(CultureInfo.InvariantCulture,
            $"mark {shot} {kind} {a.left:0} {a.top:0} {a.right:0} {a.bottom:0} {l:0} {t:0} {r:0} {b:0} {text}"));
        foreach (var cluster in glyphs.GroupBy(g => (g.line, g.cluster)))
        {
            var all = cluster.ToList();
            string t = all[0].clusterText;
            var bases = all.Where(g => g.isBase).ToList();
            // A quad can be compared with its base only if there is exactly one; a cluster drawn
            // with several base glyphs, or with its base filtered out, is passed over.
            if (bases.Count != 1) continue;
            var b = bases[0];
            var marks = all.Where(g => !g.isBase).ToList();
            // For example U+0915 followed by U+093F. The sign is stored after its consonant but
            // drawn to its left, which the two logged quads make checkable.
            if (t.Length == 2 && Devanagari(t[0]) && t[1] == '\u093F' && marks.Count == 1)
                Mark("vowel-i", marks[0], b.left, b.top, b.right, b.bottom, t);
            else if (t.Length >= 2 && ThaiBase(t[0]) && t.Skip(1).All(ThaiAbove) && marks.Count == t.Length - 1)
                foreach (var m in marks) Mark("thai-above", m, b.left, b.top, b.right, b.bottom, t);
        }
        // Only glyphs flagged as right-to-left are grouped, so the box logged for the line spans
        // those alone.
        foreach (var line in glyphs.Where(g => g.rightToLeft).GroupBy(g => g.line))
        {
            var all = line.ToList();
            int start = all.Min(g => g.cluster);
            // The lowest cluster number marks the start of the text, wherever it is drawn. Within
            // that cluster true sorts before false, so the base glyph is preferred to its marks.
            var first = all.Where(g => g.cluster == start).OrderByDescending(g => g.isBase).First();
            if (!RtlLetter(first.clusterText[0])) continue;
            Mark("rtl-first", first, all.Min(g => g.left), all.Min(g => g.top), all.Max(g => g.right), all.Max(g => g.bottom), first.clusterText);
        }
    }

    /// <summary>The screen rectangle (pixels from the top left) of the nearest masking parent, or null.</summary>
    static Rect? ClipOf(RectTransform rt)
    {
        // Starts at the parent, so a mask on the label itself does not count, and stops at the
        // first one found; masks further out are not combined with it.
        for (var t = rt.parent; t != null; t = t.parent)
        {
            if (!t.GetComponent<RectMask2D>()) continue;
            var corners = new Vector3[4];
            ((RectTransform)t).GetWorldCorners(corners);
            // Corner 0 is the bottom left and corner 2 the top right, with Y pointing up, so the
            // top edge is flipped. On a screen 720 high, corners at Y 200 and 600 give a rectangle
            // from 120 down to 520.
            return new Rect(corners[0].X, Screen.height - corners[2].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        }
        return null;
    }
}
