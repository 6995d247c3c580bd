/*
 * Starts the game on damaged save data, either random or made by editing a valid save, and checks
 * that main data exists and the damaged input can still be found. StartFromFile covers the save
 * file, while the preference test stores its text through Preferences. Both pause the host after
 * the start, because a pause saves and could overwrite the input.
 */
using System.Text;
using CsCheck;
using Engine;
using QuenLib;

namespace Base.Tests.Save;

/// <summary>Whatever is stored as the save, the game starts and the stored bytes are never lost.</summary>
[Collection("Engine")]
public sealed class CorruptSaveTests
{
    /// <summary>
    /// Built once on first use, as it takes a whole game run. The tests read it before sampling, so
    /// its world is closed before theirs open.
    /// </summary>
    private static readonly Lazy<string> s_validSave = new(MakeValidSave);

    [Fact]
    public void RandomBytesAsTheSaveFile_NeverCrashTheStart_NorLoseTheFile()
    {
        Gen.Byte.Array[0, 600].Sample(StartFromFile, iter: 40, threads: 1);
    }

    [Fact]
    public void RandomEditsOfAValidSaveFile_NeverCrashTheStart_NorLoseTheFile()
    {
        var valid = s_validSave.Value;
        // Picks a start position, an ASCII replacement character and the number of edits.
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Char['\0', '\u007f'], Gen.Int[0, 3]).Sample((at, c, count) =>
        {
            var chars = valid.ToCharArray();
            for (var i = 0; i < count; i++)
            {
                // Edits lie 37 characters apart and wrap at the end: at 10 with a count of 3
                // changes positions 10, 47 and 84 in a long enough text.
                chars[(at + i * 37) % chars.Length] = c;
            }

            // A count of zero stands for truncation: only the text before the chosen position is
            // kept.
            var text = count == 0 ? valid[..at] : new string(chars);
            // The frame is made after the edit, so the damage lies in the content and not in the
            // framing.
            StartFromFile(SafeFile.Frame(Encoding.UTF8.GetBytes(text)));
        }, iter: 40, threads: 1);
    }

    [Fact]
    public void RandomTextAsThePreferenceSave_NeverCrashesTheStart_NorIsLost()
    {
        var valid = s_validSave.Value;
        var edits = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Char['\0', '\u007f']).Select((at, c) =>
        {
            var chars = valid.ToCharArray();
            chars[at] = c;
            return new string(chars);
        });
        Gen.OneOf(Gen.String[0, 200], edits).Sample(text =>
        {
            using var world = new SaveWorld();
            world.Boot();
            Preferences.SetString("SaveData", text);
            // A first run leaves this key at 1 once the records are in the preferences; setting it
            // makes the start read the text from there.
            Preferences.SetInt(SaveManager.PREF_SAVE_KEY, 1);
            Preferences.Save();

            var save = world.Start();
            world.Host.Pause(true);

            Assert.NotNull(save.MainData);
            // Some edits leave a readable save, so a copy is demanded only when an error names the
            // save.
            if (world.Log.Errors.Any(e => e.Contains("SaveData", StringComparison.Ordinal)))
            {
                Assert.NotEmpty(world.CopiesOf(Path.Combine(world.DataPath, "SaveData.pref"), text));
            }
        }, iter: 40, threads: 1);
    }

    private static void StartFromFile(byte[] bytes)
    {
        using var world = new SaveWorld();
        Directory.CreateDirectory(world.DataPath);
        File.WriteAllBytes(world.SaveFilePath, bytes);

        var save = world.Start();
        world.Host.Pause(true);

        Assert.NotNull(save.MainData);
        // The bytes may still be in place or, if the file was replaced, in a copy beside it;
        // either counts as kept.
        Assert.True(
            File.ReadAllBytes(world.SaveFilePath).AsSpan().SequenceEqual(bytes) || world.CopiesOf(world.SaveFilePath, bytes).Any(),
            "the original save file is gone");
    }

    /// <summary>The stored document of a played game, with items, skins and missions.</summary>
    private static string MakeValidSave()
    {
        // Without this registration the mission added below could not be saved.
        SaveManager.RegisterMissionType<KillMission>();
        using var world = new SaveWorld();
        var save = world.Start();
        var data = save.MainData;
        data.Inventory.AddItem(world.Asset<Economy.TestItem>("economy/Gem"), 3);
        data.Inventory.AddMoney(world.Asset<GSoftCurrency>("economy/Coins"), 40);
        data.EquippedSkin.EquipSkin(SkinCategory.PAWN_SKIN, world.Asset<SkinItem>("economy/RedSkin"));
        data.ActiveMission.Add(new KillMission { Target = 9 });
        data.NextMissionTimes.Add(Clock.Now);
        data.GameStatusHistory.Add(1);
        save.SaveAll();
        return Preferences.GetString("SaveData");
    }
}
