/*
 * Tests how edited tunables are stored and read back, from the byte format up to a full restart.
 * The codec tests use DosageSetupCodec on its own; the others boot a TestHost, edit snapshots in
 * DosageUASetup.setup, write them with Cache and start again through Restart. At start the
 * defaults come first, then the remote values, then the file, and a snapshot is dirty when it
 * differs from the state before the file. The remote values come from the static KVB class through
 * DosageMireloBridge.ClassResolver, so both must be set before Boot.
 */
using System.Numerics;
using CsCheck;
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Dosage.Serialization;
using Korvalet.Internal.Dosage.TarnBolt;

namespace Framework.Tests.Tuning.Editor;

/// <summary>
/// Shares the "Engine" collection with the other engine tests, so xUnit does not run them in
/// parallel; they work on the same static tunables.
/// </summary>
[Collection("Engine")]
public sealed class EditorFileTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart disposes the host and puts a new one here; Dispose then
    /// releases whichever host is current.
    /// </summary>
    private TestHost m_host = new();

    public EditorFileTests()
    {
        // xUnit builds a new instance for each test case, so this keeps static remote values set
        // by one case out of the next.
        KVB.Reset();
    }

    public void Dispose()
    {
        // The resolver is static and would otherwise feed remote values to later tests.
        DosageMireloBridge.ClassResolver = _ => null;
        m_host.Dispose();
        new TestHost().Dispose();
    }

    /// <summary>
    /// Each array is typed by its value type, and the codec has to restore that type. The entries
    /// include extremes such as int.MinValue and float.Epsilon, quotes and non-ASCII letters, and
    /// both an empty and a null string, which must stay distinct.
    /// </summary>
    public static TheoryData<Array> EveryValueType => new()
    {
        new[] { new TickedValue<bool>(0f, true), new TickedValue<bool>(1f, false) },
        new[] { new TickedValue<int>(-2.5f, int.MinValue), new TickedValue<int>(3f, int.MaxValue) },
        new[] { new TickedValue<float>(0f, -0.1f), new TickedValue<float>(1e9f, float.Epsilon) },
        new[] { new TickedValue<string>(0f, "päivä \"1\""), new TickedValue<string>(1f, string.Empty), new TickedValue<string>(2f, null!) },
        new[] { new TickedValue<Vector2>(0f, new Vector2(1.5f, -2f)) },
        new[] { new TickedValue<Vector3>(0f, new Vector3(1f, 2f, 3f)) },
        new[] { new TickedValue<Vector4>(0f, new Vector4(1f, 2f, 3f, 4f)) },
        new[] { new TickedValue<Color>(0f, new Color(0.1f, 0.2f, 0.3f, 0.4f)) },
        new[] { new TickedValue<ObjectReference>(0f, new ObjectReference("content/a.asset.json")), new TickedValue<ObjectReference>(1f, default) },
        new[] { new TickedValue<Ranged<float>>(0f, new Ranged<float>(2f, 6f)) },
        new[] { new TickedValue<Ranged<int>>(0f, new Ranged<int>(-1, 1)) },
        new[] { new TickedValue<Ranged<Color>>(0f, new Ranged<Color>(Color.Black, Color.White)) },
    };

    [Theory]
    [MemberData(nameof(EveryValueType))]
    public void Codec_RoundTripsEveryValueTypeAndKind(Array entries)
    {
        // The same entries are stored under all three kinds, with names and interpolate flags that
        // differ, so mixed-up records would show.
        var records = new[]
        {
            new SerializedDosedValueSnapshot("a", DosedValueType.Single, false, entries),
            new SerializedDosedValueSnapshot("b", DosedValueType.Array, true, entries),
            new SerializedDosedValueSnapshot("c", DosedValueType.Function, true, entries),
        };
        var read = DosageSetupCodec.Decode(DosageSetupCodec.Encode(records));
        Assert.Equal(records.Select(r => (r.dosedValueName, r.dosedValueType, r.interpolate)), read.Select(r => (r.dosedValueName, r.dosedValueType, r.interpolate)));
        foreach (var record in read)
        {
            // Compares the runtime array type first, for example TickedValue<int>[], because the
            // entries are then compared only as objects.
            Assert.Equal(entries.GetType(), record.array.GetType());
            Assert.Equal(entries.Cast<object>(), record.array.Cast<object>());
        }
    }

    [Fact]
    public void Codec_StoresAColourAsFourFloats_AndRefusesUnknownTypes()
    {
        var color = new Color(0.25f, 0.5f, 0.75f, 0.125f);
        var record = new SerializedDosedValueSnapshot("c", DosedValueType.Single, false, new[] { new TickedValue<Color>(3f, color) });
        var bytes = DosageSetupCodec.Encode(new[] { record });
        // The record is the last and holds one entry, so its colour is the final 16 bytes: four
        // floats of 4 bytes in the order r, g, b, a.
        var start = bytes.Length - 16;
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 0.125f }, Enumerable.Range(0, 4).Select(i => BitConverter.ToSingle(bytes, start + i * 4)));

        // A value type the codec does not know is refused when writing, so no file can be made
        // that the reader would reject for it.
        var odd = new SerializedDosedValueSnapshot("d", DosedValueType.Single, false, new[] { new TickedValue<Guid>(0f, Guid.Empty) });
        Assert.Throws<NotSupportedException>(() => DosageSetupCodec.Encode(new[] { odd }));
    }

    [Theory]
    [InlineData("Ranged<Ranged<float>>")]
    [InlineData("Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<Ranged<int>>>>>>>>>>>>")]
    [InlineData("Ranged<Guid>")]
    [InlineData("Ranged<>")]
    public void Codec_RefusesValueTypesNoTunableHas(string typeName)
    {
        var record = new SerializedDosedValueSnapshot("r", DosedValueType.Single, false, new[] { new TickedValue<Ranged<float>>(0f, new Ranged<float>(1f, 2f)) });
        var bytes = DosageSetupCodec.Encode(new[] { record });
        // A type name is stored as a length byte followed by its UTF-8 text; "Ranged<float>" has
        // 13 characters. Finding this sequence gives the place to patch.
        var written = new byte[] { 13 }.Concat(System.Text.Encoding.UTF8.GetBytes("Ranged<float>")).ToArray();
        var at = bytes.AsSpan().IndexOf(written);
        // Swaps in the new name together with its own length byte, so the rest of the record still
        // lines up and only the name can be at fault. A name in the test data must therefore stay
        // short enough for a one-byte length.
        var replaced = bytes[..at].Concat(new[] { (byte)typeName.Length }).Concat(System.Text.Encoding.UTF8.GetBytes(typeName)).Concat(bytes[(at + written.Length)..]).ToArray();

        var error = Assert.Throws<InvalidDataException>(() => DosageSetupCodec.Decode(replaced));
        Assert.Contains("unknown value type", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Codec_ReportsDamage_AndNeverFailsOtherwise()
    {
        // One valid encoding serves as the base for the damage below; each sample clones it, so
        // changes do not add up.
        var good = DosageSetupCodec.Encode(new DosedValuesSetup().Serialize());
        Gen.Int[0, good.Length - 1].SelectMany(i => Gen.Byte.Select(b => (i, b)))
            .Sample(change =>
            {
                var bytes = (byte[])good.Clone();
                // Setting the lowest bit keeps the mask from being zero, so the byte really
                // changes: b = 0 flips with 1, b = 4 with 5.
                bytes[change.i] ^= (byte)(change.b | 1);
                Decodes(bytes);
            }, iter: 2000);
        Gen.Byte.Array[0, 200].Sample(Decodes, iter: 2000);
        // Unlike a changed byte, which may still decode, a shortened input must always be refused;
        // the lengths run from 0 to one byte less than the whole.
        Gen.Int[0, good.Length - 1].Sample(length => Assert.Throws<InvalidDataException>(() => DosageSetupCodec.Decode(good[..length])));

        // Passes when decoding succeeds or throws InvalidDataException; any other exception
        // escapes and fails the sample.
        static void Decodes(byte[] bytes)
        {
            try
            {
                DosageSetupCodec.Decode(bytes);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void NoFile_EveryTunableHasItsDefaultOrRemoteValue_AndNothingIsDirty()
    {
        UseRemote();
        m_host.Boot();
        Assert.Equal(1.5f, Dosage.AimAssistRadius.GetValue());
        Assert.Equal(0.5f, Dosage.TurnSpeed.GetValue());
        // Remote values count as part of the start state, so applying them makes no snapshot
        // dirty, and a boot without edits writes no file.
        Assert.All(DosageUASetup.setup, s => Assert.False(s.IsDirty()));
        Assert.False(File.Exists(DosageUASetup.CACHE_PATH));
        Assert.Equal(Path.Combine(m_host.DataPath, "dosage_ua_setup.bin"), DosageUASetup.CACHE_PATH);
    }

    [Fact]
    public void StartUp_AppliesDefaultThenRemoteThenFile()
    {
        UseRemote();
        m_host.Boot();
        var setup = DosageUASetup.setup;
        setup.GetSnapshot("AimAssistRadius").SetValue(0, 2.5f);
        setup.GetSnapshot("ShotFrequency").SetValue(0, 0.2f);
        DosageUASetup.Cache();

        // Changes the remote values between the two runs, so the second run's start state differs
        // from the one the file was written under.
        KVB.Reset();
        KVB.aimassistradius = 1.75;
        KVB.DOSAGE_SETUP = "EndGameMultiplier=$6";
        Restart(remote: true);

        // The file wins over the remote values; the remote values of this run are the start states.
        Assert.Equal(2.5f, Dosage.AimAssistRadius.GetValue());
        Assert.Equal(0.2f, Dosage.ShotFrequency.GetValue());
        var radius = DosageUASetup.setup.GetSnapshot("AimAssistRadius");
        Assert.True(radius.IsDirty());
        // Revert acts on the live tunable at once and returns to this run's remote value, 1.75,
        // not to the value the first run started with.
        radius.Revert();
        Assert.Equal(1.75f, Dosage.AimAssistRadius.GetValue());

        // Every tunable was written, so the file holds its value over a remote value that came later.
        Assert.Equal(3, Dosage.EndGameMultiplier.GetValue());
        Assert.True(DosageUASetup.setup.GetSnapshot("EndGameMultiplier").IsDirty());
        Assert.False(DosageUASetup.setup.GetSnapshot("BaseSurvivorNumber").IsDirty());
    }

    [Fact]
    public void File_RoundTripsEveryKindAndTableValueType_ThroughARestart()
    {
        m_host.Boot();
        var setup = DosageUASetup.setup;
        setup.GetSnapshot("BaseSurvivorNumber").SetValue(0, 7);
        setup.GetSnapshot("EnableBlood").SetValue(0, true);
        setup.GetSnapshot("ZombieColor").SetValue(0, new Color(0.5f, 0.25f, 1f, 0.5f));
        setup.GetSnapshot("SpeedZombie").SetValue(0, new Ranged<float>(1f, 2f));
        var array = setup.GetSnapshot("DailyMissionCooldown");
        // After the insert at index 1 the array has four entries, and removing index 3 drops the
        // last. The expected result is 5, 32, 60, where 32 is the midpoint of 5 and 60 without its
        // fraction.
        array.AddValue(1);
        array.RemoveValue(3);
        var function = setup.GetSnapshot("MiniBossSpawnChance");
        // Moves the fourth entry to tick 40 and turns interpolation off, so x = 39 still gets the
        // value of the entry at tick 10, which is 0.25.
        function.SetTick(3, 40f);
        function.SetInterpolate(false);
        var aimAssist = setup.GetSnapshot("AimAssistRadius");
        // Changes only the kind and the flag, not the value, to show that these are stored too and
        // are enough to make a snapshot dirty.
        aimAssist.SetDosedValueType(DosedValueType.Function);
        aimAssist.SetInterpolate(true);
        DosageUASetup.Cache();

        Restart();
        Assert.Equal(7, Dosage.BaseSurvivorNumber.GetValue());
        Assert.True(Dosage.EnableBlood.GetValue());
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0.5f), Dosage.ZombieColor.GetValue());
        Assert.Equal(new Ranged<float>(1f, 2f), Dosage.SpeedZombie.GetValue());
        Assert.Equal(new[] { 5, 32, 60 }, Dosage.DailyMissionCooldown.GetValues());
        Assert.Equal(0.25f, Dosage.MiniBossSpawnChance.GetValue(39f));
        var spawn = DosedValueCollection.GetValue("MiniBossSpawnChance");
        Assert.False(spawn.GetInterpolate());
        Assert.Equal(new[] { 0f, 3f, 10f, 40f }, spawn.GetData().Cast<ITickedValue>().Select(e => e.Tick));
        var radius = DosedValueCollection.GetValue("AimAssistRadius");
        Assert.Equal((DosedValueType.Function, true), (radius.GetDosedValueType(), radius.GetInterpolate()));

        // The file holds every tunable, yet only the seven edited ones may be dirty, since the
        // others match their start state.
        var dirty = DosageUASetup.setup.Where(s => s.IsDirty()).Select(s => s.name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(new[] { "AimAssistRadius", "BaseSurvivorNumber", "DailyMissionCooldown", "EnableBlood", "MiniBossSpawnChance", "SpeedZombie", "ZombieColor" }, dirty);
        var snapshot = DosageUASetup.setup.GetSnapshot("AimAssistRadius");
        // The start state is taken from this run before the file is applied, so it still shows the
        // single kind although the live tunable is now a function.
        Assert.Equal((DosedValueType.Single, false), (snapshot.GetStartDosedValueType(), snapshot.GetStartInterpolate()));
    }

    [Fact]
    public void File_NamingARetiredTunable_LoadsTheOtherRecords()
    {
        // Written before Boot, which is when the file is read. An unknown name is skipped without
        // an error, unlike the faults in BadFiles, which refuse the whole file.
        WriteFile(
            new SerializedDosedValueSnapshot("RetiredTunable", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 1) }),
            new SerializedDosedValueSnapshot("BaseSurvivorNumber", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 7) }));
        m_host.Boot();
        Assert.Equal(7, Dosage.BaseSurvivorNumber.GetValue());
        Assert.DoesNotContain(m_host.Log.Errors, e => e.Contains("tuning editor file"));
    }

    /// <summary>
    /// The first string selects the damage in the switch below, the second must appear in the
    /// logged error. Record numbers count from 1.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "garbage", "not a Rampart data file" },
        { "truncated", "truncated" },
        { "badRecord", "record 2 (\"AimAssistRadius\"): holds int values, the tunable holds float" },
        { "twice", "record 3 (\"BaseSurvivorNumber\"): the tunable is stored twice" },
        { "badKind", "record 1: \"BaseSurvivorNumber\" has the unknown kind 5" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsRefusedWhole_KeptAside_AndLeavesDefaultsAndRemoteValues(string damage, string problem)
    {
        UseRemote();
        // A valid record placed ahead of the faulty one in three of the cases. If records were
        // applied while being checked, ShotFrequency would end at 7 instead of 0.09.
        var seven = new SerializedDosedValueSnapshot("ShotFrequency", DosedValueType.Single, false, new[] { new TickedValue<float>(0f, 7f) });
        var path = Path.Combine(m_host.DataPath, DosageUASetup.FILE_NAME);
        Directory.CreateDirectory(m_host.DataPath);
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(path, "not a tuning file"u8.ToArray());
                break;
            case "truncated":
                // Frames the bytes as SafeFile does but writes them directly, three bytes short,
                // so the fault lies in the frame and not in a record.
                File.WriteAllBytes(path, SafeFile.Frame(DosageSetupCodec.Encode(new[] { seven }))[..^3]);
                break;
            case "badRecord":
                WriteFile(seven, new SerializedDosedValueSnapshot("AimAssistRadius", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 3) }));
                break;
            case "twice":
                var b = new SerializedDosedValueSnapshot("BaseSurvivorNumber", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 1) });
                WriteFile(seven, b, b);
                break;
            case "badKind":
                var bytes = DosageSetupCodec.Encode(new[] { new SerializedDosedValueSnapshot("BaseSurvivorNumber", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 1) }) });
                // Overwrites the kind of the first record, which sits at index 12 + 1 + 18 = 31,
                // right after the name. SafeFile.Write then frames the changed bytes, so the frame
                // is valid and only the record check can object.
                bytes[12 + 1 + "BaseSurvivorNumber".Length] = 5;
                SafeFile.Write(path, bytes);
                break;
        }

        var original = File.ReadAllBytes(path);
        m_host.Boot();

        Assert.Equal(0.09f, Dosage.ShotFrequency.GetValue());
        Assert.Equal(99, Dosage.BaseSurvivorNumber.GetValue());
        Assert.Equal(1.5f, Dosage.AimAssistRadius.GetValue());
        var error = Assert.Single(m_host.Log.Errors, e => e.Contains("tuning editor file"));
        Assert.Contains(path, error);
        Assert.Contains(problem, error);
        Assert.All(DosageUASetup.setup, s => Assert.False(s.IsDirty()));
        // The refused bytes are kept unchanged under a numbered name, so the edits in them can
        // still be examined.
        Assert.Equal(original, File.ReadAllBytes(path + ".corrupt-1"));

        // Writing afterwards replaces the refused file without losing it.
        DosageUASetup.Cache();
        Assert.Equal(original, File.ReadAllBytes(path + ".corrupt-1"));
        // The file was set aside once, at boot, so writing must not produce a second copy. A .bak
        // here would offer the refused bytes as the last good copy on a later start.
        Assert.False(File.Exists(path + ".corrupt-2"));
        Assert.False(File.Exists(path + ".bak"));
        Restart(remote: true);
        Assert.DoesNotContain(m_host.Log.Errors, e => e.Contains("tuning editor file"));
        Assert.Equal(0.09f, Dosage.ShotFrequency.GetValue());
    }

    [Fact]
    public void DamagedFile_FallsBackToItsLastGoodCopy()
    {
        m_host.Boot();
        DosageUASetup.setup.GetSnapshot("BaseSurvivorNumber").SetValue(0, 7);
        DosageUASetup.Cache();
        DosageUASetup.setup.GetSnapshot("BaseSurvivorNumber").SetValue(0, 8);
        // The second write leaves the version holding 7 as the .bak copy and puts 8 in the main
        // file, so the value loaded later shows which of the two was read.
        DosageUASetup.Cache();
        var path = DosageUASetup.CACHE_PATH;
        var bytes = File.ReadAllBytes(path);
        // Flipping the last byte leaves the length intact, so the damage has to be found by
        // content, not by size.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        // Without keepBackup only the damaged main file would reach the new run, and there would
        // be nothing to fall back to.
        Restart(keepBackup: true);
        Assert.Equal(7, Dosage.BaseSurvivorNumber.GetValue());
        Assert.Contains(m_host.Log.Errors, e => e.Contains("tuning editor file was refused") && e.Contains("last good copy"));
        Assert.Equal(bytes, File.ReadAllBytes(DosageUASetup.CACHE_PATH + ".corrupt-1"));
    }

    [Fact]
    public void LoadSetup_WithABadRecord_ChangesNothing()
    {
        m_host.Boot();
        var setup = DosageUASetup.setup;
        setup.GetSnapshot("BaseSurvivorNumber").SetValue(0, 7);
        var records = new[]
        {
            new SerializedDosedValueSnapshot("ShotFrequency", DosedValueType.Single, false, new[] { new TickedValue<float>(0f, 7f) }),
            new SerializedDosedValueSnapshot("AimAssistRadius", DosedValueType.Single, false, new[] { new TickedValue<bool>(0f, true) }),
        };
        // The first record is valid and the second has the wrong value type, so the whole set must
        // be checked before anything is applied: the setup object stays the same and the earlier
        // edit survives.
        Assert.Throws<InvalidDataException>(() => DosageUASetup.LoadSetup(records));
        Assert.Same(setup, DosageUASetup.setup);
        Assert.Equal(7, Dosage.BaseSurvivorNumber.GetValue());
        Assert.Equal(0.09f, Dosage.ShotFrequency.GetValue());

        // A good set replaces the old one: the old edits are reverted first.
        DosageUASetup.LoadSetup(records[..1]);
        // 5 is the start value when no remote values are used; the test of refused files sees 99
        // because it turns them on.
        Assert.Equal(5, Dosage.BaseSurvivorNumber.GetValue());
        Assert.Equal(7f, Dosage.ShotFrequency.GetValue());
        Assert.True(DosageUASetup.setup.GetSnapshot("ShotFrequency").IsDirty());
    }

    [Fact]
    public void FailedWrite_IsLogged()
    {
        m_host.Boot();
        // A directory at the file's path makes every write to it fail. It is created after Boot so
        // that only writing is affected, not the load.
        Directory.CreateDirectory(DosageUASetup.CACHE_PATH);
        DosageUASetup.Cache();

        // Logged once by the engine's storage report, naming the file.
        DosageUASetup.Cache();
        Assert.Single(m_host.Log.Errors, e => e.Contains($"'{DosageUASetup.CACHE_PATH}' cannot be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// Resolves only the name "KVB" and takes effect at the next Boot, so call it before that.
    /// </summary>
    private static void UseRemote() => DosageMireloBridge.ClassResolver = name => name == "KVB" ? typeof(KVB) : null;

    private void WriteFile(params SerializedDosedValueSnapshot[] records) =>
        SafeFile.Write(Path.Combine(m_host.DataPath, DosageUASetup.FILE_NAME), DosageSetupCodec.Encode(records));

    /// <summary>A new run over the same editor file (the test host removes its data folder on dispose).</summary>
    private void Restart(bool remote = false, bool keepBackup = false)
    {
        // The editor file must already exist, through Cache or WriteFile, or this read throws.
        // Everything to be kept is read into memory before the old host is disposed.
        var path = DosageUASetup.CACHE_PATH;
        var file = File.ReadAllBytes(path);
        // Copied only on request, so that in the other tests a refused main file cannot be hidden
        // by a fallback to the backup.
        var backup = keepBackup && File.Exists(path + ".bak") ? File.ReadAllBytes(path + ".bak") : null;
        // Files set aside earlier are carried over under their own names, so the new run sees the
        // same numbered copies as the old one.
        var aside = Directory.GetFiles(m_host.DataPath, DosageUASetup.FILE_NAME + ".corrupt-*").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        m_host.Dispose();
        m_host = new TestHost();
        Directory.CreateDirectory(m_host.DataPath);
        File.WriteAllBytes(Path.Combine(m_host.DataPath, DosageUASetup.FILE_NAME), file);
        if (backup != null)
        {
            File.WriteAllBytes(Path.Combine(m_host.DataPath, DosageUASetup.FILE_NAME + ".bak"), backup);
        }

        foreach (var (name, bytes) in aside)
        {
            File.WriteAllBytes(Path.Combine(m_host.DataPath, name), bytes);
        }

        // Has to be settled before Boot reads the remote values. The else branch is needed because
        // the resolver is static and may still be set from earlier in the same test. KVB itself is
        // not reset here, so values a test puts there before the call reach the new run.
        if (remote)
        {
            UseRemote();
        }
        else
        {
            DosageMireloBridge.ClassResolver = _ => null;
        }

        m_host.Boot();
    }
}
