using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Tumblewise.Backend;

/// <summary>
/// The plain answer of the AB-test centre: <c>{"success":true,"datas":{"infos":{"cfgs":…}}}</c> for one
/// test id, or one member "infos_&lt;id&gt;" per id when several were asked for. An id the catalogue does
/// not hold gets "cfgs" [] so the game keeps its built-in defaults.
/// </summary>
internal static class CfgAnswer
{
    private const string NothingHeld = "[]";

    /// <param name="variants">Per id of the query, the position of its variant in the test (-1: not held).</param>
    public static byte[] Build(CfgQuery query, ReadOnlySpan<int> variants, AbTestCatalog catalog)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean("success", true);
            writer.WriteStartObject("datas");

            // The client names members by how many ids it sent, so "657,657" still means "infos_657".
            bool several = query.Ids.Length >= 2;
            HashSet<int>? written = several ? [] : null;
            for (int i = 0; i < query.Ids.Length; i++)
            {
                int id = query.Ids[i];
                if (written is not null && !written.Add(id))
                    continue;
                writer.WriteStartObject(several ? "infos_" + id.ToString(CultureInfo.InvariantCulture) : "infos");
                writer.WritePropertyName("cfgs");
                // Checked when the catalogue was loaded.
                AbTest? test = variants[i] >= 0 ? catalog.Find(id) : null;
                writer.WriteRawValue(test?.Variants[variants[i]].CfgsJson ?? NothingHeld, skipInputValidation: true);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
