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
    private readonly Dictionary<SceneObject, SceneObject> _copies = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>
    /// Where an object, a component or one of its fields was written, also when it came along with
    /// a template placed in a scene: then it is the place in the template's own file.
    /// </summary>
    public ContentLocation? Locate(object holder, string member = "")
    {
        if (Find(holder, member) is { } direct) return direct;
        var (obj, component) = holder switch
        {
            Component c => (c.SceneObject, c),
            SceneObject o => (o, (Component?)null),
            _ => ((SceneObject?)null, (Component?)null),
        };
        if (obj is null) return null;
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (_copies.TryGetValue(t.SceneObject, out var template))
            {
                names.Reverse();
                var original = FileScope.Below(template, string.Join('/', names));
                if (original is null) return null;
                if (component is null) return Locate(original, member);
                var same = obj.Components.Where(c => c.GetType() == component.GetType()).ToList().IndexOf(component);
                var match = original.Components.Where(c => c.GetType() == component.GetType()).ElementAtOrDefault(same);
                return match is null ? Locate(original) : Locate(match, member) ?? Locate(match);
            }
            names.Add(t.SceneObject.Name);
        }
        return null;
    }

    internal void NoteCopy(SceneObject copy, SceneObject template) => _copies[copy] = template;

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
