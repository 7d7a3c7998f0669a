using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Tests.Input;

/// <summary>What a handler saw, copied at the moment of the event (the event data object lives on).</summary>
public sealed record PointerSeen(string Entry, int PointerId, Vector2 Position, Vector3 PressWorld, string? Hit, Vector3 HitWorld, string? Press, string? Drag);

/// <summary>Pointer events in the order handlers received them, as "label:Event".</summary>
public static class PointerLog
{
    public static readonly List<string> Entries = [];
    public static readonly List<PointerSeen> Seen = [];

    public static void Clear()
    {
        Entries.Clear();
        Seen.Clear();
    }

    public static void Add(string label, string evt, PointerEventData e)
    {
        var entry = $"{label}:{evt}";
        Entries.Add(entry);
        Seen.Add(new PointerSeen(entry, e.PointerId, e.Position, e.PressWorldPosition, e.CurrentHitObject?.Name,
            e.CurrentHitWorldPosition, e.PointerPress?.Name, e.PointerDrag?.Name));
    }
}
