namespace CityCat.Engine;

/// <summary>How a positioned sound fades with its distance to the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full loudness up to the minimum distance, then minDistance / distance, held from the maximum distance on.</summary>
    Logarithmic = 0,
    /// <summary>Full loudness up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear = 1,
}

/// <summary>
/// The arithmetic of positioned sound. A source's heard gain and stereo pan are its 2D values (volume, panStereo)
/// blended by its spatial blend with the values its place gives: the distance roll-off times the volume, and the pan
/// of its direction seen from the listener (-1 fully left, +1 fully right: the sideways part of the direction, so a
/// sound straight ahead, behind, above or at the listener's own place is centred).
/// </summary>
internal static class SpatialSound
{
    /// <summary>The roll-off factor (0..1) at <paramref name="distance"/>.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float min = Math.Max(0f, minDistance);
        float max = Math.Max(min, maxDistance);
        float d = float.IsNaN(distance) ? 0f : Math.Max(0f, distance);
        if (d <= min) return 1f;
        if (mode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp((max - d) / (max - min), 0f, 1f);
        return min / Math.Min(d, max);
    }

    /// <summary>The pan (-1..1) of a sound at <paramref name="offset"/> from the listener, in the listener's own axes.</summary>
    public static float Pan(Vector3 offset)
    {
        float len = offset.Length();
        if (!(len > 1e-6f)) return 0f;
        return Math.Clamp(offset.X / len, -1f, 1f);
    }

    /// <summary>Heard gain and pan of a source: its 2D values blended by <paramref name="spatialBlend"/> with the placed ones.</summary>
    public static (float gain, float pan) Mix(float volume, float panStereo, float spatialBlend, float attenuation, float spatialPan)
    {
        float b = Math.Clamp(spatialBlend, 0f, 1f);
        float gain = volume * (1f + (attenuation - 1f) * b);
        float pan = panStereo + (spatialPan - panStereo) * b;
        return (gain, Math.Clamp(pan, -1f, 1f));
    }
}
