namespace CityCat.Game;

/// <summary>
/// The keyboard's way to the run's ride buttons: Q presses the quick-use button that the display shows (if any),
/// B the first hover board's fire button while it is shown and loaded. Keys do nothing while the run is paused.
/// </summary>
public class RideKeys : Behaviour
{
    public const KeyCode QuickUseKey = KeyCode.Q, BombKey = KeyCode.B;

    static readonly DisplayPowerUp[] Rows = [DisplayPowerUp.Shield, DisplayPowerUp.JumpShoes, DisplayPowerUp.Magnet, DisplayPowerUp.Kart, DisplayPowerUp.Rocket];

    void Update()
    {
        if (Time.timeScale <= 0f) return;
        var gui = GUIScript.Instance;
        var cat = MyCharacter.Instance;
        if (!gui || !cat || !cat.StartMovingFromIntro || cat.isGameOver) return;
        if (Input.GetKeyDown(QuickUseKey))
            foreach (var p in Rows)
            {
                var b = gui.QuickUseButton(p);
                if (!b || !b.activeInHierarchy) continue;
                gui.QuickUse((int)p);
                break;
            }
        if (Input.GetKeyDown(BombKey) && cat.FireButtonHoverBord && cat.FireButtonHoverBord.activeInHierarchy)
        {
            var timer = cat.FireButtonHoverBord.GetComponentInChildren<FireButtonTimer>();
            if (timer && timer.fireButton && timer.fireButton.interactable) cat.BombAction();
        }
    }
}
