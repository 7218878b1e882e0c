namespace CityCat.Game;

/// <summary>Identity of the game.</summary>
public static class GameInfo
{
    public const string Title = "CityCat";
}
