using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Sounds;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Game.Content.Templates.PickUps;

namespace CityCat.Game.Content.Templates.Props;

/// <summary>
/// The props that make the street blocks move: a steaming manhole on the pavement of every street block, set off
/// when the cat comes within 60 units (a coin toss decides whether it steams, once per pass), and, on the busier
/// blocks, a striped beach ball lying in a lane stretch that no point or coin row uses, that rolls away sideways when the cat runs into it, with a
/// bounce as the cat comes near. Both are parts of the block (the block pool reuses them, and they reset each
/// time their block is switched on). The ball is a light street object (tag "ball"): it costs the cat nothing.
/// </summary>
public static class TrackPropTemplates
{
    public const string SteamName = "SteamVent", BallName = "BeachBall", BallAnchorName = "BallAnchor";
    /// <summary>The ball keeps this far along the lane from what else uses its lane (past the clearance of that).</summary>
    public const float BallClearance = 3f;

    /// <summary>Adds the props to every street block of <paramref name="blocks"/>; returns how many were added.</summary>
    public static int Fill(IEnumerable<GameObject> blocks)
    {
        var ballLook = BallLook();
        var coverLook = CoverLook();
        int made = 0;
        var done = new HashSet<GameObject>();
        foreach (var block in blocks)
        {
            if (!block || !done.Add(block) || !BlockCoinRows.IsStreet(block.name, out int number)) continue;
            var props = new GameObject("MovingProps");
            props.transform.SetParent(block.transform, false);
            float side = number % 2 == 0 ? 1f : -1f;
            float length = BlockLayouts.StreetLength;
            var vent = Steam(coverLook);
            vent.transform.SetParent(props.transform, false);
            vent.transform.localPosition = new Vector3(side * (TrackBlocks.HalfRoad + 1.4f), 0.02f, length * (0.25f + 0.05f * (number % 5)));
            made++;
            if (number >= 4 && FreeSpot(block, out var spot))
            {
                var anchor = new GameObject(BallAnchorName);
                anchor.transform.SetParent(props.transform, false);
                anchor.transform.localPosition = spot;
                var ball = Ball(ballLook);
                ball.transform.SetParent(anchor.transform, false);
                made++;
            }
        }
        return made;
    }

    /// <summary>A lane spot of the block that no obstacle point, item point or coin row uses within
    /// <see cref="BallClearance"/> along the lane, or none.</summary>
    static bool FreeSpot(GameObject block, out Vector3 spot)
    {
        var space = new LaneSpace(block);
        for (int lane = 0; lane < BlockLayouts.LaneX.Length; lane++)
        {
            float x = BlockLayouts.LaneX[lane];
            for (float z = 12f; z < BlockLayouts.StreetLength - 10f; z += 3f)
            {
                if (!space.Free(x, z - BallClearance, z + BallClearance)) continue;
                spot = new Vector3(x, 0, z);
                return true;
            }
        }
        spot = default;
        return false;
    }

    static Material Unlit(string hex, string name) => RunLook.Unlit(hex, name);

    static ModelLook CoverLook()
    {
        var b = new MeshBuilder();
        b.currentSubmesh = 0;
        b.AddCylinder(Vector3.Zero, 0.5f, 0.04f, Color.white, 20);
        b.currentSubmesh = 1;
        for (int i = -2; i <= 2; i++) b.AddBox(new Vector3(i * 0.16f, 0.025f, 0), new Vector3(0.05f, 0.02f, 0.7f - MathF.Abs(i) * 0.1f), Color.white);
        return new ModelLook(b.ToMesh("ManholeCover"), [RunLook.Lit("#4E4E50", "ManholeCover"), RunLook.Lit("#2B2B2D", "ManholeGrate")]);
    }

