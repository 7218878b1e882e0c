/*
 * Builds each reward sound as a short run of synthesized notes and hands it out ready to play. The
 * public methods only choose a name, volume, timing, waveform and notes, then pass them to Get.
 * Get mixes the clip the first time a name is asked for, keeps it in Clips, and wraps it in a new
 * clsAudio on every call, so callers share the clip but not the wrapper.
 */
namespace CityCat.Game.Content.Screens;

/// <summary>
/// The short sounds of the rewards, synthesized once per process: a strongbox or a treasure chest landing, a prize
/// shown, 30 minutes taken off, the gift box appearing and tapped, the double-up offered and credited.
/// </summary>
internal static class RewardSounds
{
    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    /// <summary>
    /// The name alone is the cache key: a second call with the same name but other notes or timing
    /// would get the first clip back. Volume goes on the wrapper, so it may differ between calls.
    /// </summary>
    static clsAudio Get(string name, float volume, float step, float length, Waveform wave, float level, params string[] notes)
    {
        AudioClip clip;
        // Held through the synthesis too, so two threads asking for the same new name cannot both
        // mix it.
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out clip!))
            {
                var parts = new (AudioClip, float)[notes.Length * 2];
                for (int i = 0; i < notes.Length; i++)
                {
                    float hz = Synth.Note(notes[i]);
                    // Note i is placed at i * step. SafeLands has step 0.09 and length 0.18, so
                    // its notes go in at 0, 0.09 and 0.18 and overlap.
                    parts[i * 2] = (Synth.Tone(name + "-" + i, hz, length, wave, level, new Envelope(0.004f, 0.05f, 0.5f, 0.08f)), i * step);
                    // Half the frequency is one octave lower; this quieter sine (0.12 * 0.6 =
                    // 0.072 for SafeLands) lies under the main note.
                    parts[i * 2 + 1] = (Synth.Tone(name + "-low-" + i, hz / 2f, length, Waveform.Sine, level * 0.6f, new Envelope(0.004f, 0.05f, 0.5f, 0.08f)), i * step);
                }
                Clips[name] = clip = Synth.Mix(name, parts);
            }
        }
        return new clsAudio { Clip = clip, Volume = volume };
    }

    public static clsAudio SafeLands() => Get("RewardSafe", 0.9f, 0.09f, 0.18f, Waveform.Square, 0.12f, "C4", "G4", "C5");
    public static clsAudio TreasureLands() => Get("RewardTreasure", 0.9f, 0.08f, 0.2f, Waveform.Triangle, 0.3f, "G4", "C5", "E5", "G5", "C6");
    public static clsAudio PrizeShown() => Get("RewardPrize", 0.8f, 0.06f, 0.12f, Waveform.Triangle, 0.3f, "E5", "A5");
    public static clsAudio HalfHourOff() => Get("RewardFaster", 0.8f, 0.05f, 0.1f, Waveform.Square, 0.1f, "C6", "G5", "E5", "C5");
    public static clsAudio BoxAppears() => Get("RewardBox", 0.8f, 0.1f, 0.16f, Waveform.Triangle, 0.3f, "D5", "A5");
    public static clsAudio BoxTapped() => Get("RewardTap", 0.8f, 0.05f, 0.09f, Waveform.Square, 0.1f, "A4", "D5", "A5");
    public static clsAudio DoubleOffered() => Get("RewardOffer", 0.7f, 0.12f, 0.1f, Waveform.Square, 0.1f, "E6", "G6");
    public static clsAudio DoubleCredited() => Get("RewardDouble", 0.9f, 0.06f, 0.16f, Waveform.Triangle, 0.3f, "C5", "E5", "G5", "C6", "E6");
}
