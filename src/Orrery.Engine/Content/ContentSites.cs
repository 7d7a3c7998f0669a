using Orrery.Engine.Core;

namespace Orrery.Engine.Content;

/// <summary>
/// Where each piece of a loaded file was written: the objects, components, fields (records and
/// list elements included) and event calls, by the object that holds them. The game never needs
/// this; content tools hand one to the library so their findings can name file, line, object and field.
/// </summary>
public sealed class ContentSites
{
    private readonly Dictionary<object, List<ContentLocation>> _byHolder = new(ReferenceEqualityComparer.Instance);

    /// <summary>Every location noted for <paramref name="holder"/> (an object, a component, a record, an event call), in file order.</summary>
    public IReadOnlyList<ContentLocation> Of(object holder) =>
        _byHolder.TryGetValue(holder, out var list) ? list : [];

    /// <summary>Where <paramref name="holder"/> got the field <paramref name="field"/>; "" asks for the holder itself.</summary>
    public ContentLocation? Find(object holder, string field = "")
    {
        if (!_byHolder.TryGetValue(holder, out var list)) return null;
        foreach (var l in list)
            if (l.Member == field) return l;
        return null;
    }

    /// <summary>The holder's own place, else the place of its first field.</summary>
    public ContentLocation? Any(object holder) => Find(holder) ?? (Of(holder) is { Count: > 0 } l ? l[0] : null);

    internal void Note(object holder, string member, FieldSite site, int line, int column)
    {
        if (!_byHolder.TryGetValue(holder, out var list)) _byHolder[holder] = list = [];
        list.Add(new ContentLocation(site.File, line, column, site.ObjectPath, site.Field, member, site.Owner));
    }
}

/// <summary>
/// One place in a content file. <see cref="Field"/> is the field path as findings print it
/// ("SqmLogicBehaviour.paramPairs[1].stateKey"); <see cref="Member"/> the holder's own member ("stateKey", "" for the holder itself).
/// </summary>
public sealed record ContentLocation(string File, int Line, int Column, string? ObjectPath, string? Field, string Member, SceneObject? Owner);
