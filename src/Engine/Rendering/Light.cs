namespace CityCat.Engine;

public enum LightType { Spot, Directional, Point }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. Lit materials take one directional light (RenderSettings.sun, or else the brightest
/// enabled directional light): its colour x intensity along its +Z direction, plus the ambient
/// light; and up to four point and spot lights, the nearest to the camera, worked out per vertex:
/// colour x intensity, fading to nothing at <c>range</c> as (1 - (d / range)^2)^2, a spot light
/// within its cone of <c>spotAngle</c> degrees (shining along its +Z, fading over the outer quarter
/// of the angle). Shadows and the culling mask are kept as settings and not drawn.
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
