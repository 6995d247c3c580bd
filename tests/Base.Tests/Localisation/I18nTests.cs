/*
 * Checks how I18n picks a language column from a tab-separated table, reads the rows, fills
 * placeholders and falls back when something is missing. Most tests follow the same path: UseTable
 * puts a table into the settings singleton, LoadLanguage reads it, and GetString returns the text
 * or the key in braces. I18n keeps its language and texts in static state, so a new table counts
 * only once it has been loaded. The tests on authored data skip UseTable and let the engine's
 * start hooks provide the real settings.
 */
using Engine;
using QuenLib;

namespace Base.Tests.Localisation;

[Collection("Engine")]
public sealed class I18nTests : IDisposable
{
    /// <summary>
    /// The key "hello" appears twice to show which row wins. In "two_lines" the table holds a
    /// backslash followed by n, not a line break, which the loader has to turn into one.
    /// </summary>
    private const string Table = "key\tEnglish\tFrench\n"
        + "# comment line\n"
        + "ui_level\tLevel {0}\tNiveau {0}\n"
        + "hello\tHello\tBonjour\n"
        + "two_lines\tfirst\\nsecond\tpremier\\nsecond\n"
        + "hello\tHi again\tSalut !\n";

    private readonly TestHost m_host = new();

    public I18nTests()
    {
        // A fixed device language keeps the results independent of the machine; tests that depend
        // on another one set it themselves.
        m_host.World.App.SystemLanguage = "English";
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// German has no column and Key names the key column, which must not be taken for a language.
    /// Both read English, the first language column.
    /// </summary>
    [Theory]
    [InlineData("French", "Salut !")]
    [InlineData("English", "Hi again")]
    [InlineData("German", "Hi again")]
    [InlineData("Key", "Hi again")]
    public void DeviceLanguage_PicksItsColumn_UnknownOnesReadTheFirstLanguage(string device, string expected)
    {
        UseTable(Table);
        m_host.World.App.SystemLanguage = device;

        I18n.LoadLanguage();

        Assert.Equal(expected, I18n.GetString("hello"));
        // The device's language name is kept even when the table has no column for it, so German
        // texts read as English while CurrentLang says "german".
        Assert.Equal(device.ToLowerInvariant(), I18n.CurrentLang);
        // The list is the whole header row in lower case, key column included, so the first
        // language sits at index 1.
        Assert.Equal(new[] { "key", "english", "french" }, I18n.SupportedLanguages);
    }

    [Theory]
    [InlineData("French", "french", "Salut !")]
    [InlineData("FRENCH", "french", "Salut !")]
    [InlineData("English", "english", "Hi again")]
    public void TheLanguageArgument_MatchesTheHeaderWhateverItsCase_AndIsKeptLowerCase(string lang, string current, string expected)
    {
        UseTable(Table);

        I18n.LoadLanguage(lang, true);

        Assert.Equal((current, expected), (I18n.CurrentLang, I18n.GetString("hello")));
    }

    /// <summary>
    /// The enum name is lowered as it stands, with no separator between words, which gives the form
    /// that header cells are compared in.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "french")]
    [InlineData(SystemLanguage.ChineseSimplified, "chinesesimplified")]
    [InlineData(SystemLanguage.SerboCroatian, "serbocroatian")]
    public void LanguageToString_IsTheEngineLanguageNameLowerCased(SystemLanguage language, string expected) =>
        Assert.Equal(expected, I18n.LanguageToString(language));

    [Fact]
    public void CommentsAreSkipped_LaterDuplicatesWin_EscapedNewlinesBreakLines()
    {
        UseTable(Table);
        I18n.LoadLanguage("english", false);

        // A skipped comment row leaves no entry behind, so looking up its own text returns it in
        // braces like any unknown key.
        Assert.Equal("{# comment line}", I18n.GetString("# comment line"));
        Assert.Equal("Hi again", I18n.GetString("hello"));
        Assert.Equal("first\nsecond", I18n.GetString("two_lines"));
        Assert.Empty(m_host.Log.Warnings);
    }

    /// <summary>
    /// A carriage return left at the line end would stick to the last column: the header would read
    /// "french" plus that character and no longer match, and the French texts would carry it too.
    /// </summary>
    [Fact]
    public void WindowsLineEndings_ReadLikeUnixOnes()
    {
        UseTable(Table.Replace("\n", "\r\n"));
        I18n.LoadLanguage("french", true);

        Assert.Equal("Salut !", I18n.GetString("hello"));
        Assert.Equal("premier\nsecond", I18n.GetString("two_lines"));
        Assert.Equal("french", I18n.SupportedLanguages[2]);
    }

    public static TheoryData<string, string, string, string?> OddTables => new()
    {
        // table, key, expected text in French, expected warning fragment
        { "key\tEnglish\tFrench\n", "hello", "{hello}", null },
        { "key\tEnglish\tFrench", "hello", "{hello}", null },
        { "", "hello", "{hello}", null },
        { "key\tEnglish\tFrench\nhello\tHello\tBonjour\n\n\n", "hello", "Bonjour", null },
        { "key\tEnglish\tFrench\n\nhello\tHello\tBonjour", "hello", "Bonjour", null },
        { "key\tEnglish\tFrench\r\n   \r\nhello\tHello\tBonjour\r\n", "hello", "Bonjour", null },
        { "key\tEnglish\tFrench\nhello\tHello\n", "hello", "Hello", "line 2: 'hello' has no text in column 3 (French)" },
        { "key\tEnglish\tFrench\nhello\n", "hello", "{hello}", "line 2: 'hello' has no text" },
        { "key\tEnglish\tFrench\nhello\tHello\t\n", "hello", "", null },
        { "key\tEnglish\tFrench\nhello\tHello\tBonjour\textra\n", "hello", "Bonjour", null },
        { "key\tEnglish\nhello\tHello\n", "hello", "Hello", null },
        { "key\nhello\n", "hello", "{hello}", "has no text" },
        { "key\tEnglish\tFrench\nsigns\ta\\\\nb\tc\\d\\n\n", "signs", "c\\d\n", null },
        { "KEY\tENGLISH\tFRENCH\nhello\tHello\tBonjour\n", "hello", "Bonjour", null },
    };

    [Theory]
    [MemberData(nameof(OddTables))]
    public void OddTables_NeverThrow_AndReadWhatTheyCan(string table, string key, string expected, string? warning)
    {
        UseTable(table);

        I18n.LoadLanguage("french", true);

        Assert.Equal(expected, I18n.GetString(key));
        // A null fragment means that the table must load without any warning, not that warnings
        // are ignored.
        if (warning == null)
        {
            Assert.Empty(m_host.Log.Warnings);
        }
        else
        {
            // The warning must also name the text asset, so that whoever edits the tables can tell
            // which one holds the bad line.
            Assert.Contains(m_host.Log.Warnings, w => w.Contains(warning, StringComparison.Ordinal) && w.Contains("test-table", StringComparison.Ordinal));
        }

        Assert.Empty(m_host.Log.Errors);
    }

    /// <summary>
    /// The stored choice beats both the device language and an argument passed with false. Only
    /// true as the second argument gets past it, so the last load switches to English while
    /// "french" is still stored.
    /// </summary>
    [Fact]
    public void StoredOverride_WinsOverDeviceAndArgument_ButNotOverAFallbackLoad()
    {
        UseTable(Table);
        Preferences.SetString(I18n.OVERRIDE_LANG_KEY, "french");
        m_host.World.App.SystemLanguage = "German";

        I18n.LoadLanguage();
        Assert.Equal(("french", "Salut !"), (I18n.CurrentLang, I18n.GetString("hello")));

        I18n.LoadLanguage("english", false);
        Assert.Equal(("french", "Salut !"), (I18n.CurrentLang, I18n.GetString("hello")));

        I18n.LoadLanguage("english", true);
        Assert.Equal(("english", "Hi again"), (I18n.CurrentLang, I18n.GetString("hello")));
    }

    [Fact]
    public void OverrideOfTheWrongKind_IsIgnoredWithAWarning()
    {
        UseTable(Table);
        // The key normally holds a language name. A number stored there must not end up as the
        // language, so the load goes on with the device language and the warning names the key.
        Preferences.SetInt(I18n.OVERRIDE_LANG_KEY, 3);
        m_host.World.App.SystemLanguage = "French";

        I18n.LoadLanguage();

        Assert.Equal("Salut !", I18n.GetString("hello"));
        Assert.True(m_host.Log.Contains(I18n.OVERRIDE_LANG_KEY, LogLevel.Warning));
    }

    [Theory]
    [InlineData("french")]
    [InlineData("english")]
    public void WithoutATable_NoDefaultLangFile_AndKeysShowInBraces(string lang)
    {
        // Fresh settings carry no translation file. CurrentLang then ends as "english" even if
        // French was asked for, and lookups with or without arguments return the key in braces.
        new QuenLibSettings().SetSingleton();

        I18n.LoadLanguage(lang, false);

        Assert.Equal(new[] { "No default lang file" }, m_host.Log.Errors);
        Assert.Equal("english", I18n.CurrentLang);
        Assert.Equal("{ui_level}", I18n.GetString("ui_level"));
        Assert.Equal("{ui_level}", I18n.GetString("ui_level", 5));
        Assert.Empty(I18n.SupportedLanguages);
    }

    /// <summary>
    /// Without arguments the text is returned unformatted, so "{0}" stays visible. Arguments that
    /// the text has no placeholder for are ignored.
    /// </summary>
    [Fact]
    public void FormatArguments_FillThePlaceholders()
    {
        UseTable(Table);
        I18n.LoadLanguage("english", true);

        Assert.Equal("Level 5", I18n.GetString("ui_level", 5));
        Assert.Equal("Level 2.5", I18n.GetString("ui_level", 2.5f));
        Assert.Equal("Level {0}", I18n.GetString("ui_level"));
        Assert.Equal("Hi again", I18n.GetString("hello", 1, 2));
    }

    /// <summary>
    /// The second row has an unclosed placeholder, and the third needs two arguments but gets one.
    /// Formatting either would throw, so the raw text comes back instead.
    /// </summary>
    [Theory]
    [InlineData("missing_key", "{missing_key}")]
    [InlineData("broken", "Won {0 coins")]
    [InlineData("too_few", "{0} and {1}")]
    public void MissingKeysAndBadFormats_WithArguments_DoNotThrow(string key, string expected)
    {
        UseTable("key\tEnglish\nbroken\tWon {0 coins\ntoo_few\t{0} and {1}\n");
        I18n.LoadLanguage("english", true);

        Assert.Equal(expected, I18n.GetString(key, 7));
        // The repeated lookup shows that a bad text is reported once: two calls may leave at most
        // one error in the log, so a label redrawn every frame does not flood it.
        Assert.Equal(expected, I18n.GetString(key, 7));
        Assert.True(m_host.Log.Errors.Count() <= 1);
        if (key != "missing_key")
        {
            Assert.Contains(m_host.Log.Errors, e => e.Contains($"'{key}'", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// No LoadLanguage call is made here, so GetString has to load the table itself, in the device
    /// language. The test holds only if no table is still loaded from before.
    /// </summary>
    [Fact]
    public void FirstLookup_LoadsTheTable_WhenNothingLoadedItYet()
    {
        UseTable(Table);
        m_host.World.App.SystemLanguage = "French";

        Assert.Equal("Salut !", I18n.GetString("hello"));
    }

    [Fact]
    public void TheAuthoredTable_LoadsBeforeTheFirstScene_InEveryLanguageColumn()
    {
        // The device language has to be set before the start hooks run, since they load the table
        // with it.
        m_host.World.App.SystemLanguage = "French";
        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);

        Assert.Equal("french", I18n.CurrentLang);
        Assert.Equal("Niveau 3", I18n.GetString("ui_level", 3));
        // Kept to compare with the English text below; equal texts would mean that both languages
        // read the same column.
        var french = I18n.GetString("ui_level");

        I18n.LoadLanguage("english", true);
        Assert.Equal("Level 3", I18n.GetString("ui_level", 3));
        Assert.NotEqual(french, I18n.GetString("ui_level"));
        Assert.Equal("12", I18n.GetString("currency_coins", 12));
        Assert.Equal(new[] { "key", "english", "french" }, I18n.SupportedLanguages);
        Assert.Empty(m_host.Log.Warnings);
        Assert.Empty(m_host.Log.Errors);
    }

    [Theory]
    [InlineData("english")]
    [InlineData("french")]
    public void EveryAuthoredItem_HasItsNameInTheAuthoredTable(string lang)
    {
        m_host.World.RunStartHooks(EngineStartPhase.BeforeFirstScene);
        I18n.LoadLanguage(lang, true);
        var items = Assets.LoadAll<GItem>("settings");

        // Guards against an empty pass: if the folder yielded no items, the check for missing
        // names below would succeed without testing anything.
        Assert.True(items.Count >= 30, $"only {items.Count} items found under settings/");
        // A name counts as missing if its text is empty or starts with a brace, which is how an
        // unknown key comes back. An authored name that really began with a brace would be
        // reported as well.
        var missing = items.Select(static i => i.Name).Where(static n => I18n.GetString("item_name_" + n) is var text && (text.Length == 0 || text.StartsWith('{'))).ToArray();
        Assert.Empty(missing);
        Assert.Empty(m_host.Log.Warnings);
    }

    /// <summary>
    /// Replaces the settings singleton but loads nothing; call LoadLanguage afterwards, or let the
    /// first lookup do it. The asset name "test-table" is what the warning checks look for.
    /// </summary>
    internal static void UseTable(string text)
    {
        var settings = new QuenLibSettings { TranslationFile = new TextAsset(text) { Name = "test-table" } };
        settings.SetSingleton();
    }
}
