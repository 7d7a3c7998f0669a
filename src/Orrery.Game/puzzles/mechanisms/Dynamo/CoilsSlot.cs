using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// A coil holder of the dynamo, or its grabber: coils stack on its places, bottom first, and a
/// click on it (or on a coil it holds) raises <see cref="onClick"/>.
/// </summary>
public class CoilsSlot : Behaviour, IPointerClickHandler
{
    /// <summary>The four holders, numbered clockwise, and the grabber.</summary>
    public enum Side
    {
        Grabber = -1,
        Top = 0,
        Right = 1,
        Bottom = 2,
        Left = 3,
    }

    public Side side = Side.Top;

    /// <summary>Stacking places, bottom first; their number is the holder's capacity.</summary>
    public Transform?[] positions = [];

    /// <summary>In the scene data: the coils that belong here, bottom first. While playing: the coils held, the last on top.</summary>
    public List<Coil?> coils = [];

    public EventList onClick = new();

    public int Capacity => positions.Length;

    public bool IsFull => coils.Count >= positions.Length;

    public Coil? Top => coils.Count == 0 ? null : coils[^1];

    public void OnPointerClick(PointerEventData e) => onClick.Invoke();

    /// <summary>Takes the configured coils as this holder's own and stacks them on its places.</summary>
    public void Initialize()
    {
        var configured = coils.ToArray();
        coils.Clear();
        for (var i = 0; i < configured.Length; i++)
        {
            var coil = configured[i];
            if (IsNone(coil))
            {
                Log.Error($"CoilsSlot '{Name}': 'coils' entry {i} is empty; it is left out", this);
                continue;
            }
            AddCoil(coil!);
            coil!.initialSide = side;
            coil.initialRotation = coil.Transform.EulerZ;
            coil.hasHome = true;
        }
        UpdateCoilsPositions();
    }

    /// <summary>Holds the coil (once) on the place of its index; it keeps its world position.</summary>
    public void AddCoil(Coil coil)
    {
        if (!coils.Contains(coil)) coils.Add(coil);
        coil.slot = this;
        var index = coils.IndexOf(coil);
        var place = index < positions.Length ? positions[index] : null;
        if (IsNone(place))
        {
            Log.Error($"CoilsSlot '{Name}' has no stacking place {index} for the coil '{coil.Name}' ('positions' has {positions.Length})", this);
            place = Transform;
        }
        coil.Transform.SetParent(place, true);
    }

    /// <summary>Takes the coil when there is room: true, with the world point of its place.</summary>
    public bool AddCoil(Coil coil, out Vector3 position)
    {
        if (IsFull)
        {
            position = Vector3.zero;
            return false;
        }
        var place = positions[coils.Count];
        position = IsNone(place) ? Transform.Position : place!.Position;
        AddCoil(coil);
        return true;
    }

    public void UpdateCoilsPositions()
    {
        for (var i = 0; i < coils.Count; i++)
        {
            var place = i < positions.Length ? positions[i] : null;
            if (!IsNone(coils[i]) && !IsNone(place)) coils[i]!.Transform.Position = place!.Position;
        }
    }
}
