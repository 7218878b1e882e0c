using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The checkpoint picker shown before an endless run: the start row (0 m) and 26 checkpoint rows, of which those up
/// to the last checkpoint reached ("LastCheckpoint") are unlocked. The list scrolls by dragging or by the two arrows
/// (held: they move it; pressed: one row); the row nearest the centre line is highlighted, and when the player lets
/// go the list snaps to a row, never past the last unlocked one. A tap on an unlocked row starts the run from its
/// distance; the start button starts from 0 m, through the quick cat picker once the player has reached 5000 m.
/// <para>Rows go upwards: the content's vertical position for row r is r × <see cref="RowPitch"/> (negative) +
/// <see cref="RowOffset"/>, and the up arrow moves towards the higher checkpoints. A stored value that is no
/// checkpoint of the table counts as none.</para>
/// </summary>
public class UnlockCheckpoint : Behaviour
{
    /// <summary>The distances of rows 1 to 26; row 0 is the start at 0 m.</summary>
    public static readonly int[] Checkpoints =
    [
        3000, 5000, 10000, 15000, 20000, 30000, 40000, 50000, 60000, 70000, 80000, 90000, 100000, 120000, 140000, 160000,
        180000, 200000, 300000, 400000, 500000, 600000, 700000, 800000, 900000, 1000000,
    ];

    public const float RowPitch = -172.192f;
    public const float RowOffset = 4000f;
    /// <summary>From this last checkpoint on, the start button opens the quick cat picker.</summary>
    public const int QuickPickerFrom = 5000;
    /// <summary>Units per second a held arrow moves the list.</summary>
    public const float ArrowSpeed = 150f;
    /// <summary>The snap's interpolation factor per second.</summary>
    public const float SnapRate = 5f;

    public Sprite? DisableImage, EnableImage, ActiveImage;
    /// <summary>One position marker per row, in row order.</summary>
    public List<GameObject> ButtonA = new();
    /// <summary>One button per row, in row order (row 0 the start row).</summary>
    public List<GameObject> ButtonB = new();
    /// <summary>The markers' working distances to the centre line (one entry per marker).</summary>
    public List<float> Distance = new();
    public RectTransform con = null!;
    public RectTransform CenterPoint = null!;
    public LoadMainScene LMS = null!;
    public int ActiveScore;
    public bool isDraging;
    /// <summary>The quick cat picker.</summary>
    public GameObject? SelectCharacter;
    public int indx;
    public int LastIndex;
    public bool isUpPressed, isDownPressed;

    /// <summary>The content's vertical position that centres row <paramref name="row"/>.</summary>
    public static float RowPosition(int row) => row * RowPitch + RowOffset;

