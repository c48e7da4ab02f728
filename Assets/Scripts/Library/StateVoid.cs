namespace Dogfight;

/// <summary>A handler of a gaze board, without arguments or result.</summary>
public delegate void StateVoid();
