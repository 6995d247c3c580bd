namespace Engine.Sdk;

/// <summary>
/// The full-screen advertisement overlay as the window draws it: title, placement, a countdown, a close
/// button (usable once the countdown has run out: the ad counts as watched) and a skip button (closes
/// early: no reward). Headless, scripted shows open and close it by themselves.
/// </summary>
public sealed class AdOverlayState
{
    private readonly PublisherSdk m_publisher;

    internal AdOverlayState(PublisherSdk publisher)
    {
        m_publisher = publisher;
    }

    public bool Visible { get; private set; }

    public AdType Type { get; private set; }

    public string Placement { get; private set; } = string.Empty;

    /// <summary>Real seconds until the close button works.</summary>
    public float SecondsLeft { get; private set; }

    public bool CanClose => Visible && SecondsLeft <= 0f;

    public bool CanSkip => Visible;

    public string Title => Type == AdType.Rewarded ? "Rewarded advertisement" : "Advertisement";

    /// <summary>The close button: ends the ad as watched once the countdown is over.</summary>
    public bool PressClose()
    {
        if (!CanClose)
        {
            return false;
        }

        m_publisher.FinishShow(AdOutcome.Watched);
        return true;
    }

    /// <summary>The skip button: ends the ad early, without a reward.</summary>
    public bool PressSkip()
    {
        if (!CanSkip)
        {
            return false;
        }

        m_publisher.FinishShow(AdOutcome.Skipped);
        return true;
    }

    /// <summary>A click on the advertisement itself.</summary>
    public void PressAd()
    {
        if (Visible)
        {
            m_publisher.ClickShow();
        }
    }

    internal void Open(AdType type, string placement, float countdown)
    {
        Visible = true;
        Type = type;
        Placement = placement;
        SecondsLeft = countdown;
    }

    internal void Close()
    {
        Visible = false;
        SecondsLeft = 0f;
    }

    internal void Advance(float seconds)
    {
        if (Visible && SecondsLeft > 0f)
        {
            SecondsLeft = MathF.Max(0f, SecondsLeft - seconds);
        }
    }
}
