namespace CityCat.Game;

/// <summary>The record of one hover board.</summary>
[Serializable]
public class clsHoverBord
{
    /// <summary>The board's number; no code reads it.</summary>
    public int HoverBordID;
    /// <summary>The board under the cat.</summary>
    public GameObject? HoverBord;
    /// <summary>Put on the board's material when it starts.</summary>
    public Texture2D? Texture;
    /// <summary>Effects shown with the board.</summary>
    public GameObject? Effects;
    /// <summary>Played when the board starts.</summary>
    public clsAudio Sound = new();
}
