using System.Text.Json;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Resources;

namespace Tumblewise;

/// <summary>
/// Materials as resources: a JSON file such as "Game/Materials/Maze0" holding
/// <c>{ "Color": "#e9c6b0", "Specular": 0.3, "Shininess": 24, "Emission": "#000000",
/// "Transparent": false, "DoubleSided": false, "Unlit": false, "Texture": null }</c>.
/// Templates name them as "res:Game/Materials/Maze0"; every template naming the same path shares
/// one instance, so tinting it recolours everything that uses it.
/// </summary>
public static class MaterialResources
{
    /// <summary>Teaches the store to make materials (idempotent).</summary>
    public static void Install(ResourceStore store)
    {
        if (store.HasLoader<Material>()) return;
        store.RegisterLoader(Load);
    }

    private static Material? Load(ResourceStore store, string path)
    {
        var text = store.LoadText(path);
        if (text is null) return null;
        var m = new Material(path[(path.LastIndexOf('/') + 1)..], Color.White);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name.ToLowerInvariant())
                {
                    case "color": m.Color = ReadColor(p.Value, m.Color); break;
                    case "emission": m.Emission = ReadColor(p.Value, m.Emission); break;
                    case "specular": m.Specular = p.Value.GetSingle(); break;
                    case "shininess": m.Shininess = p.Value.GetSingle(); break;
                    case "transparent": m.Transparent = p.Value.GetBoolean(); break;
                    case "doublesided": m.DoubleSided = p.Value.GetBoolean(); break;
                    case "unlit": m.Unlit = p.Value.GetBoolean(); break;
                    case "texture": m.Texture = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null; break;
                    case "name": m.Name = p.Value.GetString() ?? m.Name; break;
                    default: Log.Warning("Resources", $"material '{path}': unknown field '{p.Name}'"); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("Resources", $"material '{path}' is not a material: {e.Message}");
            return null;
        }
        return m;
    }

    private static Color ReadColor(JsonElement v, Color fallback)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString(), out var c)) return c;
        throw new FormatException($"'{v.GetRawText()}' is not a colour \"#RRGGBB[AA]\"");
    }
}
