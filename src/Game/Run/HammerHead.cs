namespace CityCat.Game;

/// <summary>The hammer power's head. While <see cref="isTemHalt"/> is set every cat skips its frame and
/// physics work and the traffic stands.</summary>
public partial class HammerHead : Behaviour
{
    /// <summary>The run's halt flag; held with the other run-wide state in <see cref="RunState"/>.</summary>
    public static bool isTemHalt { get => RunState.isTemHalt; set => RunState.isTemHalt = value; }
}
