using System.Numerics;

namespace Wrecktown.Framework.Sound;

/// <summary>How loud and to which side a positional sound is heard from the listener (the main camera).</summary>
public static class SoundSpatializer
{
    /// <summary>
    /// Gain falls off as <c>min / distance</c> between <paramref name="minDistance"/> and <paramref name="maxDistance"/>
    /// and stays put beyond; the pan is the sound's side along the listener's right. <paramref name="spatialBlend"/>
    /// mixes both from flat (0: gain 1, centred) to fully positional (1).
    /// </summary>
    public static void Compute(Vector3 listenerPosition, Vector3 listenerRight, Vector3 source, float spatialBlend, float minDistance, float maxDistance, out float gain, out float pan)
    {
        float blend = float.IsNaN(spatialBlend) ? 0f : Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0)
        {
            gain = 1f;
            pan = 0f;
            return;
        }

        float min = minDistance > 0 && float.IsFinite(minDistance) ? minDistance : PlaySoundParams.DefaultMinDistance;
        float max = maxDistance >= min && float.IsFinite(maxDistance) ? maxDistance : min;
        var offset = source - listenerPosition;
        float distance = offset.Length();
        float positional = distance <= min ? 1f : min / MathF.Min(distance, max);
        float side = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) : 0f;
        gain = 1f + ((positional - 1f) * blend);
        pan = side * blend;
    }
}
