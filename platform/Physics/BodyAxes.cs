namespace Dogfight.Platform.Physics;

/// <summary>
/// The world axes a rigid body may move along and turn about. A side-view character, for
/// example, moves along X and Y and turns only about Y: <c>MoveX | MoveY | TurnY</c>.
/// </summary>
[Flags]
public enum BodyAxes
{
    /// <summary>Neither moves nor turns under the physics (game code may still place it).</summary>
    None = 0,
    /// <summary>Moves along world X.</summary>
    MoveX = 1,
    /// <summary>Moves along world Y.</summary>
    MoveY = 2,
    /// <summary>Moves along world Z.</summary>
    MoveZ = 4,
    /// <summary>Turns about world X.</summary>
    TurnX = 8,
    /// <summary>Turns about world Y.</summary>
    TurnY = 16,
    /// <summary>Turns about world Z.</summary>
    TurnZ = 32,
    /// <summary>Moves along every axis.</summary>
    Move = MoveX | MoveY | MoveZ,
    /// <summary>Turns about every axis.</summary>
    Turn = TurnX | TurnY | TurnZ,
    /// <summary>Free in every way (the default).</summary>
    All = Move | Turn,
}
