/*
 * Checks the decorative pieces of the water race: that they are present and filled, that they
 * follow the device's core count, and that their random draws land in range. StartOn loads the
 * scene under a pretended device, and the tests then search it, telling the templates from the
 * blocks spawned from them. The draw tests skip the scene and build bare objects on the host, with
 * Draws feeding known numbers to the shared random source. Device settings and the random source
 * outlive a test, so both are put back afterwards.
 */
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.WaterRace;

/// <summary>The water race's scenery as the scene places it: what each block carries, the device switches and the draws.</summary>
public class SceneryTests : RaceTestBase
{
    /// <summary>
    /// The random source is static, so fixed draws left in place would feed the next test.
    /// </summary>
    public override void Dispose()
    {
        CityCat.Engine.Random.source = null;
        base.Dispose();
    }

    /// <summary>Runs the scene with a device of <paramref name="cores"/> processor cores and no reported graphics memory (a desktop).</summary>
    void StartOn(int cores)
    {
        // The device object is shared by the whole process, so its values are saved here and
        // restored in the finally block even if the scene fails to load.
        var device = PlatformBridge.device;
        int oldCores = device.processorCount, oldMemory = device.graphicsMemorySize;
        try
        {
            // The values are set in the callback, before the scene's components start and read
            // them. By the time StartOn returns the old values are back, so the tests see what was
            // decided during start-up.
            StartRaceScene(() =>
            {
                device.processorCount = cores;
                device.graphicsMemorySize = 0;
            });
            Step(3);
        }
        finally
        {
            device.processorCount = oldCores;
            device.graphicsMemorySize = oldMemory;
        }
    }

    /// <summary>
    /// Takes the root object of that name and throws if there is none.
    /// </summary>
    static Transform Templates() => Object.FindObjectsOfType<Transform>(true).First(t => t.name == "Templates" && !t.parent);

    /// <summary>
    /// Inactive objects are included, which matters because templates and switched-off scenery are
    /// searched as well.
    /// </summary>
    static List<T> All<T>() where T : Component => [.. Object.FindObjectsOfType<T>(true)];

    [Fact]
    public void EveryPieceIsPlacedEveryListHoldsAnEntryAndNoneTouchesTheRace()
    {
        StartOn(4);
        Assert.Single(All<QMTRCaustics>());
        var caustics = All<QMTRCaustics>()[0];
        Assert.True(caustics.CookieBatch.Count >= 3);
        // The entry itself is tested as a bool, so an empty slot in the list fails.
        Assert.All(caustics.CookieBatch, t => Assert.True(t));
        Assert.Equal(GlimmerdashScene.LowQualityLevel, caustics.LowLevelID);
        Assert.Equal(GlimmerdashScene.HighQualityLevel, caustics.HighLevelID);

        // every kind on the templates, each list with an entry
        var templates = Templates();
        bool OnTemplates(Component c) => c.transform.IsChildOf(templates);
        Assert.Contains(All<CausticsProjector>(), p => OnTemplates(p) && p.causticsTextures.Count > 0);
        // Searching for a base kind also finds the kinds derived from it. The filters take those
        // out, so a derived piece cannot stand in for a missing base piece.
        foreach (var kinds in new[]
        {
            All<QMTRAutoRotate>().Where(r => r is not AutoRotate).Cast<Component>(), All<AutoRotate>(),
            All<QMTRRandomColor>().Where(r => r is not RandomColor), All<RandomColor>(),
            All<QMTRRandomObject>().Where(r => r is not RandomObject), All<RandomObject>(), All<ObjectChoose>(),
            All<QMTRRandomScaler>(), All<QMTRSlideMotion>(), All<RandomBubbles>(),
        })
            Assert.Contains(kinds, OnTemplates);
        // From here the checks cover the whole scene, spawned blocks included, and not just the
        // templates.
        Assert.All(All<CausticsProjector>(), p => Assert.NotEmpty(p.causticsTextures));
        Assert.All(All<QMTRRandomColor>(), c => Assert.NotEmpty(c.Colors));
        Assert.All(All<QMTRRandomObject>(), c => Assert.NotEmpty(c.Obj));
        Assert.All(All<ObjectChoose>(), c => Assert.NotEmpty(c.objects));
        Assert.All(All<QMTRRandomObject>().SelectMany(c => c.Obj).Concat(All<ObjectChoose>().SelectMany(c => c.objects)), o => Assert.True(o));

        // no piece of scenery holds a collider, so none is in the boat's way
        var pieces = All<CausticsProjector>().Cast<Component>().Concat(All<QMTRAutoRotate>()).Concat(All<QMTRRandomColor>())
            .Concat(All<QMTRRandomObject>()).Concat(All<QMTRRandomScaler>()).Concat(All<QMTRSlideMotion>()).Concat(All<RandomBubbles>())
            .Select(c => c.gameObject).Concat(All<ObjectChoose>().SelectMany(c => c.objects));
        // Children are searched too, inactive ones included, since a hidden option may be shown
        // later. ObjectChoose contributes the objects it chooses from rather than its own object.
        foreach (var piece in pieces)
            Assert.True(piece.GetComponentsInChildren<Collider>(true).Length == 0, piece.name + " holds a collider");

        // the bubbles rise: their emitter points up
        Assert.All(All<RandomBubbles>(), b => Assert.True(b.transform.up.Y < 0.1f && Vector3.Dot(b.transform.forward, Vector3.UnitY) > 0.99f,
            b.name + " points along " + b.transform.forward));
    }

