using Engine;

/// <summary>A free mission slot's card: the time until its new mission.</summary>
public sealed class MissionTimeWidget : Behaviour
{
    [Authored] private Text? m_text = null;

    public Text? Text => m_text;
}
