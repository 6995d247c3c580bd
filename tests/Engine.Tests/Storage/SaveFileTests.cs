/*
 * Tests SaveFile, which stores typed values under string keys in a file or in one preference
 * entry. Most tests build settings with Settings(), save through one SaveFile and load through the
 * same or a fresh instance; a fresh one has to read what was really stored. Damage tests change
 * the stored bytes between the two steps and then check the SaveFileException, the fallback to the
 * backup and the copies kept aside. ReadPayload unwraps the SafeFile container when a test needs
 * the stored content itself. The nested types at the end are the saved data, with values picked to
 * expose lossy conversions.
 */
using System.Numerics;
using System.Text;
using CsCheck;

namespace Engine.Tests.Storage;

[Collection("Engine")]
public sealed class SaveFileTests : IDisposable
{
    private const string TestPassword = "test-only password";

    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Returns a new object per call, so a test may change its settings without affecting others.
    /// SecretMission is left out of the known types because the refusal test relies on it. The
    /// callback runs last and can therefore override anything set here, even clear the known types.
    /// </summary>
    private SaveFileSettings Settings(Action<SaveFileSettings>? configure = null)
    {
        var settings = new SaveFileSettings { Folder = m_folder.Path, Path = "SaveData" };
        settings.KnownTypes.Add(typeof(KillMission));
        settings.KnownTypes.Add(typeof(CoinMission));
        configure?.Invoke(settings);
        return settings;
    }

    /// <summary>
    /// Has to match the Folder and Path that Settings() assigns, since tests read and damage the
    /// save through this path.
    /// </summary>
    private string SavePath => m_folder.File("SaveData");

    [Theory]
    [InlineData(SaveLocation.File)]
    [InlineData(SaveLocation.Preferences)]
    public void LoadsOfAnUnchangedSave_ParseItOnce_AndAnOutsideChangeIsSeen(SaveLocation location)
    {
        // Settings() names no preference store, so the Preferences case uses the one that comes
        // with the running host.
        using var host = new TestHost();
        var settings = Settings(s => s.Location = location);
        var writer = new SaveFile(settings);
        writer.Save("Version", 1);
        writer.Save("MainData", Progress.Sample());
        writer.Save("Level", 3);

        // Reader and writer share the settings and the storage but not their parsed documents, so
        // the reader's counter shows only its own work.
        var reader = new SaveFile(settings);
        Assert.Equal(1, reader.Load<int>("Version"));
        Assert.Equal(Progress.Sample().Level, reader.Load<Progress>("MainData").Level);
        Assert.True(reader.KeyExists("Level"));
        Assert.Equal(3, reader.GetKeys().Count);
        // Two loads, a key check and a key listing together cost one parse.
        Assert.Equal(1, reader.DocumentParses);

        // Its own write is remembered; another writer's change is read again.
        reader.Save("Level", 4);
        Assert.Equal(4, reader.Load<int>("Level"));
        Assert.Equal(1, reader.DocumentParses);
        // This change comes from outside the reader, so its remembered document is stale and the
        // count goes from 1 to 2.
        writer.Save("Level", 5);
        Assert.Equal(5, reader.Load<int>("Level"));
        Assert.Equal(2, reader.DocumentParses);
    }

