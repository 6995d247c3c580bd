/*
 * Exercises the static key-value store that is written to "_.data" in a host's data directory. The
 * usual path is to set values under one TestHost, have them written by a save, a pause or a quit,
 * then build a second host over the same directory and read them back. Building a host is what
 * points the store at that host's directory, so the order in which hosts are created decides which
 * file a later Get sees. Other tests plant damaged bytes first and check that loading ends in an
 * empty or older store that still works.
 */
using CsCheck;
using Engine;
using Korvalet;

namespace Framework.Tests.Data;

/// <summary>
/// The store is static, so these tests must not overlap with others that use a host; xUnit runs the
/// tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class DataStoreTests
{
    [Fact]
    public void AllSevenKinds_RoundTripThroughTheFile_AndKindsAreSeparate()
    {
        string dataPath;
        using (var host = new TestHost())
        {
            dataPath = host.DataPath;
            host.Boot();
            Korvalet.Data.Set("b", true);
            Korvalet.Data.Set("i", 42);
            Korvalet.Data.Set("l", 1L << 40);
            Korvalet.Data.Set("f", 1.5f);
            Korvalet.Data.Set("d", 2.25);
            Korvalet.Data.Set("u", new unlimited(12.5f, 3));
            Korvalet.Data.Set("s", "text \u00e9");
            Korvalet.Data.Set("same", 7);
            host.Quit();
            // Copied after Quit, so the copy holds what quitting wrote, and while the first host
            // still exists, so the second host does not depend on that host's directory.
            CopyTo(dataPath, dataPath + "-kept");
        }

        using var next = new TestHost(new HostOptions { DataPath = dataPath + "-kept" });
        next.Boot();
        Assert.True(Korvalet.Data.Get("b", false));
        Assert.Equal(42, Korvalet.Data.Get("i", 0));
        Assert.Equal(1L << 40, Korvalet.Data.Get("l", 0L));
        Assert.Equal(1.5f, Korvalet.Data.Get("f", 0f));
        Assert.Equal(2.25, Korvalet.Data.Get("d", 0.0));
        Assert.Equal(new unlimited(12.5f, 3), Korvalet.Data.Get("u", new unlimited(0)));
        Assert.Equal("text \u00e9", Korvalet.Data.Get("s", ""));
        // "same" was stored as the int 7. Asking for it as a float has to miss and give the
        // default 3, not a converted 7.
        Assert.Equal(3f, Korvalet.Data.Get("same", 3f));
        Assert.DoesNotContain(next.Log.Errors, e => e.Contains("_.data", StringComparison.Ordinal));
    }

    [Fact]
    public void SavesOnPauseAndBreak_NotOnResume()
    {
        using var host = new TestHost();
        host.Boot();
        var path = Path.Combine(host.DataPath, "_.data");
        Korvalet.Data.Set("haptic_on", false);
        host.Pause(false);
        // A resume writes nothing. The missing file also shows that neither Boot nor Set had
        // written one by then.
        Assert.False(File.Exists(path));
        host.Pause(true);
        Assert.True(File.Exists(path));

        var before = File.GetLastWriteTimeUtc(path);
        // Moves the timestamp back five minutes, so that the save on Break shows as a newer time
        // even if it falls within the same clock tick as the pause.
        File.SetLastWriteTimeUtc(path, before.AddMinutes(-5));
        Neuron.SendStimulus(Stimulus.Break);
        Assert.True(File.GetLastWriteTimeUtc(path) > before.AddMinutes(-5));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void CorruptFile_IsLoggedKeptAside_AndTheStoreStartsEmpty(byte[] bytes)
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataPath, "_.data");
        File.WriteAllBytes(path, bytes);
        host.Boot();
        // Nothing could be loaded, so the default of 5 comes back.
        Assert.Equal(5, Korvalet.Data.Get("session_index", 5));
        Assert.NotEmpty(host.Log.Errors);
        Assert.Contains(Directory.GetFiles(host.DataPath), f => Path.GetFileName(f).StartsWith("_.data.corrupt-", StringComparison.Ordinal));

        // A failed load must leave the store writable: the 1 saved here has to reach a new host on
        // the same directory.
        Korvalet.Data.Set("session_index", 1);
        Korvalet.Data.Save();
        using var reread = new TestHost(new HostOptions { DataPath = host.DataPath });
        Assert.Equal(1, Korvalet.Data.Get("session_index", 0));
    }

    [Fact]
    public void TruncatedStore_FallsBackToTheLastGoodCopy()
    {
        using var host = new TestHost();
        host.Boot();
        var path = Path.Combine(host.DataPath, "_.data");
        Korvalet.Data.Set("i", 1);
        Korvalet.Data.Save();
        Korvalet.Data.Set("i", 2);
        Korvalet.Data.Save();
        var bytes = File.ReadAllBytes(path);
        // Half a file cannot be decoded. The two saves left 2 in the main file and 1 in the copy
        // behind it, so the fallback gives 1, one save old.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        using var reread = new TestHost(new HostOptions { DataPath = host.DataPath });
        Assert.Equal(1, Korvalet.Data.Get("i", 0));
    }

    [Fact]
    public void GetBeforeTheBootStep_ReadsTheStoredFile()
    {
        using var host = new TestHost();
        // Neither host is booted here, so Set, Save and Get must work without the boot step, and
        // Get must load the file itself.
        Korvalet.Data.Set("k", 9);
        Korvalet.Data.Save();
        using var second = new TestHost(new HostOptions { DataPath = host.DataPath });
        Assert.Equal(9, Korvalet.Data.Get("k", 0));
    }

    [Fact]
    public void DamagedStores_OnlyEverRaiseInvalidData()
    {
        var wrapper = new Korvalet.Data.Wrapper();
        wrapper.intData["sessions"] = 3;
        wrapper.stringData["name"] = "zombie";
        var valid = Korvalet.DataCodec.Encode(wrapper);

        // A text length whose 7-bit encoding reads as negative.
        var negativeLength = valid[..8].Concat(new byte[] { 0, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x08 }).ToArray();
        // The length has to be rejected as invalid data before it is used as a size, where a
        // negative number would raise another exception type.
        Assert.Throws<InvalidDataException>(() => Korvalet.DataCodec.Decode(negativeLength));

        // Each sample overwrites up to four bytes at one position and then cuts the end off.
        // Decoding may succeed or raise InvalidDataException; another exception escapes the lambda
        // and fails the test.
        Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int, Gen.Int[0, valid.Length]).Sample((at, value, cut) =>
        {
            var bytes = (byte[])valid.Clone();
            // The Min keeps the write inside the array: at the last index only one of the four
            // bytes is copied.
            BitConverter.GetBytes(value).AsSpan(0, Math.Min(4, bytes.Length - at)).CopyTo(bytes.AsSpan(at));
            try
            {
                // Keeps at least the first eight bytes, so a cut of 3 still passes 8 bytes to the
                // decoder.
                Korvalet.DataCodec.Decode(bytes[..Math.Max(cut, 8)]);
            }
            catch (InvalidDataException)
            {
            }
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void RandomBytesAsTheStore_NeverCrashTheBoot()
    {
        Gen.Byte.Array[0, 200].Sample(bytes =>
        {
            using var host = new TestHost();
            File.WriteAllBytes(Path.Combine(host.DataPath, "_.data"), bytes);
            // Load is called directly, so an exception from it fails the sample. One thread is
            // used because the samples share the static store.
            Korvalet.Data.Load();
            Korvalet.Data.Set("x", 1);
            Assert.Equal(1, Korvalet.Data.Get("x", 0));
        }, iter: 150, threads: 1);
    }

    [Fact]
    public void ResetAtStartup_IgnoresTheFile_UntilTheNextSaveReplacesIt()
    {
        var content = Path.Combine(Path.GetTempPath(), "rampart-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "resources"));
        File.WriteAllText(Path.Combine(content, "resources", "StrumelBasicsSettings.asset.json"), "{ \"type\": \"StrumelBasicsSettings\", \"resetDataAtStartup\": true }");
        try
        {
            using var first = new TestHost();
            Korvalet.Data.Set("k", 4);
            Korvalet.Data.Save();

            using var reset = new TestHost(new HostOptions { DataPath = first.DataPath, ContentRoot = content });
            reset.Boot();
            // The file still holds 4, but the setting makes this host start empty, so the default
            // is returned.
            Assert.Equal(0, Korvalet.Data.Get("k", 0));
            // Saves the empty store over the old file. The third host has no reset setting, so its
            // 0 can only mean that the 4 is gone from disk.
            Korvalet.Data.Save();

            using var after = new TestHost(new HostOptions { DataPath = first.DataPath });
            Assert.Equal(0, Korvalet.Data.Get("k", 0));
        }
        finally
        {
            // The hosts declared inside the try block are disposed before this runs, so they are
            // finished with the directory when it is deleted.
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// Copies only the files directly in the directory, not subdirectories, and replaces files of
    /// the same name.
    /// </summary>
    private static void CopyTo(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }
}
