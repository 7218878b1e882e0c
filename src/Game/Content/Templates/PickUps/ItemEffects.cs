using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Content.Templates.PickUps;

/// <summary>
/// The effects of the pick-ups, made with the particle system: the sparkles of a coin, the burst of coins when the
/// count passes fifty, the coins flying off when a thief takes them, the thief running away with its sack, the
/// bomb's explosion and the sparks of its fuse. The cat's effects are hidden children of the cat that show when
/// the cat switches them on and hide themselves when they are done.
/// </summary>
public static class ItemEffects
{
    static ParticleSystem Particles(GameObject go, string colour, float alpha = 1f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.material = RunLook.Unlit(colour, go.name + "Particles");
        var c = Color.FromHex(colour);
        ps.startColor = new Color(c.r, c.g, c.b, alpha);
        ps.endColor = new Color(c.r, c.g, c.b, 0f);
        return ps;
    }

    /// <summary>One of the cat's four coin sparkles: a quick twinkle of gold and white stars just ahead of the cat,
    /// off again after half a second.</summary>
    public static GameObject Sparkle(Transform cat, int index)
    {
        string name = index == 0 ? "CoinColotStar" : "CoinColotStar" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var go = new GameObject(name);
        go.transform.SetParent(cat, false);
        go.transform.localPosition = new Vector3(0, 0.3f, 0.9f);
        var ps = Particles(go, index % 2 == 0 ? "#FFE27A" : "#FFFFFF");
        ps.duration = 0.35f;
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.startLifetime = 0.35f;
        ps.startSpeed = 2.4f;
        ps.startSize = 0.16f;
        ps.endSizeMultiplier = 0.2f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.3f;
        go.AddComponent<Deactivate>();
        go.SetActive(false);
        return go;
    }

    /// <summary>The fifty-coin burst: a fountain of gold over the cat.</summary>
    public static GameObject CoinCountBurst(Transform cat)
    {
        var go = new GameObject("CoinEffect");
        go.transform.SetParent(cat, false);
        go.transform.localPosition = new Vector3(0, 1.2f, 0.5f);
        var ps = Particles(go, "#FFC928");
        ps.duration = 0.9f;
        ps.bursts.Add(new ParticleBurst(0f, 28));
        ps.startLifetime = 0.9f;
        ps.startSpeed = 5f;
        ps.startSize = 0.28f;
        ps.gravityModifier = 1.2f;
        ps.shape = ParticleSystemShapeType.Cone;
        ps.shapeAngle = 30f;
        ps.shapeRadius = 0.2f;
        ps.stopAction = ParticleSystemStopAction.Disable;
        go.SetActive(false);
        return go;
    }

    /// <summary>Coins flying off the cat when a thief takes them: gold thrown back and to the sides.</summary>
    public static GameObject CoinLoss(Transform cat)
    {
        var go = new GameObject("CoinGoesEffect");
        go.transform.SetParent(cat, false);
        go.transform.localPosition = new Vector3(0, 1f, 0);
        var ps = Particles(go, "#E0A100");
        ps.duration = 1f;
        ps.bursts.Add(new ParticleBurst(0f, 24));
        ps.startLifetime = 1f;
        ps.startSpeed = 6f;
        ps.startSize = 0.25f;
        ps.gravityModifier = 1.5f;
        ps.shape = ParticleSystemShapeType.Hemisphere;
        ps.shapeRadius = 0.3f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.stopAction = ParticleSystemStopAction.Disable;
        go.SetActive(false);
        return go;
    }

    /// <summary>The thief running off ahead of the cat with its sack, dropping coins, gone after 1.6 s.</summary>
    public static GameObject ThiefRunAway(Transform cat, ItemModels models)
    {
        var go = new GameObject("Thife");
        go.transform.SetParent(cat, false);
        var ps = Particles(go, "#FFC928");
        ps.duration = 1.6f;
        ps.emissionRate = 18f;
        ps.startLifetime = 0.6f;
        ps.startSpeed = 1.5f;
        ps.startSize = 0.2f;
        ps.gravityModifier = 1f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.2f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.stopAction = ParticleSystemStopAction.Disable;
        var runner = new GameObject("Runner");
        runner.transform.SetParent(go.transform, false);
        models.ThiefRunner().PutOn(runner);
        var clip = new AnimationClip("ThiefRunsOff");
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0.6f, 1.6f, 4.5f));
        clip.SetCurve("", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0, 1.5f, 1.6f, 12f));
        var hops = new List<Keyframe>();
        for (int i = 0; i <= 8; i++) hops.Add(new Keyframe(i * 0.2f, i % 2 == 0 ? 0.5f : 1.1f));
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(hops.ToArray()));
        var anim = runner.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>The bomb's explosion: a flash of fire and a puff of smoke, removed after two seconds.</summary>
    public static GameObject BombExplosion()
    {
        var go = new GameObject("BombExplosion");
        var fire = Particles(go, "#FF8F00");
        fire.duration = 0.5f;
        fire.bursts.Add(new ParticleBurst(0f, 40));
        fire.startLifetime = 0.55f;
        fire.startSpeed = 7f;
        fire.startSize = 0.6f;
        fire.endSizeMultiplier = 2.2f;
        fire.shape = ParticleSystemShapeType.Sphere;
        fire.shapeRadius = 0.4f;
        fire.simulationSpace = ParticleSystemSimulationSpace.World;
        var smokeGo = new GameObject("Smoke");
        smokeGo.transform.SetParent(go.transform, false);
        var smoke = Particles(smokeGo, "#9E9E9E", 0.8f);
        smoke.duration = 1f;
        smoke.startDelay = 0.1f;
        smoke.bursts.Add(new ParticleBurst(0f, 18));
        smoke.startLifetime = 1.2f;
        smoke.startSpeed = 2f;
        smoke.startSize = 0.9f;
        smoke.endSizeMultiplier = 2.5f;
        smoke.gravityModifier = -0.3f;
        smoke.shape = ParticleSystemShapeType.Sphere;
        smoke.shapeRadius = 0.5f;
        smoke.simulationSpace = ParticleSystemSimulationSpace.World;
        go.AddComponent<DestroyeAfter>().DestroyeAfterAt = 2f;
        return go;
    }

    /// <summary>The sparks of a bomb's lit fuse, always sputtering.</summary>
    public static GameObject FuseSparks()
    {
        var go = new GameObject("FuseSparks");
        var ps = Particles(go, "#FFEB3B");
        ps.loop = true;
        ps.duration = 1f;
        ps.emissionRate = 24f;
        ps.startLifetime = 0.25f;
        ps.startSpeed = 1.6f;
        ps.startSize = 0.07f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.03f;
        return go;
    }
}
