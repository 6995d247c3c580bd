using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The power wheel (not part of the game): the lobby of level 3, where the wheel's button shows, with the wheel
/// opened from it and a free first spin under way ("wheel"), or that spin's won power on the end panel with its
/// burst ("wheel-won"). The seconds before the window's own frames run at the fixed step.
/// </summary>
internal static class WheelFixture
{
    private const int SAVED_LEVEL = 2;
    private const float SECONDS_SPINNING = 1.2f;
    private const float SECONDS_WON = 1.5f;

    public static void Build(HeadlessHost host, string variant)
    {
        host.Boot(Program.GameScene);
        var save = SingletonHelper.Get<SaveManager>()?.MainData;
        if (save != null)
        {
            save.Level = SAVED_LEVEL;
        }

        var title = SingletonHelper.Get<TitleScreen>();
        for (var i = 0; i < 120 && (title == null || !title.AcceptsInput); i++)
        {
            host.World.Step(host.FrameSeconds);
            title ??= SingletonHelper.Get<TitleScreen>();
        }

        var wheel = SingletonHelper.Get<BulletWheelUI>();
        var view = wheel?.SceneObject.GetComponentInParent<UiView>(includeInactive: true);
        if (wheel == null || view == null)
        {
            Log.Error($"The {variant} fixture needs the game scene's power wheel in a view");
            return;
        }

        view.Show(instant: true);
        Run(host, 0.3f);
        wheel.LaunchWheel();
        if (variant == "wheel")
        {
            Run(host, SECONDS_SPINNING);
            return;
        }

        var spins = save?.WheelSpinAmount ?? 0;
        for (var t = 0f; t < 10f && (save?.WheelSpinAmount ?? 1) == spins; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }

        Run(host, SECONDS_WON);
        FixtureSteps.HoldScreenBursts(host);
    }

    private static void Run(HeadlessHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }
}
