namespace Orrery.Game.Flow;

/// <summary>A callback with no arguments and no result.</summary>
public delegate void EmptyDelegate();
