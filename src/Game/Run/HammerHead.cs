namespace CityCat.Game;

/// <summary>The hammer power's head. While <see cref="isTemHalt"/> is set every cat skips its frame and
/// physics work and the traffic stands.</summary>
public partial class HammerHead : Behaviour
{
    public static bool isTemHalt;
}
