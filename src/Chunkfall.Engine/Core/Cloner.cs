using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace Chunkfall.Engine.Core;

/// <summary>Shared, immutable content (sprites, clips, controllers): copies point at the same asset.</summary>
public interface IAsset { }

/// <summary>A component that needs more than field copying when its object is copied.</summary>
public interface ICopyAware
{
    /// <summary>Called on the copy after all fields of the tree are copied and references remapped.</summary>
    void AfterCopy(Component source, IReadOnlyDictionary<object, object> map);
}

/// <summary>
/// Copies object trees. Public fields and fields marked <see cref="SerializedAttribute"/> are copied from the
/// template's current values; references into the copied tree point at the copies, references outside keep
/// pointing at the original. Other fields keep the constructor's defaults.
/// </summary>
public static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject src, Transform? parent, Vector3? position, float? rotation, bool inactive)
        => Clone(src, parent, position, rotation, inactive, out _);

    public static GameObject Clone(GameObject src, Transform? parent, Vector3? position, float? rotation, bool inactive,
        out Dictionary<object, object> map)
    {
        if (src.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed '{src.Name}'");
        var rt = Runtime.Current;
        var scene = parent?.GameObject.Scene ?? rt.ActiveScene;
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        rt.Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = CopyTree(src, null, scene, map);
            foreach (var (from, to) in map)
                if (from is Component fc) CopyFields(fc, (Component)to, map);
            foreach (var (from, to) in map)
                if (to is ICopyAware aware) aware.AfterCopy((Component)from, map);
            if (inactive) root.SetActiveSelfRaw(false);
            if (parent != null) root.Transform.SetParentRaw(parent);
            else scene.AddRoot(root);
            var t = root.Transform;
            if (parent != null && position == null)
            {
                // Placed under a parent with the template's local pose.
            }
            if (position != null) t.Position = position.Value;
            if (rotation != null) t.Rotation = rotation.Value;
            root.SetActiveCachedTree(parent == null || parent.GameObject.ActiveInHierarchy);
        }
        finally { rt.Lifecycle.Resume(); }
        if (!rt.Lifecycle.Suspended && root.ActiveInHierarchy) rt.Lifecycle.ActivateBuilt(new[] { root });
        return root;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Scene scene, Dictionary<object, object> map)
    {
        var srcT = src.Transform;
        var transform = srcT.GetType() == typeof(Transform) ? new Transform() : (Transform)Activator.CreateInstance(srcT.GetType())!;
        var dst = GameObject.CreateIn(scene, src.Name, parent, transform);
        if (parent == null) scene.RemoveRoot(dst); // attached by the caller
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        transform.LocalPosition = srcT.LocalPosition;
        transform.LocalRotation = srcT.LocalRotation;
        transform.LocalScale = srcT.LocalScale;
        map[src] = dst;
        map[srcT] = transform;
        if (transform is ICopyableTransform ct) ct.CopyFrom(srcT);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.EnabledRaw = c.EnabledRaw;
            dst.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
        }
        foreach (var child in srcT.ChildList)
            if (!child.GameObject.IsDestroyed) CopyTree(child.GameObject, transform, scene, map);
        return dst;
    }

    /// <summary>The fields that make up a component's saved state.</summary>
    public static FieldInfo[] SavedFields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(Component) && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    bool saved = fi.IsPublic ? fi.GetCustomAttribute<NonSerializedStateAttribute>() == null : fi.GetCustomAttribute<SerializedAttribute>() != null;
                    if (saved) list.Add(fi);
                }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in SavedFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    /// <summary>Copies one value: references into the tree are remapped, lists and plain records are copied, assets shared.</summary>
    public static object? CopyValue(object? v, Type declared, IReadOnlyDictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case GameObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case IAsset: return v;
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return v;
        if (t.IsValueType)
        {
            // Structs of plain values copy as they are; structs holding references get their fields copied.
            if (!HasReferenceFields(t)) return v;
            var boxed = RuntimeHelpers_Copy(v);
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                fi.SetValue(boxed, CopyValue(fi.GetValue(v), fi.FieldType, map));
            return boxed;
        }
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, et, map));
            return copy;
        }
        if (t.GetConstructor(Type.EmptyTypes) != null && t.GetCustomAttribute<SerializableAttribute>() != null)
        {
            var copy = Activator.CreateInstance(t)!;
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!fi.IsInitOnly && !typeof(Delegate).IsAssignableFrom(fi.FieldType))
                    fi.SetValue(copy, CopyValue(fi.GetValue(v), fi.FieldType, map));
            return copy;
        }
        return v; // anything else is shared
    }

    private static readonly Dictionary<Type, bool> RefFieldCache = new();
    private static bool HasReferenceFields(Type t)
    {
        lock (RefFieldCache) // re-entrant for the recursion below
        {
            if (RefFieldCache.TryGetValue(t, out var r)) return r;
            if (t.IsPrimitive || t.IsEnum) return false;
            RefFieldCache[t] = false; // guards self-referencing layouts while the answer is worked out
            r = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                 .Any(f => !f.FieldType.IsValueType ? f.FieldType != typeof(string) : f.FieldType != t && HasReferenceFields(f.FieldType));
            RefFieldCache[t] = r;
            return r;
        }
    }

    private static object RuntimeHelpers_Copy(object boxedStruct)
        => typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(boxedStruct, null)!;
}

/// <summary>A transform kind with extra state of its own (rect transforms).</summary>
public interface ICopyableTransform
{
    void CopyFrom(Transform source);
}
