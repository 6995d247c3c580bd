using System.Numerics;
using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The game scene in level 1 with its HUD (not part of the game): launched from the lobby, survivors and
/// zombies let out with a mini-boss among them; for the HUD a few escapes and a burst of kills are reported so the
/// multiplier, the escape row and a kill message show, and the boss is hit once; for the tutorial the
/// first-time player's countdown and sign are caught early in the level. Both end nearly frozen.
/// </summary>
internal static class HudFixture
{
    private const int SURVIVORS = 10;
    private const int ZOMBIES = 5;
    private const int ESCAPES = 3;
    private const int BURST_KILLS = 12;
    private const float FREEZE_TIME_SCALE = 0.01f;

    public static void Build(HeadlessHost host, bool tutorial)
    {
        var crowd = PlayFixture.Launch(host, tutorial ? "tutorial" : "hud");
        var house = SpawnZone.DefaultSpawn;
        if (crowd == null || house == null)
        {
            return;
        }

        if (tutorial)
        {
            // The countdown's second number growing in and the sign popped in.
            Run(host, 2.5f);
            Freeze(host);
            return;
        }

        // Zombies and the mini-boss up the street, coming at the survivors.
        PlayFixture.LetOut(crowd, house, Team.SURVIVOR, SURVIVORS);
        PlayFixture.LetOut(crowd, house, Team.ZOMBIE, ZOMBIES, offset: new Vector3(0f, 0f, 12f));
        var boss = PlayFixture.LetOut(crowd, house, Team.ZOMBIE, 1, sizeIndex: 1, offset: new Vector3(1f, 0f, 15f));
        Run(host, 1.5f);

        // A short drag: the reticle and its hit marker where the finger left the aim.
        var input = host.World.Input;
        var finger = new Vector2(host.Options.ScreenWidth * 0.5f, host.Options.ScreenHeight * 0.45f);
        input.SetPointer(0, finger, true);
        for (var i = 0; i < 12; i++)
        {
            input.SetPointer(0, finger + new Vector2(2f * i, 3f * i), true);
            Run(host, host.FrameSeconds);
        }

        input.SetPointer(0, finger + new Vector2(24f, 36f), false);
        Run(host, host.FrameSeconds);

        // The badge and the row hear of escapes without the crowd's departure timer, which would end the level.
        var badge = host.World.FindObjectsOfType<MultiplierUI>(includeInactive: true).FirstOrDefault();
        var row = host.World.FindObjectsOfType<UIEscapedSurvivor>(includeInactive: true).FirstOrDefault();
        for (var i = 1; i <= ESCAPES; i++)
        {
            badge?.OnPawnEscaped(i);
            row?.OnPawnEscaped(i);
            Run(host, 0.3f);
        }

        if (boss.Count > 0)
        {
            var mini = boss[0];
            mini.TakeDamage(mini.MaxLife * 0.35f, false, true);
            for (var i = 0; i < BURST_KILLS; i++)
            {
                crowd.RemovePawnInTeam(mini);
            }

            crowd.AddPawnInTeam(mini);
        }

        Run(host, 0.1f);
        Freeze(host);
    }

    /// <summary>Nearly frozen from here, so the window's own frames (real time) still show this moment.</summary>
    private static void Freeze(HeadlessHost host)
    {
        SingletonHelper.Get<SlowmoManager>()?.ConstantAttackSlowMo(FREEZE_TIME_SCALE, 0f);
        Run(host, 0.1f);
    }

    private static void Run(HeadlessHost host, float seconds)
    {
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            host.World.Step(host.FrameSeconds);
        }
    }
}
