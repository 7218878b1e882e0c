using System.Collections;

namespace CityCat.Game;

// Super powers, companion cats and the gift plane.
public partial class MyCharacter
{
    /// <summary>The point the camera follows when set (the middle of a group of cats).</summary>
    public Transform CenterPoint = null!;

    void AddPowerHandlers() => OnAddPowerHandlers();
    void RemovePowerHandlers() => OnRemovePowerHandlers();

    partial void OnAddPowerHandlers();
    partial void OnRemovePowerHandlers();
}
