using Engine;

/// <summary>Sizes a video element to the screen: its preferred height is the authored ratio times the screen width in pixels.</summary>
public sealed class VideoAspectRatioSetter : Behaviour
{
    /// <summary>Height per unit of width.</summary>
    [Authored] public float m_ratio = 9f / 16f;

    private LayoutElement? m_element;

    protected override void OnStart()
    {
        m_element = GetComponent<LayoutElement>();
        if (m_element != null)
        {
            m_element.PreferredHeight = m_ratio * Screen.Width;
        }
    }
}
