using System.Numerics;
using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Keeps the player's plane at the horizontal origin. Every physics step it moves the plane
/// back to x = 0, z = 0 and publishes the displacement it removed, so that everything else can
/// shift by the opposite amount and world coordinates near the player stay small. The move is a
/// placement change, which the physics takes as a teleport: velocity and spin stay, no contacts.
/// </summary>
public sealed class PlanePosition : Component, IAtCreation, IEveryPhysicsStep
{
    /// <summary>Horizontal displacement removed from the player's plane in the last physics step (y always 0).</summary>
    public Vector3 PositionDelta;

    /// <summary>Sum of every displacement removed since the player's plane was created: its true horizontal position (y always 0).</summary>
    public static Vector3 PositionMemory;

    /// <inheritdoc />
    public void AtCreation()
    {
        PositionDelta = Vector3.Zero;
        PositionMemory = Vector3.Zero;
    }

    /// <inheritdoc />
    public void EveryPhysicsStep() => TranspherPositionData();

    /// <summary>Moves the plane back to the horizontal origin and records how far it had gone.</summary>
    public void TranspherPositionData()
    {
        Vector3 p = Object.Position;
        var delta = new Vector3(p.X, 0f, p.Z);
        PositionDelta = delta;
        PositionMemory += delta;
        Object.Position = new Vector3(0f, p.Y, 0f);
    }

    internal static void ResetForTests() => PositionMemory = Vector3.Zero;
}
