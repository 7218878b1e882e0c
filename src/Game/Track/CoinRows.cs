using System.Collections;

namespace CityCat.Game;

/// <summary>
/// A row of coins on a block (a line, a zig-zag or an arc over an obstacle), with a gold bar and a bomb that can
/// stand in for it. Each time the row is enabled (its first placement and every reuse) everything is hidden and
/// one row in ten shows only its gold bar or its bomb (half and half) until the next enable. Otherwise, 0.1 s
/// later, the coins come back one by one, 0.05 s apart, at the local places they had when the row was first
/// enabled (a coin the magnet pulled away is put back), and only then become collectable, their colliders
/// switched on one by one, 0.05 s apart.
/// <list type="bullet">
/// <item>The places are recorded once per life of the row, one coin per frame. A row switched off while it is
/// still recording keeps what it has and records the coins still missing at its next enable, so the restore
/// never needs a place that was not recorded.</item>
/// <item>Coins and colliders that no longer exist are skipped. A bomb that was set off has gone to the shared
/// free list and left the row; the row no longer shows or hides it.</item>
/// </list>
/// </summary>
public class CoinSetRotationDelay : Behaviour
{
    /// <summary>The row's coins, in row order.</summary>
    public List<GameObject> Coins = new();
    /// <summary>The coins' colliders, in row order.</summary>
    public List<Collider> CoinsCollider = new();
    /// <summary>No behaviour reads it.</summary>
    public float Delay = 0.15f;
    /// <summary>Each coin's local place, recorded once per life of the row.</summary>
    public List<Vector3> OriginalPos = new();
    public GameObject GoldBar = null!;
    public GameObject Bomb = null!;

    /// <summary>Rows in a hundred that show only their gold bar or their bomb.</summary>
    public const int SpecialRowChance = 10;

    static readonly WaitForSeconds BeforeRestore = new(0.1f);
    static readonly WaitForSeconds Step = new(0.05f);
    static readonly WaitForEndOfFrame EndOfFrame = new();

    void OnEnable()
    {
        SetOwn(GoldBar, false);
        SetOwn(Bomb, false);
        foreach (var coin in Coins)
            if (coin) coin.SetActive(false);
        if (Random.Range(0, 100) < SpecialRowChance)
        {
            SetOwn(Random.Range(0, 2) == 0 ? GoldBar : Bomb, true);
            return;
        }
        StartCoroutine(Restore());
    }

    /// <summary>Shows or hides a part of the row while it is still the row's.</summary>
    void SetOwn(GameObject part, bool on)
    {
        if (part && part.transform.IsChildOf(transform)) part.SetActive(on);
    }

    IEnumerator Restore()
    {
        yield return BeforeRestore;
        int existing = 0;
        foreach (var coin in Coins)
        {
            if (!coin) continue;
            existing++;
            if (existing <= OriginalPos.Count) continue;
            var local = coin.transform.localPosition;
            yield return EndOfFrame;
            OriginalPos.Add(local);
        }

        int index = 0;
        foreach (var coin in Coins)
        {
            if (!coin) continue;
            if (index >= OriginalPos.Count) break;
            coin.SetActive(true);
            coin.transform.localPosition = OriginalPos[index++];
            yield return Step;
        }
        foreach (var collider in CoinsCollider)
        {
            yield return Step;
            if (collider) collider.enabled = true;
        }
    }
}

/// <summary>
/// The run's hand-over of coins to the magnet. When it first runs it empties <see cref="MagnetMovement.Coins"/>.
/// Each frame, once the run is set up, the first cat of the run that carries the magnet and is active has every
/// coin strictly between its z and 50 units ahead handed to the magnet's pull (in list order; the coins are
/// chosen before any leaves the list, so each is handed over once). Coins behind or level with the cat stay.
/// </summary>
public class CoinManagement : Behaviour
{
    /// <summary>How far ahead of the cat the magnet reaches.</summary>
    public const float Reach = 50f;

    readonly List<GameObject> _chosen = new();

    void Start() => MagnetMovement.Coins.Clear();

    void Update()
    {
        var lm = LevelManager.Instance;
        if (!lm || !lm.isLevelManagerFinishLoaded) return;
        MyCharacter? cat = null;
        foreach (var c in lm.Mc)
        {
            if (c && c.isMagnetStarted && c.gameObject.activeInHierarchy)
            {
                cat = c;
                break;
            }
        }
        if (!cat) return;
        float z = cat!.transform.position.Z;
        _chosen.Clear();
        foreach (var coin in MagnetMovement.Coins)
        {
            if (!coin) continue;
            float cz = coin.transform.position.Z;
            if (cz > z && cz < z + Reach) _chosen.Add(coin);
        }
        foreach (var coin in _chosen)
        {
            var pull = coin.GetComponent<MagnetMovement>();
            if (pull) pull.StartMoving(cat);
            MagnetMovement.Coins.Remove(coin);
        }
        _chosen.Clear();
    }
}

/// <summary>
/// Marks one part of a compound obstacle or car: whoever removes a part that carries it (an obstacle clearer,
/// the cat, the shield, a kart, a traffic car) destroys <see cref="Parent"/> instead.
/// </summary>
public class DestroyeParent : Behaviour
{
    public GameObject Parent = null!;
}

/// <summary>
/// Turns the looks of pick-ups about their upright axis, all in one step per frame: each of <see cref="Parts"/>
/// turns once every <see cref="Period"/> seconds of game time, each a further <see cref="Lag"/> degrees behind
/// the one before (a row of coins turns like a wave), and with <see cref="Bob"/> above zero they rise and sink by
/// that much around <see cref="RestY"/>. Hidden parts are turned too, so a coin that comes back is in step.
/// </summary>
public class ItemTurn : Behaviour
{
    public List<Transform> Parts = new();
    public float Period = 1.6f;
    public float Lag;
    public float Bob;
    public float RestY;

    void Update()
    {
        float t = Time.time;
        float turn = t / Period * 360f;
        float lift = Bob > 0f ? RestY + Bob * 0.5f * (1f - MathF.Cos(t / Period * 2f * MathF.Tau)) : 0f;
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            if (!part) continue;
            part.localRotation = Quat.Euler(0f, turn - i * Lag, 0f);
            if (Bob > 0f)
            {
                var p = part.localPosition;
                part.localPosition = new Vector3(p.X, lift, p.Z);
            }
        }
    }
}
