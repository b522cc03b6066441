using System.Collections.Frozen;
using System.Text;
using System.Text.Json;

namespace Tumblewise.Backend;

/// <summary>
/// The AB configuration file, parsed and checked once at start-up.
/// Format: <c>{"tests":[{"id":657,"version":1,"name":"…","variants":[{"name":"…","weight":60,"cfgs":[…]}]}]}</c>;
/// "cfgs" is any JSON value and reaches the game as it stands. "version" (1 when absent) is raised to
/// bucket every device of the test again; within a version a device keeps the variant it was first answered.
/// Variant names are unique within a test, since assignments are recorded by name.
/// </summary>
internal sealed class AbTestCatalog
{
    private readonly FrozenDictionary<int, AbTest> m_tests;

    public AbTestCatalog(IEnumerable<AbTest> tests)
    {
        m_tests = tests.ToFrozenDictionary(t => t.Id);
    }

    public int Count => m_tests.Count;

    public IEnumerable<AbTest> Tests => m_tests.Values.OrderBy(t => t.Id);

    public AbTest? Find(int id) => m_tests.GetValueOrDefault(id);

    public static AbTestCatalog Load(string path)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path))
            throw new InvalidDataException($"AB configuration file {name} was not found.");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            return Parse(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"AB configuration file {name} is not valid JSON: {e.Message}", e);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"AB configuration file {name}: {e.Message}", e);
        }
    }

    internal static AbTestCatalog Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("tests", out JsonElement tests)
            || tests.ValueKind != JsonValueKind.Array)
            throw new FormatException("the top level must be an object with a \"tests\" array");

        var parsed = new List<AbTest>();
        var seen = new HashSet<int>();
        int index = 0;
        foreach (JsonElement test in tests.EnumerateArray())
        {
            string where = $"test #{index++}";
            if (test.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{where} is not an object");
            int id = RequiredInt(test, "id", where);
            if (id <= 0)
                throw new FormatException($"{where}: \"id\" must be above 0");
            if (!seen.Add(id))
                throw new FormatException($"{where}: id {id} appears twice");
            where = $"test {id}";
            string testName = OptionalString(test, "name", where) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            int version = test.TryGetProperty("version", out _) ? RequiredInt(test, "version", where) : 1;
            if (version <= 0)
                throw new FormatException($"{where}: \"version\" must be above 0");

            if (!test.TryGetProperty("variants", out JsonElement variants)
                || variants.ValueKind != JsonValueKind.Array
                || variants.GetArrayLength() == 0)
                throw new FormatException($"{where}: \"variants\" must be a non-empty array");

            var list = new List<AbVariant>();
            int vIndex = 0;
            foreach (JsonElement variant in variants.EnumerateArray())
            {
                string vWhere = $"{where}, variant #{vIndex++}";
                if (variant.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"{vWhere} is not an object");
                int weight = RequiredInt(variant, "weight", vWhere);
                if (weight < 0)
                    throw new FormatException($"{vWhere}: \"weight\" must not be negative");
                if (!variant.TryGetProperty("cfgs", out JsonElement cfgs))
                    throw new FormatException($"{vWhere}: \"cfgs\" is missing");
                string variantName = OptionalString(variant, "name", vWhere) ?? $"#{vIndex - 1}";
                if (variantName.Length is 0 or > 64)
                    throw new FormatException($"{vWhere}: \"name\" must be 1 to 64 characters");
                if (list.Any(v => v.Name == variantName))
                    throw new FormatException($"{vWhere}: the name \"{variantName}\" appears twice");
                list.Add(new AbVariant(variantName, weight, Compact(cfgs), OptionalBool(variant, "all_on", vWhere)));
            }

            if (list.Count(v => v.AllOn) > 1)
                throw new FormatException($"{where}: only one variant may be \"all_on\"");
            if (list.Sum(v => (long)v.Weight) <= 0)
                throw new FormatException($"{where}: at least one variant needs a weight above 0");
            if (list.Sum(v => (long)v.Weight) > int.MaxValue)
                throw new FormatException($"{where}: the weights add up to too much");
            parsed.Add(new AbTest(id, testName, list, version));
        }

        return new AbTestCatalog(parsed);
    }

    private static int RequiredInt(JsonElement obj, string member, string where)
    {
        if (!obj.TryGetProperty(member, out JsonElement value)
            || value.ValueKind != JsonValueKind.Number
            || !value.TryGetInt32(out int number))
            throw new FormatException($"{where}: \"{member}\" must be a whole number");
        return number;
    }

    private static string? OptionalString(JsonElement obj, string member, string where)
    {
        if (!obj.TryGetProperty(member, out JsonElement value))
            return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new FormatException($"{where}: \"{member}\" must be text");
    }

    private static bool OptionalBool(JsonElement obj, string member, string where)
    {
        if (!obj.TryGetProperty(member, out JsonElement value))
            return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}: \"{member}\" must be true or false"),
        };
    }

    /// <summary>
    /// The catalogue with some answers fixed for everyone: with <paramref name="allOn"/> every test that
    /// marks an "all_on" variant answers it; each entry of <paramref name="answers"/> (test id or name →
    /// variant name, both case-insensitive) answers that variant and wins over "all_on".
    /// </summary>
    /// <exception cref="InvalidDataException">A test or variant is not in the catalogue (the message lists the known ones).</exception>
    public AbTestCatalog WithAnswers(bool allOn, IReadOnlyDictionary<string, string>? answers)
    {
        var fixedVariant = new Dictionary<int, AbVariant>();
        if (allOn)
            foreach (AbTest test in m_tests.Values)
                if (test.Variants.FirstOrDefault(v => v.AllOn) is { } on)
                    fixedVariant[test.Id] = on;
        foreach (var (testName, variantName) in answers ?? new Dictionary<string, string>())
        {
            AbTest test = m_tests.Values.FirstOrDefault(t =>
                    string.Equals(t.Name, testName, StringComparison.OrdinalIgnoreCase)
                    || t.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) == testName)
                ?? throw new InvalidDataException($"no AB test '{testName}' (known: {string.Join(", ", m_tests.Values.OrderBy(t => t.Id).Select(t => $"{t.Id} \"{t.Name}\""))})");
            fixedVariant[test.Id] = test.Variants.FirstOrDefault(v => string.Equals(v.Name, variantName, StringComparison.OrdinalIgnoreCase))
                ?? throw new InvalidDataException($"AB test {test.Id} has no variant '{variantName}' (known: {string.Join(", ", test.Variants.Select(v => v.Name))})");
        }
        if (fixedVariant.Count == 0)
            return this;
        return new AbTestCatalog(m_tests.Values.Select(t => fixedVariant.TryGetValue(t.Id, out var v)
            ? new AbTest(t.Id, t.Name, [v with { Weight = 1 }], t.Version, answerFixed: true)
            : t));
    }

    private static string Compact(JsonElement value)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            value.WriteTo(writer);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
