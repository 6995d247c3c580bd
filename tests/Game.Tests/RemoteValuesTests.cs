/*
 * Checks that a tuning value comes from the overrides file in the data folder when one exists, and
 * from its default otherwise.
 */
using Engine;
using Korvalet;

namespace Game.Tests;

[Collection("Engine")]
public sealed class RemoteValuesTests
{
    [Fact]
    public void OverridesFileInTheDataFolder_ReachesTheTuningTableAtBoot()
    {
        using var host = new TestHost();
        // Written before Boot so the values are there at startup; DOSAGE_SETUP holds a nested
        // setting, whose $5 is read as 5.
        File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"),
            "{ \"AimAssistRadius\": 2.5, \"DOSAGE_SETUP\": \"EndGameMultiplier=$5\" }");
        host.Boot();

        Assert.Equal(2.5f, Dosage.AimAssistRadius.GetValue());
        Assert.Equal(5, Dosage.EndGameMultiplier.GetValue());
        Assert.DoesNotContain(host.Log.Errors, e => e.Contains("KVB", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutOverrides_TheDefaultsHold()
    {
        using var host = new TestHost();
        host.Boot();
        Assert.Equal(0.95f, Dosage.AimAssistRadius.GetValue());
    }
}
