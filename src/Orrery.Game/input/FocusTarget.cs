using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Input;

/// <summary>
/// Something the keyboard's focus can rest on: the object a tap would reach (the one with the
/// pointer handlers), the screen point where a tap reaches it, and the screen rectangle the focus
/// ring is drawn round. Points and rectangles are in design pixels, origin bottom-left.
/// </summary>
public readonly record struct FocusTarget(SceneObject Target, Vector2 Point, Rect ScreenRect, bool IsUi);
