using System.Numerics;
using Dogfight.Platform.Core;
using Dogfight.Platform.Math;

namespace Dogfight;

/// <summary>
/// The player's target marker. Sits on the player's plane on the object named "Marker": picks
/// the nearest enemy, steps through the enemies on the pilot's command, re-picks when the target
/// is wrecked, and every frame turns the marker so that its forward axis points at the target.
/// </summary>
public sealed class TargetEnemy : Component, IEveryFrame
{
    /// <summary>Farthest distance at which an enemy can still be chosen as the nearest.</summary>
    public const float MaxChoiceDistance = 1_000_000f;

    /// <summary>The current target: the root of an enemy plane. Empty until the first choice.</summary>
    public SceneObject? Target;

    /// <summary>The enemy list taken by the last stepping command (refilled at every step).</summary>
    public List<SceneObject> enemies = new();

    /// <summary>Position of the target in <see cref="enemies"/>.</summary>
    public int targetIndex;

    // Lookup list for the nearest-enemy choice, kept so the per-frame re-choice allocates nothing;
    // separate from `enemies`, which only stepping replaces.
    private readonly List<SceneObject> _lookup = new();

    /// <summary>Whether <see cref="Target"/> names a live object that readers may act on.</summary>
    public bool HasTarget => Target is { Exists: true };

    /// <summary>Makes the nearest enemy the target; with no enemy the target stays as it is.</summary>
    public void AssignTarget()
    {
        _lookup.Clear();
        World.FindAllWithTag(GameManager.TeamB, _lookup);
        if (_lookup.Count == 0) return;
        Vector3 from = Object.Position;
        float best = MaxChoiceDistance;
        for (int i = 0; i < _lookup.Count; i++)
        {
            SceneObject enemy = _lookup[i];
            float d = Vector3.Distance(from, enemy.Position);
            // ≥ so that a tie goes to the enemy later in the world's order.
            if (best >= d)
            {
                Target = enemy;
                best = d;
            }
        }
        _lookup.Clear();
    }

    /// <summary>Makes the next enemy of a fresh enemy list the target.</summary>
    public void TargetZap() => Step(+1);

    /// <summary>Makes the previous enemy of a fresh enemy list the target.</summary>
    public void TargetZapBack() => Step(-1);

    private void Step(int direction)
    {
        enemies.Clear();
        World.FindAllWithTag(GameManager.TeamB, enemies);
        targetIndex += direction;
        int count = enemies.Count;
        if (count == 0) return;
        // The list may have shrunk since the last step, or steps were taken while it was empty,
        // so the index can be out of range on either side: forward lands on the first enemy,
        // backward on the last, as if it had wrapped.
        if (targetIndex >= count || targetIndex < 0) targetIndex = direction > 0 ? 0 : count - 1;
        Target = enemies[targetIndex];
    }

    /// <inheritdoc />
    public void EveryFrame()
    {
        // A wrecked target (and one whose object is gone, e.g. deleted with the wrecks) is re-chosen.
        if (Target != null && (Target.Tag == GameManager.Trash || !Target.Exists)) AssignTarget();
        // Without a target the marker keeps its last rotation.
        if (!HasTarget) return;
        Vector3 toTarget = Target!.Position - Object.Position;
        if (toTarget.LengthSquared() < MathX.ZeroLength * MathX.ZeroLength) return;
        Object.Rotation = Rotation.LookRotation(toTarget, Vector3.UnitY);
    }
}
