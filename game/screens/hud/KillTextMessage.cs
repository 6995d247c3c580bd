using Engine;

/// <summary>One kill message: its colour and its translation key.</summary>
[Serializable]
public sealed class KillTextMessage
{
    [Authored] public Color m_color = Color.White;
    [Authored] public string m_key = string.Empty;
}
