namespace CityCat.Game;

/// <summary>Switched on by the run start when the cat is released: it shows the selected cat's power button
/// (<see cref="LoadMainScene.LoadSupperPowerButton"/>).</summary>
public class PowerButtonLoader : Behaviour
{
    void OnEnable()
    {
        var start = LoadMainScene.Instance;
        if (start) start.LoadSupperPowerButton();
    }
}
