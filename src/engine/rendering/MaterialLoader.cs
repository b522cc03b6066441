using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Resources;

namespace Engine.Rendering;

/// <summary>
/// Materials as resources ("res:Materials/Maze0" in a template): every load of a path gives the
/// same shared instance from <see cref="MaterialLibrary"/> (named by the path), so a colour change
/// reaches every renderer that names it. An optional JSON file at the path sets its first look:
/// {"color": "#e9c6b0", "texture": "Textures/wood", "emission": "#000000", "specular": 0.25,
/// "shininess": 24, "transparent": false, "doubleSided": false, "unlit": false}.
/// </summary>
public static class MaterialLoader
{
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterLoader<Material>(Load);
    }

    public static Material? Load(ResourceStore store, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (MaterialLibrary.TryGet(path, out var known)) return known;
        var material = new Material(path, Color.White);
        if (store.Exists(path) && store.LoadText(path) is { } json) Apply(material, json, path);
        return MaterialLibrary.Register(material);
    }

    /// <summary>Sets the fields the JSON names; unknown fields and bad values are reported and skipped.</summary>
    public static void Apply(Material material, string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Resources", $"material {source}: not a JSON object");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name.ToLowerInvariant())
                {
                    case "color": if (ReadColor(v, out var c)) material.Color = c; else Bad(p.Name); break;
                    case "emission": if (ReadColor(v, out var e)) material.Emission = e; else Bad(p.Name); break;
                    case "texture": material.Texture = v.ValueKind == JsonValueKind.String ? v.GetString() : null; break;
                    case "specular": if (v.TryGetSingle(out var s)) material.Specular = s; else Bad(p.Name); break;
                    case "shininess": if (v.TryGetSingle(out var h)) material.Shininess = h; else Bad(p.Name); break;
                    case "transparent": material.Transparent = v.ValueKind == JsonValueKind.True; break;
                    case "doublesided": material.DoubleSided = v.ValueKind == JsonValueKind.True; break;
                    case "unlit": material.Unlit = v.ValueKind == JsonValueKind.True; break;
                    default: Log.Warning("Resources", $"material {source}: unknown field '{p.Name}'"); break;
                }
            }
        }
        catch (JsonException ex)
        {
            Log.Warning("Resources", $"material {source} is not valid JSON ({ex.Message}); left white");
        }

        void Bad(string field) => Log.Warning("Resources", $"material {source}: bad value for '{field}'");
    }

    private static bool ReadColor(JsonElement v, out Color c)
    {
        c = Color.White;
        if (v.ValueKind == JsonValueKind.String) return Color.TryParse(v.GetString(), out c);
        if (v.ValueKind != JsonValueKind.Array) return false;
        var f = new List<float>();
        foreach (var e in v.EnumerateArray())
        {
            if (!e.TryGetSingle(out var x)) return false;
            f.Add(x);
        }
        if (f.Count is not (3 or 4)) return false;
        c = new Color(f[0], f[1], f[2], f.Count == 4 ? f[3] : 1f);
        return true;
    }
}
