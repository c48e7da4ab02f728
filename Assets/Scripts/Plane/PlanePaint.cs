using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// Chooses a plane's livery once, at its first frame: the player's plane wears the chosen
/// <see cref="Settings.PlayerPaint"/>, a computer plane one of its side's liveries at random.
/// The choice goes to every <see cref="PlaneMaterials"/> below the plane.
/// </summary>
public sealed class PlanePaint : Component, IAtFirstFrame
{
    /// <summary>The plane belongs to the Allied side (the first half of <see cref="Settings.Paints"/>).</summary>
    public bool Allies;

    /// <summary>This is the player's plane.</summary>
    public bool Player;

    /// <summary>The livery chosen (its first colour index), or −1 before the choice.</summary>
    public int Livery { get; private set; } = -1;

    /// <inheritdoc />
    public void AtFirstFrame() => Choose();

    /// <summary>
    /// Makes the choice if it is not made yet and hands it to the parts. The parts call it too,
    /// so whichever first frame runs first, every part is coloured with the same livery.
    /// </summary>
    public int Choose()
    {
        if (Livery >= 0) return Livery;
        int length = Settings.Paints.Length;
        int a = World.Random.Range(0, length / 4);
        int livery = Allies ? 2 * a : 2 * a + length / 2;
        if (Player) livery = Settings.PlayerPaint;
        Livery = livery;
        List<PlaneMaterials> parts = Object.GetAllInChildren<PlaneMaterials>(includeInactive: true);
        for (int i = 0; i < parts.Count; i++) parts[i].Paint = livery;
        return livery;
    }
}
