using Engine;
using Engine.Device;
using Korvalet;

/// <summary>
/// The settings screen, on its view's object: the sound, haptics and blood switches. Created, it applies the
/// saved sound and haptics choices (master volume, haptics switch) and shows the sound and blood rows only when
/// their tunables allow them; each time the view starts showing the switches take the saved values.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    [Authored] public MobileToggle? m_soundToggle;
    [Authored] public MobileToggle? m_hapticToggle;
    [Authored] public MobileToggle? m_bloodToggle;
    [Authored] public SceneObject? m_soundSettingPanel;
    [Authored] public SceneObject? m_bloodSettingPanel;

    protected override void OnCreated()
    {
        GetComponent<UiView>()?.OnShowStart.AddListener(OnShow);
        HapticsSettings.ApplyGlobalSwitch();
        ApplyVolume(SoundSettings.soundEnabled);
        m_soundSettingPanel?.SetActive(Dosage.EnableSounds.GetValue());
        m_soundToggle?.OnToggleEvent.AddListener(OnSoundUpdate);
        m_hapticToggle?.OnToggleEvent.AddListener(OnHapticUpdate);
        m_bloodToggle?.OnToggleEvent.AddListener(OnBloodUpdate);
        m_bloodSettingPanel?.SetActive(Dosage.EnableBlood.GetValue());
    }

    public void OnShow(UiView view)
    {
        _ = view;
        m_soundToggle?.UpdateToggleState(SoundSettings.soundEnabled);
        m_hapticToggle?.UpdateToggleState(HapticsSettings.hapticsEnabled);
        m_bloodToggle?.UpdateToggleState(BloodSettings.bloodEnabled);
    }

    public void OnSoundUpdate(bool value)
    {
        SoundSettings.soundEnabled = value;
        ApplyVolume(value);
    }

    /// <summary>The confirming haptic is asked for before the global switch follows: coming from off, the package is still off.</summary>
    public void OnHapticUpdate(bool value)
    {
        HapticsSettings.hapticsEnabled = value;
        if (value)
        {
            Haptics.Play(HapticKind.Success);
        }

        HapticsSettings.SetGlobalSwitch(value);
    }

    public void OnBloodUpdate(bool value) => BloodSettings.bloodEnabled = value;

    private static void ApplyVolume(bool soundOn) => Audio.MasterVolume = soundOn && Dosage.EnableSounds.GetValue() ? 1f : 0f;
}
