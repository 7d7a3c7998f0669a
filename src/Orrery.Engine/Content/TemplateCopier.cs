using Orrery.Engine.Core;

namespace Orrery.Engine.Content;

/// <summary>
/// Copies a template for placement in a scene or another template that is still being built:
/// like <see cref="EngineObject.Instantiate{T}(T)"/>, but the copy is left outside every scene
/// and no callback runs, because the file being built decides its place and activates it later.
/// </summary>
internal static class TemplateCopier
{
    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyStructure(template, null, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map);
        return root;
    }

    private static SceneObject CopyStructure(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, (Scenes.Scene?)null) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            map[c] = c.GetType() == typeof(Transform) ? dst.Transform : dst.AddComponentSilently(c.GetType());
        }
        if (parent is not null) dst.Transform.SetParent(parent.Transform, false);
        foreach (var child in src.Transform.Children)
            if (!child.IsDestroyed) CopyStructure(child.SceneObject, dst, map);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        if (src is Transform st && dst is Transform dt)
        {
            dt.LocalPosition = st.LocalPosition;
            dt.LocalEulerAngles = st.LocalEulerAngles;
            dt.LocalScale = st.LocalScale;
        }
        if (src is Behaviour sb && dst is Behaviour db) db.Enabled = sb.Enabled;
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, Cloner.DeepCopy(f.GetValue(src), f.FieldType, map));
        if (dst is ICopyAware aware) aware.OnCopied(src);
    }
}
