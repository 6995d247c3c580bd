namespace Engine.Sdk;

/// <summary>One switch of the privacy settings screen.</summary>
public sealed class PrivacySwitch
{
    internal PrivacySwitch(string id, string label, bool value)
    {
        Id = id;
        Label = label;
        Value = value;
    }

    public string Id { get; }

    public string Label { get; }

    public bool Value { get; internal set; }
}
