namespace Engine;

/// <summary>
/// The engine's language names ("English", "French", "ChineseSimplified", ...) and the mapping from POSIX
/// locale names such as "fr_FR.UTF-8" onto them. Unknown or empty locales map to "English".
/// </summary>
public static class SystemLanguages
{
    public const string Default = "English";

    private static readonly Dictionary<string, string> s_byCode = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["iw"] = "Hebrew",
        ["hi"] = "Hindi",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["no"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sh"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    /// <summary>Every language name the engine reports (besides "Chinese" for a bare "zh").</summary>
    public static IReadOnlyCollection<string> Names { get; } =
        s_byCode.Values.Append("Chinese").Append("ChineseSimplified").Append("ChineseTraditional").Distinct().Order(StringComparer.Ordinal).ToArray();

    /// <summary>The language of an engine language name ("French"), case-insensitively; false for any other text.</summary>
    public static bool TryParse(string? name, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        return !string.IsNullOrWhiteSpace(name)
            && !name.Any(static c => !char.IsAsciiLetter(c))
            && Enum.TryParse(name, ignoreCase: true, out language);
    }

    /// <summary>
    /// Maps a locale ("fr_FR.UTF-8", "pt-BR", "zh_TW", "de") onto a language name. Chinese splits by
    /// script or region: Hant, TW, HK and MO are traditional, Hans, CN and SG simplified, a bare "zh" is "Chinese".
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return Default;
        }

        var name = locale.Trim();
        var cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0)
        {
            name = name[..cut];
        }

        var parts = name.Split('_', '-');
        var code = parts[0].ToLowerInvariant();
        if (code == "zh")
        {
            for (var i = 1; i < parts.Length; i++)
            {
                switch (parts[i].ToUpperInvariant())
                {
                    case "HANT":
                    case "TW":
                    case "HK":
                    case "MO":
                        return "ChineseTraditional";
                    case "HANS":
                    case "CN":
                    case "SG":
                        return "ChineseSimplified";
                }
            }

            return "Chinese";
        }

        return s_byCode.TryGetValue(code, out var language) ? language : Default;
    }

    /// <summary>
    /// The device language from the environment: the first set of LC_ALL, LC_MESSAGES and LANG
    /// (the order the C library uses for message texts).
    /// </summary>
    public static string FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return FromLocale(value);
            }
        }

        return Default;
    }
}
