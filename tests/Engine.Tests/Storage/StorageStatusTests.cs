/*
 * Drives preference saves, a save file and a direct SafeFile write against a data folder that the
 * test breaks and restores. The writers report to the world's StorageStatus, which keeps the
 * current failure text and a count, while the host's log shows what a user would read. A second
 * case checks the other side: a save error with another cause stays out of that status, so its
 * writer still has to log it.
 */
namespace Engine.Tests.Storage;

/// <summary>A data folder that stops taking writes is reported once, and the report clears when writes work again.</summary>
[Collection("Engine")]
public sealed class StorageStatusTests
{
    [Fact]
    public void WritesIntoAFolderThatWentAway_AreLoggedOnce_AndShownUntilAWriteWorksAgain()
    {
        using var host = new TestHost();
        // This location keeps the save in the preferences file, so one good Save later on also
        // clears the failure left by Preferences.Save.
        var save = new SaveFile(new SaveFileSettings { Location = SaveLocation.Preferences });
        save.Save("Level", 3);
        Preferences.SetInt("volume", 1);
        Assert.True(Preferences.Save());
        var status = host.World.GetSystem<StorageStatus>();
        Assert.Null(status.WriteFailure);

        // The folder is replaced by a file: nothing can be written into it any more.
        Directory.Delete(host.DataPath, recursive: true);
        File.WriteAllText(host.DataPath, "in the way");
        for (var pause = 0; pause < 5; pause++)
        {
            Preferences.SetInt("volume", pause);
            Assert.False(Preferences.Save());
            Assert.Throws<SaveFileException>(() => save.Save("Level", pause));
            Assert.False(SafeFile.TryWrite(Path.Combine(host.DataPath, "other.json"), "{}"u8, out _));
        }

        // The first failing write of the first round is Preferences.Save, so the single logged
        // error names the preferences file.
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains($"'{Path.Combine(host.DataPath, PreferenceStore.DefaultFileName)}' cannot be written", error, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", error, StringComparison.Ordinal);
        Assert.Contains(host.DataPath, status.WriteFailure, StringComparison.Ordinal);
        // Five rounds of three failing writes each give 15: repeats are counted even though they
        // are not logged.
        Assert.Equal(15, status.FailedWrites);

        File.Delete(host.DataPath);
        Directory.CreateDirectory(host.DataPath);
        save.Save("Level", 9);

        // A file is failing until a write of it works: the other one still counts.
        Assert.Contains("other.json", status.WriteFailure, StringComparison.Ordinal);
        Assert.True(SafeFile.TryWrite(Path.Combine(host.DataPath, "other.json"), "{}"u8, out _));
        Assert.Null(status.WriteFailure);
        Assert.True(host.Log.Contains("Saving works again", LogLevel.Info));
        Assert.Equal(9, save.Load<int>("Level"));
    }

    [Fact]
    public void AnErrorThatIsNotAboutTheFolder_IsStillLoggedByItsWriter()
    {
        using var host = new TestHost();
        var save = new SaveFile(new SaveFileSettings { Location = SaveLocation.File, Encryption = SaveEncryption.Aes });

        var error = Assert.Throws<SaveFileException>(() => save.Save("Level", 3));

        // The folder is intact here, so the exception must not be marked as reported; a marked one
        // would tell callers to skip logging it.
        Assert.False(StorageStatus.Reported(error));
        Assert.Null(host.World.GetSystem<StorageStatus>().WriteFailure);
    }
}
