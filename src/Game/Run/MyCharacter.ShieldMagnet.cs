using System.Collections;

namespace CityCat.Game;

// The shield and the magnet started by a pick-up or a power-up button: their timer rings on the display fill
// while they run, and their icons dim at the end when the wallet holds none of them.
public partial class MyCharacter
{
    /// <summary>Seconds of a shield from a pick-up or the button (no upgrade level lengthens it).</summary>
    public float ShieldTime = 5f;
    /// <summary>Base seconds of a magnet; each upgrade level adds a fifth.</summary>
    public float MagnetTime = 5f;
    /// <summary>The magnet's glow on the cat: shown while the magnet runs, and where the pulled coins fly to.</summary>
    public GameObject? MagnetObj;
    /// <summary>Game time at which the magnet ends.</summary>
    public float MagnetStopTime;

    partial void StartShieldAction(Collider c) => StartCoroutine(ShieldAction(c));

    partial void StartMagnetAction(Collider c) => StartCoroutine(MagnetAction(c));

    /// <summary>The lead cat's shield from the power-up button.</summary>
    public void ShiledButtonClick()
    {
        if (Instance) StartCoroutine(Instance.ShieldAction((Collider?)null));
        if (GUIScript.Instance) StartCoroutine(GUIScript.Instance.UpdatePuwerUpas());
    }

    /// <summary>The lead cat's magnet from the power-up button.</summary>
    public void MagnetButtonClick()
    {
        if (Instance) StartCoroutine(Instance.MagnetAction(null));
        if (GUIScript.Instance) StartCoroutine(GUIScript.Instance.UpdatePuwerUpas());
    }

    /// <summary>The magnet's length in seconds at upgrade level <paramref name="level"/>.</summary>
    public static float MagnetLength(float baseTime, int level) => baseTime + level * 20 * baseTime / 100f;

    /// <summary>
    /// The shield for <see cref="ShieldTime"/> seconds, from the picked-up item <paramref name="c"/> (pooled again)
    /// or from the button (none). A shield that is already up is renewed: its routine goes on with the later stop
    /// time, and its ring keeps the first start time.
    /// </summary>
    public IEnumerator ShieldAction(Collider? c)
    {
        if (c) PoolItem(c!.gameObject);
        ShieldStopTime = Time.time + ShieldTime;
        var gui = GS ? GS : GUIScript.Instance;
        if (gui && gui.SuperPowerTimer) gui.SuperPowerTimer.fillAmount = 0f;
        if (gui) SetAlpha(gui.SupperPowerImage, 1f);
        float start = Time.time;
        if (isShiledStarted) yield break;
        if (Shield) Shield.SetActive(true);
        isShiledStarted = true;
        while (ShieldStopTime > Time.time)
        {
            if (!isShiledStarted)
            {
                EndShieldLook(gui);
                yield break;
            }
            if (gui && gui.SuperPowerTimer)
                gui.SuperPowerTimer.fillAmount = Mathf.Clamp01((Time.time - start) / Mathf.Max(0.0001f, ShieldStopTime - start));
            yield return null;
        }
        EndShieldLook(gui);
        isShiledStarted = false;
    }

    void EndShieldLook(GUIScript? gui)
    {
        if (gui)
        {
            SetAlpha(gui!.SupperPowerImage, ShopData.SupperPowerInHand <= 0 ? GUIScript.EmptyIconAlpha : 1f);
            if (gui.SuperPowerTimer) gui.SuperPowerTimer.fillAmount = 0f;
        }
        if (Shield) Shield.SetActive(false);
    }

    /// <summary>
    /// The magnet for <see cref="MagnetTime"/> × (1 + 0.2 × level) seconds, from the picked-up item
    /// <paramref name="c"/> (pooled again) or from the button (none); a magnet already on only takes the new stop time.
    /// </summary>
    public IEnumerator MagnetAction(Collider? c)
    {
        if (c) PoolItem(c!.gameObject);
        MagnetStopTime = Time.time + MagnetLength(MagnetTime, ShopData.MagnetLevel);
        if (isMagnetStarted) yield break;
        if (MagnetObj) MagnetObj!.SetActive(true);
        isMagnetStarted = true;
        var gui = GS ? GS : GUIScript.Instance;
        if (gui && gui.MagnetTimer) gui.MagnetTimer.fillAmount = 0f;
        if (gui) SetAlpha(gui.MagnetImage, 1f);
        float start = Time.time;
        while (MagnetStopTime > Time.time)
        {
            if (gui && gui.MagnetTimer)
                gui.MagnetTimer.fillAmount = Mathf.Clamp01((Time.time - start) / Mathf.Max(0.0001f, MagnetStopTime - start));
            yield return null;
        }
        if (gui)
        {
            SetAlpha(gui!.MagnetImage, ShopData.MagnetInHjand <= 0 ? GUIScript.EmptyIconAlpha : 1f);
            if (gui.MagnetTimer) gui.MagnetTimer.fillAmount = 0f;
        }
        isMagnetStarted = false;
        if (MagnetObj) MagnetObj!.SetActive(false);
    }

    static void PoolItem(GameObject item)
    {
        var pooling = OBjectPooling.Instance;
        if (pooling) pooling.ReturnCar(item);
        else item.SetActive(false);
    }

    static void SetAlpha(Image? image, float alpha)
    {
        if (!image) return;
        var col = image!.color;
        image.color = new Color(col.r, col.g, col.b, alpha);
    }
}
