using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree are
/// remapped to the copy; everything else (sprites, clips, texts) is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = World.CurrentOrNull;
        var root = CopyNode(original, map);
        foreach (var pair in map.ToArray())
            if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays, notify: false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        if (world is not null && (parent is null || parent.GameObject.IsLive)) root.JoinWorld(world);
        return root;
    }

    private static GameObject CopyNode(GameObject src, Dictionary<object, object> map)
    {
        bool rect = src.Transform is RectTransform;
        var copy = GameObject.CreateDetached(src.Name, rect);
        copy.Tag = src.Tag; copy.Layer = src.Layer;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.SetActiveSilently(src.ActiveSelf);
        var st = src.Transform; var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition; ct.LocalRotation = st.LocalRotation; ct.LocalScale = st.LocalScale;
        if (st is RectTransform sr && ct is RectTransform cr)
        {
            cr.AnchorMin = sr.AnchorMin; cr.AnchorMax = sr.AnchorMax; cr.Pivot = sr.Pivot; cr.SizeDelta = sr.SizeDelta;
        }
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(cc, wake: false);
            map[c] = cc;
        }
        foreach (var child in st.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var cchild = CopyNode(child.GameObject, map);
            cchild.Transform.SetParent(ct, worldPositionStays: false, notify: false);
        }
        return copy;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, Remap(value, f.FieldType, map));
        }
        if (dst is ICloneCallback cb) cb.OnCloned(src);
    }

    private static object? Remap(object? value, Type type, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is string || value.GetType().IsValueType) return value;
        if (value is Array arr && arr.GetType().GetElementType() is { } et)
        {
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et, map), i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var et2 = value.GetType().GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) copy.Add(Remap(item, et2, map));
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

/// <summary>A component that fixes up its state after being copied.</summary>
public interface ICloneCallback
{
    void OnCloned(Component original);
}
