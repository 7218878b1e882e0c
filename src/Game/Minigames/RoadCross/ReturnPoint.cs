namespace CityCat.Game;

/// <summary>
/// The return point of the road-crossing field, lit when a stage's pick points are all picked: when the cat (a
/// collider tagged "Player") enters it, it goes out and sends "NextPick" to the manager object
/// <see cref="mainStuff"/>. A point that is already out sends nothing, so two entries in one step count once.
/// </summary>
public class ReturnPoint : Behaviour
{
    public GameObject mainStuff = null!;

    void OnTriggerEnter(Collider other)
    {
        if (!gameObject.activeSelf || !other.CompareTag(Tags.Player)) return;
        gameObject.SetActive(false);
        if (mainStuff) mainStuff.SendMessage(CrossGame.NextPickMessage);
    }
}
