/*
 * Supplies the wheel and egg scenes with synthesized sounds, each built on first request and then
 * kept in a shared dictionary under a lock. The click, the music and the scratches are handed out
 * as bare clips, while the other egg sounds come wrapped by Record in a new clsAudio carrying a
 * playback volume. Callers therefore share clips but not records.
 */
namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The sounds of the fortune wheel and the surprise eggs, synthesized once per process: the wheel's click, the egg
/// music, the scratching, the covers cleared, the crack and the pop.
/// </summary>
public static class RewardSceneSounds
{
    /// <summary>
    /// Serves as both the cache and the lock object that guards it.
    /// </summary>
    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    static AudioClip Get(string name, Func<string, AudioClip> make)
    {
        // Held during the build too, so threads asking for the same name at once get one clip,
        // built once.
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = make(name);
            return clip;
        }
    }

    /// <summary>The peg's click as a segment passes the arrow.</summary>
    public static AudioClip WheelClick => Get("WheelClick", n => Synth.Mix(n,
        (Synth.Noise(n + "-tick", 0.03f, 0.5f, new Envelope(0.001f, 0.02f, 0f, 0.005f), 0.9f, 7), 0f),
        (Synth.Tone(n + "-knock", 1800f, 0.03f, Waveform.Square, 0.12f, new Envelope(0.001f, 0.02f, 0f, 0.005f)), 0f)));

    /// <summary>The egg scenes' music loop.</summary>
    public static AudioClip EggMusic => Get("EggMusic", MusicLoops.Eggs);

    /// <summary>Three scratching sounds.</summary>
    public static IEnumerable<AudioClip> Scratches()
    {
        for (int i = 0; i < 3; i++)
        {
            // Drives all three variations: seeds 11, 12 and 13 give lengths 0.28, 0.34 and 0.40
            // and brightness 0.35, 0.50 and 0.65. As an iterator, the method builds each clip only
            // when enumeration reaches it.
            int seed = 11 + i;
            yield return Get("EggScratch" + i, n => Synth.Noise(n, 0.28f + 0.06f * (seed - 11), 0.28f, new Envelope(0.01f, 0.05f, 0.7f, 0.06f), 0.35f + 0.15f * (seed - 11), seed));
        }
    }

    static clsAudio Record(AudioClip clip, float volume) => new() { Clip = clip, Volume = volume };

    /// <summary>
    /// Notes start 0.08 apart and last 0.14, so they overlap; the final C6 holds until 0.54.
    /// </summary>
    public static clsAudio ScratchDone() => Record(Get("EggScratchDone", n => Synth.Mix(n,
        (Synth.Tone(n + "-a", Synth.Note("C5"), 0.14f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0f),
        (Synth.Tone(n + "-b", Synth.Note("E5"), 0.14f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.08f),
        (Synth.Tone(n + "-c", Synth.Note("G5"), 0.14f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.16f),
        (Synth.Tone(n + "-d", Synth.Note("C6"), 0.3f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.24f))), 0.9f);

    /// <summary>
    /// The second, duller snap starts at 0.09, before the first ends at 0.12, so the two join into
    /// one break.
    /// </summary>
    public static clsAudio Crack() => Record(Get("EggCrack", n => Synth.Mix(n,
        (Synth.Noise(n + "-snap", 0.12f, 0.7f, new Envelope(0.001f, 0.08f, 0f, 0.02f), 0.8f, 21), 0f),
        (Synth.Noise(n + "-snap2", 0.1f, 0.5f, new Envelope(0.001f, 0.06f, 0f, 0.02f), 0.6f, 22), 0.09f),
        (Synth.Chirp(n + "-thud", 220f, 80f, 0.2f, Waveform.Sine, 0.4f), 0f))), 1f);

    /// <summary>
    /// The first note enters at 0.1, just before the pop's sweep ends at 0.12, leaving no gap.
    /// </summary>
    public static clsAudio Surprise() => Record(Get("EggSurprise", n => Synth.Mix(n,
        (Synth.Chirp(n + "-pop", 300f, 1200f, 0.12f, Waveform.Sine, 0.4f), 0f),
        (Synth.Tone(n + "-a", Synth.Note("G5"), 0.16f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.1f),
        (Synth.Tone(n + "-b", Synth.Note("C6"), 0.16f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.18f),
        (Synth.Tone(n + "-c", Synth.Note("E6"), 0.16f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.26f),
        (Synth.Tone(n + "-d", Synth.Note("G6"), 0.4f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.34f))), 1f);
}