    /// <summary>The row of a stored last checkpoint (1 to 26), or -1 when the value is no checkpoint.</summary>
    public static int RowOf(int lastCheckpoint)
    {
        int i = Array.IndexOf(Checkpoints, lastCheckpoint);
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>The distance of row <paramref name="row"/>.</summary>
    public static int DistanceOf(int row) => row <= 0 || row > Checkpoints.Length ? 0 : Checkpoints[row - 1];

    void Start()
    {
        int stored = Prefs.GetInt(PrefKeys.LastCheckpoint, 0);
        int row = RowOf(stored);
        if (row > 0)
        {
            ActiveScore = stored;
            indx = row;
        }
        else
        {
            ActiveScore = 0;
        }
        indx = Math.Clamp(indx, 0, Math.Max(0, ButtonB.Count - 1));
        for (int r = 1; r < indx && r < ButtonB.Count; r++) Look(r, EnableImage, true);
        if (indx < ButtonB.Count)
        {
            Look(indx, ActiveImage, true);
            Fire(indx, "ScaleUp");
            var t = ButtonB[indx] ? ButtonB[indx].transform : null;
            if (t) t!.localScale += new Vector3(0.1f, 0.1f, 0.1f);
        }
        LastIndex = indx;
        if (con) con.anchoredPosition += new Vector2(0f, RowPosition(indx));
        Debug.Log("Checkpoint picker: last checkpoint " + ActiveScore.ToString(CultureInfo.InvariantCulture) + " m, row "
            + indx.ToString(CultureInfo.InvariantCulture));
    }

    void Update()
    {
        // a run already under way (started some other way) has no use for the list
        if (LMS && LMS.isLoadMainMenue)
        {
            gameObject.SetActive(false);
            return;
        }
        // the higher rows lie above: the up arrow lowers the content
        if (isUpPressed && con) con.anchoredPosition -= new Vector2(0f, ArrowSpeed * Time.deltaTime);
        if (isDownPressed && con) con.anchoredPosition += new Vector2(0f, ArrowSpeed * Time.deltaTime);
        Highlight();
        if (ModalPanel.IsOnTop(gameObject))
        {
            if (Input.GetKeyDown(KeyCode.UpArrow)) ArrowMoveUp();
            if (Input.GetKeyDown(KeyCode.DownArrow)) ArrowMOveDown();
            // the keyboard's tap on the highlighted row
            if (Input.GetKeyDown(KeyCode.Space) && Unlocked(LastIndex)) Click(DistanceOf(LastIndex));
        }
    }

    /// <summary>The row nearest the centre line: the first with the smallest distance.</summary>
    public int NearestRow()
    {
        if (!CenterPoint) return LastIndex;
        while (Distance.Count < ButtonA.Count) Distance.Add(0f);
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < ButtonA.Count; i++)
        {
            if (!ButtonA[i]) continue;
            Distance[i] = Math.Abs(ButtonA[i].transform.position.Y - CenterPoint.position.Y);
            if (Distance[i] < bestDistance)
            {
                bestDistance = Distance[i];
                best = i;
            }
        }
        return best < 0 ? LastIndex : best;
    }

    /// <summary>Highlights the row nearest the centre when its button is enabled.</summary>
    void Highlight()
    {
        int nearest = NearestRow();
        if (nearest == LastIndex || !Unlocked(nearest)) return;
        Fire(LastIndex, "ScaleDown");
        Look(LastIndex, EnableImage, null);
        Fire(nearest, "ScaleUp");
        Look(nearest, ActiveImage, null);
        LastIndex = nearest;
    }

    /// <summary>The last row whose button is enabled.</summary>
    public int LastUnlockedRow()
    {
        int last = 0;
        for (int i = 0; i < ButtonB.Count; i++) if (Unlocked(i)) last = i;
        return last;
    }

    bool Unlocked(int row)
    {
        if (row < 0 || row >= ButtonB.Count || !ButtonB[row]) return false;
        var b = ButtonB[row].GetComponent<Button>();
        return b && b.enabled;
    }

    void Look(int row, Sprite? picture, bool? enable)
    {
        if (row < 0 || row >= ButtonB.Count || !ButtonB[row]) return;
        var img = ButtonB[row].GetComponent<Image>();
        if (img && picture) img.sprite = picture;
        if (enable is bool on)
        {
            var b = ButtonB[row].GetComponent<Button>();
            if (b) b.enabled = on;
        }
    }

    void Fire(int row, string trigger)
    {
        if (row < 0 || row >= ButtonB.Count || !ButtonB[row]) return;
        var anim = ButtonB[row].GetComponent<Animator>();
        if (anim && anim.runtimeAnimatorController != null) anim.SetTrigger(trigger);
    }

    // ------------------------------------------------------------------ snapping

    /// <summary>The row a snap goes to: the nearest, capped at the last unlocked row.</summary>
    public int SnapRow() => Math.Min(NearestRow(), LastUnlockedRow());

    void Snap() => StartCoroutine(Snapping(RowPosition(SnapRow())));

    IEnumerator Snapping(float target)
    {
        yield return null;
        while (!isDraging && con)
        {
            var p = con.anchoredPosition;
            con.anchoredPosition = new Vector2(p.X, Mathf.Lerp(p.Y, target, SnapRate * Time.deltaTime));
            yield return null;
        }
    }

