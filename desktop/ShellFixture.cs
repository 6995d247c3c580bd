using Engine;

namespace Rampart.Desktop;

/// <summary>
/// The screens around the game, for screenshots (not part of the game): "splash" boots at the splash with its
/// loading bar on (about 60% by frame 60); "home" is the lobby with its settings bar open; "settings" and
/// "rating" show those screens over the lobby.
/// </summary>
internal static class ShellFixture
{
    public static void Build(HeadlessHost host, string fixture)
    {
        if (fixture == "splash")
        {
            File.WriteAllText(Path.Combine(host.World.Options.DataPath, "remote_values.json"), "{ \"DOSAGE_SETUP\": \"LoadingScreenActive=$true\" }");
            host.Boot();
            return;
        }

        host.Boot(Program.GameScene);
        var schedule = new SceneObject("Fixture Schedule").AddComponent<FixtureSchedule>();
        switch (fixture)
        {
            case "home":
                schedule.At(10, static () => SettingsBar.GetInstance()?.ScrollOut());
                break;
            case "settings":
                schedule.At(10, static () => UiEvents.Send("ShowSettings"));
                break;
            case "rating":
                schedule.At(10, static () => UiEvents.Send("ShowRatingScreen"));
                break;
        }
    }
}
