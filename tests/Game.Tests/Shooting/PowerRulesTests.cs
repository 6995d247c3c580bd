/*
 * Checks when a bullet power ends by driving the game state machine directly and reading the input
 * controller afterwards. Make builds a crowd world with its own InputController, and PlayTo runs
 * one level to a win or a loss; no frame passes between the state changes and the assertions, so
 * the state changes alone must do the counting and taking back. The last test uses the full game
 * scene instead, because it needs a real gun to see which shot logic a power ends up with.
 */
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Shooting;

/// <summary>How long a power lasts: won levels count it down, game overs take it back under the scenarios that say so.</summary>
[Collection("Engine")]
public sealed class PowerRulesTests
{
    /// <summary>
    /// The permanent power is saved before the controller exists, and one frame then lets the
    /// controller start, so a power read at the start is already in place when the test begins.
    /// </summary>
    private static (CrowdWorld World, InputController Input) Make(string? tuning = null, int permanent = 0)
    {
        var world = new CrowdWorld(tuning: tuning);
        SingletonHelper.Get<SaveManager>()!.MainData.PermanentBulletType = permanent;
        var input = new SceneObject("Input").AddComponent<InputController>();
        world.Host.Frame();
        return (world, input);
    }

    /// <summary>Plays one level to the given end and leaves it for the lobby.</summary>
    private static void PlayTo(CrowdWorld world, QEGameState end)
    {
        world.Game.SetState(QEGameState.INGAME);
        world.Game.SetState(end);
        world.Game.SetState(QEGameState.LOBBY);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void ATemporaryPower_LastsItsWonLevels_GameOversInBetweenDoNotCount(int levels, int wins)
    {
        var (world, input) = Make(tuning: "PowerScenario=$0");
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the world at the end of the test.
        using var _ = world;
        var taken = new List<BulletType>();
        input.OnPowerTakenBack += taken.Add;
        input.BulletType = BulletType.FIRE;
        input.RemainingLevelForBulletType = levels;

        PlayTo(world, QEGameState.GAMEOVER);
        // With 4 levels this runs three wins that keep FIRE, and the fourth win below ends it;
        // with 1 level the loop is skipped.
        for (var i = 1; i < wins; i++)
        {
            PlayTo(world, QEGameState.VICTORY);
            Assert.Equal(BulletType.FIRE, input.BulletType);
        }

        Assert.Empty(taken);
        PlayTo(world, QEGameState.VICTORY);
        Assert.Equal(BulletType.RAYCAST, input.BulletType);
        // The event carries the power that was lost, not the plain gun that replaces it.
        Assert.Equal(new[] { BulletType.FIRE }, taken);

        // The counter runs on with no power on; nothing is offered for taking back the plain gun.
        PlayTo(world, QEGameState.VICTORY);
        Assert.Equal(-1, input.RemainingLevelForBulletType);
        Assert.Single(taken);
    }

    /// <summary>
    /// For the laser, a 2 in either scenario value is enough to lose it: PowerScenario 0 with
    /// LaserScenario 2 ends on RAYCAST, while 0 alone or 1 with 1 leaves LASER.
    /// </summary>
    [Theory]
    [InlineData("PowerScenario=$2", false, BulletType.RAYCAST)]
    [InlineData("PowerScenario=$2", true, BulletType.LASER)]
    [InlineData("PowerScenario=$0;LaserScenario=$2", false, BulletType.RAYCAST)]
    [InlineData("PowerScenario=$0", false, BulletType.LASER)]
    [InlineData("PowerScenario=$1;LaserScenario=$1", false, BulletType.LASER)]
    public void AGameOver_TakesThePowerBack_UnderScenarioTwo_UnlessAskedToKeepItOnce(string tuning, bool keep, BulletType after)
    {
        var (world, input) = Make(tuning);
        using var _ = world;
        input.BulletType = BulletType.LASER;
        input.RemainingLevelForBulletType = 1;
        input.ShallKeepBulletTypeOnGameOver = keep;

        PlayTo(world, QEGameState.GAMEOVER);

        Assert.Equal(after, input.BulletType);
        Assert.False(input.ShallKeepBulletTypeOnGameOver);
        // A game over leaves the counter at 1 even when it takes the power away; only wins move
        // it.
        Assert.Equal(1, input.RemainingLevelForBulletType);
        if (keep)
        {
            // The flag was spent by that one game over.
            PlayTo(world, QEGameState.GAMEOVER);
            Assert.Equal(BulletType.RAYCAST, input.BulletType);
        }
    }

    [Fact]
    public void APermanentPower_IsTakenAtTheStart_AndNeitherWinsNorGameOversChangeIt()
    {
        var (world, input) = Make(permanent: (int)BulletType.BALLOON);
        using var _ = world;
        Assert.Equal(BulletType.BALLOON, input.BulletType);
        input.RemainingLevelForBulletType = 1;

        PlayTo(world, QEGameState.VICTORY);
        PlayTo(world, QEGameState.GAMEOVER);

        Assert.Equal(BulletType.BALLOON, input.BulletType);
        // The win did not count down either, since a permanent power leaves the counter alone.
        Assert.Equal(1, input.RemainingLevelForBulletType);
    }

    [Fact]
    public void APowerWithoutATemplate_FiresThePlainGunsShots_AndSaysSo()
    {
        using var game = new ShootingGame();
        var settings = SingletonHelper.Get<GameSettings>()!;
        var templates = settings.GunLogicTemplates;
        // Only the first template stays, so BALLOON finds none and the gun falls back to the
        // raycast logic. The list is cut before the launch.
        settings.GunLogicTemplates = new[] { templates[0] };
        try
        {
            game.Input.BulletType = BulletType.BALLOON;
            game.Launch();

            Assert.IsType<RaycastLogic>(game.Gun.Logic);
            Assert.Equal(ShotType.RAYCAST, game.Gun.Logic!.ShotType);
            Assert.Contains(game.Host.Log.Warnings, w => w.Contains("no shot-logic template for BALLOON", StringComparison.Ordinal));
        }
        finally
        {
            settings.GunLogicTemplates = templates;
        }
    }
}
