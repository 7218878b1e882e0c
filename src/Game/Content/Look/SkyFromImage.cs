namespace CityCat.Game.Content.Look;

/// <summary>Shows the run's sky picture (the image the run set-up chose) as the background of the cameras.</summary>
public sealed class SkyFromImage : Behaviour
{
    public Image Source = null!;
    Sprite? _shown;

    void LateUpdate()
    {
        if (!Source) return;
        var s = Source.sprite;
        if (s == null || ReferenceEquals(s, _shown)) return;
        _shown = s;
        var sky = RenderSettings.skybox;
        if (sky) sky.mainTexture = s.texture;
    }
}
