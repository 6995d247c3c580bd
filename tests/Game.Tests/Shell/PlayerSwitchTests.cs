/*
 * Checks how the sound, haptics and blood switches are read from and written to the preference
 * store. All three follow the same rules, so the tests take a preference key and go through Get
 * and Set, which pick the matching setting. A host must be booted before a switch is touched, and
 * a restart is played by carrying the preference file from one host to the next.
 */
using Engine;

namespace Game.Tests.Shell;

/// <summary>The player's sound, haptics and blood switches in the preference store.</summary>
[Collection("Engine")]
public sealed class PlayerSwitchTests
{
    public static TheoryData<string> Switches => new() { SoundSettings.PREF_KEY, HapticsSettings.PREF_KEY, BloodSettings.PREF_KEY };

    [Theory]
    [MemberData(nameof(Switches))]
    public void OnWithNothingStored_OnlyAChangeIsWrittenAndSavedAtOnce_AndTheNextStartReadsIt(string key)
    {
        string saved;
        using (var host = new TestHost())
        {
            host.Boot();
            Assert.True(Get(key));
            // The switch is already on, so setting it to true changes nothing and must leave the
            // store without the key.
            Set(key, true);
            Assert.False(Preferences.HasKey(key));

            Set(key, false);
            Assert.False(Get(key));
            Assert.Equal(0, Preferences.GetInt(key, -1));
            // Read while the host is still alive, so the value must have been saved by the change
            // itself and not on shutdown.
            saved = File.ReadAllText(Path.Combine(host.DataPath, PreferenceStore.DefaultFileName));
        }

        using (var host = new TestHost())
        {
            // The file has to be in place before Boot for the new host to start from the saved
            // values.
            File.WriteAllText(Path.Combine(host.DataPath, PreferenceStore.DefaultFileName), saved);
            host.Boot();
            Assert.False(Get(key));
            Set(key, true);
            Assert.True(Get(key));
            Assert.Equal(1, Preferences.GetInt(key, -1));
        }
    }

    /// <summary>
    /// A null row leaves the key out of the store; the other rows first store the opposite of what
    /// is written.
    /// </summary>
    [Theory]
    [InlineData(SoundSettings.PREF_KEY, null, false)]
    [InlineData(HapticsSettings.PREF_KEY, null, false)]
    [InlineData(BloodSettings.PREF_KEY, null, false)]
    [InlineData(SoundSettings.PREF_KEY, 0, true)]
    [InlineData(HapticsSettings.PREF_KEY, 0, true)]
    [InlineData(SoundSettings.PREF_KEY, 1, false)]
    public void AWriteBeforeTheFirstRead_KeepsTheWrittenValue(string key, int? stored, bool written)
    {
        using var host = new TestHost();
        host.Boot();
        if (stored is { } value)
        {
            Preferences.SetInt(key, value);
        }

        // This write comes before any read of the switch. Loading the stored value afterwards must
        // not bring the old one back: with 0 stored and true written, both the switch and the
        // store must say on.
        Set(key, written);
        Assert.Equal(written, Get(key));
        Assert.Equal(written ? 1 : 0, Preferences.GetInt(key, -1));
    }

    /// <summary>
    /// Only 1 counts as on, so 2 and -1 read as off just like 0. This differs from a missing key,
    /// which reads as on.
    /// </summary>
    [Theory]
    [InlineData(SoundSettings.PREF_KEY, 2)]
    [InlineData(HapticsSettings.PREF_KEY, -1)]
    [InlineData(BloodSettings.PREF_KEY, 0)]
    public void AStoredValueOtherThanOne_ReadsAsOff(string key, int stored)
    {
        using var host = new TestHost();
        host.Boot();
        Preferences.SetInt(key, stored);
        Assert.False(Get(key));
    }

    /// <summary>
    /// Any key other than the sound and haptics ones falls through to blood, here and in Set, so a
    /// new switch needs its own case in both.
    /// </summary>
    internal static bool Get(string key) => key switch
    {
        SoundSettings.PREF_KEY => SoundSettings.soundEnabled,
        HapticsSettings.PREF_KEY => HapticsSettings.hapticsEnabled,
        _ => BloodSettings.bloodEnabled,
    };

    internal static void Set(string key, bool value)
    {
        switch (key)
        {
            case SoundSettings.PREF_KEY:
                SoundSettings.soundEnabled = value;
                break;
            case HapticsSettings.PREF_KEY:
                HapticsSettings.hapticsEnabled = value;
                break;
            default:
                BloodSettings.bloodEnabled = value;
                break;
        }
    }
}
