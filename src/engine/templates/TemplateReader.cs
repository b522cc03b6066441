using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Builds a prefab tree (detached objects, components not woken) from a template file:
/// <code>
/// { "name": "Root", "active": true, "tag": "Player", "position": [0,1,0], "rotation": [0,0,90], "scale": [1,1,1],
///   "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5], "anchoredPosition": [0,0], "sizeDelta": [0,0] },
///   "components": [ { "type": "Engine.UI.Image", "Sprite": "res:Sprites/panel", "Color": "#FFFFFFFF" } ],
///   "children": [ ... ] }
/// </code>
/// Component members are public fields or settable properties, matched by name ignoring case.
/// Values: numbers, booleans, texts, enums by name, arrays for vectors ([x,y], [x,y,z]) and colours
/// ("#RRGGBBAA" or [r,g,b,a]), lists and arrays, nested objects for plain records, "@path" for an
/// object or component inside the template ("@." is the root), "res:Path" for a resource.
/// </summary>
public static class TemplateReader
{
    [ProcessWide("a concurrent reflection cache keyed by type: the same answer in every world")]
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>Loads resources named "res:..." in templates; set by whoever owns the resource store.</summary>
    public static Func<Type, string, object?>? ResourceResolver { get => s_resourceResolver.Value; set => s_resourceResolver.Value = value; }
    private static readonly WorldLocal<Func<Type, string, object?>?> s_resourceResolver = new();

    public static GameObject Read(string json, string templateName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new TemplateException($"template '{templateName}' is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new TemplateException($"template '{templateName}': the top level must be an object");
            var pending = new List<(Component Component, JsonElement Node, string Path)>();
            var root = BuildNode(doc.RootElement, null, templateName, "", pending);
            foreach (var (component, node, path) in pending) ApplyFields(component, node, root, templateName, path);
            return root;
        }
    }

    private static GameObject BuildNode(JsonElement node, Transform? parent, string template, string path, List<(Component, JsonElement, string)> pending)
    {
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        string here = path.Length == 0 ? name : path + "/" + name;
        bool rect = node.TryGetProperty("rect", out var rectNode) && rectNode.ValueKind == JsonValueKind.Object;
        var go = GameObject.CreateDetached(name, rect);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false, notify: false);
        if (node.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String) go.Tag = tag.GetString()!;
        if (node.TryGetProperty("layer", out var layer) && layer.ValueKind == JsonValueKind.Number) go.Layer = layer.GetInt32();
        if (node.TryGetProperty("active", out var active) && active.ValueKind is JsonValueKind.False) go.SetActiveSilently(false);