    /// <summary>
    /// The switch lies between two and three cores when no graphics memory is reported.
    /// </summary>
    [Theory]
    [InlineData(2, false, GlimmerdashScene.LowQualityLevel)]
    [InlineData(3, true, GlimmerdashScene.HighQualityLevel)]
    [InlineData(8, true, GlimmerdashScene.HighQualityLevel)]
    public void CausticsAndBubblesOnTheBlocksFollowTheCores(int cores, bool on, int level)
    {
        StartOn(cores);
        var caustics = All<QMTRCaustics>()[0];
        Assert.Equal(on, caustics.gameObject.activeSelf);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        var templates = Templates();
        // The parent's state is tested rather than the bubbles' own, so bubbles that were switched
        // off on a visible block stay in the list and can be checked.
        var spawned = All<RandomBubbles>().Where(b => !b.transform.IsChildOf(templates) && b.transform.parent!.gameObject.activeInHierarchy).ToList();
        // Needed because the check on all of them would pass on an empty list.
        Assert.NotEmpty(spawned);
        Assert.All(spawned, b => Assert.Equal(on, b.gameObject.activeSelf));
        var water = caustics.MaterialToAffect!;
        Advance(0.5f);
        var shown = water.GetTexture("_ShadowTex");
        if (on) Assert.Contains(shown, caustics.CookieBatch);
        else Assert.False(shown);
    }

    [Fact]
    public void TheWatersCausticsTravelWithTheBlocks()
    {
        StartOn(4);
        var caustics = All<QMTRCaustics>()[0];
        var water = caustics.MaterialToAffect!;
        var block = Track.blocks.First(b => b && b.gameObject.activeInHierarchy);
        var local = new Vector3(5f, 0f, 7f);

        // where a point of the block reads the projected picture (looking straight down: x along x, y along z)
        Vector2 Uv()
        {
            var p = block.TransformPoint(local);
            // The block's position changes as it scrolls, so the reading stays the same only if
            // the material's offset makes up for the movement.
            var s = water.GetTextureScale("_ShadowTex");
            var o = water.GetTextureOffset("_ShadowTex");
            var uv = new Vector2(p.X * s.X + o.X, p.Z * s.Y + o.Y);
            // Keeps the fractional part, as the picture repeats at whole numbers: 2.3 becomes 0.3
            // and -0.3 becomes 0.7.
            return new Vector2(uv.X - MathF.Floor(uv.X), uv.Y - MathF.Floor(uv.Y));
        }

        var before = Uv();
        var at = block.position;
        Advance(0.7f);
        // Without real movement the comparison below would hold trivially.
        Assert.True((block.position - at).Length() > 3f, "the attract run scrolls the blocks");
        var after = Uv();
        float dx = MathF.Abs(after.X - before.X), dy = MathF.Abs(after.Y - before.Y);
        // Differences are measured around the wrap: 0.995 and 0.003 are 0.992 apart directly but
        // 0.008 across the edge, which passes.
        Assert.True(Math.Min(dx, 1f - dx) < 0.01f && Math.Min(dy, 1f - dy) < 0.01f, $"the picture slid under the block: {before} -> {after}");
    }

    /// <summary>Fixed draws: the values in order for <c>Random.value</c>, the ints in order for <c>Random.Range(int, int)</c>.</summary>
    sealed class Draws(float[] values, int[] ints) : IRandomSource
    {
        /// <summary>
        /// Floats and ints have separate positions, so a draw of one kind does not use up a value
        /// of the other.
        /// </summary>
        int _v, _i;
        /// <summary>
        /// Past the end the last value repeats. An empty array would throw, so each list needs at
        /// least one entry.
        /// </summary>
        public float NextValue() => values[Math.Min(_v++, values.Length - 1)];
        /// <summary>
        /// The requested range is ignored, so the listed ints must already fit the list being drawn
        /// from.
        /// </summary>
        public int NextInt(int minInclusive, int maxExclusive) => ints[Math.Min(_i++, ints.Length - 1)];
    }

