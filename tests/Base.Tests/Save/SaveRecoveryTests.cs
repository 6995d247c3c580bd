/*
 * Damages single parts of a stored save and checks how much of it the next start brings back.
 * Values out of range and entries for removed assets are repaired in place with a warning, while
 * an unreadable record makes the store fall back to its backup and keep the damaged text aside.
 * The helpers rely on one rule: each save turns the previously stored state into the backup, so
 * the number and order of saves decide what a test can recover.
 */
using System.Text.RegularExpressions;
using Base.Tests.Economy;
using Engine;
using QuenLib;

namespace Base.Tests.Save;

/// <summary>Saves damaged in their content (not their framing) lose no more than the damaged part.</summary>
[Collection("Engine")]
public sealed class SaveRecoveryTests : IDisposable
{
    private readonly SaveWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>The coin currency of the current run (assets are loaded again in every run).</summary>
    private GSoftCurrency Coins => m_world.Asset<GSoftCurrency>("economy/Coins");

    /// <summary>
    /// Preferences have no save file of their own, so copies of their text are looked up under this
    /// path.
    /// </summary>
    private string SaveAside => Path.Combine(m_world.DataPath, "SaveData.pref");

    [Fact]
    public void AnItemCurrencyOrSkinRemovedFromTheContent_DropsOnlyItsEntries_LevelAndCoinsStay()
    {
        // Written before the first start, so that the run finds the currency among its assets.
        WriteContent("economy/Stars.asset.json", """{ "type": "GSoftCurrency", "Name": "Stars" }""");
        var save = m_world.Start();
        var data = save.MainData;
        data.Level = 12;
        data.Inventory.AddMoney(m_world.Asset<GSoftCurrency>("economy/Coins"), 40);
        data.Inventory.AddMoney(m_world.Asset<GSoftCurrency>("economy/Stars"), 9);
        data.Inventory.AddItem(m_world.Asset<TestItem>("economy/Gem"), 3);
        data.Inventory.AddItem(m_world.Asset<SkinItem>("economy/RedSkin"), 1);
        data.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, m_world.Asset<SkinItem>("economy/RedSkin"));
        save.SaveAll();

        // A content update renames the gem and drops the stars and the skin.
        File.Delete(Path.Combine(m_world.ContentRoot, "economy/Gem.asset.json"));
        File.Delete(Path.Combine(m_world.ContentRoot, "economy/Stars.asset.json"));
        File.Delete(Path.Combine(m_world.ContentRoot, "economy/RedSkin.asset.json"));
        m_world.Log.Clear();
        save = m_world.Start();

        data = save.MainData;
        Assert.Equal(12, data.Level);
        Assert.Equal(40f, data.Inventory.GetMoney(m_world.Asset<GSoftCurrency>("economy/Coins")));
        Assert.Null(data.EquippedSkin.GetCurrentSkin(SkinCategory.PAWN_SKIN));
        Assert.Empty(m_world.Log.Errors);
        // Every removed asset is named in a warning, so the loss can be traced.
        foreach (var gone in new[] { "economy/Gem", "economy/Stars", "economy/RedSkin" })
        {
            Assert.Contains(m_world.Log.Warnings, w => w.Contains($"'{gone}' was not found", StringComparison.Ordinal));
        }

