namespace CityCat.Game;

/// <summary>On the road-crossing game-over panel: when the panel shows, it shows the game's score and the coins earned.</summary>
public sealed class CrossOverPanel : Behaviour
{
    public CrossGame game = null!;
    public Text score = null!;
    public Text coins = null!;

    void OnEnable()
    {
        if (!game) return;
        if (score) score.text = game.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coins) coins.text = "+" + game.totalItemsPicked.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
