using Orrery.Engine.Core;

namespace Orrery.Game.Input;

/// <summary>
/// Keeps the keyboard's focus off this object and everything under it, for what takes taps
/// without being a control a player looks for (a hidden developer counter on a title).
/// </summary>
public class FocusSkip : Behaviour
{
}