        // RedSkin was referenced twice, as an item and as the equipped skin, yet exactly three
        // warnings speak of a dropped entry.
        Assert.Equal(3, m_world.Log.Warnings.Count(w => w.Contains("the entry is dropped", StringComparison.Ordinal)));
        // Dropped entries do not make the save corrupt, so no copy is put aside.
        Assert.Empty(Directory.EnumerateFiles(m_world.DataPath, "*.corrupt-*"));
    }

    /// <summary>
    /// Well-formed text with the wrong type: the save parses, but this one field cannot be read as
    /// a number.
    /// </summary>
    private const string LevelAsText = "\"Level\": {\"type\": \"string\", \"value\": \"seven\"}";

    /// <summary>
    /// Here the whole main record is a string, so nothing inside it can be read.
    /// </summary>
    private const string RecordAsText = "\"MainData\": {\"type\": \"string\", \"value\": \"not a record\"}";

    [Theory]
    [InlineData(LevelAsText)]
    [InlineData(RecordAsText)]
    public void AnUnreadableSave_IsReplacedByItsLastGoodCopy_WhichSurvivesThreeMoreRuns(string replacement)
    {
        PlayAndSave(level: 7, coins: 40);
        var damaged = Damage(Preferences.GetString("SaveData"), replacement);
        Preferences.SetString("SaveData", damaged);
        // This save moves the good text into the backup and makes the damaged one current.
        Preferences.Save();

        for (var run = 1; run <= 3; run++)
        {
            m_world.Log.Clear();
            var save = m_world.Start();
            Assert.Equal(7, save.MainData.Level);
            Assert.Equal(40f, save.MainData.Inventory.GetMoney(Coins));
            // Only the first run meets the damage. It stores the recovered data, so later runs
            // have nothing to report.
            if (run == 1)
            {
                Assert.Contains(m_world.Log.Errors, e => e.Contains("SaveData", StringComparison.Ordinal) && e.Contains("last good copy", StringComparison.Ordinal));
            }
            else
            {
                Assert.Empty(m_world.Log.Errors);
            }

            // Changes the record, so every run has something new to store at the pause.
            save.MainData.TotalLevelTime += 1;
            m_world.Host.Pause(true);
            m_world.Host.Quit();
        }

        Assert.Single(m_world.CopiesOf(SaveAside, damaged));
        // The backup must still hold level 7 after the saves of three runs, not the damaged text.
        Assert.Equal(7, BackupLevel());
    }

    [Fact]
    public void WhenTheBackupIsUnreadableToo_BothAreKeptAside_AndTheNewSaveCarriesOn()
    {
        PlayAndSave(level: 7, coins: 40);
        var good = Preferences.GetString("SaveData");
        var first = Damage(good, LevelAsText);
        var second = Damage(good, RecordAsText);
        // Two damaged saves in a row: the second pushes the first into the backup, so the good
        // text is in neither place.
        Preferences.SetString("SaveData", first);
        Preferences.Save();
        Preferences.SetString("SaveData", second);
        Preferences.Save();

        m_world.Log.Clear();
        var save = m_world.Start();
        Assert.Equal(0, save.MainData.Level);
        // One error covers both failures, and the game goes on with new records at level 0.
        Assert.Single(m_world.Log.Errors, e => e.Contains("nor its last good copy", StringComparison.Ordinal));
        save.MainData.Level = 2;
        m_world.Host.Pause(true);

        for (var run = 2; run <= 3; run++)
        {
            m_world.Log.Clear();
            Assert.Equal(2, m_world.Start().MainData.Level);
            Assert.Empty(m_world.Log.Errors);
            m_world.Host.Pause(true);
        }

        // The current text and the backup are both kept, each in one copy that the later runs do
        // not repeat.
        Assert.Single(m_world.CopiesOf(SaveAside, first));
        Assert.Single(m_world.CopiesOf(SaveAside, second));
    }

    [Fact]
    public void AnUnreadableSaveFile_IsReplacedByItsBackup_WhichStaysTheBackup()
    {
        m_world.Boot();
        var file = m_world.Storage(SaveLocation.File);
        file.Save("Version", 1);
        file.Save("MainData", new SaveDataMainV1 { Level = 5 });
        file.Save("SettingsData", new SaveDataSettingsV1());
        // The last good state; the next save makes it the backup, so these are the bytes expected
        // there after recovery.
        var backup = File.ReadAllBytes(m_world.SaveFilePath);
        file.Save("MainData", "not a record");
        var damaged = File.ReadAllBytes(m_world.SaveFilePath);

        var save = m_world.Start();

        Assert.Equal(5, save.MainData.Level);
        // Recovery must not push the damaged file into the backup's place, or the only good copy
        // would be lost.
        Assert.Equal(backup, File.ReadAllBytes(m_world.SaveFilePath + SafeFile.BackupSuffix));
        Assert.Single(m_world.CopiesOf(m_world.SaveFilePath, damaged));
        Assert.Equal(5, m_world.Storage(SaveLocation.Preferences).Load<SaveDataMainV1>("MainData").Level);
    }

    /// <summary>
    /// Limits depend on the field: counters stop at 0, but LevelIndexAtV1_9 may go down to its
    /// default of -1, so -9 becomes -1.
    /// </summary>
    [Theory]
    [InlineData("Level", -5, 0)]
    [InlineData("Level", int.MaxValue, SaveDataMainV1.MAX_LEVEL)]
    [InlineData("LevelTryAmount", -1, 0)]
    [InlineData("TotalGameTime", int.MinValue, 0)]
    [InlineData("LevelIndexAtV1_9", -9, -1)]
    [InlineData("WeaponUpgradeLevel", int.MaxValue, SaveDataMainV1.MAX_COUNT)]
    public void OutOfRangeNumbers_AreBroughtIntoRange_WithOneWarning(string field, int stored, int expected)
    {
        PlayAndSave(level: 3, coins: 40);
        StoreField(field, stored);
        m_world.Log.Clear();

        var save = m_world.Start();

        Assert.Equal(expected, (int)typeof(SaveDataMainV1).GetField(field)!.GetValue(save.MainData)!);
        // Correcting one field must leave the others alone: the level stays 3 unless it is the
        // field under test.
        Assert.Equal(field == "Level" ? expected : 3, save.MainData.Level);
        Assert.Equal(40f, save.MainData.Inventory.GetMoney(Coins));
        var warning = Assert.Single(m_world.Log.Warnings);
        // The warning gives field, old value and new value, such as "Level: -5 -> 0".
        Assert.Contains($"{field}: {stored} -> {expected}", warning, StringComparison.Ordinal);
        Assert.Empty(m_world.Log.Errors);
    }

    /// <summary>
    /// Negative and NaN amounts become zero, while infinity and amounts that are too large become
    /// the maximum. The last case is in range and must pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, GInventory.MAX_MONEY)]
    [InlineData(3e30f, GInventory.MAX_MONEY)]
    [InlineData(123456789f, 123456789f)]
    public void CoinCounts_AreBroughtIntoRange(float stored, float expected)
    {
        PlayAndSave(level: 3, coins: 0);
        var text = Preferences.GetString("SaveData");
        // JSON has no numbers for NaN and infinity, so these are written as quoted text.
        var json = float.IsFinite(stored) ? stored.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : $"\"{stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"";
        // The coins were saved as 0, and the pattern finds that digit right after the currency's
        // reference. The braces in ${1} keep the digits that follow from being read as part of the
        // group number.
        Preferences.SetString("SaveData", Regex.Replace(text, "(\"value\": \"economy/Coins\"\\s*},\\s*)0", "${1}" + json));
        Preferences.Save();
        m_world.Log.Clear();

        var save = m_world.Start();

        Assert.Equal(expected, save.MainData.Inventory.GetMoney(Coins));
        Assert.Equal(3, save.MainData.Level);
        Assert.Empty(m_world.Log.Errors);
        // Equals treats NaN like any other value, so only the case that stays the same expects no
        // warning.
        Assert.Equal(stored.Equals(expected) ? 0 : 1, m_world.Log.Warnings.Count());
    }

    [Fact]
    public void ADataFolderThatCannotBeWritten_IsReportedOnce_NotAtEveryPause()
    {
        var save = m_world.Start();
        m_world.Log.Clear();
        Directory.Delete(m_world.DataPath, recursive: true);
        // A plain file at the folder's path makes every write below it fail.
        File.WriteAllText(m_world.DataPath, "in the way");

        for (var pause = 0; pause < 4; pause++)
        {
            // A new level each time gives every pause something to write, so the single error is
            // not due to skipped saves.
            save.MainData.Level = pause;
            m_world.Host.Pause(true);
            m_world.Host.Pause(false);
        }

        var error = Assert.Single(m_world.Log.Errors);
        Assert.Contains("Saving failed", error, StringComparison.Ordinal);
        Assert.NotNull(m_world.Host.World.GetSystem<StorageStatus>().WriteFailure);
        // Puts a folder back in place of the file before the world is disposed.
        File.Delete(m_world.DataPath);
        Directory.CreateDirectory(m_world.DataPath);
    }

    /// <summary>Starts, plays to a level with coins and stores it; the store's backup then holds it too.</summary>
    private void PlayAndSave(int level, float coins)
    {
        var save = m_world.Start();
        save.MainData.Level = level;
        save.MainData.Inventory.AddMoney(Coins, coins);
        save.SaveAll();
        // The first save leaves the older state in the backup; only the second puts this level and
        // these coins there.
        save.SaveAll();
    }

    private void StoreField(string field, int value)
    {
        var text = Preferences.GetString("SaveData");
        var pattern = $"(\"{field}\": {{\\s*\"type\": \"int\",\\s*\"value\": )-?\\d+";
        // Regex.Replace returns the text unchanged when nothing matches, so a changed save format
        // would otherwise go unnoticed.
        Assert.Matches(pattern, text);
        Preferences.SetString("SaveData", Regex.Replace(text, pattern, "${1}" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Preferences.Save();
    }

    /// <summary>The save text with the "Level" field or the "MainData" entry replaced.</summary>
    private static string Damage(string save, string replacement)
    {
        // Takes the name between the first two quotes of the replacement, such as Level from
        // "\"Level\": {...}".
        var name = replacement[1..replacement.IndexOf('"', 1)];
        // The level entry has no inner braces, so it ends at the first closing one. The main
        // record is nested, so its match runs on to the comma before "SettingsData", across line
        // breaks thanks to Singleline.
        var damaged = name == "Level"
            ? Regex.Replace(save, "\"Level\": {[^}]*}", replacement)
            : Regex.Replace(save, "\"MainData\": {.*(?=,\\s*\"SettingsData\")", replacement, RegexOptions.Singleline);
        Assert.NotEqual(save, damaged);
        return damaged;
    }

    /// <summary>The level of the save as the preference store's backup holds it.</summary>
    private int BackupLevel()
    {
        // Opens the preference file through a store of its own, so the result shows what is on
        // disk and not what the running game holds.
        var backup = new PreferenceStore(m_world.PreferencesPath).OpenBackup(out var error);
        Assert.Null(error);
        var file = new SaveFile(new SaveFileSettings { Location = SaveLocation.Preferences, PreferenceStore = backup });
        return file.Load<SaveDataMainV1>("MainData").Level;
    }

    private void WriteContent(string path, string text) => File.WriteAllText(Path.Combine(m_world.ContentRoot, path), text);
}
