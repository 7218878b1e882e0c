namespace CityCat.Game.Effects;

/// <summary>
/// Animation-event and control receiver that shows, hides and plays objects. It lives in its own namespace so it
/// does not hide the engine's clip event type of the same name from the game's content code.
/// </summary>
public class AnimationEvent : Behaviour
{
    public GameObject ActivateObject = null!;
    public GameObject DeactivateObject = null!;

    /// <summary>Hides <see cref="ActivateObject"/> if set, otherwise its own object.</summary>
    public void DisableMe()
    {
        if (ActivateObject) ActivateObject.SetActive(false);
        else gameObject.SetActive(false);
    }

    /// <summary>Plays the particle system of <see cref="ActivateObject"/>.</summary>
    public void Activate()
    {
        if (!ActivateObject) return;
        var ps = ActivateObject.GetComponent<ParticleSystem>();
        if (ps) ps.Play();
    }

    public void enableObject()
    {
        if (ActivateObject) ActivateObject.SetActive(true);
    }

    public void EnableAndDisableObject()
    {
        if (ActivateObject) ActivateObject.SetActive(true);
        if (DeactivateObject) DeactivateObject.SetActive(false);
    }
}
