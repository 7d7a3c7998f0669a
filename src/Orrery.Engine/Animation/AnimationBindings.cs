using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Animation;

/// <summary>
/// Turns the (component, property) names of clip curves into setters on live components.
///
/// Property names: "active" (the object's own active flag, on when the value is above 0.5);
/// the transform's "localPosition.x|y|z", "localEulerAngles.x|y|z" and "localScale.x|y|z";
/// and, on any component, a writable float, int or bool member ("fillAmount", "enabled") or a
/// float field of a writable struct member ("color.r", "color.a", "anchoredPosition.x"),
/// found by name with either first-letter case, properties before fields. Sprite curves bind
/// to a writable member of type <see cref="Sprite"/> ("sprite").
///
/// Component types that need a faster or special setter register it here; registrations win
/// over the lookup by name and apply to subclasses too.
/// </summary>
public static class AnimationBindings
{
    public const string ActiveProperty = "active";

    private static readonly object Gate = new();
    private static readonly Dictionary<(Type, string), Action<Component, float>> FloatRegistry = [];
    private static readonly Dictionary<(Type, string), Action<Component, Sprite?>> SpriteRegistry = [];
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> FloatByName = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, Sprite?>?> SpriteByName = new();

    static AnimationBindings()
    {
        RegisterFloat<Transform>("localPosition.x", (t, v) => { var p = t.LocalPosition; p.x = v; t.LocalPosition = p; });
        RegisterFloat<Transform>("localPosition.y", (t, v) => { var p = t.LocalPosition; p.y = v; t.LocalPosition = p; });
        RegisterFloat<Transform>("localPosition.z", (t, v) => { var p = t.LocalPosition; p.z = v; t.LocalPosition = p; });
        RegisterFloat<Transform>("localEulerAngles.x", (t, v) => { var e = t.LocalEulerAngles; e.x = v; t.LocalEulerAngles = e; });
        RegisterFloat<Transform>("localEulerAngles.y", (t, v) => t.LocalEulerY = v);
        RegisterFloat<Transform>("localEulerAngles.z", (t, v) => t.LocalEulerZ = v);
        RegisterFloat<Transform>("localScale.x", (t, v) => { var s = t.LocalScale; s.x = v; t.LocalScale = s; });
        RegisterFloat<Transform>("localScale.y", (t, v) => { var s = t.LocalScale; s.y = v; t.LocalScale = s; });
        RegisterFloat<Transform>("localScale.z", (t, v) => { var s = t.LocalScale; s.z = v; t.LocalScale = s; });
    }

    public static void RegisterFloat<T>(string property, Action<T, float> setter) where T : Component
    {
        lock (Gate) FloatRegistry[(typeof(T), property)] = (c, v) => setter((T)c, v);
    }

    public static void RegisterSprite<T>(string property, Action<T, Sprite?> setter) where T : Component
    {
        lock (Gate) SpriteRegistry[(typeof(T), property)] = (c, s) => setter((T)c, s);
    }

