/*
 * Checks how AppQuery.AddTo turns a query string into form fields, with one row per case.
 */
using CityCat.Game;

namespace CityCat.Game.Tests.Services;

public sealed class AppQueryTests
{
    /// <summary>
    /// In "a=1&amp;&amp;=2&amp;b" the empty piece and "=2" drop out, while "b" stays with an empty
    /// value.
    /// </summary>
    [Theory]
    [InlineData("own_apps=&app_ver=1.0", true, "own_apps=|app_ver=1.0")]
    [InlineData("own_apps=&app_ver=1.0", false, "app_ver=1.0")]
    [InlineData("a=1&&=2&b", true, "a=1|b=")]
    [InlineData("a=1=2=3&c=x y", true, "a=1|c=x y")]
    [InlineData("", true, "")]
    [InlineData(null, true, "")]
    public void The_query_form_splits_at_ampersands_and_equals_and_skips_empty_keys(string? query, bool ownApps, string expected)
    {
        WebForm form = AppQuery.AddTo(new WebForm(), query, ownApps);
        Assert.Equal(expected, string.Join("|", form.fields.Select(f => f.Key + "=" + f.Value)));
    }
}
