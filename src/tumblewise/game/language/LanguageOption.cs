using System.Globalization;

namespace Tumblewise;

/// <summary>
/// The desktop's language option: a culture code (en, zh-Hans, zh-Hant, de, fr, es, pt, ja, ru, th or
/// any other the platform knows) that becomes the user-interface culture the device language is read
/// from. It must be applied before the app face first asks for the language.
/// </summary>
public static class LanguageOption
{
    public const string Examples = "en, zh-Hans, zh-Hant, de, fr, es, pt, ja, ru, th";

    /// <summary>The culture a code names; false with a one-line reason for an empty or unknown code.</summary>
    public static bool TryParse(string? code, out CultureInfo? culture, out string error)
    {
        culture = null;
        error = "";
        string name = (code ?? "").Trim().Replace('_', '-');
        if (name.Length == 0)
        {
            error = $"a language code is needed, for example {Examples}";
            return false;
        }
        try
        {
            culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            error = $"unknown language code '{code}' (for example {Examples})";
            return false;
        }
        if (culture.Equals(CultureInfo.InvariantCulture))
        {
            culture = null;
            error = $"unknown language code '{code}' (for example {Examples})";
            return false;
        }
        return true;
    }

    /// <summary>Makes <paramref name="culture"/> the user-interface culture of this thread and of threads started later.</summary>
    public static void Apply(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