    [Fact]
    public void TheRandomPiecesDrawOnceFromTheirRanges()
    {
        StartHost();
        var device = PlatformBridge.device;
        int oldCores = device.processorCount, oldMemory = device.graphicsMemorySize;
        device.processorCount = 4;
        device.graphicsMemorySize = 512;
        try
        {
            // The order of the objects below decides who gets which number. The bubbles take 0.25
            // and 0.75, the scaler takes 0, 0.5 and 1, the object choice takes the int 2 and the
            // colour takes 1.
            CityCat.Engine.Random.source = new Draws([0.25f, 0.75f, 0f, 0.5f, 1f], [2, 1]);

            // bubbles: the start speed from the first draw, the lifetime from the second
            var bubblesGo = new GameObject("Bubbles");
            var ps = bubblesGo.AddComponent<ParticleSystem>();
            var bubbles = bubblesGo.AddComponent<RandomBubbles>();
            bubbles.minmaximumstartspeed = new Vector2(1f, 3f);
            bubbles.minmaximumlifetime = new Vector2(2f, 6f);
            Step();
            Assert.True(bubblesGo.activeSelf);
            Assert.Same(ps, bubbles.particlesystem);
            // 0.25 of the way from 1 to 3 is 1.5, and 0.75 of the way from 2 to 6 is 5.
            Assert.Equal(1.5f, ps.startSpeed, 4);
            Assert.Equal(5f, ps.startLifetime, 4);

            // a scaler: each axis its own draw
            var scaler = new GameObject("Pebble").AddComponent<QMTRRandomScaler>();
            scaler.minScale = new Vector3(1f, 2f, 3f);
            scaler.maxScale = new Vector3(2f, 4f, 5f);
            Step();
            // The draws 0, 0.5 and 1 give the minimum 1 on x, the middle 3 on y and the maximum 5
            // on z.
            Assert.Equal(new Vector3(1f, 3f, 5f), scaler.transform.localScale);

            // an object choice: the drawn one shows, the others hide
            var holder = new GameObject("Tops");
            var tops = Enumerable.Range(0, 3).Select(i => new GameObject("Top" + i)).ToList();
            foreach (var t in tops) t.transform.SetParent(holder.transform, false);
            // The list is filled before the next step, in which the draw is made.
            holder.AddComponent<ObjectChoose>().objects = tops;
            // a colour: the drawn entry on the object's own material
            var shared = Material.Colored(Color.white, "Shared");
            var floatGo = new GameObject("Float");
            floatGo.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Sphere);
            floatGo.AddComponent<MeshRenderer>().sharedMaterial = shared;
            floatGo.AddComponent<RandomColor>().Colors = [Color.red, Color.green, Color.blue];
            Step();
            Assert.Equal(2, holder.GetComponent<ObjectChoose>().randomchoose);
            Assert.Equal([false, false, true], tops.Select(t => t.activeSelf));
            Assert.Equal(Color.green, floatGo.GetComponent<MeshRenderer>().material.color);
            // The shared material stays white, so other objects using it would not be recoloured.
            Assert.Equal(Color.white, shared.color);
        }
        finally
        {
            device.processorCount = oldCores;
            device.graphicsMemorySize = oldMemory;
        }
    }

    [Fact]
    public void AnEmptyListPicksNothingAndLogsOnce()
    {
        StartHost();
        var a = new GameObject("Bare");
        // Kept inactive while it is put together, so the components do not start before the
        // renderer exists and the copy is made.
        a.SetActive(false);
        var choice = a.AddComponent<QMTRRandomObject>();
        a.AddComponent<QMTRRandomColor>();
        a.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        a.AddComponent<MeshRenderer>().sharedMaterial = Material.Colored(Color.white);
        var b = Object.Instantiate(a);
        // Both objects carry the same name, and each has both empty lists. One message per list
        // then shows that the second object's complaint was not repeated.
        b.name = "Bare";
        a.SetActive(true);
        b.SetActive(true);
        Step(2);
        // -1 marks that nothing was chosen.
        Assert.Equal(-1, choice.randomchoose);
        Assert.Equal(1, Count("the list Obj is empty"));
        Assert.Equal(1, Count("the list Colors is empty"));
    }
}
