using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Game.Input;

/// <summary>
/// A key a puzzle gives the keyboard player for a gesture that is more than a tap: while its
/// object is shown, the key runs <see cref="onKey"/> (bound in the scene data to what the gesture
/// does: turn, swap, step) and, when <see cref="swipe"/> is set, plays that swipe with the
/// keyboard's finger, from <see cref="from"/> (this object when empty) by <see cref="swipe"/>
/// design pixels. The innermost one shown for a key takes it (the last shown, as with the back
/// key), before the focus does anything with that key.
/// </summary>
/// <remarks>
/// With <see cref="onlyWhenFocused"/> the key works only while the focus rests on this object
/// (or inside it), so one screen can give the same key to several pieces.
/// </remarks>
public class KeyGesture : Behaviour
{
    private static readonly List<KeyGesture> Shown = [];

    public Key key = Key.None;

    /// <summary>A second key for the same gesture, usually the gamepad's.</summary>
    public Key padKey = Key.None;

    public bool onlyWhenFocused;

    public EventList onKey = new();

    /// <summary>A swipe to play, in design pixels (x right, y up); zero plays none.</summary>
    public Vector2 swipe;

    /// <summary>Frames the swipe's finger takes; few make it a flick.</summary>
    public int swipeFrames = 6;

    /// <summary>Where the swipe starts; none means this object.</summary>
    public SceneObject? from;

    public bool Takes(Key pressed) => pressed != Key.None && (pressed == key || pressed == padKey);

    /// <summary>The innermost gesture shown for the key that applies with the focus where it is; none when no puzzle gives the key.</summary>
    public static KeyGesture? For(Key pressed, SceneObject? focused)
    {
        for (var i = Shown.Count - 1; i >= 0; i--)
        {
            var g = Shown[i];
            if (!g.Takes(pressed)) continue;
            if (g.onlyWhenFocused && (focused is null || !(focused == g.SceneObject || focused.Transform.IsChildOf(g.SceneObject.Transform)))) continue;
            return g;
        }
        return null;
    }

    internal static void ResetStatics() => Shown.Clear();

    protected override void OnEnable()
    {
        Shown.Remove(this);
        Shown.Add(this);
    }

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnDestroy() => Shown.Remove(this);
}
