namespace CityCat.Game;

/// <summary>Swings the hammer's arm down from <see cref="FromAngle"/> to <see cref="ToAngle"/> degrees (about the
/// world x axis, from straight up towards the run's direction) in <see cref="SwingTime"/> seconds, speeding up
/// as a falling hammer does, and holds it there. It swings while the run is halted.</summary>
public class HammerSwing : Behaviour
{
    public float FromAngle = -25f;
    public float ToAngle = 131f;
    public float SwingTime = 0.45f;

    float _t;
    float _sign = 1f;

    void OnEnable()
    {
        _t = 0f;
        // the sense of a positive turn about x: the arm must go from up towards +z
        _sign = Vector3.Transform(Vec3.Up, Quat.AngleAxis(90f, Vec3.Right)).Z > 0 ? 1f : -1f;
        Pose();
    }

    void Update()
    {
        if (_t >= 1f) return;
        _t = Mathf.Min(1f, _t + Time.deltaTime / Mathf.Max(0.01f, SwingTime));
        Pose();
    }

    void Pose()
    {
        float eased = _t * _t;
        transform.localRotation = Quat.AngleAxis(_sign * Mathf.Lerp(FromAngle, ToAngle, eased), Vec3.Right);
    }
}
