/*
 * Holds a pointer step's target in one record for three cases: each factory fills the field its
 * kind uses and leaves neutral values in the others, so Kind must be read first.
 */
using System.Globalization;
using Orrery.Engine.Maths;

namespace Orrery.Scripting;

/// <summary>Where a pointer step acts: a point, an object or an inventory slot.</summary>
public sealed record ScriptTarget(ScriptTargetKind Kind, Vector2 Point, string Path, int Slot)
{
    public static ScriptTarget At(float x, float y) => new(ScriptTargetKind.Point, new Vector2(x, y), "", 0);

    public static ScriptTarget ObjectAt(string path) => new(ScriptTargetKind.Object, Vector2.zero, path, 0);

    public static ScriptTarget SlotAt(int slot) => new(ScriptTargetKind.Slot, Vector2.zero, "", slot);

    /// <summary>
    /// Invariant culture keeps the decimal point, so At(1.5f, 2f) prints "1.5 2" under any regional
    /// setting.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ScriptTargetKind.Point => string.Create(CultureInfo.InvariantCulture, $"{Point.x} {Point.y}"),
        ScriptTargetKind.Slot => string.Create(CultureInfo.InvariantCulture, $"slot {Slot}"),
        _ => Path,
    };
}
