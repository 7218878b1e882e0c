namespace CityCat.Testing;

/// <summary>Headless test harness (placeholder until the host exists).</summary>
public static class Harness
{
}
