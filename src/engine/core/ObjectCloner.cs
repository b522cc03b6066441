using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies an object tree with its components. Fields that point into the copied tree are
/// remapped to the copy; everything else (sprites, clips, texts) is shared.
/// </summary>
internal static class ObjectCloner
{
    [ProcessWide("a concurrent reflection cache keyed by type: the same answer in every world")]
    private static readonly ConcurrentDictionary<Type, TypeCopier> Copiers = new();

    /// <summary>Compiled construction and field copying of one component type (reflection per field is slow).</summary>
    private sealed class TypeCopier
    {
        public required Func<Component> Create;
        public required Action<object, object> CopyPlain;
        public required (Func<object, object?> Get, Action<object, object?> Set, Type Type)[] References;
    }

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        // Maps are reused (a stack of them: a clone callback may instantiate in turn). Copying
        // fields only reads the map, so it is walked in place, in the order the nodes were copied.
        var spare = t_maps ??= new Stack<Dictionary<object, object>>();
        var map = spare.Count > 0 ? spare.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var world = World.CurrentOrNull;
        GameObject root;
        try
        {
            root = CopyNode(original, map);
            foreach (var pair in map)
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
        }
        finally
        {
            map.Clear();
            spare.Push(map);
        }

        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays, notify: false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        if (world is not null && (parent is null || parent.GameObject.IsLive)) root.JoinWorld(world);
        return root;
    }

    [ThreadStatic, ProcessWide("per-thread scratch, emptied after each use by whichever world runs on the thread")] private static Stack<Dictionary<object, object>>? t_maps;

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
            var cc = CopierFor(c.GetType()).Create();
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
        var copier = CopierFor(src.GetType());
        copier.CopyPlain(src, dst);
        foreach (var (get, set, type) in copier.References) set(dst, Remap(get(src), type, map));
        if (dst is ICloneCallback cb) cb.OnCloned(src);
    }

    private static TypeCopier CopierFor(Type type) => Copiers.GetOrAdd(type, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{t.Name} needs a parameterless constructor to be copied");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var typedSrc = Expression.Variable(t, "s");
        var typedDst = Expression.Variable(t, "d");
        var body = new List<Expression> { Expression.Assign(typedSrc, Expression.Convert(src, t)), Expression.Assign(typedDst, Expression.Convert(dst, t)) };
        var refs = new List<(Func<object, object?>, Action<object, object?>, Type)>();
        foreach (var f in FieldsOf(t))
        {
            if (f.FieldType.IsValueType || f.FieldType == typeof(string))
            {
                if (f.IsInitOnly) refs.Add((f.GetValue, f.SetValue, f.FieldType)); // readonly: expressions cannot assign it
                else body.Add(Expression.Assign(Expression.Field(typedDst, f), Expression.Field(typedSrc, f)));
                continue;
            }
            if (f.IsInitOnly) { refs.Add((f.GetValue, f.SetValue, f.FieldType)); continue; }
            var o = Expression.Parameter(typeof(object), "o");
            var v = Expression.Parameter(typeof(object), "v");
            var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(Expression.Convert(o, t), f), typeof(object)), o).Compile();
            var set = Expression.Lambda<Action<object, object?>>(
                Expression.Assign(Expression.Field(Expression.Convert(o, t), f), Expression.Convert(v, f.FieldType)), o, v).Compile();
            refs.Add((get, set, f.FieldType));
        }
        var plain = Expression.Lambda<Action<object, object>>(Expression.Block(new[] { typedSrc, typedDst }, body), src, dst).Compile();
        return new TypeCopier { Create = create, CopyPlain = plain, References = refs.ToArray() };
    });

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

    private static FieldInfo[] FieldsOf(Type t)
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
    }
}

/// <summary>A component that fixes up its state after being copied.</summary>
public interface ICloneCallback
{
    void OnCloned(Component original);
}
