using System.Numerics;

namespace Dogfight.Platform.Audio;

/// <summary>How a 3D source's loudness and left/right balance follow its place relative to the listener.</summary>
public static class SpatialAudio
{
    /// <summary>
    /// Distance gain: 1 within <paramref name="minDistance"/>, then minDistance / distance (half
    /// as loud at twice the distance, −6 dB per doubling), held at its value from
    /// <paramref name="maxDistance"/> on.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        minDistance = System.Math.Max(minDistance, 1e-3f);
        maxDistance = System.Math.Max(maxDistance, minDistance);
        float d = System.Math.Clamp(distance, minDistance, maxDistance);
        return minDistance / d;
    }

    /// <summary>
    /// Pan −1 (left) … +1 (right) of a point seen from a listener: the sideways share of the
    /// direction in the listener's own axes. Inside <paramref name="minDistance"/> it fades to the
    /// centre, so a source passing through the listener does not jump from ear to ear.
    /// </summary>
    public static float Pan(Vector3 source, Vector3 listenerPosition, Quaternion listenerRotation, float minDistance)
    {
        Vector3 offset = source - listenerPosition;
        float distance = offset.Length();
        if (distance < 1e-4f) return 0f;
        Vector3 local = Vector3.Transform(offset, Quaternion.Conjugate(Quaternion.Normalize(listenerRotation)));
        float pan = local.X / distance;
        if (distance < minDistance) pan *= distance / minDistance;
        return System.Math.Clamp(pan, -1f, 1f);
    }
}
