namespace CityCat.Game;

/// <summary>
/// Presses a race button from the keyboard: a key of <see cref="keys"/> going down fires the button while it is shown
/// and usable. It runs through the update dispatcher after the race controller, and ignores the frame in which its
/// button appears, so the key that opened a screen (Escape for the pause) does not also press that screen's button.
/// </summary>
public class RaceKey : UpdateMeBehaviour
{
    public Button? button;
    public List<KeyCode> keys = new();
    bool _shown;

    public override void UpdateMe()
    {
        if (!button || !button!.isActiveAndEnabled || !button.IsInteractable())
        {
            _shown = false;
            return;
        }
        if (!_shown)
        {
            _shown = true;
            return;
        }
        foreach (var key in keys)
            if (Input.GetKeyDown(key))
            {
                button.onClick.Invoke();
                return;
            }
    }
}
