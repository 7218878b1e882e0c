namespace CityCat.Game;

/// <summary>
/// The <c>--autoplay</c> bot on the fortune wheel: it presses the spin button while the wheel is idle and, once the
/// prize popup takes taps, taps it away; each press waits <see cref="Delay"/> real seconds.
/// </summary>
public class WheelAutoPlayer : Behaviour
{
    /// <summary>Plays even without the command-line option (tests switch it on).</summary>
    public bool ForceOn;
    public float Delay = 1f;
    public Wheel? Wheel;

    float _next = -1f;

    void Update()
    {
        if (!ForceOn && !GameOptions.Current.Autoplay) return;
        if (!Wheel) return;
        if (_next < 0f) _next = Time.unscaledTime + Delay;
        if (Time.unscaledTime < _next) return;
        var popup = Wheel!.wheelGIfts;
        if (popup && popup!.gameObject.activeSelf)
        {
            if (Time.time <= popup.WaitForToCheckExit) return;
            _next = Time.unscaledTime + Delay;
            Debug.Log("Autoplay: tap on the wheel's prize");
            popup.ZephoraVideoAdFinished(false);
            return;
        }
        if (Wheel.isStartRotating || !Wheel.isWheelActive) return;
        _next = Time.unscaledTime + Delay;
        Debug.Log("Autoplay: spin the wheel");
        Wheel.SpeeinWHeel();
    }
}
