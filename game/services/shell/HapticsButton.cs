using Engine;
using Engine.Device;
using Korvalet;

/// <summary>
/// The home screen's haptics button: flips the player's haptics switch. Its second and third children carry the
/// on and off icons, one of them shown after the ready step and after each click.
/// </summary>
public sealed class HapticsButton : Singleton<HapticsButton>
{
    private Button? button;
    private Image? onIcon;
    private Image? offIcon;

    private void OnSetup()
    {
        onIcon = ChildImage(1);
        offIcon = ChildImage(2);
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnClick);
        HapticsSettings.ApplyGlobalSwitch();
    }

    private void OnReady() => RefreshIcons();

    public void OnClick()
    {
        if (HapticsSettings.hapticsEnabled)
        {
            HapticsSettings.hapticsEnabled = false;
        }
        else
        {
            HapticsSettings.hapticsEnabled = true;
            Haptics.Play(HapticKind.Success);
        }

        HapticsSettings.ApplyGlobalSwitch();
        RefreshIcons();
    }

    private void RefreshIcons()
    {
        var on = HapticsSettings.hapticsEnabled;
        if (onIcon != null)
        {
            onIcon.Enabled = on;
        }

        if (offIcon != null)
        {
            offIcon.Enabled = !on;
        }
    }

    private Image? ChildImage(int index)
    {
        if (Transform.ChildCount <= index)
        {
            Log.Error($"HapticsButton on '{SceneObject.Name}' needs its on and off icons as its second and third children");
            return null;
        }

        return Transform.GetChild(index).SceneObject.GetComponent<Image>();
    }
}
