namespace CityCat.Game;

/// <summary>
/// The level's finish trigger (tag "WinTrigger"). The cat that touches it walks to <see cref="GoToPoint"/>;
/// the door opens through <see cref="Anm"/> ("Open") and <see cref="Ani"/> (its default clip) and shuts when the
/// cat arrives ("Close", "doorcloseITA"). The trigger has no effect of its own.
/// </summary>
public partial class WinTrigger : Behaviour
{
    public GameObject GoToPoint = null!;
    /// <summary>The door's state machine, optional.</summary>
    public Animator? Anm;
    /// <summary>No behaviour reads it.</summary>
    public GameObject? Cat;
    /// <summary>The door's clip animation, optional.</summary>
    public Animation? Ani;

    void OnTriggerEnter(Collider other)
    {
        // only recognises the runner; the cat's own contact handling does the work
        if (other && other.CompareTag(Tags.Player)) OnPlayerEntered(other);
    }

    partial void OnPlayerEntered(Collider other);
}
