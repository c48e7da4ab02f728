using System.Globalization;
using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Writes the device's acceleration to the log as "(x, y, z)" in g, each frame it differs from
/// the last line written. A phone at rest would otherwise fill the log with sixty identical
/// lines a second.
/// </summary>
public sealed class DebugAccelometer : Component, IEveryFrame
{
    private Vector3 _written = new(float.NaN);

    /// <summary>The platform's text form of a vector: "(x, y, z)" with two decimals.</summary>
    public static string Text(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    /// <inheritdoc />
    public void EveryFrame()
    {
        Vector3 a = Input.Acceleration;
        if (a == _written) return;
        _written = a;
        Log.Info(Text(a));
    }
}
