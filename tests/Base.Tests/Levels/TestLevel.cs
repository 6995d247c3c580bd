using QuenLib;

namespace Base.Tests.Levels;

/// <summary>A level built in code, with the authored fields a test needs.</summary>
internal sealed class TestLevel : GameLevel
{
    public TestLevel(string name, GameLevel? alternative = null, string tag = "", Theme? theme = null)
    {
        Name = name;
        m_alternativeLevel = alternative;
        m_levelTag = tag;
        m_theme = theme;
    }

    public override string ToString() => Name;
}
