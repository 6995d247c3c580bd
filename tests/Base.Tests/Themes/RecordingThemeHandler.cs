using QuenLib;

namespace Base.Tests.Themes;

/// <summary>Records the themes it is given, into a shared log with its name.</summary>
public sealed class RecordingThemeHandler : ThemeHandler
{
    public List<string> Log { get; set; } = new();

    public bool FollowsCurrentTheme
    {
        get => m_useCurrentTheme;
        set => m_useCurrentTheme = value;
    }

    protected internal override void OnThemeUpdate(Theme theme) => Log.Add(Name + " " + theme.Name);
}
