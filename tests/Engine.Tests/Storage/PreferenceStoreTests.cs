/*
 * Exercises PreferenceStore, a typed key-value store kept in one file, through saving, reloading,
 * deleting and recovering from damage. Most tests write through one store and open a second one on
 * the same path, because only a new store shows what really reached the disk. The damage tests
 * plant bad files and check the log, the backup and the copies set aside with a ".corrupt-1"
 * suffix. One test goes through the static Preferences and a TestHost's pause and quit, and the
 * last two feed random input to the loader.
 */
using System.Text;
using CsCheck;

namespace Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string PrefsPath => m_folder.File(PreferenceStore.DefaultFileName);

    [Fact]
    public void ValuesOfEachKindSurviveASaveAndReload()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("sound_on", 1);
        store.SetInt("min", int.MinValue);
        store.SetFloat("rating_session", 1.23456789e9f);
        // JSON has no number literal for NaN or the infinities, so these values check that the
        // file format has its own way to keep them.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("neg_inf", float.NegativeInfinity);
        store.SetString("i18n_override_lang", "Français \"quoted\"\n");
        store.SetString("empty", string.Empty);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var reloaded = new PreferenceStore(PrefsPath);
        Assert.Equal(1, reloaded.GetInt("sound_on"));
        Assert.Equal(int.MinValue, reloaded.GetInt("min"));
        Assert.Equal(1.23456789e9f, reloaded.GetFloat("rating_session"));
        Assert.True(float.IsNaN(reloaded.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reloaded.GetFloat("neg_inf"));
        Assert.Equal("Français \"quoted\"\n", reloaded.GetString("i18n_override_lang"));
        // An empty string is a stored value, so its key must still exist after reloading.
        Assert.True(reloaded.HasKey("empty"));
        Assert.Equal(7, reloaded.Keys.Count);
        Assert.Null(reloaded.LoadError);
    }

    [Fact]
    public void AKeyHoldsOneKindAndOtherKindsReadTheirDefault()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("k", 5);
        // The stored 5 is not converted to a float; a request for another kind gets the caller's
        // default, as an absent key would.
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("d", store.GetString("k", "d"));
        // Writing another kind replaces the old entry, which is why the integer read below falls
        // back to 7.
        store.SetString("k", "now text");
        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(PreferenceKind.String, store.KindOf("k"));
        Assert.Equal(3, store.GetInt("absent", 3));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFileOnlyWhenSaved()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        // The deletion has only changed the first store's memory, so a fresh store still finds the
        // key in the file.
        Assert.True(new PreferenceStore(PrefsPath).HasKey("a"));
        store.Save();
        Assert.False(new PreferenceStore(PrefsPath).HasKey("a"));

        store.DeleteAll();
        store.Save();
        Assert.Empty(new PreferenceStore(PrefsPath).Keys);
    }

    [Fact]
    public void SettingTheSameValueIsNotAChange()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        // Setting the stored value again must not mark the store dirty.
        store.SetInt("a", 1);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// In order, the rows are text that is not JSON, a value of the wrong type, an unknown version,
    /// a foreign format name, a lone surrogate as a key, one as a value, and a Latin-1 file whose
    /// byte 0xFF cannot occur in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":\"rampart-preferences\",\"version\":1,\"values\":{\"a\":{\"int\":\"x\"}}}")]
    [InlineData("{\"format\":\"rampart-preferences\",\"version\":99,\"values\":{}}")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"values\":{}}")]
    [InlineData("{\"format\":\"rampart-preferences\",\"version\":1,\"values\":{\"\\udc00\":{\"int\":1}}}")]
    [InlineData("{\"format\":\"rampart-preferences\",\"version\":1,\"values\":{\"a\":{\"string\":\"\\ud800\"}}}")]
    [InlineData("{\"format\":\"rampart-preferences\",\"version\":1,\"values\":{\"a\":{\"string\":\"\u00ff\"}}}", true)]
    public void AnUnreadableFileIsReportedKeptAsideAndNotOverwrittenBeforeThat(string payload, bool latin1 = false)
    {
        // latin1: the text stored in a single-byte encoding instead of UTF-8.
        SafeFile.Write(PrefsPath, latin1 ? Encoding.Latin1.GetBytes(payload) : Encoding.UTF8.GetBytes(payload));
        // Read back from disk, so the comparisons below use the exact bytes the store will find.
        var original = File.ReadAllBytes(PrefsPath);

        // The capture has to be running before the store is created, or the load error could be
        // missed.
        using var log = new LogCapture();
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal(0, store.GetInt("a"));

        Assert.Empty(store.Keys);
        Assert.NotNull(store.LoadError);
        var error = Assert.Single(log.Errors);
        Assert.Contains(PrefsPath, error, StringComparison.Ordinal);
        Assert.Contains("starting with empty preferences", error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(PrefsPath + ".corrupt-1"));
        // The bad file is copied aside and not moved: until something is saved, the original stays
        // in place too.
        Assert.Equal(original, File.ReadAllBytes(PrefsPath));

        // Saving replaces the bad file with a good one. Loading that must work without touching
        // the first copy or making a second.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("a"));
        Assert.Equal(original, File.ReadAllBytes(PrefsPath + ".corrupt-1"));
        Assert.False(File.Exists(PrefsPath + ".corrupt-2"));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheLastGoodCopy()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        // The second save leaves the value 1 behind as the backup and 2 in the main file, so the
        // value read later tells which of them was loaded.
        store.SetInt("a", 2);
        store.Save();
        var bytes = File.ReadAllBytes(PrefsPath);
        // Cutting off the last four bytes imitates a file that was not written completely.
        File.WriteAllBytes(PrefsPath, bytes[..^4]);

        using var log = new LogCapture();
        var reloaded = new PreferenceStore(PrefsPath);

        Assert.Equal(1, reloaded.GetInt("a"));
        Assert.True(log.Contains("the last good copy was loaded", LogLevel.Error));
        Assert.True(File.Exists(PrefsPath + ".corrupt-1"));
    }

    [Fact]
    public void WhenTheBackupIsDamagedTooBothAreKeptAside()
    {
        // Both files are written directly, without SafeFile, so neither the main file nor its
        // backup holds a usable payload.
        File.WriteAllText(PrefsPath, "main");
        File.WriteAllText(PrefsPath + SafeFile.BackupSuffix, "backup");

        using var log = new LogCapture();
        Assert.Empty(new PreferenceStore(PrefsPath).Keys);

        // Two damaged files still produce one error only, and each gets its own copy set aside.
        Assert.Contains("the backup cannot be used either", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal("main", File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal("backup", File.ReadAllText(PrefsPath + SafeFile.BackupSuffix + ".corrupt-1"));
    }

    [Fact]
    public void TheWorldStoreLoadsLazilyAndSavesOnPause()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataPath, PreferenceStore.DefaultFileName);
        Preferences.SetInt("haptics_on", 0);
        Preferences.SetString("dosage_search", "Aim");
        // Setting values changes memory only; the file first appears when the host pauses.
        Assert.False(File.Exists(path));

        host.Pause(true);
        Assert.True(File.Exists(path));
        var reread = new PreferenceStore(path);
        // The default of 1 differs from the stored 0, so a missing key could not pass for a saved
        // value.
        Assert.Equal(0, reread.GetInt("haptics_on", 1));
        Assert.Equal("Aim", reread.GetString("dosage_search"));

        Preferences.DeleteKey("dosage_search");
        // Quitting must save as well, since this deletion came after the pause.
        host.Quit();
        Assert.False(new PreferenceStore(path).HasKey("dosage_search"));
    }

    [Fact]
    public void RandomBytesNeverCrashTheLoader()
    {
        var path = PrefsPath;
        // Tries arrays of 0 to 300 bytes, the empty file included. Nothing is asserted on the
        // result: an exception from the loader is what fails the test. A single thread is needed
        // because all iterations share one path.
        Gen.Byte.Array[0, 300].Sample(bytes =>
        {
            File.WriteAllBytes(path, bytes);
            LoadQuietly(path);
            // Loading bad input leaves copies behind, which would pile up and could influence the
            // next iteration.
            Cleanup();
        }, iter: 150, threads: 1);
    }

    [Fact]
    public void RandomEditsOfAValidPayloadNeverCrashTheLoader()
    {
        var valid = "{\"format\":\"rampart-preferences\",\"version\":1,\"values\":{\"a\":{\"int\":1},\"b\":{\"float\":0.5},\"c\":{\"string\":\"x\"}}}";
        var path = PrefsPath;
        // Overwrites one to four characters of a valid payload with the same ASCII character, 7
        // places apart and wrapping round. Starting at the last index, for example, the second
        // edit lands on index 6. Most of the structure survives, so the edits can reach deeper
        // than random bytes do.
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Char['\0', '\u007f'], Gen.Int[1, 4]).Sample((at, c, count) =>
        {
            var chars = valid.ToCharArray();
            for (var i = 0; i < count; i++)
            {
                chars[(at + i * 7) % chars.Length] = c;
            }

            SafeFile.Write(path, Encoding.UTF8.GetBytes(new string(chars)));
            LoadQuietly(path);
            Cleanup();
        }, iter: 200, threads: 1);
    }

    /// <summary>
    /// Asks for the key count and one value of each kind, so the load happens even if the
    /// constructor puts it off, and discards the results.
    /// </summary>
    private static void LoadQuietly(string path)
    {
        var store = new PreferenceStore(path);
        _ = store.Keys.Count;
        _ = store.GetInt("a");
        _ = store.GetFloat("b");
        _ = store.GetString("c");
    }

    /// <summary>
    /// Empties the test's folder but keeps the folder itself, so that the next iteration can write
    /// to the same path.
    /// </summary>
    private void Cleanup()
    {
        foreach (var file in Directory.GetFiles(m_folder.Path))
        {
            File.Delete(file);
        }
    }
}