    static ModelLook BallLook()
    {
        var b = new MeshBuilder();
        b.currentSubmesh = 0;
        b.AddSphere(Vector3.Zero, 0.45f, Color.white, 18, 12);
        string[] bands = ["#FFFFFF", "#FFEB3B", "#1E88E5"];
        var band = new MeshBuilder();
        band.AddCylinder(Vector3.Zero, 0.46f, 0.14f, Color.white, 20);
        var bandMesh = band.ToMesh("BallBand");
        for (int i = 0; i < bands.Length; i++)
            b.Add(bandMesh, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateRotationY(i * MathF.PI / 3), toSubmesh: 1 + i);
        var mats = new Material[] { RunLook.Lit("#E53935", "BallRed"), RunLook.Lit(bands[0], "BallWhite"), RunLook.Lit(bands[1], "BallYellow"), RunLook.Lit(bands[2], "BallBlue") };
        return new ModelLook(b.ToMesh("BeachBall"), mats);
    }

    /// <summary>A manhole cover with steam that rises when the cat comes near.</summary>
    static GameObject Steam(ModelLook cover)
    {
        var go = new GameObject(SteamName);
        cover.PutOn(go);
        var puff = new GameObject("Steam");
        puff.transform.SetParent(go.transform, false);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 3f;
        ps.emissionRate = 22f;
        ps.startLifetime = 1.6f;
        ps.startSpeed = 1.8f;
        ps.startSize = 0.5f;
        ps.endSizeMultiplier = 3f;
        ps.startColor = new Color(0.95f, 0.95f, 0.95f, 0.7f);
        ps.endColor = new Color(0.95f, 0.95f, 0.95f, 0f);
        ps.shape = ParticleSystemShapeType.Cone;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.3f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = Unlit("#F2F2F2", "Steam");
        var manhole = go.AddComponent<ActivateManhole>();
        manhole.Distance = 60f;
        manhole.isRandomize = true;
        manhole.Sound = GameSounds.Record(GameSounds.Find(GameSounds.SteamName), 0.5f);
        manhole._ps.Add(ps);
        return go;
    }

    /// <summary>The beach ball on its anchor: a trigger on the obstacle layer, tagged "ball".</summary>
    static GameObject Ball(ModelLook look)
    {
        var go = new GameObject(BallName) { tag = Tags.Ball, layer = TrackBlocks.ObstacleLayer };
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        model.transform.localPosition = new Vector3(0, 0.45f, 0);
        look.PutOn(model);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0, 0.45f, 0);
        sphere.radius = 0.45f;
        var ball = go.AddComponent<MoveBall>();
        ball.MoveDirection = new Vector3(1, 0, 0.6f);
        ball.speed = 2f;
        ball.Rotaion = new Vector3(0, 30f, 0);
        ball.StartAudioAt = 30f;
        ball.closerSound = GameSounds.Record(GameSounds.Find(GameSounds.BallName), 0.6f);

        var trail = new GameObject("Trail");
        trail.transform.SetParent(go.transform, false);
        var tps = trail.AddComponent<ParticleSystem>();
        tps.emissionRate = 20f;
        tps.startLifetime = 0.5f;
        tps.startSpeed = 0.3f;
        tps.startSize = 0.3f;
        tps.endSizeMultiplier = 1.8f;
        tps.startColor = new Color(0.85f, 0.82f, 0.75f, 0.6f);
        tps.endColor = new Color(0.85f, 0.82f, 0.75f, 0f);
        tps.shape = ParticleSystemShapeType.Sphere;
        tps.shapeRadius = 0.2f;
        tps.simulationSpace = ParticleSystemSimulationSpace.World;
        tps.material = Unlit("#D9D1BF", "BallDust");
        trail.SetActive(false);
        ball.Trail = trail;

        var hit = new GameObject("HitPuff");
        hit.transform.SetParent(go.transform, false);
        hit.transform.localPosition = new Vector3(0, 0.45f, 0);
        var hps = hit.AddComponent<ParticleSystem>();
        hps.loop = false;
        hps.duration = 0.4f;
        hps.emissionRate = 0f;
        hps.bursts.Add(new ParticleBurst(0f, 10));
        hps.startLifetime = 0.4f;
        hps.startSpeed = 3f;
        hps.startSize = 0.18f;
        hps.startColor = Color.FromHex("#FFEB3B");
        hps.shape = ParticleSystemShapeType.Sphere;
        hps.shapeRadius = 0.3f;
        hps.stopAction = ParticleSystemStopAction.Disable;
        hps.material = Unlit("#FFEB3B", "BallHit");
        hit.SetActive(false);
        ball.Partical = hit;
        return go;
    }
}
