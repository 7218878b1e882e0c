namespace CityCat.Game;

/// <summary>Makes a hint picture bob towards what it points at, on real time (it also moves while the game is paused).</summary>
public class HintBob : Behaviour
{
    public float Amplitude = 14f;
    public float Speed = 6f;
    Vector3 _rest;
    bool _read;

    void OnEnable()
    {
        if (!_read) { _rest = transform.localPosition; _read = true; }
    }

    void Update()
    {
        float s = MathF.Abs(MathF.Sin(Time.unscaledTime * Speed));
        transform.localPosition = _rest + new Vector3(0f, s * Amplitude, 0f);
    }
}