    [Fact]
    public void NestedRecordsWithEveryValueKindRoundTrip()
    {
        var record = Progress.Sample();
        var file = new SaveFile(Settings());
        file.Save("Version", 1);
        file.Save("MainData", record);
        file.Save("SettingsData", new EmptySettings());

        // A new instance has no remembered document, so these values come from the file.
        var loaded = new SaveFile(Settings()).Load<Progress>("MainData");

        Assert.Equal(1, file.Load<int>("Version"));
        Assert.Equal(record.Level, loaded.Level);
        Assert.Equal(record.TotalTime, loaded.TotalTime);
        Assert.Equal(record.Ratio, loaded.Ratio);
        Assert.Equal(record.Precise, loaded.Precise);
        Assert.Equal(record.Enabled, loaded.Enabled);
        Assert.Equal(record.Name, loaded.Name);
        // The field initializer is "to be cleared", so null here proves that a stored null
        // overwrites the default and is not skipped.
        Assert.Null(loaded.Nickname);
        Assert.Equal(record.LastSession, loaded.LastSession);
        // DateTime equality compares ticks and ignores Kind, so Kind needs its own check.
        Assert.Equal(DateTimeKind.Local, loaded.LastSession.Kind);
        Assert.Equal(DateTime.MinValue, loaded.LastSpin);
        Assert.Equal(record.Aim, loaded.Aim);
        Assert.Equal(record.Spawn, loaded.Spawn);
        Assert.Equal(record.Tint, loaded.Tint);
        Assert.Equal(record.Kind, loaded.Kind);
        Assert.Equal(record.History, loaded.History);
        Assert.Equal(record.MissionTimes, loaded.MissionTimes);
        Assert.Equal(record.Wallet, loaded.Wallet);
        Assert.Equal(record.Grid, loaded.Grid);
        // ItemStack defines no equality, so its fields are compared one by one.
        Assert.Equal(record.Inventory.m_items.Count, loaded.Inventory.m_items.Count);
        Assert.Equal(record.Inventory.m_items[1].m_id, loaded.Inventory.m_items[1].m_id);
        Assert.Equal(record.Inventory.m_items[1].m_quantity, loaded.Inventory.m_items[1].m_quantity);
        Assert.Equal(7, loaded.PrivateCounter);
        Assert.Equal(new[] { "Version", "MainData", "SettingsData" }, file.GetKeys());
    }

    [Fact]
    public void ALaterRecordVersionKeepsDefaultsForNewFieldsAndSkipsRemovedOnes()
    {
        var file = new SaveFile(Settings());
        file.Save("MainData", Progress.Sample());

        // The save holds many fields that ProgressV2 lacks, and these are skipped.
        // LevelIndexAtV1_9 is not in the save, so its initializer value of -1 remains.
        var later = file.Load<ProgressV2>("MainData");

        Assert.Equal(42, later.Level);
        Assert.Equal(-1, later.LevelIndexAtV1_9);
    }

    [Fact]
    public void RecordsAreStoredFieldByFieldWithTypeTags()
    {
        var file = new SaveFile(Settings());
        file.Save("MainData", Progress.Sample());
        var text = Encoding.UTF8.GetString(ReadPayload(SavePath));

        // The expected fragments contain the space after the colon, so they depend on the writer's
        // formatting as well as on the names.
        Assert.Contains("\"format\": \"rampart-save\"", text, StringComparison.Ordinal);
        Assert.Contains("\"Level\": {", text, StringComparison.Ordinal);
        Assert.Contains("\"type\": \"int\"", text, StringComparison.Ordinal);
        Assert.Contains("\"m_items\"", text, StringComparison.Ordinal);
        // A private field marked Authored is stored under its field name, while the NonSerialized
        // one must not appear at all.
        Assert.Contains("\"m_privateCounter\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Ignored", text, StringComparison.Ordinal);
    }

    [Fact]
    public void PolymorphicListElementsKeepTheirKnownTypes()
    {
        // The declared element type is object, so the concrete type has to be recorded in the save
        // for each element. The null covers an element that has no type.
        var missions = new List<object> { new KillMission { m_progress = 3, m_kills = 10 }, new CoinMission { m_progress = 1, m_coins = 500 }, null! };
        var file = new SaveFile(Settings());
        file.Save("ActiveMission", missions);
        // Mission is abstract and could not be created on load, so the element's own type must be
        // stored for typed arrays too.
        Mission[] asBase = { new KillMission { m_kills = 4 } };
        file.Save("Base", asBase);

        var loaded = new SaveFile(Settings()).Load<List<object>>("ActiveMission");

        Assert.Equal(10, Assert.IsType<KillMission>(loaded[0]).m_kills);
        Assert.Equal(500, Assert.IsType<CoinMission>(loaded[1]).m_coins);
        Assert.Null(loaded[2]);
        Assert.Equal(4, Assert.IsType<KillMission>(Assert.Single(file.Load<Mission[]>("Base"))).m_kills);
    }

