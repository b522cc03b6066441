using System.Buffers;
using System.Text;
using System.Text.Json;

namespace PrizeGame;

/// <summary>
/// The stored form of piece lists and id lists: JSON arrays, pieces as objects with their members in
/// declaration order. Reading accepts whole numbers written with a fraction ("1001.0") and ignores
/// members it does not know; anything else that does not fit is a <see cref="JsonException"/>.
/// </summary>
internal static class PuzzleJson
{
    public static string WriteInfos(IEnumerable<PuzzleInfo> infos)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var info in infos)
            {
                w.WriteStartObject();
                w.WriteNumber("GoodsId", info.GoodsId);
                w.WriteNumber("GoodsNum", info.GoodsNum);
                w.WriteNumber("GoodsType", info.GoodsType);
                w.WriteBoolean("IsGained", info.IsGained);
                w.WriteNumber("Progress", info.Progress);
                w.WriteNumber("GetMaxNum", info.GetMaxNum);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static List<PuzzleInfo> ReadInfos(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var array = ExpectArray(doc.RootElement);
        var infos = new List<PuzzleInfo>(array.GetArrayLength());
        int index = 0;
        foreach (var element in array.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw new JsonException($"element {index} is {Describe(element)}, not a piece");
            var info = new PuzzleInfo();
            foreach (var member in element.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "GoodsId": info.GoodsId = ReadInt(member.Value, index, member.Name); break;
                    case "GoodsNum": info.GoodsNum = ReadReal(member.Value, index, member.Name); break;
                    case "GoodsType": info.GoodsType = ReadInt(member.Value, index, member.Name); break;
                    case "IsGained": info.IsGained = ReadBool(member.Value, index, member.Name); break;
                    case "Progress": info.Progress = ReadInt(member.Value, index, member.Name); break;
                    case "GetMaxNum": info.GetMaxNum = ReadReal(member.Value, index, member.Name); break;
                }
            }
            infos.Add(info);
            index++;
        }
        return infos;
    }

    public static string WriteIds(IEnumerable<int> ids)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var id in ids) w.WriteNumberValue(id);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static List<int> ReadIds(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var array = ExpectArray(doc.RootElement);
        var ids = new List<int>(array.GetArrayLength());
        int index = 0;
        foreach (var element in array.EnumerateArray()) ids.Add(ReadInt(element, index++, "id"));
        return ids;
    }

    private static JsonElement ExpectArray(JsonElement root) =>
        root.ValueKind == JsonValueKind.Array ? root : throw new JsonException($"the top level is {Describe(root)}, not an array");

    private static int ReadInt(JsonElement value, int index, string name)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt32(out int whole)) return whole;
            if (value.TryGetDouble(out double real) && real == Math.Floor(real) && real >= int.MinValue && real <= int.MaxValue)
                return (int)real;
        }
        throw new JsonException($"element {index}: {name} is {Describe(value)}, not a whole number");
    }

    private static double ReadReal(JsonElement value, int index, string name)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double real) && double.IsFinite(real)) return real;
        throw new JsonException($"element {index}: {name} is {Describe(value)}, not a number");
    }

    private static bool ReadBool(JsonElement value, int index, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException($"element {index}: {name} is {Describe(value)}, not true or false"),
    };

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => $"{value.ValueKind.ToString().ToLowerInvariant()} {value.GetRawText()}",
        _ => value.ValueKind.ToString().ToLowerInvariant(),
    };
}
