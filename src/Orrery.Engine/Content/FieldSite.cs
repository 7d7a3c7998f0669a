using Orrery.Engine.Core;

namespace Orrery.Engine.Content;

/// <summary>
/// Where a value being read sits: the file, the object's path in it, the field (grown with record
/// fields and list indices as the reader descends) and the object that owns it, which relative
/// paths start from and which log lines name.
/// </summary>
internal readonly record struct FieldSite(string File, string? ObjectPath, string? Field, SceneObject? Owner)
{
    public FieldSite Member(string name) => this with { Field = Field is null ? name : Field + "." + name };

    public FieldSite Index(int index) => this with { Field = (Field ?? "") + "[" + index + "]" };

    public FieldSite WithField(string? field) => this with { Field = field };
}
