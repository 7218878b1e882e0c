namespace CityCat.Engine;

/// <summary>
/// An ad request of the simulated ads SDK: extras (key and text value, a repeated key keeps its last
/// value at its first position), the child-directed tag (null when never set) and test device ids.
/// Immutable once built; tests read it from the load log (<see cref="AdsSimulation.Loads"/>).
/// </summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<KeyValuePair<string, string>> extras, bool? childDirected, IReadOnlyList<string> testDevices)
    {
        Extras = extras;
        TagForChildDirectedTreatment = childDirected;
        TestDevices = testDevices;
    }

    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyList<string> TestDevices { get; }

    /// <summary>The value of extra <paramref name="key"/>, or null.</summary>
    public string? GetExtra(string key)
    {
        foreach (var pair in Extras)
            if (pair.Key == key) return pair.Value;
        return null;
    }

    public override string ToString()
    {
        var parts = Extras.Select(p => p.Key + "=" + p.Value).ToList();
        if (TagForChildDirectedTreatment.HasValue) parts.Add("childDirected=" + (TagForChildDirectedTreatment.Value ? "true" : "false"));
        if (TestDevices.Count > 0) parts.Add("testDevices=" + string.Join("|", TestDevices));
        return "{" + string.Join(", ", parts) + "}";
    }

    /// <summary>Collects the parts of a request; every method returns the same builder.</summary>
    public sealed class Builder
    {
        private readonly List<KeyValuePair<string, string>> _extras = new();
        private readonly List<string> _testDevices = new();
        private bool? _childDirected;

        public Builder AddExtra(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(key);
            value ??= "";
            int at = _extras.FindIndex(p => p.Key == key);
            if (at >= 0) _extras[at] = new(key, value);
            else _extras.Add(new(key, value));
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool childDirected)
        {
            _childDirected = childDirected;
            return this;
        }

        public Builder AddTestDevice(string deviceId)
        {
            ArgumentNullException.ThrowIfNull(deviceId);
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(_extras.ToArray(), _childDirected, _testDevices.ToArray());
    }
}
