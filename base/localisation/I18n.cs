using System.Globalization;
using Engine;

namespace QuenLib;

/// <summary>
/// Localised texts by key from the translation table of <see cref="QuenLibSettings.TranslationFile"/>.
/// <para>Table: tab-separated UTF-8 text, lines ending in "\r\n" or "\n". Line 0 is the header: cell 0 heads
/// the key column, cells 1.. name languages (matched without case). Lines starting with "#" are comments;
/// every other line is a key followed by one text per language, where a backslash followed by "n" is a line
/// break. The device language (<see cref="App.SystemLanguage"/>) picks the column unless the player stored an
/// override under <see cref="OVERRIDE_LANG_KEY"/>; an unknown language reads the first language column.</para>
/// <para>The table is read once per run: before the first scene, or at the first lookup if that comes
/// earlier. Main thread only.</para>
/// </summary>
public static class I18n
{
    /// <summary>Preference key of the player's language override (a lower-case language name).</summary>
    public const string OVERRIDE_LANG_KEY = "i18n_override_lang";

    public const string DEFAULT_LANG = "english";

    private static readonly Dictionary<string, string> s_fields = new(StringComparer.Ordinal);
    private static readonly List<string> s_supportedLanguages = new();
    private static readonly HashSet<string> s_badFormatsReported = new(StringComparer.Ordinal);
    private static bool s_loaded;
    private static string s_currentLang = DEFAULT_LANG;

    /// <summary>The language in use, lower-case ("english").</summary>
    public static string CurrentLang
    {
        get
        {
            EnsureLoaded();
            return s_currentLang;
        }
    }

    /// <summary>Every header cell of the table, lower-cased, in column order (the key column's heading first).</summary>
    public static IReadOnlyList<string> SupportedLanguages
    {
        get
        {
            EnsureLoaded();
            return s_supportedLanguages;
        }
    }

    /// <summary>The text for <paramref name="key"/>, or the key in braces ("{key}") when the table lacks it.</summary>
    public static string GetString(string key)
    {
        EnsureLoaded();
        return s_fields.TryGetValue(key, out var text) ? text : Missing(key);
    }

    /// <summary>
    /// The text for <paramref name="key"/> as a composite format ("{0}", "{1}"...) filled with
    /// <paramref name="values"/>. A missing key gives "{key}" unformatted; a text that does not fit the
    /// arguments is logged once and shown unformatted.
    /// </summary>
    public static string GetString(string key, params object?[]? values)
    {
        EnsureLoaded();
        if (!s_fields.TryGetValue(key, out var text))
        {
            return Missing(key);
        }

        if (values == null || values.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException e)
        {
            if (s_badFormatsReported.Add(key))
            {
                Log.Error($"Translation '{key}' ({s_currentLang}) cannot be formatted with {values.Length} argument(s): {e.Message} Text: \"{text}\"");
            }

            return text;
        }
    }

    /// <summary>Loads the device language, or the player's override.</summary>
    public static void LoadLanguage()
    {
        // A device language the engine has no name for is used as its own lower-cased text.
        var device = World.Current?.App.SystemLanguage ?? SystemLanguages.Default;
        LoadLanguage(SystemLanguages.TryParse(device, out var language) ? LanguageToString(language) : device, false);
    }

    /// <summary>
    /// Loads the table column of <paramref name="lang"/>, whatever its case ("French" reads the column headed
    /// "french"; <see cref="CurrentLang"/> is lower-case). Unless <paramref name="isFallback"/>, a stored
    /// override wins over the argument. Without a table English is tried; without any, "No default lang file".
    /// </summary>
    public static void LoadLanguage(string lang, bool isFallback)
    {
        while (true)
        {
            s_loaded = true;
            s_fields.Clear();
            s_supportedLanguages.Clear();
            s_badFormatsReported.Clear();

            if (!isFallback && TryGetOverride(out var overridden))
            {
                lang = overridden;
            }

            lang = lang.ToLowerInvariant();
            s_currentLang = lang;
            var table = SingletonHelper.Get<QuenLibSettings>()?.TranslationFile;
            if (table == null && lang != DEFAULT_LANG)
            {
                lang = DEFAULT_LANG;
                isFallback = true;
                continue;
            }

            if (table == null)
            {
                Log.Error("No default lang file");
                return;
            }

            var text = table.Text;
            if (string.IsNullOrEmpty(text))
            {
                text = System.Text.Encoding.UTF8.GetString(table.Bytes);
            }

            TranslationTable.Read(text, s_currentLang, table.AssetId ?? table.Name, s_fields, s_supportedLanguages);
            return;
        }
    }

    /// <summary>The engine's language name, lower-cased (ChineseSimplified -> "chinesesimplified").</summary>
    public static string LanguageToString(SystemLanguage language) => language.ToString().ToLowerInvariant();

    /// <summary>Loads the table again (<see cref="LoadLanguage()"/>).</summary>
    public static void Reset() => LoadLanguage();

    /// <summary>A new world starts without the previous one's table.</summary>
    [EngineStart(EngineStartPhase.Reset)]
    internal static void ClearForNewWorld()
    {
        s_loaded = false;
        s_fields.Clear();
        s_supportedLanguages.Clear();
        s_badFormatsReported.Clear();
        s_currentLang = DEFAULT_LANG;
    }

    /// <summary>Runs once the base library's settings are loaded (they load at order -1000).</summary>
    [EngineStart(EngineStartPhase.BeforeFirstScene, -900)]
    internal static void LoadAtStart() => Reset();

    private static void EnsureLoaded()
    {
        if (!s_loaded)
        {
            LoadLanguage();
        }
    }

    private static string Missing(string key) => "{" + key + "}";

    private static bool TryGetOverride(out string lang)
    {
        lang = string.Empty;
        if (World.Current == null)
        {
            return false;
        }

        var store = Preferences.Store;
        var kind = store.KindOf(OVERRIDE_LANG_KEY);
        if (kind == null)
        {
            return false;
        }

        var stored = kind == PreferenceKind.String ? store.GetString(OVERRIDE_LANG_KEY).Trim() : string.Empty;
        if (stored.Length == 0)
        {
            Log.Warning($"The language override '{OVERRIDE_LANG_KEY}' in '{store.Path}' is not a language name; the device language is used");
            return false;
        }

        lang = stored.ToLowerInvariant();
        return true;
    }
}