    [Fact]
    public void TypesOutsideTheKnownSetAreRefusedBothWays()
    {
        var file = new SaveFile(Settings());
        // The refusal happens before anything is written, so no file exists afterwards. The
        // message gives the position inside the value, here element 0 of key "m".
        var writeError = Assert.Throws<SaveFileException>(() => file.Save("m", new List<object> { new SecretMission() }));
        Assert.Contains("known types", writeError.Message, StringComparison.Ordinal);
        Assert.Contains("m[0]", writeError.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(SavePath));

        file.Save("m", new List<object> { new KillMission() });
        // The file now names KillMission legitimately, but this reader knows no types. The type
        // name in the file alone must not be enough to create an object.
        var strict = new SaveFile(Settings(s => s.KnownTypes.Clear()));
        var readError = Assert.Throws<SaveFileException>(() => strict.Load<List<object>>("m"));
        Assert.Contains(typeof(KillMission).FullName!, readError.Message, StringComparison.Ordinal);
        Assert.Contains("not one of the known types", readError.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AssetReferencesAreStoredByIdAndResolvedBack()
    {
        var skin = new SkinAsset("skins/Knight");
        // Only the knight can be resolved; the lookup gives null for "skins/Removed", which stands
        // for an asset deleted since the save was made.
        var assets = new Dictionary<string, EngineObject> { [skin.AssetId!] = skin };
        var file = new SaveFile(Settings(s => s.AssetResolver = (id, _) => assets.GetValueOrDefault(id)));
        file.Save("LastEquippedSkin", new SkinHolder { LastEquippedSkin = skin, Missing = new SkinAsset("skins/Removed") });

        using var log = new LogCapture();
        var loaded = file.Load<SkinHolder>("LastEquippedSkin");

        Assert.Same(skin, loaded.LastEquippedSkin);
        Assert.Null(loaded.Missing);
        Assert.True(log.Contains("'skins/Removed' was not found", LogLevel.Warning));
        Assert.Contains("\"skins/Knight\"", Encoding.UTF8.GetString(ReadPayload(SavePath)), StringComparison.Ordinal);

        // An asset without an id could never be found again, so saving it throws instead of
        // storing an empty reference.
        Assert.Throws<SaveFileException>(() => file.Save("runtime", new SkinHolder { LastEquippedSkin = new SkinAsset(null) }));
        var unresolved = new SaveFile(Settings());
        var resolver = SaveFile.DefaultAssetResolver;
        // The default resolver is static and shared with other tests, so it is cleared only for
        // this check and put back in the finally block, even when the assertion fails.
        SaveFile.DefaultAssetResolver = null;
        try
        {
            Assert.Contains("no asset resolver", Assert.Throws<SaveFileException>(() => unresolved.Load<SkinHolder>("LastEquippedSkin")).Message, StringComparison.Ordinal);
        }
        finally
        {
            SaveFile.DefaultAssetResolver = resolver;
        }
    }

    [Fact]
    public void TheBackupCanBeReadAlone_AndPutBackWithoutLosingTheCurrentSaveOrTheBackup()
    {
        var file = new SaveFile(Settings());
        Assert.Null(file.OpenBackup());
        file.Save("Level", 1);
        file.Save("Level", 2);
        // After two saves the backup holds level 1 and the main file level 2. Both are captured as
        // bytes to show later that neither is lost.
        var backupBytes = File.ReadAllBytes(SavePath + SafeFile.BackupSuffix);
        var currentBytes = File.ReadAllBytes(SavePath);

        var backup = file.OpenBackup()!;
        Assert.Equal(1, backup.Load<int>("Level"));
        // A SaveFile opened on the backup is read-only: writing or deleting through it throws.
        Assert.Throws<InvalidOperationException>(() => backup.Save("Level", 3));
        Assert.Throws<InvalidOperationException>(() => backup.Delete());

        // An ordinary write would rotate the current save into the backup and overwrite the copy
        // being restored. Here the current save goes to a corrupt-numbered copy instead and the
        // backup keeps its bytes.
        file.RestoreFrom(backup);

        Assert.Equal(1, file.Load<int>("Level"));
        Assert.Equal(backupBytes, File.ReadAllBytes(SavePath + SafeFile.BackupSuffix));
        // The copy is found by prefix and content, so the test does not depend on its number.
        Assert.Contains(m_folder.Files(), f => f.StartsWith("SaveData" + SafeFile.CorruptSuffix, StringComparison.Ordinal)
            && File.ReadAllBytes(m_folder.File(f)).AsSpan().SequenceEqual(currentBytes));
    }

    [Fact]
    public void AnAssetThatIsGoneDropsOnlyItsEntryOrElement_ArraysAndFieldsKeepAnEmptySlot()
    {
        var kept = new SkinAsset("skins/Knight");
        var gone = new SkinAsset("skins/Removed");
        var assets = new Dictionary<string, EngineObject> { [kept.AssetId!] = kept };
        var file = new SaveFile(Settings(s => s.AssetResolver = (id, _) => assets.GetValueOrDefault(id)));
        // The missing skin sits in four kinds of place: a dictionary key, a list element, an array
        // slot and a dictionary value. It comes first in Counts and Owned, which is why the
        // warnings name index 0.
        file.Save("Owned", new SkinCollection
        {
            Counts = new() { [gone] = 2, [kept] = 3 },
            Owned = new() { gone, kept },
            Slots = new[] { kept, gone },
            Equipped = new() { ["hat"] = gone },
            Level = 12,
        });

        using var log = new LogCapture();
        var loaded = file.Load<SkinCollection>("Owned");

        Assert.Equal(12, loaded.Level);
        // An entry cannot live without its key, so it is dropped together with its count of 2.
        Assert.Equal(new Dictionary<SkinAsset, int> { [kept] = 3 }, loaded.Counts);
        Assert.Equal(new[] { kept }, loaded.Owned);
        // Array positions can carry meaning, so the slot becomes null and the length stays 2,
        // while the list above shrinks to one element.
        Assert.Equal(new SkinAsset?[] { kept, null }, loaded.Slots);
        Assert.True(loaded.Equipped.ContainsKey("hat"));
        Assert.Null(loaded.Equipped["hat"]);
        // One warning for each place the missing skin was used: Counts, Owned, Slots and Equipped.
        Assert.Equal(4, log.Warnings.Count(w => w.Contains("'skins/Removed' was not found", StringComparison.Ordinal)));
        Assert.Contains(log.Warnings, w => w.Contains("Counts[0]", StringComparison.Ordinal) && w.Contains("entry is dropped", StringComparison.Ordinal));
        Assert.Contains(log.Warnings, w => w.Contains("Owned[0]", StringComparison.Ordinal) && w.Contains("element is dropped", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EncryptedSavesRoundTripHideTheirContentAndUseAFreshNoncePerWrite()
    {
        var file = new SaveFile(Settings(s =>
        {
            s.Encryption = SaveEncryption.Aes;
            s.Password = TestPassword;
        }));
        file.Save("MainData", Progress.Sample());
        var first = ReadPayload(SavePath);
        file.Save("MainData", Progress.Sample());
        var second = ReadPayload(SavePath);

        Assert.Equal(Progress.Sample().Name, file.Load<Progress>("MainData").Name);
        // Latin-1 turns any byte into a character, so the search also works on encrypted data that
        // is not valid UTF-8.
        Assert.DoesNotContain("rampart-save", Encoding.Latin1.GetString(second), StringComparison.Ordinal);
        Assert.DoesNotContain(Progress.Sample().Name, Encoding.Latin1.GetString(second), StringComparison.Ordinal);
        // The same record was saved twice, so differing bytes come from the new nonce. Equal
        // lengths show that nothing but the content of the bytes changed.
        Assert.NotEqual(first, second);
        Assert.Equal(first.Length, second.Length);
    }

    [Theory]
    [InlineData("wrong password")]
    [InlineData("flipped byte")]
    public void EncryptedSavesThatFailTheIntegrityCheckReportAndStayInPlace(string damage)
    {
        var settings = Settings(s =>
        {
            s.Encryption = SaveEncryption.Aes;
            s.Password = TestPassword;
        });
        new SaveFile(settings).Save("MainData", Progress.Sample());
        if (damage == "flipped byte")
        {
            var payload = ReadPayload(SavePath);
            payload[^5] ^= 1;
            // Writing through SafeFile gives the altered payload a correct file checksum, so the
            // failure must come from the encryption's own check.
            SafeFile.Write(SavePath, payload);
            // The write above moved the intact save into the backup; left there, it would be
            // loaded and no error would surface.
            File.Delete(SavePath + SafeFile.BackupSuffix);
        }
        else
        {
            // Only the settings change here; the save on disk stays intact and was encrypted with
            // the other password.
            settings.Password = "not the password";
        }

        var original = File.ReadAllBytes(SavePath);
        var error = Assert.Throws<SaveFileException>(() => new SaveFile(settings).Load<Progress>("MainData"));

        Assert.Contains("integrity check failed", error.Message, StringComparison.Ordinal);
        Assert.Contains(SavePath, error.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(SavePath));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("bad json")]
    public void ACorruptFileGivesTheErrorKeepsTheOriginalAndIsCopiedAsideBeforeANewSave(string damage)
    {
        var file = new SaveFile(Settings());
        file.Save("Version", 1);
        // Makes sure that no backup can rescue the load. File.Delete does nothing when the file is
        // absent.
        File.Delete(SavePath + SafeFile.BackupSuffix);
        var bytes = File.ReadAllBytes(SavePath);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(SavePath, bytes[..(bytes.Length / 2)]);
                break;
            case "garbage":
                File.WriteAllBytes(SavePath, Encoding.UTF8.GetBytes("\u0001\u0002 definitely not a save"));
                break;
            default:
                // The container is valid but the JSON stops in the middle of an entry, so this
                // case gets past the checksum and fails in the parser.
                SafeFile.Write(SavePath, Encoding.UTF8.GetBytes("{\"format\":\"rampart-save\",\"version\":1,\"entries\":{\"Version\":"));
                File.Delete(SavePath + SafeFile.BackupSuffix);
                break;
        }

        var original = File.ReadAllBytes(SavePath);
        // The default of 0 is for a missing key. A damaged file must throw, or the caller would
        // take a broken save for an empty one.
        var error = Assert.Throws<SaveFileException>(() => file.Load("Version", 0));
        Assert.Contains(SavePath, error.Message, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(SavePath));

        using var log = new LogCapture();
        // The old entries cannot be read, so the new save starts empty: the unreadable file is
        // copied aside first, and "Version" is gone from the keys.
        file.Save("MainData", new EmptySettings());

        Assert.True(log.Contains("a new save is started", LogLevel.Error));
        Assert.Equal(original, File.ReadAllBytes(SavePath + ".corrupt-1"));
        Assert.Equal(new[] { "MainData" }, file.GetKeys());
    }

    [Fact]
    public void WhenTheBackupIsDamagedTooBothAreKeptAsideBeforeANewSave()
    {
        var file = new SaveFile(Settings());
        file.Save("Level", 1);
        file.Save("Level", 2);
        // Both files are overwritten directly, which leaves no valid copy to fall back to.
        File.WriteAllText(SavePath, "damaged main");
        File.WriteAllText(SavePath + SafeFile.BackupSuffix, "damaged backup");

        var error = Assert.Throws<SaveFileException>(() => file.Load<int>("Level"));
        Assert.Contains("nor its backup", error.Message, StringComparison.Ordinal);

        using var log = new LogCapture();
        file.Save("Level", 3);

        // Each file has its own series of copies, so both get number 1: one after the save's name,
        // one after the backup's.
        Assert.Equal("damaged main", File.ReadAllText(SavePath + ".corrupt-1"));
        Assert.Equal("damaged backup", File.ReadAllText(SavePath + SafeFile.BackupSuffix + ".corrupt-1"));
        Assert.Equal(3, file.Load<int>("Level"));
    }

    [Fact]
    public void AnInterruptedSaveLeavesThePreviousSaveReadable()
    {
        var file = new SaveFile(Settings());
        file.Save("Level", 4);

        SafeFile.t_crashAt = "temp";
        // Accepts any exception type, because the point is only that the save fails and does not
        // report success.
        Assert.ThrowsAny<Exception>(() => file.Save("Level", 5));

        // Loaded through a new instance, so the answer comes from disk and not from what the
        // interrupted one remembers.
        Assert.Equal(4, new SaveFile(Settings()).Load<int>("Level"));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheLastGoodSave()
    {
        var file = new SaveFile(Settings());
        file.Save("Level", 4);
        file.Save("Level", 5);
        var bytes = File.ReadAllBytes(SavePath);
        // Changes one byte near the end, which breaks the checksum. The second save had moved
        // level 4 into the backup, so 4 is what loads.
        bytes[^3] ^= 0x21;
        File.WriteAllBytes(SavePath, bytes);

        using var log = new LogCapture();
        Assert.Equal(4, file.Load<int>("Level"));
        Assert.True(log.Contains("using the last good copy", LogLevel.Warning));
    }

    [Fact]
    public void MissingKeysAndFilesGiveDefaultsAndNumbersWiden()
    {
        var file = new SaveFile(Settings());
        Assert.False(file.Exists);
        Assert.Equal(9, file.Load("Version", 9));
        Assert.False(file.KeyExists("Version"));
        // Without a default to return, a missing key is an error, and so is a missing file.
        Assert.Throws<SaveFileException>(() => file.Load<int>("Version"));

        file.Save("Count", 12);
        // The value is stored as an int; wider numeric types accept it as long as nothing is lost.
        Assert.Equal(12L, file.Load<long>("Count"));
        Assert.Equal(12.0, file.Load<double>("Count"));
        Assert.Throws<SaveFileException>(() => file.Load<byte>("Absent"));
        file.Save("Big", 100_000);
        // 100,000 is above short's maximum of 32,767, so narrowing is refused instead of wrapping
        // around.
        Assert.Contains("does not fit", Assert.Throws<SaveFileException>(() => file.Load<short>("Big")).Message, StringComparison.Ordinal);
        Assert.Contains("expected int, found string", Assert.Throws<SaveFileException>(() => { file.Save("Text", "x"); file.Load<int>("Text"); }).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SavingAKeyKeepsTheOthersAndTheirOrder()
    {
        var file = new SaveFile(Settings());
        file.Save("a", 1);
        file.Save("b", "two");
        // Replaces the first entry where it stands, so the key order remains a, b.
        file.Save("a", 3);
        // Deleting an unknown key is allowed and changes nothing.
        file.DeleteKey("missing");

        Assert.Equal(new[] { "a", "b" }, file.GetKeys());
        Assert.Equal(3, file.Load<int>("a"));
        Assert.Equal("two", file.Load<string>("b"));

        file.DeleteKey("a");
        Assert.Equal(new[] { "b" }, file.GetKeys());
        file.Delete();
        Assert.False(file.Exists);
    }

    [Fact]
    public void ThePreferenceLocationStoresTheSaveInOneEntryAndSavesTheStore()
    {
        var store = new PreferenceStore(m_folder.File("prefs.json"));
        var file = new SaveFile(Settings(s =>
        {
            s.Location = SaveLocation.Preferences;
            s.PreferenceStore = store;
        }));
        file.Save("MainData", Progress.Sample());
        file.Save("Version", 1);

        // A second store opened on the same path sees only what reached the disk. The test never
        // saves the store itself, so SaveFile must have done it.
        var reread = new PreferenceStore(store.Path);
        // The entry holds the JSON text itself, without the header SafeFile puts in front of a
        // file's payload.
        Assert.StartsWith("{", reread.GetString("SaveData"), StringComparison.Ordinal);
        var again = new SaveFile(Settings(s =>
        {
            s.Location = SaveLocation.Preferences;
            s.PreferenceStore = reread;
        }));
        Assert.Equal(Progress.Sample().Level, again.Load<Progress>("MainData").Level);
        Assert.False(File.Exists(SavePath));

        var encrypted = new SaveFile(Settings(s =>
        {
            s.Location = SaveLocation.Preferences;
            s.PreferenceStore = reread;
            // A different entry name keeps this encrypted save apart from the plain one in the
            // same store.
            s.Path = "Secret";
            s.Encryption = SaveEncryption.Aes;
            s.Password = TestPassword;
        }));
        encrypted.Save("Version", 2);
        Assert.DoesNotContain("rampart-save", reread.GetString("Secret"), StringComparison.Ordinal);
        Assert.Equal(2, encrypted.Load<int>("Version"));
    }

    [Fact]
    public void AnUnreadablePreferenceEntryIsKeptAsideBeforeItIsReplaced()
    {
        var store = new PreferenceStore(m_folder.File("prefs.json"));
        store.SetString("SaveData", "{ broken");
        var file = new SaveFile(Settings(s =>
        {
            s.Location = SaveLocation.Preferences;
            s.PreferenceStore = store;
        }));

        Assert.Throws<SaveFileException>(() => file.Load("Version", 1));
        using var log = new LogCapture();
        file.Save("Version", 1);

        // A preference entry has no file of its own to copy, so its text is written to a new file
        // named after the entry with ".pref" added.
        Assert.Equal("{ broken", File.ReadAllText(m_folder.File("SaveData.pref.corrupt-1")));
        Assert.Equal(1, file.Load<int>("Version"));
    }

    [Fact]
    public void TheWorldPreferenceStoreAndDataFolderAreTheDefaults()
    {
        using var host = new TestHost();
        // No store, folder or path is given, so the host's preference store and the default name
        // "SaveData" must be picked up.
        var file = new SaveFile(new SaveFileSettings { Location = SaveLocation.Preferences });
        file.Save("Version", 1);
        Assert.Equal(1, new PreferenceStore(Path.Combine(host.DataPath, PreferenceStore.DefaultFileName)).HasKey("SaveData") ? 1 : 0);

        // With no settings at all, the save goes to a file of the same default name in the host's
        // data folder.
        var inFolder = new SaveFile();
        inFolder.Save("Version", 1);
        Assert.True(File.Exists(Path.Combine(host.DataPath, "SaveData")));
    }

    [Fact]
    public void RandomBytesGiveSaveErrorsNeverCrashes()
    {
        var file = new SaveFile(Settings());
        // Runs on one thread because all samples share the one file at SavePath; parallel samples
        // would overwrite each other's input.
        Gen.Byte.Array[0, 400].Sample(bytes =>
        {
            File.WriteAllBytes(SavePath, bytes);
            File.Delete(SavePath + SafeFile.BackupSuffix);
            LoadOrSaveError(file);
        }, iter: 150, threads: 1);
    }

    [Fact]
    public void RandomEditsOfAValidSaveGiveSaveErrorsNeverCrashes()
    {
        var file = new SaveFile(Settings());
        file.Save("MainData", Progress.Sample());
        file.Save("ActiveMission", new List<object> { new KillMission(), new CoinMission() });
        var valid = Encoding.UTF8.GetString(ReadPayload(SavePath));
        // Picks a start position, one ASCII character and how many places receive it. The
        // characters land 31 apart and wrap at the end: start 10 with count 3 changes positions
        // 10, 41 and 72.
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Char['\0', '\u007f'], Gen.Int[1, 3]).Sample((at, c, count) =>
        {
            var chars = valid.ToCharArray();
            for (var i = 0; i < count; i++)
            {
                chars[(at + i * 31) % chars.Length] = c;
            }

            // Going through SafeFile gives each edited text a valid checksum, so the edits reach
            // the JSON and record parsing instead of being stopped at the container.
            SafeFile.Write(SavePath, Encoding.UTF8.GetBytes(new string(chars)));
            // The write may have turned the previous sample into the backup, which would then
            // answer in place of the current one.
            File.Delete(SavePath + SafeFile.BackupSuffix);
            LoadOrSaveError(file);
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Passes when the loads succeed or throw SaveFileException. Any other exception escapes and
    /// fails the sample, which is what the random tests look for.
    /// </summary>
    private static void LoadOrSaveError(SaveFile file)
    {
        try
        {
            file.Load<Progress?>("MainData", null);
            file.Load<List<object>?>("ActiveMission", null);
        }
        catch (SaveFileException)
        {
            // The expected outcome for damaged content.
        }
    }

    /// <summary>
    /// Only for saves whose container is intact: a failed read fails the test and shows SafeFile's
    /// error as the message.
    /// </summary>
    private static byte[] ReadPayload(string path)
    {
        Assert.True(SafeFile.TryRead(path, out var payload, out var error), error);
        return payload;
    }

    public enum WeaponKind
    {
        Pistol,
        Sniper,
    }

    /// <summary>
    /// Has no fields, which shows that a record without content still gets its own key.
    /// </summary>
    public sealed class EmptySettings
    {
    }

    public sealed class ItemStack
    {
        public string m_id = string.Empty;
        public int m_quantity;
    }

    public sealed class Inventory
    {
        public List<ItemStack> m_items = new();
    }

    /// <summary>
    /// The initializers matter to the tests: a field the loader misses keeps its initial value, so
    /// Sample() sets most fields to something different.
    /// </summary>
    public class Progress
    {
        public Inventory Inventory = new();
        public int Level;
        public long TotalTime;
        public float Ratio;
        public double Precise;
        public bool Enabled;
        public string Name = string.Empty;
        public string? Nickname = "to be cleared";
        public DateTime LastSession = Clock.Now;
        public DateTime LastSpin = DateTime.MinValue;
        public Vector2 Aim;
        public Vector3 Spawn;
        public Color Tint;
        public WeaponKind Kind;
        public List<byte> History = new();
        public List<DateTime> MissionTimes = new();
        public Dictionary<string, int> Wallet = new();
        public int[] Grid = Array.Empty<int>();

        /// <summary>
        /// Authored opts this private field into the save; the property below only lets tests read
        /// it back.
        /// </summary>
        [Authored]
        private int m_privateCounter;

        [NonSerialized]
        public int Ignored;

        public int PrivateCounter => m_privateCounter;

        /// <summary>
        /// Builds a new but equal record on each call, so tests can compare against a second call.
        /// TotalTime exceeds the int range, Name has quotes and a non-ASCII letter, Spawn uses
        /// extreme floats, and the dates mix local, UTC and maximum values.
        /// </summary>
        public static Progress Sample()
        {
            var progress = new Progress
            {
                Inventory = new Inventory { m_items = { new ItemStack { m_id = "coins", m_quantity = 3 }, new ItemStack { m_id = "gun_gold", m_quantity = 2 } } },
                Level = 42,
                TotalTime = 5_000_000_000L,
                Ratio = 0.1f,
                Precise = Math.PI,
                Enabled = true,
                Name = "Zoë \"the\" survivor",
                Nickname = null,
                LastSession = new DateTime(2024, 5, 6, 7, 8, 9, 123, DateTimeKind.Local),
                Aim = new Vector2(1.5f, -2f),
                Spawn = new Vector3(float.MaxValue, float.Epsilon, -0f),
                Tint = new Color(0.25f, 0.5f, 0.75f, 1f),
                Kind = WeaponKind.Sniper,
                History = new List<byte> { 0, 1, 255 },
                MissionTimes = new List<DateTime> { new(2024, 1, 2, 0, 0, 0, DateTimeKind.Utc), DateTime.MaxValue },
                Wallet = new Dictionary<string, int> { ["Coin"] = 120, ["Gem"] = 3 },
                Grid = new[] { 1, 2, 3 },
                Ignored = 99,
            };
            progress.m_privateCounter = 7;
            return progress;
        }
    }

    /// <summary>
    /// Stands for Progress in a later release: Level matches by name, and -1 differs from int's
    /// default of 0, so a kept initializer can be told from a zeroed field.
    /// </summary>
    public sealed class ProgressV2
    {
        public int Level;
        public int LevelIndexAtV1_9 = -1;
    }

    public abstract class Mission
    {
        public int m_progress;
    }

    public sealed class KillMission : Mission
    {
        public int m_kills;
    }

    public sealed class CoinMission : Mission
    {
        public long m_coins;
    }

    /// <summary>
    /// Never registered in Settings(), so saving one must be refused.
    /// </summary>
    public sealed class SecretMission : Mission
    {
    }

    public sealed class SkinCollection
    {
        public Dictionary<SkinAsset, int> Counts = new();
        public List<SkinAsset> Owned = new();
        public SkinAsset?[] Slots = Array.Empty<SkinAsset?>();
        public Dictionary<string, SkinAsset?> Equipped = new();
        public int Level;
    }

    public sealed class SkinHolder
    {
        public SkinAsset? LastEquippedSkin;
        public SkinAsset? Missing;
    }

    /// <summary>
    /// A null id models an asset created at run time, which has nothing to be stored by.
    /// </summary>
    public sealed class SkinAsset : EngineObject
    {
        public SkinAsset(string? id)
        {
            AssetId = id;
            Name = id ?? "runtime skin";
        }
    }
}
