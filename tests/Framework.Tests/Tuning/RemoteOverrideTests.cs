/*
 * Checks how remote variables override the tuning table when DosedValueCollection.Load runs. Each
 * test sets static fields on the KVB class, which the bridge finds through ClassResolver, then
 * calls Load and reads the tunables. Three layers are covered, from weakest to strongest: single
 * fields, DOSAGE_DEFAULTS and DOSAGE_SETUP. Since KVB, the resolver and the tunables are static,
 * the constructor and Dispose put them back around every test, and fields must be set before Load.
 */
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Dosage.TarnBolt;

namespace Framework.Tests.Tuning;

[Collection("Engine")]
public sealed class RemoteOverrideTests : IDisposable
{
    private readonly TestHost m_host = new();

    public RemoteOverrideTests()
    {
        KVB.Reset();
        // Only the name "KVB" resolves, and it gives this assembly's own class; the null for other
        // names stands for a class that is not there.
        DosageMireloBridge.ClassResolver = name => name == "KVB" ? typeof(KVB) : null;
    }

    public void Dispose()
    {
        // The resolver goes back to finding nothing, the default that the module initializer sets,
        // so that later tests see no remote class.
        DosageMireloBridge.ClassResolver = _ => null;
        m_host.Dispose();
        // A new world restores the table's defaults for the next test.
        new TestHost().Dispose();
    }

    [Fact]
    public void SingleVariables_OfEachType_OverrideByNameWithoutCase()
    {
        DosedValueCollection.Load();
        Assert.Equal(1.5f, Dosage.AimAssistRadius.GetValue());
        Assert.Equal(99, Dosage.BaseSurvivorNumber.GetValue());
        Assert.True(Dosage.EnableBlood.GetValue());
        Assert.Equal(new[] { 7, 8 }, Dosage.DailyMissionCooldown.GetValues());
        Assert.Equal(DosedValueType.Array, DosedValueCollection.GetValue("DailyMissionCooldown").GetDosedValueType());
        // A 64-bit integer into a float tunable is refused.
        Assert.Equal(0.5f, Dosage.TurnSpeed.GetValue());
        Assert.True(m_host.Log.Contains("Trying to stuff values of type \"int\" into DosedValue \"TurnSpeed\" of type \"float\". Ignoring.", LogLevel.Error));
    }

    [Fact]
    public void Setup_WinsOverDefaults_WinsOverSingleFields()
    {
        // ShotFrequency is 0.25 as a field and 0.5 in the defaults text, so 0.5 wins.
        // EndGameMultiplier is 4 in the defaults and 6 in the setup, so 6 wins. The lower-case
        // name shows that case is ignored in texts as well.
        KVB.DOSAGE_DEFAULTS = "shotfrequency=$0.5;EndGameMultiplier=$4";
        KVB.DOSAGE_SETUP = "EndGameMultiplier=$6";
        KVB.ShotFrequency = 0.25;
        DosedValueCollection.Load();
        Assert.Equal(0.5f, Dosage.ShotFrequency.GetValue());
        Assert.Equal(6, Dosage.EndGameMultiplier.GetValue());
    }

    /// <summary>
    /// The word NULL with spaces around it counts as no setup at all, just like blank text, and is
    /// not reported as a format error.
    /// </summary>
    [Theory]
    [InlineData("  NULL  ")]
    [InlineData("")]
    [InlineData("   ")]
    public void NullOrEmptySetup_MergesNothingAndLogsNothing(string setup)
    {
        KVB.DOSAGE_SETUP = setup;
        DosedValueCollection.Load();
        Assert.DoesNotContain(m_host.Log.Errors, e => e.Contains("DOSAGE_SETUP"));
        Assert.Equal(99, Dosage.BaseSurvivorNumber.GetValue());
    }

