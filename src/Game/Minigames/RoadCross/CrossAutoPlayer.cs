using CityCat.Engine.Hosting;

namespace CityCat.Game;

/// <summary>
/// The bot of <c>--autoplay</c> in the road-crossing game: it holds the arrow keys through the input layer as a
/// player would (it never moves the cat itself), walking the cat to the nearest lit pick point and, when the stage's
/// points are picked, to the return point. Before it steps into a lane it waits on the verge or between the lanes
/// while a car is coming close. After the game over it presses the panel's restart button after two seconds.
/// </summary>
public class CrossAutoPlayer : Behaviour
{
    /// <summary>Plays even without the command-line option (tests switch it on).</summary>
    public bool ForceOn;
    /// <summary>How close (along the lane, in units) a coming car makes the bot wait.</summary>
    public float Caution = 7f;

    const float Near = 0.35f;
    HeldKeys? _keys;
    InputSystem? _input;
    CatCrosser? _cat;
    CrossGame? _game;
    Car[] _cars = [];
    float _overSince = -1f;

    bool On => ForceOn || GameOptions.Current.Autoplay;

    /// <summary>Wraps the host's input source and adds the keys the bot holds.</summary>
    sealed class HeldKeys : IInputSource
    {
        public IInputSource? Inner;
        public readonly HashSet<KeyCode> Wanted = new();
        readonly HashSet<KeyCode> _held = new();
        readonly List<KeyCode> _scratch = new();

        public void Poll(RawInput into)
        {
            Inner?.Poll(into);
            foreach (var k in Wanted)
                if (_held.Add(k)) into.keysPressed.Add(k);
            _scratch.Clear();
            foreach (var k in _held)
                if (!Wanted.Contains(k)) _scratch.Add(k);
            foreach (var k in _scratch)
            {
                _held.Remove(k);
                into.keysReleased.Add(k);
            }
        }
    }

    void OnDestroy()
    {
        if (_keys != null && _input != null && ReferenceEquals(_input.source, _keys)) _input.source = _keys.Inner;
        _keys = null;
        _input = null;
    }

    void Update()
    {
        if (!On) return;
        if (_keys == null)
        {
            _input = EngineLoop.Current.TryGet<InputSystem>();
            if (_input == null) return;
            _keys = new HeldKeys { Inner = _input.source };
            _input.source = _keys;
        }
        if (!_game) _game = GetComponent<CrossGame>();
        if (!_cat) _cat = FindObjectOfType<CatCrosser>();
        var wanted = _keys.Wanted;
        wanted.Clear();
        if (!_game) return;

        if (_game!.gameOverPanel && _game.gameOverPanel.activeSelf)
        {
            if (_overSince < 0f) _overSince = Time.unscaledTime;
            else if (Time.unscaledTime - _overSince > 2f)
            {
                _overSince = float.MaxValue;
                var restart = _game.gameOverPanel.transform.Find("Panel/Restart");
                var button = restart ? restart.GetComponent<Button>() : null;
                if (button) button!.onClick.Invoke();
            }
            return;
        }
        if (!_cat || _cat!.hitted || !_cat.gameObject.activeInHierarchy || Time.timeScale <= 0f) return;

        var at = _cat.transform.position;
        var target = Target(at);
        if (target == null) return;
        var delta = target.Value - at;
        bool goNorth = delta.Z > Near, goSouth = delta.Z < -Near;
        if ((goNorth || goSouth) && Danger(at, goNorth ? 1f : -1f)) goNorth = goSouth = false;
        if (goNorth) wanted.Add(KeyCode.UpArrow);
        if (goSouth) wanted.Add(KeyCode.DownArrow);
        if (delta.X > Near) wanted.Add(KeyCode.RightArrow);
        if (delta.X < -Near) wanted.Add(KeyCode.LeftArrow);
    }

    Vector3? Target(Vector3 from)
    {
        if (_game!.returnPoint && _game.returnPoint.activeSelf) return _game.returnPoint.transform.position;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var p in _game.pickPoints)
        {
            if (!p || !p.activeSelf) continue;
            float d = Vector3.DistanceSquared(p.transform.position, from);
            if (d < bestD) { bestD = d; best = p.transform.position; }
        }
        return best;
    }

    /// <summary>A car is coming close in the stretch of road just ahead of the cat (towards <paramref name="dir"/> in z).</summary>
    bool Danger(Vector3 cat, float dir)
    {
        if (_cars.Length == 0) _cars = FindObjectsOfType<Car>(true);
        foreach (var car in _cars)
        {
            if (!car || !car.gameObject.activeInHierarchy) continue;
            var p = car.transform.position;
            float dz = (p.Z - cat.Z) * dir;
            if (dz < -1.4f || dz > 3.2f) continue;
            float dx = p.X - cat.X;
            // coming towards the cat, or still beside it
            bool coming = car.speed > 0f ? dx < 1.5f && dx > -Caution : dx > -1.5f && dx < Caution;
            if (coming) return true;
        }
        return false;
    }
}
