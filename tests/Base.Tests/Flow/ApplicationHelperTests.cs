/*
 * Checks that ApplicationHelper.IsQuitting is false after boot, turns true on Quit, and reads
 * false again once that host is disposed and another is built.
 */
using Engine;

namespace Base.Tests.Flow;

[Collection("Engine")]
public sealed class ApplicationHelperTests
{
    [Fact]
    public void IsQuitting_TurnsTrueWhenTheApplicationQuits_AndStartsFalseInANewWorld()
    {
        using (var host = new TestHost())
        {
            host.Boot();
            Assert.False(ApplicationHelper.IsQuitting);
            host.Frame();
            host.Quit();
            Assert.True(ApplicationHelper.IsQuitting);
        }

        using var next = new TestHost();
        Assert.False(ApplicationHelper.IsQuitting);
    }
}
