namespace CityCat.Engine.Tests.Storage;

/// <summary>How outside text (server answers, file names, stored strings) is made fit for one log line.</summary>
public class LogTextTests
{
    // (text from outside, what the log shows)
    public static TheoryData<string?, string> Texts => new()
    {
        { "plain Münzen §1 /a/b.png", "plain Münzen §1 /a/b.png" },
        { "a\r\nb\tc", @"a\r\nb\tc" },
        { "\u001b[2J\u001b]0;t\u0007", @"\x1B[2J\x1B]0;t\x07" },
        { "nul\0 del\u007f c1\u0085", @"nul\x00 del\x7F c1\x85" },
        { "line\u2028para\u2029", @"line\u2028para\u2029" },
        { "abc\u202Egnp.exe", @"abc\u202Egnp.exe" },
        { @"C:\dir\n", @"C:\\dir\\n" },
        { null, "(none)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Control_characters_are_escaped(string? text, string shown) =>
        Assert.Equal(shown, Debug.Printable(text));

    [Fact]
    public void A_long_value_is_cut_and_says_how_much_is_left_out()
    {
        Assert.Equal("abcde... (5 more characters)", Debug.Printable("abcdefghij", 5));
        Assert.Equal(new string('x', Debug.PrintableLength), Debug.Printable(new string('x', Debug.PrintableLength)));
        // a character outside the basic plane is never split
        Assert.Equal("ab... (3 more characters)", Debug.Printable("ab\U0001F431c", 3));
    }
}
