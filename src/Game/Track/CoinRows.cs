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
        _restore ??= new RestoreRoutine(this);
        _restore.Begin();
        RestartCoroutine(_restore);
    }

    /// <summary>The restore, one object per row reused at every enable.</summary>
    RestoreRoutine? _restore;

    /// <summary>Shows or hides a part of the row while it is still the row's.</summary>
    void SetOwn(GameObject part, bool on)
    {
        if (part && part.transform.IsChildOf(transform)) part.SetActive(on);
    }

    /// <summary>
    /// Waits <see cref="BeforeRestore"/>; records the place of each coin not recorded yet, one per frame (at the end
    /// of the frame, the place read before the wait); then shows the recorded coins one by one at their places,
    /// <see cref="Step"/> apart, and switches the colliders on one by one, each after a step. Coins and colliders
    /// that no longer exist are skipped.
    /// </summary>
    sealed class RestoreRoutine(CoinSetRotationDelay row) : IEnumerator
    {
        const int Waiting = 0, Recording = 1, Showing = 2, Colliding = 3, Done = 4;
        int _state;
        int _i;
        int _counted;
        Vector3 _local;
        bool _holding;

        public object? Current { get; private set; }

        public void Begin()
        {
            _state = Waiting;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Waiting:
                    _state = Recording;
                    _i = 0;
                    _counted = 0;
                    _holding = false;
                    Current = BeforeRestore;
                    return true;
                case Recording:
                    if (_holding)
                    {
                        row.OriginalPos.Add(_local);
                        _holding = false;
                    }
                    while (_i < row.Coins.Count)
                    {
                        var coin = row.Coins[_i++];
                        if (!coin) continue;
                        _counted++;
                        if (_counted <= row.OriginalPos.Count) continue;
                        _local = coin.transform.localPosition;
                        _holding = true;
                        Current = EndOfFrame;
                        return true;
                    }
                    _state = Showing;
                    _i = 0;
                    _counted = 0;
                    goto case Showing;
                case Showing:
                    while (_i < row.Coins.Count)
                    {
                        var coin = row.Coins[_i++];
                        if (!coin) continue;
                        if (_counted >= row.OriginalPos.Count) break;
                        coin.SetActive(true);
                        coin.transform.localPosition = row.OriginalPos[_counted++];
                        Current = Step;
                        return true;
                    }
                    _state = Colliding;
                    _i = 0;
                    goto case Colliding;
                case Colliding:
                    // each collider is switched on after its step
                    if (_i > 0 && _i - 1 < row.CoinsCollider.Count)
                    {
                        var collider = row.CoinsCollider[_i - 1];
                        if (collider) collider.enabled = true;
                    }
                    if (_i < row.CoinsCollider.Count)
                    {
                        _i++;
                        Current = Step;
                        return true;
                    }
                    _state = Done;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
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
