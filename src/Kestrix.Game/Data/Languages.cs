using System.Globalization;

namespace Kestrix.Game.Data;

/// <summary>The languages of the string table, their file codes, and which one the operating system asks for.</summary>
public static class Languages
{
    public static readonly Language[] All = { Language.English, Language.Chinese };

    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    /// <summary>"en" or "zh" (any case), as the command line takes it; null for anything else.</summary>
    public static Language? FromCode(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "en" => Language.English,
        "zh" => Language.Chinese,
        _ => null,
    };

    /// <summary>Chinese for a locale or culture name that starts with "zh" (zh_CN.UTF-8, zh-Hant-TW), English otherwise.</summary>
    public static Language FromLocale(string? locale) =>
        locale != null && locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Language.Chinese : Language.English;

    /// <summary>
    /// The language of the environment the way POSIX programs pick their messages' language: the first of
    /// LC_ALL, LC_MESSAGES and LANG that is set and not empty.
    /// </summary>
    public static Language FromEnvironment(Func<string, string?> variable)
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } value) return FromLocale(value);
        return Language.English;
    }

    /// <summary>What the operating system asks for: the UI culture on Windows, the locale variables elsewhere.</summary>
    public static Language FromSystem() =>
        OperatingSystem.IsWindows()
            ? FromLocale(CultureInfo.CurrentUICulture.Name)
            : FromEnvironment(Environment.GetEnvironmentVariable);
}
