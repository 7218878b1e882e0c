namespace CityCat.Game;

/// <summary>
/// The boundary around the road-crossing field (trigger walls): a collider tagged "Player" that enters it
/// switches off the on-screen stick <see cref="joystick"/> and the entering object (the cat), and the manager
/// <see cref="manager"/> gets "GameOver" at once.
/// </summary>
public class OutOfBounds : Behaviour
{
    public GameObject joystick = null!;
    public GameObject manager = null!;

    void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (joystick) joystick.SetActive(false);
        other.gameObject.SetActive(false);
        if (manager) manager.SendMessage(CrossGame.GameOverMessage);
    }
}
