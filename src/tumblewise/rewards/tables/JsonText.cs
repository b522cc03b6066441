using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblewise.Tables;

/// <summary>
/// Values read "through their text form", as the AB data and the multiplier list are: a string is
/// its own text, a number its literal, anything else its JSON text. So 1 and "1" read alike, while
/// true stays "true".
/// </summary>
internal static class JsonText
{
    public static string? Of(JsonNode? node)
    {
        if (node is null) return null;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String) return value.GetValue<string>();
        return node.ToJsonString();
    }

    /// <summary>The text form of <paramref name="name"/> in <paramref name="obj"/> as an integer.</summary>
    /// <exception cref="FormatException">The member is missing or its text is not a whole number.</exception>
    public static int Int(JsonObject obj, string name)
    {
        var text = Of(obj[name]) ?? throw new FormatException($"no \"{name}\"");
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new FormatException($"\"{name}\" is '{text}', not a whole number");
        return v;
    }

    /// <summary>The text form of <paramref name="name"/>; a missing member is a failure.</summary>
    /// <exception cref="FormatException">The member is missing.</exception>
    public static string Text(JsonObject obj, string name) => Of(obj[name]) ?? throw new FormatException($"no \"{name}\"");
}
