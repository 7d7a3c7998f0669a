using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Desktop;

/// <summary>
/// Which cursor the mouse shows at a design point: the hand where a tap would reach something
/// that handles it, the arrow elsewhere. "Reach" is decided as the pointer system routes a
/// press: the topmost thing under the point (canvas first, then world colliders; an element
/// without handlers still blocks what lies behind it), then up through its ancestors to the
/// first object with an enabled press, click or drag handler. Hover-only handlers (enter, exit)
/// and release-only handlers do not count: nothing happens on a tap there.
/// </summary>
public static class CursorChoice
{
    /// <summary>The object a press at the point would be handled by, or none.</summary>
    public static SceneObject? TapTarget(PointerSystem pointer, Vector2 screen)
    {
        var target = pointer.PressTarget(screen);
        // A control that is switched to non-interactable still receives the press but ignores it.
        if (target is not null && IsInertControl(target)) return null;
        return target;
    }

    private static bool IsInertControl(SceneObject obj)
    {
        var reacts = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not (IPointerClickHandler or IPointerDownHandler or IBeginDragHandler or IDragHandler) || !c.IsActiveAndEnabled) continue;
            if (c is Selectable s && !s.IsInteractable()) continue;
            reacts = true;
        }
        return !reacts;
    }

    public static bool IsTappable(PointerSystem pointer, Vector2 screen) => TapTarget(pointer, screen) is not null;

    /// <summary>
    /// The cursor at a design point. While the on-screen keypad is open, presses on its panel are
    /// the keypad's, so there its keys decide and the game beneath does not.
    /// </summary>
    public static CursorShape ShapeAt(PointerSystem? pointer, InputFeed? feed, Vector2 screen)
    {
        if (feed?.Keyboard is { } keyboard && OnScreenKeypad.Contains(screen))
            return feed.Keypad.KeyAt(screen, keyboard.Options) is null ? CursorShape.Arrow : CursorShape.Hand;
        return pointer is not null && IsTappable(pointer, screen) ? CursorShape.Hand : CursorShape.Arrow;
    }
}
