/*
 * Tests the data beneath the tuning editor without drawing anything: ticked arrays, snapshots of
 * single tunables, and the setup that gathers them. A snapshot holds a start state and a current
 * one, and IsDirty compares the two. Edits to a value, tick, flag or kind act on the live tunable
 * at once, whereas added and removed entries wait for the next value edit or for Apply. The
 * tunables live in a static registry, so the host made for each test, and the collection that
 * prevents parallel runs, keep the tests apart.
 */
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Dosage.Serialization;

namespace Framework.Tests.Tuning.Editor;

[Collection("Engine")]
public sealed class SnapshotTests : IDisposable
{
    /// <summary>
    /// Made by the field initializer, so a host exists before each test body runs. It is disposed
    /// first in Dispose, before another host is started and ended.
    /// </summary>
    private readonly TestHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        new TestHost().Dispose();
    }

    /// <summary>
    /// Inserting between two entries takes the midpoint of both tick and value: 0 and 10 give 5, 1
    /// and 2 give 1.5. At either end the neighbour's value is copied and its tick moved by 1
    /// outwards. Positions outside the range act as the nearest end, so -3 equals 0 and 7 equals 2.
    /// </summary>
    public static TheoryData<int, float[], float[]> FloatInsertions => new()
    {
        { 1, new[] { 0f, 5f, 10f }, new[] { 1f, 1.5f, 2f } },
        { 0, new[] { -1f, 0f, 10f }, new[] { 1f, 1f, 2f } },
        { -3, new[] { -1f, 0f, 10f }, new[] { 1f, 1f, 2f } },
        { 2, new[] { 0f, 10f, 11f }, new[] { 1f, 2f, 2f } },
        { 7, new[] { 0f, 10f, 11f }, new[] { 1f, 2f, 2f } },
    };

    [Theory]
    [MemberData(nameof(FloatInsertions))]
    public void AddValue_PutsTheNewEntryByPosition(int position, float[] ticks, float[] values)
    {
        var array = new TickedValueArray(new[] { new TickedValue<float>(0f, 1f), new TickedValue<float>(10f, 2f) });
        array.AddValue(position);
        Assert.Equal(ticks, Enumerable.Range(0, array.Count).Select(array.GetTick));
        Assert.Equal(values, Enumerable.Range(0, array.Count).Select(i => (float)array.GetValue(i)!));
    }

    [Fact]
    public void AddValue_BlendsByTheValueTypesRule_AndRemoveKeepsTheOthers()
    {
        var ints = new TickedValueArray(new[] { new TickedValue<int>(0f, 1), new TickedValue<int>(1f, 4) });
        ints.AddValue(1);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Enumerable.Range(0, 3).Select(ints.GetTick));
        // Halfway between 1 and 4 is 2.5, which an int entry stores as 2; the tick is a float and
        // stays at 0.5.
        Assert.Equal(new object[] { 1, 2, 4 }, Enumerable.Range(0, 3).Select(ints.GetValue));

        ints.RemoveValue(1);
        Assert.Equal(new object[] { 1, 4 }, Enumerable.Range(0, 2).Select(ints.GetValue));
        ints.RemoveValue(0);
        // One entry is left, and an array may not become empty. Index 1 in the next line gives the
        // range exception instead, so a bad index is reported as such even when nothing may be
        // removed.
        Assert.Throws<InvalidOperationException>(() => ints.RemoveValue(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => ints.RemoveValue(1));
        Assert.Throws<ArgumentException>(() => new TickedValueArray(Array.Empty<TickedValue<int>>()));
    }

    /// <summary>
    /// The start entries are value 1 and value 2, both at tick 0. Single looks at the first value
    /// only, so a second value of 9 changes nothing. Array compares the values but not the ticks,
    /// so moving the second tick to 3 is still the same. Function compares both, and there the same
    /// move counts as a difference.
    /// </summary>
    [Theory]
    [InlineData(DosedValueType.Single, 0f, 1, 9, true)]
    [InlineData(DosedValueType.Single, 0f, 2, 2, false)]
    [InlineData(DosedValueType.Array, 3f, 1, 2, true)]
    [InlineData(DosedValueType.Array, 0f, 1, 3, false)]
    [InlineData(DosedValueType.Function, 3f, 1, 2, false)]
    [InlineData(DosedValueType.Function, 0f, 1, 2, true)]
    public void IsSame_CountsWhatTheKindReads(DosedValueType kind, float secondTick, int firstValue, int secondValue, bool same)
    {
        var start = new TickedValueArray(new[] { new TickedValue<int>(0f, 1), new TickedValue<int>(0f, 2) });
        var other = new TickedValueArray(new[] { new TickedValue<int>(0f, firstValue), new TickedValue<int>(secondTick, secondValue) });
        Assert.Equal(same, start.IsSame(other, kind));
    }

    [Fact]
    public void SetValue_ActsLive_AndDirtyFollowsTheStart()
    {
        var snapshot = new DosedValueSnapshot(DosedValueCollection.GetValue("AimAssistRadius"));
        var calls = 0;
        Dosage.AimAssistRadius.sync += _ => calls++;
        // Subscribing may itself call the handler, so the count starts again here and covers only
        // the edits below.
        calls = 0;
        Assert.False(snapshot.IsDirty());

        // Setting the value it already has raises no sync.
        snapshot.SetValue(0, 0.95f);
        Assert.Equal(0, calls);
        Assert.False(snapshot.IsDirty());

        snapshot.SetValue(0, 2f);
        Assert.Equal(2f, Dosage.AimAssistRadius.GetValue());
        Assert.Equal(1, calls);
        Assert.True(snapshot.IsDirty());

        // Dirty is a comparison with the start, not a memory of past edits, so typing the old
        // value back makes the snapshot clean.
        snapshot.SetValue(0, 0.95f);
        Assert.False(snapshot.IsDirty());
        Assert.Equal(0.95f, Dosage.AimAssistRadius.GetValue());
    }

    [Fact]
    public void InterpolateAndTicks_HoldTheFlagForTheirOwnReasons()
    {
        var array = new DosedValueSnapshot(DosedValueCollection.GetValue("DailyMissionCooldown"));
        // An array does not read its ticks, so this edit leaves the snapshot clean even though the
        // live entry's tick does move to 7.
        array.SetTick(1, 7f);
        Assert.False(array.IsDirty());
        Assert.Equal(7f, DosedValueCollection.GetValue("DailyMissionCooldown").GetData().Cast<ITickedValue>().ElementAt(1).Tick);

        var function = new DosedValueSnapshot(DosedValueCollection.GetValue("MiniBossLife"));
        function.SetTick(1, 40f);
        Assert.True(function.IsDirty());
        // Two differences now hold the dirty state, the tick and the flag. Putting the tick back
        // to 50 clears only the first, so the snapshot stays dirty until interpolation is on
        // again.
        function.SetInterpolate(false);
        function.SetTick(1, 50f);
        Assert.True(function.IsDirty());
        Assert.False(DosedValueCollection.GetValue("MiniBossLife").GetInterpolate());
        function.SetInterpolate(true);
        Assert.False(function.IsDirty());

        // For a single value the flag is never needed to read it, yet a changed flag still counts,
        // and so does a changed kind. Each is tried alone and put back.
        var single = new DosedValueSnapshot(DosedValueCollection.GetValue("BaseSurvivorNumber"));
        single.SetInterpolate(true);
        Assert.True(single.IsDirty());
        single.SetInterpolate(false);
        Assert.False(single.IsDirty());
        single.SetDosedValueType(DosedValueType.Array);
        Assert.True(single.IsDirty());
        single.SetDosedValueType(DosedValueType.Single);
        Assert.False(single.IsDirty());
    }

    [Fact]
    public void AddAndRemove_ReachTheLiveTunableWithTheNextValueEdit()
    {
        var snapshot = new DosedValueSnapshot(DosedValueCollection.GetValue("DailyMissionCooldown"));
        // Position 3 is past the last of three entries, so this appends a copy of 360.
        snapshot.AddValue(3);
        Assert.True(snapshot.IsDirty());
        Assert.Equal(4, snapshot.GetValueCount());
        Assert.Equal(new[] { 5, 60, 360 }, Dosage.DailyMissionCooldown.GetValues());

        // Any value edit sends the whole entry list, which is why the fourth entry turns up
        // together with the 6.
        snapshot.SetValue(0, 6);
        Assert.Equal(new[] { 6, 60, 360, 360 }, Dosage.DailyMissionCooldown.GetValues());

        snapshot.SetValue(0, 5);
        snapshot.RemoveValue(3);
        // Clean means equal to the start, not equal to the live tunable: the removal has not been
        // sent, so the live one still has four values.
        Assert.False(snapshot.IsDirty());
        Assert.Equal(new[] { 5, 60, 360, 360 }, Dosage.DailyMissionCooldown.GetValues());
        snapshot.RemoveValue(1);
        Assert.Equal(new[] { 5, 60, 360, 360 }, Dosage.DailyMissionCooldown.GetValues());
        // Sends the current entries without a value edit, so both removals, the copied 360 and the
        // 60, arrive at once.
        snapshot.Apply();
        Assert.Equal(new[] { 5, 360 }, Dosage.DailyMissionCooldown.GetValues());
    }

    [Fact]
    public void Revert_RestoresKindFlagAndEntries_InSnapshotAndLive()
    {
        var wrapper = DosedValueCollection.GetValue("AutoBalanceZombieSpeedFactor");
        var snapshot = new DosedValueSnapshot(wrapper);
        // Changes flag, value, kind and entry count, so that Revert has every part of the state to
        // restore.
        snapshot.SetInterpolate(false);
        snapshot.SetValue(1, 1.1f);
        snapshot.SetDosedValueType(DosedValueType.Array);
        snapshot.AddValue(0);
        Assert.Equal(DosedValueType.Array, wrapper.GetDosedValueType());

        snapshot.Revert();
        Assert.False(snapshot.IsDirty());
        Assert.Equal(DosedValueType.Function, snapshot.GetDosedValueType());
        Assert.True(snapshot.GetInterpolate());
        Assert.Equal(3, snapshot.GetValueCount());
        Assert.Equal(DosedValueType.Function, wrapper.GetDosedValueType());
        Assert.True(wrapper.GetInterpolate());
        Assert.Equal(new[] { 0.8f, 1f, 1.3f }, Dosage.AutoBalanceZombieSpeedFactor.GetValues());
        // Shows that interpolation works again after the revert: 0.5 falls halfway between the
        // entries 1 and 1.3, which gives 1.15.
        Assert.Equal(1.15f, Dosage.AutoBalanceZombieSpeedFactor.GetValue(0.5f), 4);

        // The start entries are the snapshot's own: later live changes do not move them.
        wrapper.SetArray(new[] { new TickedValue<float>(0f, 9f) });
        snapshot.Revert();
        Assert.Equal(new[] { 0.8f, 1f, 1.3f }, Dosage.AutoBalanceZombieSpeedFactor.GetValues());
    }

    [Fact]
    public void Record_GivesCurrentState_OverTheLiveStart_WithoutChangingIt()
    {
        // The record differs from the live tunable in kind and flag but has the same single entry.
        var record = new SerializedDosedValueSnapshot("BaseSurvivorNumber", DosedValueType.Function, true, new[] { new TickedValue<int>(0f, 5) });
        var snapshot = new DosedValueSnapshot(record);
        Assert.True(snapshot.IsDirty());
        // Building a snapshot from a record only fills its current state. The live tunable keeps
        // its kind, and the start state is taken from it and not from the record.
        Assert.Equal(DosedValueType.Single, DosedValueCollection.GetValue("BaseSurvivorNumber").GetDosedValueType());
        Assert.Equal(DosedValueType.Single, snapshot.GetStartDosedValueType());
        Assert.Equal(DosedValueType.Function, snapshot.GetDosedValueType());

        // The entries are the same and the flag is put back: only the kind still holds.
        snapshot.SetInterpolate(false);
        Assert.True(snapshot.IsDirty());
        snapshot.SetDosedValueType(DosedValueType.Single);
        Assert.False(snapshot.IsDirty());

        var serialized = snapshot.Serialize();
        Assert.Equal(("BaseSurvivorNumber", DosedValueType.Single, false), (serialized.dosedValueName, serialized.dosedValueType, serialized.interpolate));
        Assert.Equal(new[] { new TickedValue<int>(0f, 5) }, serialized.array.Cast<TickedValue<int>>());

        // A record is refused when its name is not registered, and also, in the next line, when
        // its entries have another type than the tunable: floats for an int.
        Assert.Throws<InvalidOperationException>(() => new DosedValueSnapshot(new SerializedDosedValueSnapshot("Nope", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 1) })));
        Assert.Throws<InvalidOperationException>(() => new DosedValueSnapshot(new SerializedDosedValueSnapshot("BaseSurvivorNumber", DosedValueType.Single, false, new[] { new TickedValue<float>(0f, 1f) })));
    }

    [Fact]
    public void Setup_FromRecords_DropsUnknownNames_AndAddsTheRestAfter()
    {
        var records = new[]
        {
            new SerializedDosedValueSnapshot("ZombieColor", DosedValueType.Single, false, new[] { new TickedValue<Color>(0f, Color.White) }),
            new SerializedDosedValueSnapshot("RetiredTunable", DosedValueType.Single, false, new[] { new TickedValue<int>(0f, 1) }),
            new SerializedDosedValueSnapshot("AimAssistRadius", DosedValueType.Single, false, new[] { new TickedValue<float>(0f, 0.95f) }),
        };
        var setup = new DosedValuesSetup(records);
        // The unknown name is dropped without an error, and tunables without a record are added,
        // so the count matches the rows again. Names with a record come first in the records'
        // order, the others follow in row order.
        Assert.Equal(Dosage.Rows.Length, setup.Count);
        Assert.Equal("ZombieColor", setup.Names[0]);
        Assert.Equal("AimAssistRadius", setup.Names[1]);
        Assert.Equal(Dosage.Rows.Where(r => r.Name is not ("ZombieColor" or "AimAssistRadius")).Select(r => r.Name), setup.Names.Skip(2));
        // White differs from the live colour, so this record makes its snapshot dirty, while 0.95
        // equals the live radius. The colour itself is not applied by the constructor.
        Assert.True(setup.GetSnapshot("ZombieColor").IsDirty());
        Assert.False(setup.GetSnapshot("AimAssistRadius").IsDirty());
        Assert.Equal(new Color(0.676f, 0.134524f, 0.134524f, 1f), Dosage.ZombieColor.GetValue());

        var error = Assert.Throws<InvalidOperationException>(() => setup.GetSnapshot("RetiredTunable"));
        Assert.Equal("This setup has no snapshot named \"RetiredTunable\".", error.Message);
        // Two records for one name are an error, unlike a record for an unknown name.
        Assert.Throws<ArgumentException>(() => new DosedValuesSetup(new[] { records[0], records[0] }));

        var serialized = new DosedValuesSetup().Serialize();
        Assert.Equal(Dosage.Rows.Select(r => r.Name), serialized.Select(r => r.dosedValueName));
        // The set only selects tunables and does not order them: ZombieColor was put in first but
        // comes out second.
        Assert.Equal(new[] { "AimAssistRadius", "ZombieColor" }, new DosedValuesSetup(new HashSet<string> { "ZombieColor", "AimAssistRadius" }).Names);
    }

    /// <summary>
    /// The code line follows the kind. A function lists its entries with ticks and ends with the
    /// interpolation flag, an array lists plain values, and a single value stands alone. The
    /// reverted line uses the start state, so it still says 20 after the edit to 25.
    /// </summary>
    [Fact]
    public void CodeLines_DeclareTheCurrentAndTheStartState()
    {
        var snapshot = new DosedValueSnapshot(DosedValueCollection.GetValue("MiniBossLife"));
        snapshot.SetValue(1, 25);
        Assert.Equal(
            "public static readonly DosedValue<int> MiniBossLife = new(new TickedValue<int>[] { new TickedValue<int>(0f, 10), new TickedValue<int>(50f, 25) }, true);",
            snapshot.ToCodeLine());
        Assert.Equal(
            "public static readonly DosedValue<int> MiniBossLife = new(new TickedValue<int>[] { new TickedValue<int>(0f, 10), new TickedValue<int>(50f, 20) }, true);",
            snapshot.ToRevertedCodeLine());
        Assert.Equal(
            "public static readonly DosedValue<Ranged<float>> BallExplosionForce = new(new Ranged<float>(3500f, 4500f));",
            new DosedValueSnapshot(DosedValueCollection.GetValue("BallExplosionForce")).ToCodeLine());
        Assert.Equal("public static readonly DosedValue<int> DailyMissionCooldown = new(new int[] { 5, 60, 360 });", new DosedValueSnapshot(DosedValueCollection.GetValue("DailyMissionCooldown")).ToCodeLine());
    }
}
