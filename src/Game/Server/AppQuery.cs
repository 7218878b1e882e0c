namespace CityCat.Game;

/// <summary>
/// The app query: the description of the app and device that every request to the maker's server
/// carries, as key=value pairs joined by "&amp;". Requests turn it into form fields with <see cref="AddTo"/>.
/// </summary>
public static class AppQuery
{
    /// <summary>The key that some logs leave out.</summary>
    public const string OwnAppsKey = "own_apps";

    /// <summary>
    /// Adds the pairs of <paramref name="query"/> to <paramref name="form"/> in order: the query is split at
    /// every "&amp;", each piece at every "=" (the first part is the key, the second the value, anything after
    /// a second "=" is dropped, a piece without "=" has an empty value); pieces with an empty key are
    /// skipped, and so is "own_apps" unless <paramref name="includeOwnApps"/>.
    /// </summary>
    public static WebForm AddTo(WebForm form, string? query, bool includeOwnApps = true)
    {
        ArgumentNullException.ThrowIfNull(form);
        foreach (var (key, value) in Pairs(query))
        {
            if (!includeOwnApps && key == OwnAppsKey) continue;
            form.AddField(key, value);
        }
        return form;
    }

    /// <summary>The pairs of the query with a non-empty key, in order.</summary>
    public static IEnumerable<(string Key, string Value)> Pairs(string? query)
    {
        if (string.IsNullOrEmpty(query)) yield break;
        foreach (string piece in query.Split('&'))
        {
            string[] parts = piece.Split('=');
            string key = parts[0];
            if (key.Length == 0) continue;
            yield return (key, parts.Length > 1 ? parts[1] : "");
        }
    }
}
