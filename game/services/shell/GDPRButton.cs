using Engine;
using Engine.Sdk;

/// <summary>The privacy button: opens the publisher's data-privacy settings screen.</summary>
public sealed class GDPRButton : Behaviour
{
    protected override void OnStart() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick() => Sdk.Publisher.ShowPrivacySettings();
}
