/*
 * Copies a subtree of scene objects and records which copy belongs to which original.
 * InstantiateWithMap drives the work in a fixed order: CopyTree builds the bare objects and
 * components, CopyMembers fills in their state, OnCloned lets components finish, and then the copy
 * is attached and activated. The whole tree has to exist before members are copied, because a
 * reference may point to any part of the subtree and Remap can redirect it only if the map already
 * holds its copy. What to copy for a type is worked out once by reflection in PlanFor and kept in
 * s_plans.
 */
using System.Collections;
using System.Reflection;

namespace Platform.Scene;

/// <summary>Maps objects and components of an instantiated subtree to their copies.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys are compared by reference, so a type that overrides Equals can't make two originals
    /// share one entry.
    /// </summary>
    private readonly Dictionary<object, object> m_map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => m_map[original] = copy;

    /// <summary>The copy of <paramref name="value"/> if it belongs to the copied subtree, else the value itself.</summary>
    public T? Map<T>(T? value) where T : class =>
        value != null && m_map.TryGetValue(value, out var copy) ? (T)copy : value;
}

/// <summary>
/// Instantiation. Each component of the copy is constructed fresh (so private working state starts as in a
/// new component), then its copyable members are taken from the original: public instance fields, fields
/// marked <see cref="SerializeFieldAttribute"/>, and public read-write properties, declared below
/// <see cref="Behaviour"/>/<see cref="Component"/>. Skipped: readonly fields, get-only properties, delegates
/// and members marked <see cref="NoCloneAttribute"/>. References to objects or components of the subtree
/// are remapped; arrays and lists are copied with their elements remapped; other references are shared.
/// </summary>
internal static class Cloner
{
    private sealed class TypePlan
    {
        public readonly List<FieldInfo> fields = new();
        public readonly List<PropertyInfo> properties = new();
    }

    private static readonly Dictionary<Type, TypePlan> s_plans = new();

    internal static SceneObject Instantiate(SceneObject original, RectTransform? parent, bool worldPositionStays) =>
        InstantiateWithMap(original, parent, worldPositionStays).Map(original)!;

    /// <summary>
    /// Returns the whole map rather than just the root, so a caller can look up the copy of any
    /// object or component in the subtree.
    /// </summary>
    internal static CloneMap InstantiateWithMap(SceneObject original, RectTransform? parent, bool worldPositionStays)
    {
        var map = new CloneMap();
        var pairs = new List<(Component original, Component copy)>();
        var copyRoot = CopyTree(original, null, map, pairs);

        foreach (var (o, c) in pairs) CopyMembers(o, c, map);
        // A second pass, so each OnCloned sees every component of the copy with its members
        // already set. An exception is logged and the remaining components still get their call.
        foreach (var (o, c) in pairs)
        {
            try { c.OnCloned(o, map); }
            catch (Exception e) { Platform.Core.Log.Error(e); }
        }

        var rt = copyRoot.m_transform;
        if (parent != null)
        {
            if (worldPositionStays)
            {
                // The world values come from the original and are turned into local ones for the
                // new parent: a world scale of 2 under a parent scale of 4 is stored as 0.5.
                // AttachTo comes before the position is set because that setter converts through
                // the current parent.
                var worldPos = original.m_transform.position;
                var worldScale = original.m_transform.lossyScale;
                rt.AttachTo(parent, -1);
                var ps = parent.lossyScale;
                rt.localScale = new System.Numerics.Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                rt.position = worldPos;
            }
            else rt.AttachTo(parent, -1);
        }
        else SceneManager.activeSceneInternal.AddRoot(rt);

        Platform.Core.RenderState.MarkChanged();
        // Activation comes last, so Awake and OnEnable run with members copied and the parent in
        // place.
        Lifecycle.RefreshActive(copyRoot);
        return map;
    }

    /// <summary>
    /// A parent scale of zero gives a local scale of 0 instead of infinity or NaN, which would
    /// spread through later position arithmetic.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Recurses parent first, so pairs lists a parent's components before those of its children,
    /// and both later passes follow that order. The top call passes a null parent;
    /// InstantiateWithMap attaches that root afterwards.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, RectTransform? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var dst = SceneObject.CreateDetached(src.name);
        dst.m_activeSelf = src.m_activeSelf;
        dst.m_transform.CopyGeometryFrom(src.m_transform);
        if (parent != null) dst.m_transform.AttachTo(parent, -1);
        map.Add(src, dst);
        map.Add(src.m_transform, dst.m_transform);
        foreach (var c in src.m_components)
        {
            // The new object already has its own transform, whose geometry was copied above, so a
            // second one must not be added.
            if (c is RectTransform || c.m_destroyed) continue;
            // Each component type needs a public parameterless constructor, and any work done
            // there runs before the original's values arrive.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(copy);
            // PlanFor stops below Behaviour, so the enabled flag has to be copied here. The silent
            // setter avoids a Lifecycle.Sync on a component that is not filled in yet.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.enabled);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.m_transform.m_children)
            if (!child.m_sceneObject.m_destroyed) CopyTree(child.m_sceneObject, dst.m_transform, map, pairs);
        return dst;
    }

    private static void CopyMembers(Component from, Component to, CloneMap map)
    {
        var plan = PlanFor(from.GetType());
        // Fields are written directly and go first, so property setters, which run code, find them
        // already in place.
        foreach (var f in plan.fields) f.SetValue(to, Remap(f.GetValue(from), f.FieldType, map));
        foreach (var p in plan.properties)
        {
            // Reflection wraps an accessor's exception, so the inner one is logged; the other
            // properties are still copied.
            try { p.SetValue(to, Remap(p.GetValue(from), p.PropertyType, map)); }
            catch (TargetInvocationException e) { Platform.Core.Log.Error(e.InnerException ?? e); }
        }
    }

    /// <summary>
    /// Decides by runtime type whether a value is redirected, copied or shared. For a list [a, x]
    /// with only a inside the subtree, the copy gets a new list [copy of a, x]. Nested arrays and
    /// lists are handled by recursion.
    /// </summary>
    private static object? Remap(object? value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component: return map.Map(value);
            case string: return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                var et = array.GetType().GetElementType()!;
                // Elements of a value type are complete after Clone; a reference held inside such
                // a struct is not remapped.
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), et, map), i);
                return copy;
            }
            // Matches List<> exactly; a class derived from it falls through to the default case
            // and is shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(et.IsValueType ? item : Remap(item, et, map));
                return copy;
            }
            default: return value;
        }
    }

    private static TypePlan PlanFor(Type type)
    {
        if (s_plans.TryGetValue(type, out var plan)) return plan;
        plan = new TypePlan();
        var seen = new HashSet<string>();
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        // Base-class members first, so derived setters see their base state already copied.
        chain.Reverse();
        foreach (var t in chain)
        {
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsInitOnly || f.IsLiteral || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Backing fields of auto-properties carry CompilerGenerated; their values travel
                // through the property loop below instead, if both accessors are public.
                if (f.IsDefined(typeof(NoCloneAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool copy = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                if (copy) plan.fields.Add(f);
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length > 0 || !p.CanRead || !p.CanWrite) continue;
                if (p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType) || p.IsDefined(typeof(NoCloneAttribute))) continue;
                // The base declaration comes first and is the one kept. Setting through it still
                // dispatches virtually, so an overriding setter runs, and runs once.
                if (!seen.Add(p.Name)) continue; // declared again (overridden) further down
                plan.properties.Add(p);
            }
        }
        s_plans[type] = plan;
        return plan;
    }
}
