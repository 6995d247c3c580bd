namespace Engine.Sdk;

/// <summary>The banner strip as the window draws it: shown or not, where, and how tall in pixels.</summary>
public sealed class BannerState
{
    private readonly PublisherSdk m_publisher;

    internal BannerState(PublisherSdk publisher)
    {
        m_publisher = publisher;
    }

    public bool Visible { get; internal set; }

    public BannerSize Size { get; internal set; }

    public BannerPosition Position { get; internal set; }

    /// <summary>Height of the strip in screen pixels (50 density-independent pixels for a standard banner).</summary>
    public float HeightPixels => Size switch
    {
        BannerSize.Large => 100f,
        BannerSize.Rectangle => 250f,
        BannerSize.Leaderboard => 90f,
        _ => 50f,
    } * MathF.Max(1f, Screen.Dpi / 160f);

    public string Label => "Advertisement";

    /// <summary>A click on the banner.</summary>
    public void Press()
    {
        if (Visible)
        {
            m_publisher.ClickBanner();
        }
    }
}
