namespace CityCat.Game;

// The quick-use buttons spend their power-ups through the power-up buttons' component; the ride ring shows the
// picture of the jet pack, the motorbike or the jumping ball.
public partial class GUIScript
{
    /// <summary>The spending operations the quick-use buttons and the double tap call.</summary>
    public POwerUpButtons PowerUps = null!;
    /// <summary>The ride ring's pictures: jet pack, motorbike, jumping ball.</summary>
    public Sprite? Jet_Sprite, Motor_Bike_Sprite, JumperSprite;

    partial void OnQuickUse(int row)
    {
        var pub = PowerUps;
        if (!pub) return;
        switch ((DisplayPowerUp)row)
        {
            case DisplayPowerUp.Shield: pub.StartShiledAction(); break;
            case DisplayPowerUp.JumpShoes: pub.StartJumpBall(); break;
            case DisplayPowerUp.Magnet: pub.StartMagnet(); break;
            case DisplayPowerUp.Kart: pub.StartKart(); break;
            case DisplayPowerUp.Rocket: pub.StartJet(); break;
        }
    }
}
