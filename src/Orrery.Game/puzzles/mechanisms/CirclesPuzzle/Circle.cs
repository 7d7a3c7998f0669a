using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Sound;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// One ring of pieces on a circle. The player presses a piece (it lights up) and drags across its
/// neighbours: each neighbour passed over trades places with the held piece, so the held piece
/// travels along the ring, turning with its place. The pieces are the ring's children and are
/// hit by the pointer through their colliders.
/// </summary>
public class Circle : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Least game time between two swaps of one ring, however fast the pointer moves.</summary>
    public const float SWAP_MIN_DELAY = 0.2f;

    /// <summary>Plays a random clip named "flip" at every swap; may be none.</summary>
    public PlaySound? flipSound;

    /// <summary>Direction in which place indices increase around the ring; sets the sign of the piece turn.</summary>
    public bool clockwise;

    /// <summary>The pieces; piece i belongs in place i, where the scene puts it.</summary>
    public Transform[] parts = [];

    /// <summary>Raised at every swap, after the pieces stand in their new places (bind motion or a remark).</summary>
    public EventList onSwap = new();

    /// <summary>Local position of place i (piece i's position in the scene).</summary>
    [NonSerialized] public Vector3[] positions = [];

    /// <summary>Piece i's local z rotation in its own place.</summary>
    [NonSerialized] public float[] rotations = [];

    [NonSerialized] public float lastSwapTime;

    private int _selPos = -1;
    private Transform[] _parts = [];
    private bool _recorded;

    /// <summary>The selected place, −1 for none; the piece standing there lights up.</summary>
    public int selectedPosition
    {
        get => _selPos;
        set
        {
            if (_selPos != -1) SetHighlight(_selPos, false);
            _selPos = value;
            if (_selPos != -1) SetHighlight(_selPos, true);
        }
    }

    /// <summary>The pieces that exist, in scene order (a missing entry of <see cref="parts"/> is left out).</summary>
    public IReadOnlyList<Transform> Pieces => _parts;

    /// <summary>
    /// Records the places and orientations (only the first time: they are the pieces' own places,
    /// and a later call must not take a shuffled ring for the solved one), then shuffles when asked.
    /// </summary>
    public void Initialize(bool shuffle)
    {
        if (!_recorded)
        {
            var present = new List<Transform>();
            for (var i = 0; i < parts.Length; i++)
            {
                if (IsNone(parts[i])) Log.Error($"Circle: piece {i} of 'parts' is missing", this);
                else present.Add(parts[i]);
            }
            _parts = [.. present];
            positions = [.. _parts.Select(p => p.LocalPosition)];
            rotations = [.. _parts.Select(p => p.LocalEulerZ)];
            foreach (var p in _parts)
                if (FindRecurcive(p, "Highlight")?.GetComponent<SpriteRenderer>() is null)
                    Log.Warning($"Circle: piece '{p.Name}' has no 'Highlight' with a sprite renderer", this);
            _recorded = true;
        }
        foreach (var p in _parts) SetHighlightOf(p, false);
        _selPos = -1;
        if (shuffle) Shuffle();
    }

    /// <summary>Puts a piece into a place, turned as the ring turns it there.</summary>
    public void SetPartToPosition(int partIndex, int positionIndex)
    {
        var n = _parts.Length;
        var step = 360f / n;
        var part = _parts[partIndex];
        var turn = step * (positionIndex - partIndex);
        part.LocalPosition = positions[positionIndex];
        var euler = part.LocalEulerAngles;
        part.LocalEulerAngles = new Vector3(euler.x, euler.y, clockwise ? rotations[partIndex] - turn : rotations[partIndex] + turn);
    }

    public void Shuffle()
    {
        var order = _parts.ToArray();
        for (var sorts = 0; sorts < 10; sorts++)
        {
            order = _parts.ToArray();
            RandomComparisonSort.Sort(order);
            if (!order.SequenceEqual(_parts)) break;
        }
        for (var k = 0; k < order.Length; k++) SetPartToPosition(k, Array.IndexOf(_parts, order[k]));
    }

    public bool IsSolved()
    {
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i].LocalPosition != positions[i]) return false;
        return true;
    }

    public void Solve()
    {
        selectedPosition = -1;
        for (var i = 0; i < _parts.Length; i++) SetPartToPosition(i, i);
    }

    /// <summary>The index of the first piece standing at the point, or −1.</summary>
    public int PartIndexByPosition(Vector3 position)
    {
        for (var i = 0; i < _parts.Length; i++)
            if (_parts[i].LocalPosition == position) return i;
        return -1;
    }

    /// <summary>The transform itself, then its children in order, then theirs: the first with that name.</summary>
    public static Transform? FindRecurcive(Transform transform, string name)
    {
        var queue = new Queue<Transform>();
        queue.Enqueue(transform);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.Name == name) return t;
            foreach (var child in t.Children) queue.Enqueue(child);
        }
        return null;
    }

    public void OnPointerDown(PointerEventData e)
    {
        var piece = PieceUnder(e);
        if (piece >= 0) selectedPosition = PlaceOf(piece);
    }

    public void OnPointerUp(PointerEventData e) => selectedPosition = -1;

    public void OnDrag(PointerEventData e)
    {
        var piece = PieceUnder(e);
        if (piece < 0) return;
        var p = PlaceOf(piece);
        if (p < 0) return;
        if (_selPos == -1) selectedPosition = p;
        var n = _parts.Length;
        var distance = Math.Abs(p - _selPos);
        if (distance != 1 && distance != n - 1) return;
        if (Time.GameTime - lastSwapTime < SWAP_MIN_DELAY) return;

        var held = PartIndexByPosition(positions[_selPos]);
        if (held < 0) return;
        SetPartToPosition(held, p);
        SetPartToPosition(piece, _selPos);
        selectedPosition = p;
        lastSwapTime = Time.GameTime;
        if (!IsNone(flipSound)) flipSound!.PlayRand("flip");
        onSwap.Invoke();
    }

    private int PieceUnder(PointerEventData e)
    {
        var hit = e.CurrentHitObject;
        if (hit is null) return -1;
        var i = Array.IndexOf(_parts, hit.Transform);
        if (i >= 0) return i;
        return hit.Transform.Parent is { } parent ? Array.IndexOf(_parts, parent) : -1;
    }

    /// <summary>The place the piece stands in (its position matched against the places), or −1.</summary>
    private int PlaceOf(int piece)
    {
        var at = _parts[piece].LocalPosition;
        for (var i = 0; i < positions.Length; i++)
            if (positions[i] == at) return i;
        return -1;
    }

    private void SetHighlight(int place, bool on)
    {
        if (place < 0 || place >= positions.Length) return;
        var piece = PartIndexByPosition(positions[place]);
        if (piece >= 0) SetHighlightOf(_parts[piece], on);
    }

    private static void SetHighlightOf(Transform piece, bool on)
    {
        if (FindRecurcive(piece, "Highlight")?.GetComponent<SpriteRenderer>() is { } r)
            r.color = new Color(1, 1, 1, on ? 1 : 0);
    }
}
