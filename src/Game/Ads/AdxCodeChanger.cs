namespace CityCat.Game;

/// <summary>
/// Picks the unit id of the first exchange slot of the <see cref="AdPlayer"/> on the same object by the
/// device language when it is first enabled: English or Japanese take <see cref="firstWorldCode"/>; German,
/// Italian, Spanish, Danish, Hebrew, Finnish, Korean or French take <see cref="secondWorldCode"/>; every
/// other language takes <see cref="thirdWorldCode"/>. Empty codes take their values from the ads settings
/// ("AdxCodeChanger.firstWorldCode", ...).
/// </summary>
public sealed class AdxCodeChanger : Behaviour
{
    public string firstWorldCode = "";
    public string secondWorldCode = "";
    public string thirdWorldCode = "";

    private bool _done;

    private void OnEnable()
    {
        if (_done) return;
        _done = true;
        if (firstWorldCode.Length == 0) firstWorldCode = AdsSettings.Current.Id("AdxCodeChanger.firstWorldCode");
        if (secondWorldCode.Length == 0) secondWorldCode = AdsSettings.Current.Id("AdxCodeChanger.secondWorldCode");
        if (thirdWorldCode.Length == 0) thirdWorldCode = AdsSettings.Current.Id("AdxCodeChanger.thirdWorldCode");
        var player = GetComponent<AdPlayer>();
        if (player == null) return;
        player.adxPublisherId = CodeFor(Application.systemLanguage);
    }

    /// <summary>The unit id for a device language.</summary>
    public string CodeFor(SystemLanguage language) => language switch
    {
        SystemLanguage.English or SystemLanguage.Japanese => firstWorldCode,
        SystemLanguage.German or SystemLanguage.Italian or SystemLanguage.Spanish or SystemLanguage.Danish
            or SystemLanguage.Hebrew or SystemLanguage.Finnish or SystemLanguage.Korean or SystemLanguage.French => secondWorldCode,
        _ => thirdWorldCode,
    };
}
