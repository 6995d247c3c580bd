using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The lobby with the notification-permission prompt open, as a new player's first offline-income upgrade
/// opens it (not part of the game).
/// </summary>
internal static class NotificationFixture
{
    public static void Build(HeadlessHost host)
    {
        host.Boot(Program.GameScene);
        host.World.Step(host.FrameSeconds);
        var prompt = SingletonHelper.Get<NotificationScreen>();
        if (prompt == null)
        {
            Log.Error("--fixture notify: the game scene has no notification prompt");
            return;
        }

        prompt.Show(NotificationScreen.NotificationAuthType.INCOME);
        for (var t = 0f; t < 0.5f; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }
}
