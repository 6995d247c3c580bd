using Engine;
using QuenLib;

namespace Rampart.Desktop;

/// <summary>
/// The end of a level and the boss offer (not part of the game). "boarding": level 1 played at the fixed step
/// until the first survivors have jumped into the helicopter, with a second group still running onto the helipad;
/// a perfect shot stands in for the player (every zombie let out dies at once).
/// "boss-offer": the lobby of level 2 after a tap, its boss level offered with the boss's preview.
/// </summary>
internal static class EndingFixture
{
    private const int FIRST_GROUP = 6;
    private const int SECOND_GROUP = 6;
    private const float SECOND_GROUP_DELAY = 2.5f;
    private const float MAX_SECONDS = 120f;
    private const float SECONDS_AFTER_FIRST_BOARDING = 0.3f;

    public static void Build(HeadlessHost host, string variant)
    {
        var bossOffer = variant == "boss-offer";
        var crowd = PlayFixture.Launch(host, variant, savedLevel: bossOffer ? 1 : 0);
        var house = SpawnZone.DefaultSpawn;
        if (crowd == null || house == null)
        {
            return;
        }

        if (bossOffer)
        {
            Run(host, 1f);
            return;
        }

        PlayFixture.LetOut(crowd, house, Team.SURVIVOR, FIRST_GROUP);
        Run(host, SECOND_GROUP_DELAY, crowd);
        PlayFixture.LetOut(crowd, house, Team.SURVIVOR, SECOND_GROUP);
        var game = SingletonHelper.Get<QGameManager>();
        for (var t = 0f; t < MAX_SECONDS && crowd.EscapedSurvivor == 0 && game?.State == QEGameState.INGAME; t += host.FrameSeconds)
        {
            Step(host, crowd);
        }

        Run(host, SECONDS_AFTER_FIRST_BOARDING, crowd);
    }

    private static void Run(HeadlessHost host, float seconds, CrowdManager? crowd = null)
    {
        for (var t = 0f; t < seconds; t += host.FrameSeconds)
        {
            Step(host, crowd);
        }
    }

    private static void Step(HeadlessHost host, CrowdManager? crowd)
    {
        if (crowd != null)
        {
            var zombies = new List<Pawn>(crowd.GetPawnsInTeam(Team.ZOMBIE));
            foreach (var zombie in zombies)
            {
                zombie.TakeDamage(1f, isHeadShot: false, updateMaterialOnDeath: true);
            }
        }

        host.World.Step(host.FrameSeconds);
    }
}
