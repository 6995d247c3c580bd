using Engine;

namespace Game.Tests.Shooting;

/// <summary>The player's blood switch in the preference store.</summary>
[Collection("Engine")]
public sealed class BloodSettingsTests
{
    [Fact]
    public void WithNothingStored_BloodIsOn_AStoredZeroTurnsItOffAtTheNextStart_AndOnlyChangesAreWritten()
    {
        string saved;
        using (var host = new TestHost())
        {
            host.Boot();
            Assert.True(BloodSettings.bloodEnabled);
            Assert.False(Preferences.HasKey(BloodSettings.PREF_KEY));

            // Writing the same value stores nothing.
            BloodSettings.bloodEnabled = true;
            Assert.False(Preferences.HasKey(BloodSettings.PREF_KEY));

            BloodSettings.bloodEnabled = false;
            Assert.False(BloodSettings.bloodEnabled);
            Assert.Equal(0, Preferences.GetInt(BloodSettings.PREF_KEY, -1));
            var file = Path.Combine(host.DataPath, PreferenceStore.DefaultFileName);
            Assert.True(File.Exists(file), "the store was not saved at once");
            saved = File.ReadAllText(file);
        }

        using (var host = new TestHost())
        {
            File.WriteAllText(Path.Combine(host.DataPath, PreferenceStore.DefaultFileName), saved);
            host.Boot();
            Assert.False(BloodSettings.bloodEnabled);

            // Only the first read loads: a value changed behind the switch's back shows at the next start.
            Preferences.SetInt(BloodSettings.PREF_KEY, 1);
            Assert.False(BloodSettings.bloodEnabled);
            BloodSettings.bloodEnabled = true;
            Assert.Equal(1, Preferences.GetInt(BloodSettings.PREF_KEY, -1));
        }
    }
}
