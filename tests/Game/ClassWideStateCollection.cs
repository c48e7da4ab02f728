namespace Dogfight.Tests.Game;

/// <summary>Tests that touch the game's class-wide state run one after another.</summary>
[CollectionDefinition("ClassWideState", DisableParallelization = true)]
public sealed class ClassWideStateCollection
{
}
