namespace CityCat.Game;

/// <summary>
/// A pick point of the road-crossing field: it spins 10 degrees about its own up axis every frame (per frame,
/// not per second) and, when the cat (a collider tagged "Player") enters it, goes out and sends "PickItem" to
/// the manager object <see cref="mainStuff"/>. A point that is already out sends nothing, so two entries in
/// one physics step count once.
/// </summary>
public class PickPoint : Behaviour
{
    /// <summary>Degrees turned each frame.</summary>
    public const float TurnPerFrame = 10f;

    public GameObject mainStuff = null!;

    void Update() => transform.Rotate(0f, TurnPerFrame, 0f);

    void OnTriggerEnter(Collider other)
    {
        if (!gameObject.activeSelf || !other.CompareTag(Tags.Player)) return;
        gameObject.SetActive(false);
        if (mainStuff) mainStuff.SendMessage(CrossGame.PickItemMessage);
    }
}
