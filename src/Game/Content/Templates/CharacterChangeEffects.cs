/*
 * Builds the two halves of a character change, which share no state: a burst template made of two
 * one-shot particle systems under one parent, and a clip mixed from two synthesised notes.
 */
using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Templates;

/// <summary>The character change's burst (a puff of violet and gold stars round the cat) and its rising chime.</summary>
public static class CharacterChangeEffects
{
    public const string BurstName = "CharacterChangePartical";

    /// <summary>The burst template under <paramref name="templates"/> (an inactive holder).</summary>
    public static GameObject Burst(Transform templates)
    {
        var go = new GameObject(BurstName);
        // The burst stays active itself, so only the inactive holder keeps it from playing; a copy
        // put under an active parent needs no SetActive.
        go.transform.SetParent(templates, false);
        foreach (var (colour, count, speed) in new[] { ("#B388FF", 36, 4.5f), ("#FFD740", 24, 3f) })
        {
            var part = new GameObject("Stars" + colour[1..]);
            part.transform.SetParent(go.transform, false);
            part.transform.localPosition = new Vector3(0, 0.2f, 0);
            var ps = part.AddComponent<ParticleSystem>();
            ps.loop = false;
            // With no steady emission, the stars come only from the burst at time 0: 36 violet and
            // 24 gold.
            ps.emissionRate = 0f;
            ps.duration = 0.8f;
            ps.bursts.Add(new ParticleBurst(0f, count));
            ps.material = RunLook.Unlit(colour, BurstName + colour[1..]);
            var c = Color.FromHex(colour);
            ps.startColor = c;
            ps.endColor = new Color(c.r, c.g, c.b, 0f);
            ps.startLifetime = 0.8f;
            // Over the 0.8 s lifetime violet flies about 3.6 units and gold 2.4, so the colours
            // separate into two shells.
            ps.startSpeed = speed;
            ps.startSize = 0.3f;
            ps.endSizeMultiplier = 0.2f;
            ps.shape = ParticleSystemShapeType.Sphere;
            ps.shapeRadius = 0.6f;
        }
        return go;
    }

    /// <summary>A quick rising chime.</summary>
    public static clsAudio Sound()
    {
        // The bell enters at 0.28 s, before the 0.35 s sweep ends, so no gap is heard.
        var clip = Synth.Mix("CharacterChange",
            (Synth.Chirp("CharacterChangeSweep", 420f, 1260f, 0.35f, Waveform.Triangle, 0.4f), 0f),
            (Synth.Tone("CharacterChangeBell", 1568f, 0.3f, Waveform.Sine, 0.3f, Envelope.Pluck), 0.28f));
        return new clsAudio { Clip = clip, Volume = 0.85f, pitch = 1f };
    }
}
