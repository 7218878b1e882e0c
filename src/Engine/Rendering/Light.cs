namespace CityCat.Engine;

public enum LightType { Spot, Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. Lit materials take one directional light (RenderSettings.sun, or else the brightest
/// enabled directional light): its colour x intensity along its +Z direction, plus the ambient
/// light. Point and spot lights, shadows and range are kept as settings and not drawn.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public int cullingMask = -1;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Light)source;
        type = s.type; color = s.color; intensity = s.intensity; range = s.range; spotAngle = s.spotAngle;
        shadows = s.shadows; cullingMask = s.cullingMask;
    }

    internal override void OnEngineEnable() => RenderRegistry.Add(this);
    internal override void OnEngineDisable() => RenderRegistry.Remove(this);
}