    /// <summary>A setter for a float curve on an object, or an explanation of why there is none.</summary>
    public static bool TryBindFloat(SceneObject target, string component, string property, out Action<float> setter, out EngineObject owner, out string error)
    {
        setter = static _ => { };
        owner = target;
        error = "";
        if (property == ActiveProperty && (component.Length == 0 || component == nameof(SceneObject)))
        {
            setter = v => target.SetActive(v > 0.5f);
            return true;
        }
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || (component.Length > 0 && !TypeMatches(c.GetType(), component))) continue;
            var set = FloatSetter(c.GetType(), property);
            if (set is null)
            {
                if (component.Length > 0) { error = $"'{c.GetType().Name}' has no animatable property '{property}'"; return false; }
                continue;
            }
            var comp = c;
            setter = v => set(comp, v);
            owner = comp;
            return true;
        }
        error = component.Length > 0 ? $"no component '{component}'" : $"no component with an animatable property '{property}'";
        return false;
    }

    public static bool TryBindSprite(SceneObject target, string component, string property, out Action<Sprite?> setter, out EngineObject owner, out string error)
    {
        setter = static _ => { };
        owner = target;
        error = "";
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || (component.Length > 0 && !TypeMatches(c.GetType(), component))) continue;
            var set = SpriteSetter(c.GetType(), property);
            if (set is null)
            {
                if (component.Length > 0) { error = $"'{c.GetType().Name}' has no sprite property '{property}'"; return false; }
                continue;
            }
            var comp = c;
            setter = s => set(comp, s);
            owner = comp;
            return true;
        }
        error = component.Length > 0 ? $"no component '{component}'" : $"no component with a sprite property '{property}'";
        return false;
    }

    /// <summary>
    /// Makes the setters the clips of these objects' animators and clip players will ask for, so
    /// that a room's first frame only looks them up. Changes nothing on the objects.
    /// </summary>
    public static void Warm(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots)
            foreach (var obj in root.Transform.SelfAndDescendants(includeInactive: true))
                foreach (var c in obj.Components)
                {
                    switch (c)
                    {
                        case Animator { runtimeAnimatorController: { } controller }:
                            foreach (var state in controller.states)
                                if (state?.clip is { } clip) Warm(obj, clip);
                            break;
                        case ClipAnimation player:
                            if (player.clip is { } first) Warm(obj, first);
                            foreach (var clip in player.clips)
                                if (clip is not null) Warm(obj, clip);
                            break;
                    }
                }
    }

    private static void Warm(SceneObject animated, AnimationClip clip)
    {
        foreach (var curve in clip.curves)
        {
            if (curve is null || curve.property == ActiveProperty || Target(animated, curve.path) is not { } target) continue;
            foreach (var c in target.Components)
                if (curve.component.Length == 0 || TypeMatches(c.GetType(), curve.component)) _ = FloatSetter(c.GetType(), curve.property);
        }
        foreach (var curve in clip.spriteCurves)
        {
            if (curve is null || Target(animated, curve.path) is not { } target) continue;
            foreach (var c in target.Components)
                if (curve.component.Length == 0 || TypeMatches(c.GetType(), curve.component)) _ = SpriteSetter(c.GetType(), curve.property);
        }
    }

    private static SceneObject? Target(SceneObject animated, string path) =>
        string.IsNullOrEmpty(path) ? animated : animated.Transform.Find(path)?.SceneObject;

    /// <summary>True when the type or one of its bases is named so (short or full name).</summary>
    public static bool TypeMatches(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }

    private static Action<Component, float>? FloatSetter(Type type, string property)
    {
        lock (Gate)
        {
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                if (FloatRegistry.TryGetValue((t, property), out var registered)) return registered;
        }
        return FloatByName.GetOrAdd((type, property), static key => BuildFloatSetter(key.Item1, key.Item2));
    }

    private static Action<Component, Sprite?>? SpriteSetter(Type type, string property)
    {
        lock (Gate)
        {
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                if (SpriteRegistry.TryGetValue((t, property), out var registered)) return registered;
        }
        return SpriteByName.GetOrAdd((type, property), static key =>
        {
            var m = Member.Find(key.Item1, key.Item2);
            if (m is null || !m.Type.IsAssignableFrom(typeof(Sprite))) return null;
            var il = Setter<Sprite?>(key.Item1, out var method);
            il.Emit(OpCodes.Ldarg_1);
            if (m.Type != typeof(Sprite)) il.Emit(OpCodes.Castclass, m.Type);
            Store(il, m, onValue: false);
            il.Emit(OpCodes.Ret);
            return Reported((Action<Component, Sprite?>)method.CreateDelegate(typeof(Action<Component, Sprite?>)));
        });
    }

    // Setters found by name are generated once as small methods, so a curve sets its member every
    // frame without boxing the value or an argument array; a member that throws is reported as before.
    private static Action<Component, float>? BuildFloatSetter(Type type, string property)
    {
        var dot = property.IndexOf('.');
        if (dot < 0)
        {
            var m = Member.Find(type, property);
            if (m is null || !Converts(m.Type)) return null;
            var il = Setter<float>(type, out var method);
            il.Emit(OpCodes.Ldarg_1);
            Convert(il, m.Type);
            Store(il, m, onValue: false);
            il.Emit(OpCodes.Ret);
            return Done(method);
        }

        var outer = Member.Find(type, property[..dot]);
        if (outer is null) return null;
        var inner = Member.Find(outer.Type, property[(dot + 1)..]);
        if (inner is null || !Converts(inner.Type)) return null;
        if (outer.Type.IsValueType)
        {
            // A struct member is a copy: change the copy, then write it back.
            var il = Setter<float>(type, out var method);
            var copy = il.DeclareLocal(outer.Type);
            Load(il, outer);
            il.Emit(OpCodes.Stloc, copy);
            il.Emit(OpCodes.Ldloca, copy);
            il.Emit(OpCodes.Ldarg_1);
            Convert(il, inner.Type);
            Store(il, inner, onValue: true);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldloc, copy);
            Store(il, outer, onValue: false);
            il.Emit(OpCodes.Ret);
            return Done(method);
        }
        {
            var il = Setter<float>(type, out var method);
            var none = il.DefineLabel();
            Load(il, outer);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Brfalse, none);
            il.Emit(OpCodes.Ldarg_1);
            Convert(il, inner.Type);
            Store(il, inner, onValue: false);
            il.Emit(OpCodes.Ret);
            il.MarkLabel(none);
            il.Emit(OpCodes.Pop);
            il.Emit(OpCodes.Ret);
            return Done(method);
        }

        static Action<Component, float> Done(DynamicMethod method) =>
            Reported((Action<Component, float>)method.CreateDelegate(typeof(Action<Component, float>)));
    }

    /// <summary>A method (Component c, T value) whose body so far puts c, as the component's type, on the stack.</summary>
    private static ILGenerator Setter<T>(Type componentType, out DynamicMethod method)
    {
        method = new DynamicMethod("Set" + componentType.Name, typeof(void), [typeof(Component), typeof(T)], typeof(AnimationBindings).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, componentType);
        return il;
    }

    /// <summary>Replaces the object on the stack by the member's value.</summary>
    private static void Load(ILGenerator il, Member m)
    {
        if (m.Info is FieldInfo f) il.Emit(OpCodes.Ldfld, f);
        else il.Emit(OpCodes.Callvirt, ((PropertyInfo)m.Info).GetMethod!);
    }

    /// <summary>Stores the value on the stack into the member of the object (or, on a struct, the address) below it.</summary>
    private static void Store(ILGenerator il, Member m, bool onValue)
    {
        if (m.Info is FieldInfo f) il.Emit(OpCodes.Stfld, f);
        else il.Emit(onValue ? OpCodes.Call : OpCodes.Callvirt, ((PropertyInfo)m.Info).SetMethod!);
    }

    private static bool Converts(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(bool);

    /// <summary>The curve's value as the member's type: float, double, int (rounded half to even) or bool (above 0.5).</summary>
    private static void Convert(ILGenerator il, Type t)
    {
        if (t == typeof(double)) il.Emit(OpCodes.Conv_R8);
        else if (t == typeof(int))
        {
            il.Emit(OpCodes.Ldc_I4, (int)MidpointRounding.ToEven);
            il.Emit(OpCodes.Call, typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float), typeof(MidpointRounding)])!);
            il.Emit(OpCodes.Conv_I4);
        }
        else if (t == typeof(bool))
        {
            il.Emit(OpCodes.Ldc_R4, 0.5f);
            il.Emit(OpCodes.Cgt);
        }
    }

    /// <summary>A member's own failure arrives wrapped, as it did when members were set by reflection.</summary>
    private static Action<Component, T> Reported<T>(Action<Component, T> set) => (c, value) =>
    {
        try { set(c, value); }
        catch (Exception e) when (e is not NotImplementedException and not TargetInvocationException) { throw new TargetInvocationException(e); }
    };

    /// <summary>A readable and writable public property or field, found by name with either first-letter case.</summary>
    private sealed class Member
    {
        private readonly PropertyInfo? _property;
        private readonly FieldInfo? _field;

        private Member(PropertyInfo? property, FieldInfo? field)
        {
            _property = property;
            _field = field;
            Type = property?.PropertyType ?? field!.FieldType;
        }

        public Type Type { get; }

        public MemberInfo Info => (MemberInfo?)_property ?? _field!;

        public static Member? Find(Type type, string name)
        {
            if (name.Length == 0) return null;
            string[] names = [name, char.ToUpperInvariant(name[0]) + name[1..], char.ToLowerInvariant(name[0]) + name[1..]];
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // A member hidden by a subclass ("new") appears once per declaring type: the most derived wins.
            var properties = type.GetProperties(flags).OrderByDescending(p => Depth(p.DeclaringType)).ToArray();
            var fields = type.GetFields(flags).OrderByDescending(f => Depth(f.DeclaringType)).ToArray();
            foreach (var n in names)
                foreach (var p in properties)
                    if (p.Name == n && p is { CanRead: true, CanWrite: true } && p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true })
                        return new Member(p, null);
            foreach (var n in names)
                foreach (var f in fields)
                    if (f.Name == n && f is { IsInitOnly: false, IsLiteral: false }) return new Member(null, f);
            return null;
        }

        private static int Depth(Type? t)
        {
            var d = 0;
            for (; t is not null; t = t.BaseType) d++;
            return d;
        }
    }
}