    [Fact]
    public void MalformedSetup_IsRejectedWhole_AndDefaultsPairStays()
    {
        KVB.DOSAGE_DEFAULTS = "EndGameMultiplier=$4";
        // "b" has no "=", which spoils the whole text. The valid pair before it is dropped too, so
        // the result is 4 from the defaults and not 1.
        KVB.DOSAGE_SETUP = "EndGameMultiplier=$1;b";
        DosedValueCollection.Load();
        Assert.Contains("TarnBolt's KVB value for DOSAGE_SETUP has incorrect format (EndGameMultiplier=$1;b). Please contact your PM.", m_host.Log.Errors);
        Assert.Equal(4, Dosage.EndGameMultiplier.GetValue());
    }

    [Fact]
    public void LaterNameWinsWithinOneText_AndARepeatedNameKeepsTheRestOfTheLayer()
    {
        // The two names differ only in case, so they count as the same tunable and the later
        // value, 2, wins.
        KVB.DOSAGE_SETUP = "EndGameMultiplier=$1;endgamemultiplier=$2";
        DosedValueCollection.Load();
        Assert.Equal(2, Dosage.EndGameMultiplier.GetValue());

        // The first half left its override in the static table. This throwaway host restores the
        // defaults, and from here on the assertions read the new host's log, not m_host's.
        new TestHost().Dispose();
        using var host = new TestHost();
        KVB.Reset();
        KVB.DOSAGE_DEFAULTS = "EndGameMultiplier=$3;EndGameMultiplier=$5;EndGameMultiplier=$7;BaseSurvivorNumber=$12";
        KVB.DOSAGE_SETUP = "ShotFrequency=$0.4";
        DosedValueCollection.Load();
        // The only error is the fixture's long integer into a float tunable.
        Assert.All(host.Log.Errors, e => Assert.Contains("\"TurnSpeed\"", e));
        // Three uses of one name give one warning, not two. The last value, 7, is kept, and both
        // the next pair in that text and the setup layer still apply.
        Assert.Single(host.Log.Warnings, w => w.Contains("\"EndGameMultiplier\" more than once"));
        Assert.Equal(7, Dosage.EndGameMultiplier.GetValue());
        Assert.Equal(12, Dosage.BaseSurvivorNumber.GetValue());
        Assert.Equal(0.4f, Dosage.ShotFrequency.GetValue());
    }

    [Fact]
    public void RemoteFunction_KeepsInterpolateOff_AndKindChangeNotifiesTwice()
    {
        var calls = 0;
        KVB.DOSAGE_SETUP = "EndGameMultiplier=$$0:$1|$10:$5";
        Dosage.EndGameMultiplier.sync += _ => calls++;
        // The counter is cleared after subscribing, so only notifications raised during Load are
        // counted.
        calls = 0;
        DosedValueCollection.Load();
        var wrapper = DosedValueCollection.GetValue("EndGameMultiplier");
        Assert.Equal(DosedValueType.Function, wrapper.GetDosedValueType());
        Assert.False(wrapper.GetInterpolate());
        // Tick 5 lies halfway between 1 at tick 0 and 5 at tick 10. Interpolation would give 3;
        // with it off, the value of the last tick reached, 1, holds.
        Assert.Equal(1, Dosage.EndGameMultiplier.GetValue(5));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void MissingClass_LogsOnlyInDevelopmentBuilds_AndUnknownNameThrows()
    {
        DosageMireloBridge.ClassResolver = _ => null;
        // With the flag off, a missing class must stay silent. The second host keeps the flag it
        // was created with and must log the message exactly once.
        m_host.World.App.IsDevelopmentBuild = false;
        DosedValueCollection.Load();
        Assert.Empty(m_host.Log.Errors);
        var error = Assert.Throws<InvalidOperationException>(() => DosedValueCollection.GetValue("Nope"));
        Assert.Equal("The DosedValue \"Nope\" does not exist.", error.Message);

        new TestHost().Dispose();
        using var dev = new TestHost();
        DosageMireloBridge.ClassResolver = _ => null;
        DosedValueCollection.Load();
        Assert.Single(dev.Log.Errors, "TarnBolt's KVB class not found. Please make sure you have TarnBolt properly configured.");
    }
}
