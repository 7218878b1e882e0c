namespace CityCat.Game;

/// <summary>
/// On the run scene's manager: when the run scene goes while a flash is up (the pause menu, a restart, the screens
/// after a run), the flash's routines end with the scene, so the time scale goes back to 1 and the flag is cleared
/// here; a halt or a hammer left behind is cleared too.
/// </summary>
public class PowerSceneGuard : Behaviour
{
    void OnDestroy()
    {
        if (MyCharacter.isFlashPowerActive)
        {
            MyCharacter.isFlashPowerActive = false;
            Time.timeScale = 1f;
        }
        HammerHead.isTemHalt = false;
        HammerHead.isHammerHit = false;
    }
}
