using System.Globalization;
using Engine;

namespace Korvalet;

/// <summary>One local notification request: texts, icon resource ids and the local time it fires at.</summary>
public class Notification
{
    public string title = string.Empty;

    /// <summary>Not shown on Android.</summary>
    public string subTitle = string.Empty;

    public string text = string.Empty;

    public string smallIcon = string.Empty;

    public string largeIcon = string.Empty;

    /// <summary>Local date and time of the (first) firing.</summary>
    public DateTime triggerAt;

    /// <summary>Fires again every 24 hours after the first firing.</summary>
    public bool repeatEveryDay;

    /// <summary>Time left until <see cref="triggerAt"/> from the current local time; setting it sets <see cref="triggerAt"/> from now.</summary>
    public TimeSpan triggerIn
    {
        get => triggerAt - Clock.Now;
        set => triggerAt = Clock.Now + value;
    }

    public override string ToString() => string.Format(
        CultureInfo.CurrentCulture,
        "Notification (title = \"{0}\", subtitle = \"{1}\", text = \"{2}\", small icon = \"{3}\", large icon = \"{4}\", trigger = {5}, repeate every day = {6})",
        title,
        subTitle,
        text,
        smallIcon,
        largeIcon,
        triggerAt,
        repeatEveryDay);
}
