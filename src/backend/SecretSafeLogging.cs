namespace Tumblewise.Backend;

/// <summary>
/// Keeps the framework's request logs (which write the full URL, "prodkey" included) at Warning or above,
/// whatever the configuration asks for.
/// </summary>
internal static class SecretSafeLogging
{
    private const string FrameworkCategory = "Microsoft.AspNetCore";

    public static void Apply(IServiceCollection services)
    {
        // Runs after the configuration has been bound, so these rules are the last word.
        services.PostConfigure<LoggerFilterOptions>(options =>
        {
            var providers = options.Rules.Select(r => r.ProviderName).Distinct().ToList();
            if (!providers.Contains(null))
                providers.Add(null);
            // A longer, more specific category rule from the configuration would win over ours: drop those.
            for (int i = options.Rules.Count - 1; i >= 0; i--)
            {
                string? category = options.Rules[i].CategoryName;
                if (category is not null
                    && category.Length > FrameworkCategory.Length
                    && category.StartsWith(FrameworkCategory, StringComparison.OrdinalIgnoreCase))
                    options.Rules.RemoveAt(i);
            }

            foreach (string? provider in providers)
                options.Rules.Add(new LoggerFilterRule(provider, FrameworkCategory, Cap(options, provider), null));
        });
    }

    // Keep a stricter configured level; never allow anything below Warning.
    private static LogLevel Cap(LoggerFilterOptions options, string? provider)
    {
        LogLevel configured = options.Rules
            .Where(r => r.ProviderName == provider && string.Equals(r.CategoryName, FrameworkCategory, StringComparison.OrdinalIgnoreCase))
            .Select(r => r.LogLevel ?? LogLevel.Trace)
            .DefaultIfEmpty(LogLevel.Warning)
            .Last();
        return configured > LogLevel.Warning ? configured : LogLevel.Warning;
    }
}