    // ------------------------------------------------------------------ dragging and arrows

    public void BiginDrag()
    {
        if (LMS) LMS.isDraged = true;
        isDraging = true;
    }

    public void StopDrag()
    {
        isDraging = false;
        Snap();
    }

    /// <summary>The list's own drag: moves the content with the pointer.</summary>
    public void Dragging(float dy)
    {
        if (con) con.anchoredPosition += new Vector2(0f, dy);
    }

    public void DragChange()
    {
        if (LMS) LMS.isSkipStarted = true;
        Debug.Log("DragChange");
    }

    public void PointerUpPressed()
    {
        if (isUpPressed) return;
        isUpPressed = true;
        Held();
    }

    public void PointerDownPressed()
    {
        if (isDownPressed) return;
        isDownPressed = true;
        Held();
    }

    void Held()
    {
        if (LMS) LMS.isDraged = true;
        isDraging = true;
    }

    public void PointerUpReleced()
    {
        isUpPressed = false;
        isDraging = false;
        Snap();
    }

    public void PointerDownReleced()
    {
        isDownPressed = false;
        isDraging = false;
        Snap();
    }

    /// <summary>One row up (towards the higher checkpoints), not past the last row.</summary>
    public void ArrowMoveUp() => MoveTo(Math.Min(LastIndex + 1, Math.Max(0, ButtonB.Count - 1)));

    /// <summary>One row down, not below the start row.</summary>
    public void ArrowMOveDown() => MoveTo(Math.Max(LastIndex - 1, 0));

    void MoveTo(int row)
    {
        if (LMS) LMS.isDraged = true;
        isDraging = true;
        if (con) con.anchoredPosition = new Vector2(0f, RowPosition(row));
    }

    // ------------------------------------------------------------------ starting

    /// <summary>A tap on an unlocked row: the run starts from <paramref name="score"/> metres.</summary>
    public void Click(int score)
    {
        if (LMS) LMS.isDraged = true;
        gameObject.SetActive(false);
        if (!LMS) return;
        LMS.isDraged = false;
        LMS.ProcedeWithGameScore(score);
    }

    /// <summary>The start button: from 0 m at once, or through the quick cat picker from 5000 m on.</summary>
    public void StartGame()
    {
        if (LMS) LMS.isDraged = true;
        gameObject.SetActive(false);
        if (Prefs.GetInt(PrefKeys.LastCheckpoint, 0) < QuickPickerFrom || !SelectCharacter)
        {
            if (!LMS) return;
            LMS.isDraged = false;
            LMS.ProcedeWithGameScore(0);
            return;
        }
        UI_Select_Cat.Score = 0;
        SelectCharacter!.SetActive(true);
    }

    /// <summary>Back to the main menu.</summary>
    public void GoHome() => SceneManager.LoadScene(UIGameOver.MainMenuScene);
}

/// <summary>
/// The quick cat picker: a row of cat buttons. Choosing an owned cat, pressing continue, or waiting 10 s starts the
/// run (at <see cref="Score"/> when it is not 0); a cat not yet owned opens the character shop instead. A selection
/// made in the shop starts the run too, unless it was a purchase during the run (the shop's <c>isBuyPressed</c>).
/// </summary>
public class UI_Select_Cat : Behaviour
{
    public static UI_Select_Cat Instance = null!;
    /// <summary>The distance to start from; 0 starts at 0 m.</summary>
    public static int Score;
    /// <summary>Game seconds after enabling after which the picker starts the run by itself.</summary>
    public const float AutoStartTime = 10f;

    public List<UI_Select_Cat_Btn> CatButtons = new();
    public LoadMainScene LMS = null!;
    public bool isButtonPressed;

    void Start() => Instance = this;

    void OnEnable()
    {
        Instance = this;
        MyCharacterSelection.onNewCharacterSelected += HandleSelected;
        isButtonPressed = false;
        StartCoroutine(AutoStart(Time.time));
    }