        var t = go.Transform;
        try
        {
            if (node.TryGetProperty("position", out var p)) t.LocalPosition = (Vector3)Convert(p, typeof(Vector3), null, template)!;
            if (node.TryGetProperty("rotation", out var r)) t.LocalEulerAngles = (Vector3)Convert(r, typeof(Vector3), null, template)!;
            if (node.TryGetProperty("scale", out var s))
                t.LocalScale = s.ValueKind == JsonValueKind.Number ? new Vector3(s.GetSingle()) : (Vector3)Convert(s, typeof(Vector3), null, template)!;
            if (rect && t is RectTransform rt)
            {
                if (rectNode.TryGetProperty("stretch", out var st) && st.ValueKind == JsonValueKind.True) rt.Stretch();
                if (rectNode.TryGetProperty("anchorMin", out var a0)) rt.AnchorMin = (Vector2)Convert(a0, typeof(Vector2), null, template)!;
                if (rectNode.TryGetProperty("anchorMax", out var a1)) rt.AnchorMax = (Vector2)Convert(a1, typeof(Vector2), null, template)!;
                if (rectNode.TryGetProperty("pivot", out var pv)) rt.Pivot = (Vector2)Convert(pv, typeof(Vector2), null, template)!;
                if (rectNode.TryGetProperty("anchoredPosition", out var ap)) rt.AnchoredPosition = (Vector2)Convert(ap, typeof(Vector2), null, template)!;
                if (rectNode.TryGetProperty("sizeDelta", out var sd)) rt.SizeDelta = (Vector2)Convert(sd, typeof(Vector2), null, template)!;
                if (rectNode.TryGetProperty("size", out var sz)) { var v = (Vector2)Convert(sz, typeof(Vector2), null, template)!; rt.SizeDelta = v; }
            }
        }
        catch (TemplateException) { throw; }
        catch (Exception e) { throw new TemplateException($"template '{template}', object '{here}': bad transform ({e.Message})", e); }

        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in comps.EnumerateArray())
            {
                if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw new TemplateException($"template '{template}', object '{here}': a component has no \"type\"");
                var type = TypeRegistry.Resolve(typeName.GetString()!)
                    ?? throw new TemplateException($"template '{template}', object '{here}': unknown component type '{typeName.GetString()}'");
                var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                go.AddComponent(component, wake: false);
                pending.Add((component, c, here));
            }
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
            {
                if (child.ValueKind != JsonValueKind.Object) throw new TemplateException($"template '{template}', object '{here}': a child is not an object");
                BuildNode(child, t, template, here, pending);
            }
        return go;
    }

    private static void ApplyFields(Component component, JsonElement node, GameObject root, string template, string path)
    {
        foreach (var prop in node.EnumerateObject())
        {
            if (prop.NameEquals("type")) continue;
            var member = Members.GetOrAdd((component.GetType(), prop.Name), static key => FindMember(key.Item1, key.Item2));
            if (member is null)
                throw new TemplateException($"template '{template}', object '{path}': {component.GetType().Name} has no field '{prop.Name}'");
            var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            object? value;
            try { value = Convert(prop.Value, type, root, template); }
            catch (TemplateException) { throw; }
            catch (Exception e) { throw new TemplateException($"template '{template}', object '{path}': field '{prop.Name}': {e.Message}", e); }
            if (member is FieldInfo fi) fi.SetValue(component, value);
            else ((PropertyInfo)member).SetValue(component, value);
        }
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        var field = type.GetField(name, flags);
        if (field is not null && !field.IsInitOnly) return field;
        var prop = type.GetProperty(name, flags);
        if (prop is not null && prop.CanWrite && prop.GetSetMethod() is not null) return prop;
        // Members named with the usual m_ prefix can be written without it.
        field = type.GetField("m_" + name, flags | BindingFlags.NonPublic);
        return field;
    }

    private static object? Convert(JsonElement v, Type type, GameObject? root, string template)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, underlying, root, template);
        if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;

        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.StartsWith('@') && root is not null) return ResolveReference(s[1..], type, root, template);
            if (s.StartsWith("res:", StringComparison.Ordinal) && type != typeof(string))
            {
                var res = ResourceResolver?.Invoke(type, s[4..]);
                if (res is null) Diagnostics.Log.Warning("Templates", $"template '{template}': resource '{s[4..]}' not found");
                return res;
            }
        }

        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type == typeof(int)) return v.GetInt32();
        if (type == typeof(long)) return v.GetInt64();
        if (type == typeof(float)) return v.GetSingle();
        if (type == typeof(double)) return v.GetDouble();
        if (type.IsEnum)
            return v.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, v.GetInt32()) : Enum.Parse(type, v.GetString()!, ignoreCase: true);
        if (type == typeof(Vector2)) { var a = Floats(v, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) { var a = Floats(v, 3); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = Floats(v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion)) { var a = Floats(v, 3); return MathUtil.FromEulerDegrees(new Vector3(a[0], a[1], a[2])); }
        if (type == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String)
                return Color.TryParse(v.GetString(), out var c) ? c : throw new FormatException($"'{v.GetString()}' is not a colour");
            var a = Floats(v, 3, 4);
            return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
        }
        if (type == typeof(Rect)) { var a = Floats(v, 4); return new Rect(a[0], a[1], a[2], a[3]); }
        if (type.IsArray && v.ValueKind == JsonValueKind.Array)
        {
            var et = type.GetElementType()!;
            var items = v.EnumerateArray().Select(e => Convert(e, et, root, template)).ToArray();
            var arr = Array.CreateInstance(et, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(items[i], i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && v.ValueKind == JsonValueKind.Array)
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var e in v.EnumerateArray()) list.Add(Convert(e, et, root, template));
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object && !typeof(EngineObject).IsAssignableFrom(type))
        {
            var obj = Activator.CreateInstance(type)!;
            foreach (var prop in v.EnumerateObject())
            {
                var member = Members.GetOrAdd((type, prop.Name), static key => FindMember(key.Item1, key.Item2))
                    ?? throw new FormatException($"{type.Name} has no field '{prop.Name}'");
                var mt = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                var value = Convert(prop.Value, mt, root, template);
                if (member is FieldInfo fi) fi.SetValue(obj, value); else ((PropertyInfo)member).SetValue(obj, value);
            }
            return obj;
        }
        if (v.ValueKind == JsonValueKind.String && type == typeof(object)) return v.GetString();
        throw new FormatException($"cannot read {v.ValueKind} as {type.Name}");
    }

    private static float[] Floats(JsonElement v, int min, int? max = null)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"expected an array of {min} numbers");
        var a = v.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (a.Length < min || a.Length > (max ?? min)) throw new FormatException($"expected {min} numbers, got {a.Length}");
        return a;
    }

    private static object? ResolveReference(string path, Type type, GameObject root, string template)
    {
        var t = path is "." or "" ? root.Transform : root.Transform.Find(path)
            ?? throw new TemplateException($"template '{template}': reference '@{path}' does not exist");
        if (type == typeof(GameObject)) return t.GameObject;
        if (typeof(Transform).IsAssignableFrom(type)) return t;
        if (typeof(Component).IsAssignableFrom(type))
            return t.GameObject.GetComponent(type) ?? throw new TemplateException($"template '{template}': '@{path}' has no {type.Name}");
        throw new TemplateException($"template '{template}': a reference cannot fill a {type.Name}");
    }

    /// <summary>Every object path in a template (for checks that code's lookups exist).</summary>
    public static IEnumerable<string> Paths(GameObject root)
    {
        foreach (var t in root.Transform.DescendantsAndSelf())
        {
            if (t == root.Transform) continue;
            yield return RelativePath(root.Transform, t);
        }
    }

    private static string RelativePath(Transform root, Transform t)
    {
        var parts = new List<string>();
        for (var c = t; c is not null && c != root; c = c.Parent) parts.Add(c.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
