namespace CityCat.Game;

// The effect templates the traffic's power reactions copy: the carrying effects move the car under their first
// child; the wind, black-hole and throw effects turn by the triggers "Wind1" and "Wind2" of their state machine.
public partial class LevelManager
{
    public GameObject? GloablAnimation;
    public GameObject? GloablWindAnimation;
    public GameObject? GlobalBlackHoleAnimation;
    public GameObject? BlackMagicAnimation;
    public GameObject? GloablHulkAndFootBallAnimation;
    public GameObject? GoldenCatPower;
    public GameObject? IronCatCarDestroyeEffect;
    public GameObject? BasedSoundEffect;
    public GameObject? RoarSoundEffect;
    public GameObject? HammerEffect;
}