    void OnDisable() => MyCharacterSelection.onNewCharacterSelected -= HandleSelected;

    IEnumerator AutoStart(float from)
    {
        while (true)
        {
            if (isButtonPressed) yield break;
            if (Time.time - from > AutoStartTime) break;
            yield return null;
        }
        if (LMS) LMS.isDraged = false;
        Go();
        gameObject.SetActive(false);
    }

    void HandleSelected(int id)
    {
        var shop = MyCharacterSelection.instance;
        if (shop && shop.isBuyPressed) return;
        ContinuePressed();
    }

    /// <summary>Continue, or a selection in the shop: the run starts with the selected cat.</summary>
    public void ContinuePressed()
    {
        if (LMS) LMS.isDraged = false;
        var lm = LevelManager.Instance;
        if (lm) lm.LoadCharacter();
        Go();
        gameObject.SetActive(false);
    }

    /// <summary>Starts the run at <see cref="Score"/>, or at 0 m.</summary>
    internal void Go()
    {
        if (!LMS) return;
        if (Score != 0) LMS.ProcedeWithGameScore(Score);
        else LMS.proceedWithGameLoad();
    }
}

/// <summary>
/// One cat button of the quick cat picker: its lock shows while the cat is not owned, its mark while it is the selected
/// cat ("SelectedCharater"); the selected button bumps. A press on an owned cat selects it and starts the run; on any
/// other it opens the character shop at that cat.
/// </summary>
public class UI_Select_Cat_Btn : Behaviour
{
    public int Character_ID;
    public GameObject? SelectedObject, LOckedImage;
    /// <summary>The character shop.</summary>
    public GameObject? SelectCharacter;
    /// <summary>Hidden when the shop opens.</summary>
    public GameObject? Root;
    public LoadMainScene LMS = null!;

    void OnEnable()
    {
        MyCharacterSelection.onNewCharacterSelected += HandleSelected;
        if (Refresh()) Fire("Bump");
    }

    void OnDisable() => MyCharacterSelection.onNewCharacterSelected -= HandleSelected;

    /// <summary>Lock and mark; returns whether this cat is the selected one.</summary>
    bool Refresh()
    {
        if (Character_ID == 0) Prefs.SetInt(PrefKeys.CatPurchasedKey(0), 1);
        ShopTexts.SetActive(LOckedImage, !ShopTexts.CatOwned(Character_ID));
        bool selected = Prefs.GetInt(PrefKeys.SelectedCharater, 0) == Character_ID;
        ShopTexts.SetActive(SelectedObject, selected);
        return selected;
    }

    void HandleSelected(int id)
    {
        Fire("StopBump");
        if (Refresh()) StartCoroutine(BumpLater());
    }

    IEnumerator BumpLater()
    {
        yield return new WaitForSeconds(0.1f);
        Fire("Bump");
    }

    void Fire(string trigger)
    {
        var anim = GetComponent<Animator>();
        if (anim && anim.runtimeAnimatorController != null) anim.SetTrigger(trigger);
    }

    public void ButtonClick()
    {
        var picker = UI_Select_Cat.Instance;
        if (picker) picker.isButtonPressed = true;
        if (ShopTexts.CatOwned(Character_ID))
        {
            Prefs.SetInt(PrefKeys.SelectedCharater, Character_ID);
            ShopTexts.SetActive(LOckedImage, false);
            ShopTexts.SetActive(SelectedObject, true);
            if (LMS) LMS.isDraged = false;
            if (picker) picker.Go();
            else if (LMS) LMS.proceedWithGameLoad();
            var lm = LevelManager.Instance;
            if (lm) lm.LoadCharacter();
            if (picker) picker.gameObject.SetActive(false);
            return;
        }
        Prefs.SetInt(PrefKeys.TemCharacterIndex, Character_ID);
        ShopTexts.SetActive(SelectCharacter, true);
        ShopTexts.SetActive(Root, false);
    }
}
