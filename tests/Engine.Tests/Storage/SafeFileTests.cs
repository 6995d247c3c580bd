/*
 * Checks SafeFile against real files in a temporary folder: what a write leaves on disk, how a
 * read reacts to damage, and where displaced content goes. A typical test writes twice so that a
 * backup exists, alters the main file with plain File calls, which bypass SafeFile's own
 * bookkeeping, then reads through SafeFile and inspects the result, the log and the folder. xUnit
 * builds a new instance for each test case, so each one starts with its own folder and Dispose
 * removes it afterwards. Flip and Replace produce the damaged bytes.
 */
using System.Text;

namespace Engine.Tests.Storage;

[Collection("Engine")]
public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void WriteThenReadReturnsThePayloadAndKeepsThePreviousFileAsBackup()
    {
        var path = m_folder.File("data.json");
        SafeFile.Write(path, Bytes("first"));
        SafeFile.Write(path, Bytes("second"));

        Assert.True(SafeFile.TryRead(path, out var payload, out var error));
        Assert.Null(error);
        Assert.Equal("second", Encoding.UTF8.GetString(payload));
        // The header carries the format version and then the payload length: "second" is 6 bytes
        // in UTF-8, hence " 1 6 ".
        Assert.StartsWith(SafeFile.Magic + " 1 6 ", Encoding.ASCII.GetString(File.ReadAllBytes(path)));
        Assert.True(SafeFile.TryRead(path + SafeFile.BackupSuffix, out var backup, out _));
        Assert.Equal("first", Encoding.UTF8.GetString(backup));
        Assert.Equal(new[] { "data.json", "data.json.bak" }, m_folder.Files());
    }

    /// <summary>
    /// Each row holds a label, a function from the intact file's bytes (header included) to the
    /// damaged ones, and a fragment the error must contain. The version edits search for the magic
    /// together with " 1 ", so a matching digit elsewhere stays untouched.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages() => new()
    {
        { "truncated", b => b[..^3], "truncated" },
        { "flipped payload byte", b => Flip(b, b.Length - 2), "checksum" },
        { "trailing bytes", b => b.Concat(Bytes("xx")).ToArray(), "unexpected bytes" },
        { "empty", _ => Array.Empty<byte>(), "empty" },
        { "not ours", _ => Bytes("{\"a\":1}"), "bad header" },
        { "newer version", b => Replace(b, SafeFile.Magic + " 1 ", SafeFile.Magic + " 9 "), "newer version" },
        { "damaged header", b => Replace(b, SafeFile.Magic + " 1 ", SafeFile.Magic + " x "), "header is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileFallsBackToTheBackupAndIsLeftInPlace(string name, Func<byte[], byte[]> damage, string reason)
    {
        var path = m_folder.File("save");
        SafeFile.Write(path, Bytes("good old"));
        SafeFile.Write(path, Bytes("good new"));
        var damaged = damage(File.ReadAllBytes(path));
        // Written directly, because SafeFile.Write would recompute the checksum and rotate the
        // backup. The backup therefore still holds "good old".
        File.WriteAllBytes(path, damaged);

        using var log = new LogCapture();
        var result = SafeFile.Read(path, Encoding.UTF8.GetString);

        Assert.Equal(SafeFileStatus.LoadedBackup, result.Status);
        Assert.Equal("good old", result.Value);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        Assert.Contains(path, result.Error, StringComparison.Ordinal);
        Assert.True(result.MainDamaged, name);
        Assert.True(log.Contains("using the last good copy", LogLevel.Warning));
        // Falling back must not repair or replace the main file; the damaged bytes stay available.
        Assert.Equal(damaged, File.ReadAllBytes(path));
    }

    [Fact]
    public void DamagedFileWithoutBackupFailsAndStaysUntouched()
    {
        var path = m_folder.File("only");
        SafeFile.Write(path, Bytes("content"));
        var bytes = File.ReadAllBytes(path);
        // Only one write came before, so there is no backup and the read ends in Failed instead of
        // LoadedBackup.
        var damaged = Flip(bytes, bytes.Length - 1);
        File.WriteAllBytes(path, damaged);

        var result = SafeFile.Read(path, Encoding.UTF8.GetString);

        Assert.Equal(SafeFileStatus.Failed, result.Status);
        Assert.False(SafeFile.TryRead(path, out _, out var error));
        Assert.Contains("checksum", error, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.Equal(SafeFileStatus.Missing, SafeFile.Read(m_folder.File("absent"), Encoding.UTF8.GetString).Status);
    }

    [Fact]
    public void ParserErrorsCountAsDamageAndTheBackupIsUsed()
    {
        var path = m_folder.File("parsed");
        SafeFile.Write(path, Bytes("42"));
        // This file is intact as far as the checksum goes; only the parser rejects it. An
        // exception from the parse callback therefore has to trigger the same fallback, which
        // yields 42.
        SafeFile.Write(path, Bytes("not a number"));

        var result = SafeFile.Read(path, b => int.Parse(Encoding.UTF8.GetString(b), System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(SafeFileStatus.LoadedBackup, result.Status);
        Assert.Equal(42, result.Value);
        Assert.Contains("bad content", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void InterruptedWriteLeavesThePreviousFileReadableAndTheTempIsSweptAtNextStart()
    {
        var path = m_folder.File("state");
        SafeFile.Write(path, Bytes("before"));

        // Makes the next write throw after its temp file exists but before the main file is
        // replaced.
        SafeFile.t_crashAt = "temp";
        Assert.ThrowsAny<IOException>(() => SafeFile.Write(path, Bytes("after, but never finished")));

        Assert.True(SafeFile.TryRead(path, out var payload, out _));
        Assert.Equal("before", Encoding.UTF8.GetString(payload));
        Assert.Contains(m_folder.Files(), f => f.EndsWith(SafeFile.TempSuffix, StringComparison.Ordinal));

        // The capture opens before the host because the sweep is logged while the host is being
        // constructed.
        using (var log = new LogCapture())
        using (new HeadlessHost(new HostOptions { DataPath = m_folder.Path }))
        {
            Assert.True(log.Contains("unfinished temp file"));
        }

        Assert.DoesNotContain(m_folder.Files(), f => f.EndsWith(SafeFile.TempSuffix, StringComparison.Ordinal));
    }

    [Fact]
    public void WritingOverAnUnreadableFileKeepsItAsideOnce()
    {
        var path = m_folder.File("prefs");
        File.WriteAllBytes(path, Bytes("garbage that is not ours"));
        SafeFile.Write(path, Bytes("v1"));
        // By now the main file is the valid "v1", so this write has nothing to keep aside and no
        // second copy appears.
        SafeFile.Write(path, Bytes("v2"));

        Assert.Equal("garbage that is not ours", File.ReadAllText(path + SafeFile.CorruptSuffix + "1"));
        Assert.False(File.Exists(path + SafeFile.CorruptSuffix + "2"));
        Assert.True(SafeFile.TryRead(path, out var payload, out _));
        Assert.Equal("v2", Encoding.UTF8.GetString(payload));
    }

    [Fact]
    public void KeepAsideReusesAnIdenticalCopyAndNumbersNewOnes()
    {
        var path = m_folder.File("x");
        Assert.Equal(path + ".corrupt-1", SafeFile.KeepAside(path, Bytes("a")));
        Assert.Equal(path + ".corrupt-1", SafeFile.KeepAside(path, Bytes("a")));
        Assert.Equal(path + ".corrupt-2", SafeFile.KeepAside(path, Bytes("b")));
        // Without bytes passed in, a missing file gives null instead of an empty copy.
        Assert.Null(SafeFile.KeepAside(m_folder.File("absent")));
    }

    [Fact]
    public void ACurrentFileJudgedBadIsKeptAsideAndTheBackupIsSpared()
    {
        var path = m_folder.File("judged");
        SafeFile.Write(path, Bytes("good"));
        SafeFile.Write(path, Bytes("bad"));
        // The predicate sees the current payload. Rejecting "bad" sends that file to the first
        // corrupt copy, so it does not push "good" out of the backup.
        SafeFile.Write(path, Bytes("newest"), isGood: p => Encoding.UTF8.GetString(p) != "bad");

        Assert.True(SafeFile.TryRead(path + SafeFile.BackupSuffix, out var backup, out _));
        Assert.Equal("good", Encoding.UTF8.GetString(backup));
        Assert.True(SafeFile.TryRead(path + SafeFile.CorruptSuffix + "1", out var aside, out _));
        Assert.Equal("bad", Encoding.UTF8.GetString(aside));
    }

    /// <summary>
    /// XOR with a non-zero constant always changes the byte, and the clone leaves the caller's
    /// array as it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Latin-1 maps each byte to one character and back, so bytes outside the match survive
    /// unchanged.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string from, string to) =>
        Encoding.Latin1.GetBytes(Encoding.Latin1.GetString(bytes).Replace(from, to, StringComparison.Ordinal));
}
