using System.Globalization;
using System.Reflection;

namespace Tumblewise.Bench;

/// <summary>Runs every <see cref="IQuickBench"/> in this assembly and prints one line per figure.</summary>
public static class QuickRunner
{
    public static int Run(TextWriter output, string? filter = null)
    {
        var types = typeof(QuickRunner).Assembly.GetTypes()
            .Where(t => typeof(IQuickBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        int failures = 0;
        foreach (var type in types)
        {
            // A filter names a bench by its class or by its figures ("FrameAlloc" or "frame_alloc").
            if (filter is not null && !type.Name.Contains(filter.Replace("_", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                var bench = (IQuickBench)Activator.CreateInstance(type)!;
                foreach (var (name, value, unit) in bench.Run())
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.###} {unit}"));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures++;
                output.WriteLine($"# {type.Name} failed: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
