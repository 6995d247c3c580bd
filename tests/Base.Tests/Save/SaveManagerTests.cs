/*
 * Exercises SaveManager through whole game runs: each Start on the shared SaveWorld is a new run
 * over the same stored data, so a test saves, starts again and compares. The version lives in the
 * save file at first, and the records move to the preferences, which later runs read. The tests
 * cover that move, the round trip of the fields, version upgrades, damaged or foreign content,
 * encryption, disabled saving and reset. Many also check the log, since a lost or replaced save
 * has to be reported.
 */
using Base.Tests.Economy;
using Engine;
using QuenLib;

namespace Base.Tests.Save;

[Collection("Engine")]
public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveWorld m_world = new();

    public SaveManagerTests()
    {
        // Mission records are stored with their type name, and only registered types can be saved
        // or loaded.
        SaveManager.RegisterMissionType<KillMission>();
    }

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void FirstRun_WritesTheVersionToTheFile_AndMovesTheRecordsIntoThePreferences()
    {
        var save = m_world.Start();

        Assert.Equal(1, save.SaveVersion);
        // Unlike the other counters, this field starts at -1, so zero remains usable as a real
        // index.
        Assert.Equal(-1, save.MainData.LevelIndexAtV1_9);
        Assert.Equal(DateTime.MinValue, save.MainData.LastSpinDate);
        Assert.Equal(SaveLocation.Preferences, save.GetSaveSettings().Location);
        Assert.Equal(1, Preferences.GetInt(SaveManager.PREF_SAVE_KEY));

        var file = m_world.Storage(SaveLocation.File);
        // The file keeps nothing but the version; the records are found only in the preferences
        // below.
        Assert.Equal(new[] { "Version" }, file.GetKeys());
        Assert.Equal(1, file.Load<int>("Version"));

        var preferences = m_world.Storage(SaveLocation.Preferences);
        Assert.Equal(new[] { "MainData", "SettingsData", "Version" }, preferences.GetKeys().Order());
        Assert.Equal(1, preferences.Load<int>("Version"));
        Assert.Empty(m_world.Log.Errors);
        Assert.Empty(m_world.Log.Warnings);
    }

    [Fact]
    public void SecondRun_ReadsThePreferences_MovesNothing_AndAddsAMissingVersion()
    {
        m_world.Start().MainData.Level = 7;
        m_world.Save.SaveMainData();
        // Leaves a preference save without a version, which the next start has to accept and
        // complete.
        m_world.Storage(SaveLocation.Preferences).DeleteKey("Version");
        // Taken before the restart to prove that the second run does not write the file again.
        var fileBefore = File.ReadAllBytes(m_world.SaveFilePath);

        var save = m_world.Start();

        Assert.Equal(7, save.MainData.Level);
        Assert.Equal(1, m_world.Storage(SaveLocation.Preferences).Load<int>("Version"));
        Assert.Equal(fileBefore, File.ReadAllBytes(m_world.SaveFilePath));
        Assert.Empty(m_world.Log.Warnings);
        Assert.Empty(m_world.Log.Errors);
    }

    [Fact]
    public void EveryField_SurvivesAPauseAndARestart()
    {
        var save = m_world.Start();
        var gem = m_world.Asset<TestItem>("economy/Gem");
        var coins = m_world.Asset<GSoftCurrency>("economy/Coins");
        var red = m_world.Asset<SkinItem>("economy/RedSkin");
        // The local kind matters: it has to survive storage along with the date and time.
        var spin = new DateTime(2024, 3, 1, 10, 30, 0, DateTimeKind.Local);
        var data = save.MainData;
        data.Inventory.AddItem(gem, 4);
        data.Inventory.AddItem(red, 1);
        data.Inventory.AddMoney(coins, 1250.5f);
        data.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, red);
        // An explicitly empty slot has to load as empty, not fail as a missing asset.
        data.EquippedSkin.EquipSkin(SkinCategory.GUN, null);
        data.Level = 12;
        data.LevelTryAmount = 3;
        data.SessionAmount = 4;
        data.TotalLevelTime = 95;
        data.PassiveIncomeUpgradeLevel = 2;
        data.CitizenNumberUpgradeLevel = 5;
        data.ShopOpenTime = 6;
        data.GameWonSinceLastSkin = 1;
        data.NextSkinToUnlock = 2;
        data.WheelSpinAmount = 8;
        data.LevelIndexAtV1_9 = 9;
        data.GameStatusHistory.AddRange(new byte[] { 1, 0, 1 });
        data.WeaponUpgradeLevel = 3;
        data.LastEquippedSkin = red;
        data.LastSpinDate = spin;
        data.GameSinceLastNotificationAsk = 2;
        data.NotificationAskCount = 1;
        data.HasNotificationsEnabled = true;
        data.PermanentBulletType = 2;
        data.ActiveMission.Add(new KillMission { Target = 50, Progress = 20, Kind = "boss" });
        // Leaves Progress and Kind at their defaults, so the check below expects 3, 0 and
        // "zombies".
        data.ActiveMission.Add(new KillMission { Target = 3 });
        data.NextMissionTimes.Add(spin.AddDays(1));
        data.MissionIndex = 11;
        data.LastDailyMissionTodayTime = spin.AddHours(2);
        data.MissionFinishedToday = 2;
        data.BossLevelsFinished = 1;
        data.BonusLevelsFinished = 2;
        // The pause is what stores the data here; no save method is called in this test.
        m_world.Host.Pause(true);

        var loaded = m_world.Start().MainData;

        // Rules out that the comparisons below look at the object still in memory.
        Assert.NotSame(data, loaded);
        // Assets are loaded again in every run, so the references from the first run would fail
        // the identity checks.
        gem = m_world.Asset<TestItem>("economy/Gem");
        coins = m_world.Asset<GSoftCurrency>("economy/Coins");
        red = m_world.Asset<SkinItem>("economy/RedSkin");
        Assert.Equal(4, loaded.Inventory.GetItemQuantity(gem));
        Assert.Same(gem, loaded.Inventory.GetItem(gem).Item);
        Assert.Equal(1, loaded.Inventory.GetItemQuantity(red));
        Assert.Equal(1250.5f, loaded.Inventory.GetMoney(coins));
        Assert.Same(red, loaded.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        Assert.Null(loaded.EquippedSkin.GetCurrentSkin(SkinCategory.GUN));
        Assert.Same(red, loaded.LastEquippedSkin);
        Assert.Equal(
            (12, 3, 4, 95, 2, 5, 6, 1, 2, 8, 9, 3),
            (loaded.Level, loaded.LevelTryAmount, loaded.SessionAmount, loaded.TotalLevelTime, loaded.PassiveIncomeUpgradeLevel, loaded.CitizenNumberUpgradeLevel,
                loaded.ShopOpenTime, loaded.GameWonSinceLastSkin, loaded.NextSkinToUnlock, loaded.WheelSpinAmount, loaded.LevelIndexAtV1_9, loaded.WeaponUpgradeLevel));
        Assert.Equal(new byte[] { 1, 0, 1 }, loaded.GameStatusHistory);
        Assert.Equal(spin, loaded.LastSpinDate);
        // Checked separately because DateTime equality ignores the kind.
        Assert.Equal(DateTimeKind.Local, loaded.LastSpinDate.Kind);
        Assert.Equal((2, 1, true, 2), (loaded.GameSinceLastNotificationAsk, loaded.NotificationAskCount, loaded.HasNotificationsEnabled, loaded.PermanentBulletType));
        var missions = loaded.ActiveMission.Cast<KillMission>().ToList();
        Assert.Equal(new[] { (50, 20, "boss"), (3, 0, "zombies") }, missions.Select(m => (m.Target, m.Progress, m.Kind)));
        Assert.Equal(new[] { spin.AddDays(1) }, loaded.NextMissionTimes);
        Assert.Equal((11, spin.AddHours(2), 2, 1, 2), (loaded.MissionIndex, loaded.LastDailyMissionTodayTime, loaded.MissionFinishedToday, loaded.BossLevelsFinished, loaded.BonusLevelsFinished));
        Assert.Equal(data.LastSessionDate, loaded.LastSessionDate);
        Assert.Empty(m_world.Log.Errors);
    }

    [Fact]
    public void TheStoredRecord_KeepsItsFieldsUnderTheirNames_InDeclarationOrder()
    {
        m_world.Start();

        var text = Preferences.GetString("SaveData");
        var names = typeof(SaveDataMainV1).GetFields().Select(f => f.Name).ToList();
        // Pins the number of public fields: adding or removing one fails here, as a reminder that
        // the stored format changes with it.
        Assert.Equal(30, names.Count);
        // The quotes are part of the search, so "Level" does not match inside "LevelTryAmount".
        var positions = names.Select(n => text.IndexOf("\"" + n + "\"", StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(-1, positions);
        // The positions equal their sorted copy only if the fields appear in the text in the order
        // reflection lists them.
        Assert.Equal(positions.Order(), positions);
        Assert.Contains("\"m_items\"", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("\"m_items\"", StringComparison.Ordinal) < text.IndexOf("\"m_wallet\"", StringComparison.Ordinal));
        Assert.Contains("\"m_equippedSkins\"", text, StringComparison.Ordinal);
        // The wallet's update callback is runtime state and must stay out of the save.
        Assert.DoesNotContain("m_onWalletUpdated", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOlderVersion_IsUpgradedStepByStep_AndTheNewVersionWritten()
    {
        // Boots without a save manager, so the old save can be written before anything loads.
        m_world.Boot();
        var file = m_world.Storage(SaveLocation.File);
        file.Save("Version", 0);
        // No settings record is stored; the legacy manager fills in a default one before
        // upgrading.
        file.Save<LegacySaveManager.OldMain>("MainData", new LegacySaveManager.OldMain { LevelsPassed = 42 });

        var save = m_world.Start<LegacySaveManager>();

        Assert.Equal((42, 1), (save.MainData.Level, save.MainData.LevelTryAmount));
        Assert.Equal(1, save.SaveVersion);
        Assert.Equal(1, m_world.Storage(SaveLocation.File).Load<int>("Version"));
        Assert.Empty(m_world.Log.Errors);

        // The plain SaveManager knows no version 0, so reading level 42 here proves that the
        // upgraded records were stored.
        m_world.Start();
        Assert.Equal(42, m_world.Save.MainData.Level);
    }

    [Fact]
    public void AFailedUpgrade_IsReported_AndTheOldSaveIsKeptAside()
    {
        m_world.Start().MainData.Level = 9;
        m_world.Save.SaveAll();
        var stored = Preferences.GetString("SaveData");

        // No upgrade from version 1 to 2 exists, so the load fails although the stored data is
        // intact.
        var save = m_world.Start(version: 2);

        Assert.Contains("Upgrading data format from 1 to 2 failed!", m_world.Log.Errors);
        Assert.Equal(0, save.MainData.Level);
        Assert.Single(m_world.CopiesOf(Path.Combine(m_world.DataPath, "SaveData.pref"), stored));
        // The failed start itself leaves the stored text alone; only the explicit save below
        // replaces it with version 2.
        Assert.Equal(stored, Preferences.GetString("SaveData"));

        save.SaveAll();
        Assert.Equal(2, m_world.Storage(SaveLocation.Preferences).Load<int>("Version"));
    }

    [Fact]
    public void ABrokenUpgradeStep_IsReportedLikeAMissingOne()
    {
        m_world.Boot();
        var file = m_world.Storage(SaveLocation.File);
        file.Save("Version", 0);
        // Broken makes Upgrade return null, so the step exists but gives no record.
        file.Save<LegacySaveManager.OldMain>("MainData", new LegacySaveManager.OldMain { LevelsPassed = 42, Broken = true });

        var save = m_world.Start<LegacySaveManager>();

        Assert.Contains("Upgrading data format from 0 to 1 failed!", m_world.Log.Errors);
        Assert.Equal(0, save.MainData.Level);
        // The version must stay 0, or a later run would take the old records for version 1.
        Assert.Equal(0, m_world.Storage(SaveLocation.File).Load<int>("Version"));
    }

    [Fact]
    public void ANewerVersion_IsNotSupported_AndTheSaveIsNotLost()
    {
        m_world.Boot();
        var file = m_world.Storage(SaveLocation.File);
        // Version 5 is above the supported version 1, and the main data is a string that this
        // build could not read as a record.
        file.Save("Version", 5);
        file.Save("MainData", "a record of a newer build");
        var original = File.ReadAllBytes(m_world.SaveFilePath);

        var save = m_world.Start();

        Assert.Contains("Save file version not supported", m_world.Log.Errors);
        Assert.NotNull(save.MainData);
        // The file stays as it was and is also copied; the new records and their version go to the
        // preferences instead.
        Assert.Equal(original, File.ReadAllBytes(m_world.SaveFilePath));
        Assert.Single(m_world.CopiesOf(m_world.SaveFilePath, original));
        Assert.Equal(1, m_world.Storage(SaveLocation.Preferences).Load<int>("Version"));
    }

    [Fact]
    public void AnUnreadablePreferenceSave_IsCopiedAside_BeforeAnythingIsWrittenOverIt()
    {
        m_world.Start().MainData.Level = 3;
        m_world.Save.SaveAll();
        // The text breaks off inside the values, so it cannot be parsed at all.
        const string Damaged = "{ \"format\": \"rampart-save\", \"version\": 1, \"values\": { \"MainData\": 12 ";
        Preferences.SetString("SaveData", Damaged);
        // Saving the preferences turns the previous good state into the backup that the next start
        // falls back to.
        Preferences.Save();

        var save = m_world.Start();

        // The store's backup still holds the save from before the damage.
        Assert.Equal(3, save.MainData.Level);
        Assert.Contains(m_world.Log.Errors, e => e.Contains("SaveData", StringComparison.Ordinal) && e.Contains("kept aside", StringComparison.Ordinal));
        var aside = Path.Combine(m_world.DataPath, "SaveData.pref");
        Assert.Single(m_world.CopiesOf(aside, Damaged));

        save.MainData.Level = 4;
        m_world.Host.Pause(true);
        Assert.Equal(4, m_world.Start().MainData.Level);
        // The copy was made once; the later save and start must not add another.
        Assert.Single(m_world.CopiesOf(aside, Damaged));
    }

    [Fact]
    public void AStoredTypeThatIsNotAMissionRecord_IsNeverCreated()
    {
        var save = m_world.Start();
        save.MainData.ActiveMission.Add(new KillMission { Target = 5 });
        save.SaveMainData();
        // Only the type name is exchanged, so the text stays well formed and the load has to stop
        // at the list of known types.
        var tampered = Preferences.GetString("SaveData").Replace(typeof(KillMission).FullName!, typeof(UnlistedRecord).FullName!, StringComparison.Ordinal);
        Preferences.SetString("SaveData", tampered);
        Preferences.Save();
        // Reset right before the start, so that the check below sees only objects created by the
        // load.
        UnlistedRecord.Created = 0;

        save = m_world.Start();

        Assert.Equal(0, UnlistedRecord.Created);
        // The mission comes from the backup, which holds the text as it was before the exchange.
        Assert.Equal(5, Assert.IsType<KillMission>(Assert.Single(save.MainData.ActiveMission)).Target);
        Assert.Contains(m_world.Log.Errors, e => e.Contains("is not one of the known types", StringComparison.Ordinal) && e.Contains("last good copy", StringComparison.Ordinal));
        Assert.Single(m_world.CopiesOf(Path.Combine(m_world.DataPath, "SaveData.pref"), tampered));
    }

    [Fact]
    public void AnUnregisteredMissionType_CannotBeSaved_AndThePreviousSaveStays()
    {
        var save = m_world.Start();
        save.MainData.Level = 2;
        save.SaveMainData();
        save.MainData.Level = 3;
        // The type is not registered, which makes the whole record impossible to store.
        save.MainData.ActiveMission.Add(new UnlistedRecord());

        save.SaveMainData();

        Assert.Contains(m_world.Log.Errors, e => e.Contains("Could not save MainData", StringComparison.Ordinal));
        // Level 2 and not 3: a failed save writes no part of the record, so the earlier one stays
        // complete.
        Assert.Equal(2, m_world.Start().MainData.Level);
    }

    /// <summary>
    /// The cases are all classes, yet none is a plain record: two are library types, one is the
    /// built-in string and one is a delegate.
    /// </summary>
    [Theory]
    [InlineData(typeof(GItem))]
    [InlineData(typeof(SaveManager))]
    [InlineData(typeof(string))]
    [InlineData(typeof(Action))]
    public void OnlyPlainRecordClasses_CanBeMissionTypes(Type type)
    {
        Assert.Throws<ArgumentException>(() => SaveManager.RegisterMissionType(type));
    }

    [Fact]
    public void WithSavingOff_NothingIsReadOrWritten()
    {
        var save = m_world.Start(canSave: false);
        save.MainData.Level = 5;
        // Time passes, a pause comes and the data is reset: each would leave a trace if saving
        // were on.
        m_world.Host.Seconds(1f);
        m_world.Host.Pause(true);
        save.ResetData();

        Assert.False(save.Enabled);
        // The timer does not run while the manager is disabled, even after a second of host time.
        Assert.Equal(0f, save.TimeSinceResume);
        Assert.False(File.Exists(m_world.SaveFilePath));
        Assert.False(Preferences.HasKey("SaveData"));
        Assert.False(Preferences.HasKey(SaveManager.PREF_SAVE_KEY));
        Assert.Empty(m_world.Log.Errors);
    }

    [Fact]
    public void WithAPassword_TheRecordsAreEncrypted_AndReadBack()
    {
        var save = m_world.Start(key: "orchard-lantern");
        save.MainData.Level = 8;
        save.SaveAll();

        // A field name that is readable in a plain save must not appear in the encrypted text.
        Assert.DoesNotContain("Level", Preferences.GetString("SaveData"), StringComparison.Ordinal);
        Assert.Equal(8, m_world.Start(key: "orchard-lantern").MainData.Level);

        // Read again after the second start, so the comparison uses exactly the text that the
        // wrong password meets.
        var stored = Preferences.GetString("SaveData");
        var wrongKey = m_world.Start(key: "another-password");
        // A wrong password gives new records, but the encrypted text is kept aside for a later
        // try.
        Assert.Equal(0, wrongKey.MainData.Level);
        Assert.Single(m_world.CopiesOf(Path.Combine(m_world.DataPath, "SaveData.pref"), stored));

        // Cleared so that the error about encryption can only come from the start without a
        // password.
        m_world.Log.Clear();
        Assert.Equal(0, m_world.Start().MainData.Level);
        Assert.Contains(m_world.Log.Errors, e => e.Contains("encrypted", StringComparison.Ordinal));
    }

    [Fact]
    public void AesWithoutAPassword_SavesUnencrypted_AndSaysSoOnceInPlainWords()
    {
        m_world.Boot();
        var settings = LibraryObject.Settings();
        // Set after Settings has chosen no encryption for the empty password, giving the one
        // combination the helper cannot make. This is also why the test creates the library object
        // itself instead of calling Start.
        settings.m_encryptionType = SaveEncryption.Aes;
        var save = LibraryObject.Create();
        save.MainData.Level = 3;
        save.SaveAll();

        var notes = m_world.Log.Entries.Where(e => e.Message.Contains("without encryption", StringComparison.Ordinal)).ToArray();
        // One note for the whole run, although both the load and the save pass through the
        // settings, and as information rather than a warning.
        Assert.Equal(LogLevel.Info, Assert.Single(notes).Level);
        // The message is meant for readers of the log, so it must not name fields of the settings
        // class.
        Assert.DoesNotContain("m_", notes[0].Message, StringComparison.Ordinal);
        Assert.Empty(m_world.Log.Warnings);
        // The settings report the encryption really in use, not the one asked for.
        Assert.Equal(SaveEncryption.None, save.GetSaveSettings().Encryption);
        Assert.Equal(3, m_world.Storage(SaveLocation.Preferences).Load<SaveDataMainV1>("MainData").Level);
        Assert.Empty(m_world.Log.Errors);
    }

    [Fact]
    public void ResetData_StoresNewRecordsAtOnce()
    {
        var now = new DateTime(2025, 5, 5, 12, 0, 0, DateTimeKind.Local);
        // A fixed clock lets the session date of the new record be compared exactly.
        Clock.Set(() => now);
        var save = m_world.Start();
        save.MainData.Level = 6;
        save.MainData.LevelIndexAtV1_9 = 4;
        save.SaveMainData();

        save.ResetData();

        // Read straight from storage with no save call after the reset, which proves that
        // ResetData wrote the record itself.
        var stored = m_world.Storage(SaveLocation.Preferences).Load<SaveDataMainV1>("MainData");
        Assert.Equal((0, -1, now), (stored.Level, stored.LevelIndexAtV1_9, stored.LastSessionDate));
        Assert.Equal(0, save.MainData.Level);
    }
}
