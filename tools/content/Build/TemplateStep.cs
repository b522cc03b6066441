using System.Text.Json;

namespace Tumblewise.Content;

/// <summary>templates/**/*.json are copied to the same relative path once they parse as JSON objects.</summary>
internal sealed class TemplateStep : IContentStep
{
    public const string SourceFolder = "templates";

    public string Name => "templates";

    public string Run(StepContext context)
    {
        string dir = Path.Combine(context.SourceDir, SourceFolder);
        if (!Directory.Exists(dir))
            return Plural.Of(0, "template");

        int built = 0;
        foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                     .Where(p => !Path.GetFileName(p).StartsWith('.'))
                     .Order(StringComparer.Ordinal))
        {
            string origin = context.Describe(file);
            if (!file.EndsWith(".json", StringComparison.Ordinal))
            {
                context.Warn($"{origin}: ignored, templates are .json files");
                continue;
            }
            var bytes = JsonSource.WithoutBom(File.ReadAllBytes(file));
            if (!Check(context, origin, bytes))
                continue;
            string relative = Path.GetRelativePath(dir, file).Replace('\\', '/');
            context.Add(relative, bytes.ToArray(), origin);
            built++;
        }
        return Plural.Of(built, "template");
    }

    private static bool Check(StepContext context, string origin, ReadOnlyMemory<byte> bytes)
    {
        if (JsonSource.DecodeText(bytes) is null)
        {
            context.Problem($"{origin}: not valid UTF-8 text");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                return true;
            context.Problem($"{origin}: top level is {JsonSource.KindName(doc.RootElement.ValueKind)}, a template must be an object");
            return false;
        }
        catch (JsonException e)
        {
            context.Problem($"{origin}: {JsonSource.Describe(e)}");
            return false;
        }
    }
}
