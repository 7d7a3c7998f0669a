using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Input;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// The keyboard's way to drag a ring's piece along its ring: bound to the ring's key gestures
/// (`KeyGesture` with `onlyWhenFocused`), <see cref="TurnFocused"/> moves the piece the focus rests
/// on one place clockwise or back, trading places with that neighbour exactly as a drag across it
/// does (its sound, its `onSwap`), so the focus goes round with the piece. While one of
/// <see cref="blockers"/> is shown (the lid over the rings) or the ring is done, the keys do nothing.
/// </summary>
public class CircleKeys : Behaviour
{
    /// <summary>The ring; none means the ring on the same object.</summary>
    public Circle? circle;

    /// <summary>Objects that keep the ring out of reach while any of them is shown.</summary>
    public List<SceneObject?> blockers = [];

    protected override void Awake()
    {
        if (IsNone(circle)) circle = GetComponent<Circle>();
        if (IsNone(circle)) Log.Error("CircleKeys: 'circle' is missing and there is no ring on its object", this);
    }

    /// <summary>Moves the focused piece one place clockwise (1) or counter-clockwise (−1).</summary>
    public void TurnFocused(int clockwise)
    {
        if (IsNone(circle) || !circle!.Enabled || clockwise == 0) return;
        if (blockers.Any(b => !IsNone(b) && b!.ActiveInHierarchy)) return;
        var pieces = circle.Pieces;
        var n = pieces.Count;
        if (n < 2 || circle.positions.Length != n) return;
        var piece = PieceOf(FocusNavigator.Current?.Focused, pieces);
        if (piece < 0) return;
        var place = Array.IndexOf(circle.positions, pieces[piece].LocalPosition);
        if (place < 0) return;
        var step = (clockwise > 0) == circle.clockwise ? 1 : -1;
        var next = ((place + step) % n + n) % n;
        var other = circle.PartIndexByPosition(circle.positions[next]);
        if (other < 0) return;
        circle.selectedPosition = -1;
        circle.SetPartToPosition(piece, next);
        circle.SetPartToPosition(other, place);
        circle.lastSwapTime = Time.GameTime;
        if (!IsNone(circle.flipSound)) circle.flipSound!.PlayRand("flip");
        circle.onSwap.Invoke();
    }

    // The piece the focused object is (or lies inside).
    private static int PieceOf(SceneObject? focused, IReadOnlyList<Transform> pieces)
    {
        for (var t = focused?.Transform; t is not null; t = t.Parent)
            for (var i = 0; i < pieces.Count; i++)
                if (pieces[i] == t) return i;
        return -1;
    }
}
