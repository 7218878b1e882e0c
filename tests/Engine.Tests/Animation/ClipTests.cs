/*
 * Checks animation data without an animator: how curves evaluate, how a clip writes its curves
 * into objects, how long a clip is, and which events fall into a stretch of time. Poses are
 * applied by calling SampleAnimation directly at a chosen time, and events by calling
 * ClipEvents.Fire, so no frames are stepped. Lamp and Paint are small targets that give the clip
 * plain fields and a nested colour to write to.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Animations;

public class ClipTests : GameTest
{
    HeadlessHost _host => Host;

    public ClipTests() => StartHost();


    /// <summary>
    /// Keeps the plain colour field apart from the colours stored by name, so the pose test can
    /// tell a binding to "material.color" from one to "material._Color". A name not yet set reads
    /// as white.
    /// </summary>
    sealed class Paint
    {
        readonly Dictionary<string, Color> _named = new();
        public Color color = Color.white;
        public Color GetColor(string name) => _named.TryGetValue(name, out var c) ? c : Color.white;
        public void SetColor(string name, Color c) => _named[name] = c;
    }

    sealed class Lamp : Behaviour
    {
        public float intensity = 1f;
        public bool glowing = false;
        /// <summary>
        /// There is no setter, so a curve on the material has to change this Paint object in place.
        /// </summary>
        public Paint material { get; } = new();
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-3f, 0f)] // clamped before the first key
    [InlineData(9f, 10f)] // and after the last
    public void LinearCurve(float t, float v) => Assert.Equal(v, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void EaseInOutStepsAndWrapModes()
    {
        // The curve rises from 0 to 1 over 2 s and is symmetric, giving 0.5 at 1 s. A straight
        // line would give exactly 0.1 at 0.2 s, so a lower value shows the flat start.
        var ease = AnimationCurve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(0.5f, ease.Evaluate(1), 4);
        Assert.True(ease.Evaluate(0.2f) < 0.1f); // slow start
        // Each key's value is held until the next key, so the change from 1 to 0 comes at 0.5 with
        // nothing in between.
        var steps = AnimationCurve.Steps((0, 1), (0.5f, 0), (1, 1));
        Assert.Equal(1f, steps.Evaluate(0.49f));
        Assert.Equal(0f, steps.Evaluate(0.51f));
        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.postWrapMode = WrapMode.Loop;
        // Loop drops the two whole lengths, 2.25 to 0.25. PingPong runs backwards in the second
        // length, so 1.25 is read at 2 - 1.25 = 0.75.
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.postWrapMode = WrapMode.PingPong;
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);
    }

    [Fact]
    public void ClipPosesChildrenActiveFlagsFieldsAndMaterialColours()
    {
        var root = new GameObject("door");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        var glow = new GameObject("Glow");
        glow.transform.SetParent(hinge.transform, false);
        var lamp = glow.AddComponent<Lamp>();

        var clip = new AnimationClip("open");
        // Paths are relative to the sampled root, with a slash between levels. Property names come
        // in both the script form and the "m_" form, and flags are curves of 0 and 1.
        clip.SetCurve("Hinge", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        clip.SetCurve("Hinge", typeof(Transform), "m_LocalScale.z", AnimationCurve.Linear(0, 1, 1, 3));
        clip.SetCurve("Hinge/Glow", typeof(GameObject), "m_IsActive", AnimationCurve.Steps((0, 1), (0.5f, 0)));
        clip.SetCurve("Hinge/Glow", typeof(Lamp), "intensity", AnimationCurve.Linear(0, 0, 1, 4));
        clip.SetCurve("Hinge/Glow", typeof(Lamp), "glowing", AnimationCurve.Steps((0, 0), (0.25f, 1)));
        clip.SetCurve("Hinge/Glow", typeof(Lamp), "material.color.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("Hinge/Glow", typeof(Lamp), "material._Color.g", AnimationCurve.Constant(0, 1, 0.25f));
        // A path with no matching child must log a warning and leave the other curves working.
        clip.SetCurve("Missing/Child", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 1));
        Assert.Equal(1f, clip.length);

        Debug.ClearHistory();
        // At 0.4 the linear curves give 90 * 0.4 = 36, 1 + 2 * 0.4 = 1.8, 4 * 0.4 = 1.6 and 1 -
        // 0.4 = 0.6. The active flag has not reached its step at 0.5, while "glowing" has passed
        // its own at 0.25.
        clip.SampleAnimation(root, 0.4f);
        Assert.Equal(36f, hinge.transform.localEulerAngles.Y, 2);
        Assert.Equal(1.8f, hinge.transform.localScale.Z, 3);
        Assert.True(glow.activeSelf);
        Assert.Equal(1.6f, lamp.intensity, 3);
        Assert.True(lamp.glowing);
        Assert.Equal(0.6f, lamp.material.color.a, 3);
        Assert.Equal(0.25f, lamp.material.GetColor("_Color").g, 3);
        Assert.True(Debug.HasLogged("Missing/Child", LogType.Warning));

        clip.SampleAnimation(root, 0.75f);
        Assert.False(glow.activeSelf);
    }

    [Fact]
    public void MaterialColourCurvesWriteTheRenderersOwnCopy()
    {
        var shared = Material.Colored(Color.white, "paint");
        var go = new GameObject("egg");
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = shared;
        var fade = new AnimationClip("fade");
        // The binding names the base type Renderer and still finds the MeshRenderer. "_Color" and
        // "color" reach the same colour here, one curve writing its alpha and the other its red.
        fade.SetCurve("", typeof(Renderer), "material._Color.a", AnimationCurve.Linear(0, 1, 1, 0));
        fade.SetCurve("", typeof(MeshRenderer), "material.color.r", AnimationCurve.Constant(0, 1, 0.5f));
        fade.SampleAnimation(go, 0.25f);
        Assert.Equal(0.75f, mr.material.color.a, 3);
        Assert.Equal(0.5f, mr.material.color.r, 3);
        // The shared material must stay white, or every object using it would fade along with this
        // one.
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void ClipLengthIsTheLatestKeyOrEventUnlessSet()
    {
        var c = new AnimationClip("c");
        Assert.Equal(0f, c.length);
        // Added out of time order on purpose: the length follows the latest event, and the events
        // list comes back sorted by time.
        c.AddEvent(new AnimationEvent(1.5f, "Done"));
        c.AddEvent(new AnimationEvent(0.5f, "Half"));
        Assert.Equal(1.5f, c.length);
        Assert.Equal(new[] { "Half", "Done" }, c.events.Select(e => e.functionName));
        // A length set by hand replaces the computed one, even beyond the last event.
        c.length = 3f;
        Assert.Equal(3f, c.length);
    }

    [Theory]
    // from, to, looping, expected count for events at 0, 0.5 and 1 on a 1 s clip
    [InlineData(0.0, 0.1, false, 1)]
    [InlineData(0.1, 0.5, false, 0)]
    [InlineData(0.4, 1.0, false, 1)]
    [InlineData(0.9, 1.2, false, 1)] // the end event fires once
    [InlineData(1.2, 2.0, false, 0)]
    [InlineData(0.0, 3.0, true, 8)]  // 3.0 itself belongs to the next stretch
    [InlineData(0.9, 1.1, true, 2)]  // end of one loop and start of the next
    [InlineData(2.6, 2.7, true, 0)]
    public void EventsInAStretchOfTime(double from, double to, bool loop, int count)
    {
        // A stretch includes its start and excludes its end, so 0.1 to 0.5 fires nothing. When
        // looping, the event at 1 and the one at 0 of the next loop share an instant and both
        // fire: 0 to 3 gives three events per loop, less the one at 3.0, which makes 8.
        var c = new AnimationClip("c");
        foreach (var t in new[] { 0f, 0.5f, 1f }) c.AddEvent(new AnimationEvent(t, "E"));
        int n = 0;
        ClipEvents.Fire(c, from, to, loop, _ => n++);
        Assert.Equal(count, n);
    }
}
