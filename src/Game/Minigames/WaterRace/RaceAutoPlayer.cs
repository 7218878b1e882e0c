namespace CityCat.Game;

/// <summary>
/// The water race's demo player (with --autoplay): it presses start on the race's menu after a second, steers the
/// boat away from what lies ahead (a sphere swept 90 units forward along three lines picks the clearest), takes the
/// continue after the first crash and races again after the last. It plays through the controller's own buttons.
/// </summary>
public class RaceAutoPlayer : Behaviour
{
    public float startDelay = 1f;
    float _wait;
    bool _pressed;
    static readonly float[] Lanes = [0f, -7f, 7f, -14f, 14f];

    void Update()
    {
        var race = QMTRGameSpaceRacerManager.instance;
        if (!race) return;
        var menus = race.menuSystem;
        var screen = menus ? menus.CurrentScreen : null;
        bool menuUp = screen && screen!.gameObject.activeSelf && screen.Group && screen.Group!.alpha > 0.5f;
        if (!menuUp || race.state == GameState.Paused)
        {
            _wait = 0f;
            _pressed = false;
        }
        if (race.state == GameState.Playing && race.player && race.player.gameObject.activeInHierarchy) Steer(race.player);
        if (!menuUp || _pressed) return;
        _wait += Time.unscaledDeltaTime;
        if (_wait < startDelay) return;
        _pressed = true;
        if (ReferenceEquals(screen, race.mainMenu)) race.OnStartGamePressed();
        else if (ReferenceEquals(screen, race.restartMenu))
        {
            if (menus.ContinueButton && menus.ContinueButton!.activeSelf) race.OnContinuePressed();
            else race.OnReStartGamePressed();
        }
    }

    static void Steer(QMTRPlayerControl boat)
    {
        boat.aisteer = true;
        var at = boat.transform.position;
        float best = -1f, choice = 0f;
        foreach (float lane in Lanes)
        {
            float free = Physics.SphereCast(at + new Vector3(lane, 0f, -1f), 1.6f, Vector3.UnitZ, out var hit, 90f,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) ? hit.distance : 90f;
            free -= MathF.Abs(lane) * 0.35f;
            if (free > best + 0.5f) { best = free; choice = lane; }
        }
        boat.aisteering = choice == 0f ? 0f : MathF.Sign(choice);
    }
}
