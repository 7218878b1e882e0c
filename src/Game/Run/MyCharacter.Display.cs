namespace CityCat.Game;

// What the cat's contacts change on the in-run display: the rocket leaves the display in a subway (a rocket
// cannot fly there) and comes back at its exit, and the power-ups go when the cat reaches the finish.
public partial class MyCharacter
{
    GUIScript? Display => GS ? GS : GUIScript.Instance;

    partial void OnTunnelDisplay(bool entering)
    {
        var gui = Display;
        if (!gui) return;
        if (entering)
        {
            if (gui!.JetIMage) gui.JetIMage.gameObject.SetActive(false);
            if (gui.Rocket1) gui.Rocket1.SetActive(false);
            return;
        }
        if (gui!.JetIMage) gui.JetIMage.gameObject.SetActive(true);
        gui.StartCoroutine(gui.ActivateBottom());
    }

    partial void OnFinishDisplay()
    {
        var gui = Display;
        if (gui) gui!.DisableAll();
    }
}
