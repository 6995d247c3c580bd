/*
 * Fires at trap templates inside a launched game by touching the screen where the target is drawn,
 * so the game's own aiming and hit code has to find the trap. Each test subscribes its HitLog
 * before launch, moves the survivors out of the way, places trap and zombies around a spot 15
 * ahead, then presses, steps a frame and releases.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Game.Tests.Shooting;

namespace Game.Tests.Traps;

/// <summary>Traps set off by the gun's real shot resolution in level 1.</summary>
[Collection("Engine")]
public sealed class ShotTrapTests
{
    private static SceneObject Place(string template, Vector3 position) =>
        World.Require().Instantiate(Assets.Load<SceneObject>("templates/traps/" + template), position, Quaternion.Identity);

    [Fact]
    public void AShotOnTheAuthoredBarrel_BlowsItUp_KillingTheZombiesAroundIt_WithItsOwnHaptic()
    {
        using var game = new ShootingGame();
        var hits = new TrapKit.HitLog();
        ExplosiveBarrel.OnBarrelExplode += hits.Record;
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.Frames(10);
        var spot = game.Ahead(15f);
        var barrel = Place("ExplosiveBarrel", spot);
        var zombies = new[] { game.Place(Team.ZOMBIE, spot + new Vector3(2f, 0f, 0f)), game.Place(Team.ZOMBIE, spot + new Vector3(-2f, 0f, 1.5f)) };
        game.Host.Frame();
        game.Input.UseMouseAim = true;

        // Aims 0.6 above the barrel's origin, since the touch must land on its body.
        game.Host.TouchDown(game.ScreenOf(barrel.Transform.Position + new Vector3(0f, 0.6f, 0f)));
        game.Host.Frame();
        game.Release();
        game.Host.Frames(6);

        Assert.Equal(new[] { 2 }, hits.Hits);
        Assert.All(zombies, z => Assert.True(z.InRagdoll));
        Assert.False(EngineObject.IsAlive(barrel));
        Assert.True(game.Host.Played("explosion"));
        // The barrel's soft impact replaces the light one: exactly one haptic of its kind and none
        // of the other.
        Assert.Equal(0, game.Haptics.Count(HapticKind.LightImpact));
        Assert.Equal(1, game.Haptics.Count(HapticKind.SoftImpact));
    }

    [Fact]
    public void AShotOnTheRope_DropsTheAuthoredBall()
    {
        using var game = new ShootingGame();
        var hits = new TrapKit.HitLog();
        PawnKillerObstacle.OnBallImpact += hits.Record;
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.Frames(10);
        var spot = game.Ahead(15f);
        var trap = Place("SuspendedBall", spot);
        var zombie = game.Place(Team.ZOMBIE, spot + new Vector3(1f, 0f, 0f));
        var rope = trap.GetComponentInChildren<SuspendedTrap>()!;
        game.Host.Frame();
        game.Input.UseMouseAim = true;

        game.Host.TouchDown(game.ScreenOf(rope.Transform.Position + new Vector3(0f, 0.9f, 0f)));
        game.Host.Frame();
        game.Release();
        // Unlike the barrel, which needs only a few frames, the ball must have time to fall before
        // its impact is reported.
        game.Host.Seconds(2f);

        Assert.Equal(1, rope.UseCount);
        Assert.Equal(new[] { 1 }, hits.Hits);
        Assert.True(zombie.InRagdoll);
    }
}
