/*
 * Copies an object tree in two passes that share one map from each template object, transform and
 * component to its copy. CopyTree first builds the hierarchy with shallow component copies, whose
 * fields can still point into the template. RemapFields then swaps those references, which has to
 * wait for the complete map because a component may refer to an object copied later. Only the
 * cached field lists outlive a call.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Brivolt.Engine;

/// <summary>Deep copies of templates: the hierarchy and its components, with references inside the copy remapped to the copy.</summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var rt = Runtime.CurrentOrNull;
        // Without a runtime the copy is still made, only without the batch and the component
        // hooks. The batch ends in the finally, so a copy that throws does not leave it open.
        rt?.BeginBatchCreate();
        GameObject copy;
        try
        {
            copy = CopyTree(template, parent, map, isRoot: true);
            copy.Name = template.Name + "(Clone)";
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            foreach (var pair in map)
                if (pair.Value is Component c) RemapFields(c, map);
        }
        finally { rt?.EndBatchCreate(); }
        return copy;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var rt = Runtime.CurrentOrNull;
        var g = new GameObject(src.Name, parent) { Tag = src.Tag };
        if (!src.ActiveSelf) g.SetActive(false);
        var t = g.Transform;
        // With no parent, local values are world values, so a nested template keeps its place: at
        // local x 1 under an unrotated, unscaled parent at x 5, the copy stands at 6.
        if (isRoot && parent == null)
        {
            t.LocalPosition = src.Transform.Position;
            t.LocalRotation = src.Transform.Rotation;
            t.LocalScale = src.Transform.LossyScale;
        }
        else
        {
            t.LocalPosition = src.Transform.LocalPosition;
            t.LocalRotation = src.Transform.LocalRotation;
            t.LocalScale = src.Transform.LocalScale;
        }
        map[src] = g;
        map[src.Transform] = g.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var cc = c.ShallowCopy();
            // GameObject is null while OnCloned runs, so an override must not use it. Behaviour's
            // override makes a new routine list there, which keeps the copy from sharing the
            // template's.
            cc.GameObject = null!;
            cc.destroyed = false;
            cc.OnCloned();
            map[c] = cc;
            cc.GameObject = g;
            g.components.Add(cc);
        }
        foreach (var child in src.Transform.children.ToArray())
            CopyTree(child.GameObject, g.Transform, map, isRoot: false);
        // Engine hooks run once the whole copy exists, so cross references resolve.
        if (rt != null) foreach (var cc in g.components) rt.OnComponentAdded(cc);
        return g;
    }

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    static object Remap(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component or Transform:
                // A target outside the copied tree has no entry, so the copy refers to the same
                // one as the template.
                return map.TryGetValue(v, out var m) ? m : v;
            case Array arr when IsRefElement(arr.GetType().GetElementType()!):
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(Remap(e, map), i);
                }
                return copy;
            case Array arr2:
                return arr2.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var elem = v.GetType().GetGenericArguments()[0];
                // A list of other classes stays the same instance, which keeps the routine list
                // OnCloned made; strings and plain values go into a new list.
                if (!IsRefElement(elem) && elem.IsClass && elem != typeof(string)) return v;
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e == null ? null : IsRefElement(elem) ? Remap(e, map) : e);
                return nl;
            default:
                return v;
        }
    }

    static bool IsRefElement(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(object);

    /// <summary>
    /// Climbs the base types one by one because GetFields leaves out inherited private fields.
    /// Stopping before Component leaves the fields declared there as CopyTree set them. The lock
    /// covers lookup and fill, since the dictionary is shared by all calls.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || true) list.Add(f);
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
