/*
 * Plays touches into the game scene and checks where the aim goes and when the gun fires.
 * ShootingGame sets up the scene, and Launch has to come before the gun is active. A touch counts
 * only when a frame runs, so each TouchDown or TouchMove is followed by Frame or Frames before
 * anything is asserted. The aim moves by the finger's travel between frames, while shots are timed
 * by the gun logic's ShootFrequency, which is a period in seconds. Both depend on the game state,
 * the rail's end camera and where the touch began.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Shooting;

/// <summary>The drag aim and the gun's cadence in the game scene, played by scripted touches.</summary>
[Collection("Engine")]
public sealed class AimAndGunTests
{
    [Fact]
    public void TheFirstTouchFrame_MovesNothing_ADragMovesTheAim950Over800TimesTheFinger_AndTheAimStaysOnScreen()
    {
        using var game = new ShootingGame();
        game.Launch();
        game.KeepSurvivorsBehind();
        var aim = game.Input.ShootPos;
        Assert.Equal(new Vector2(270, 480), aim);

        // A touch far from the previous one: the first frame takes it as the reference.
        game.Host.TouchDown(new Vector2(500, 100));
        game.Host.Frame();
        Assert.Equal(aim, game.Input.ShootPos);
        Assert.True(game.Gun.IsTryingToShoot);

        game.Host.TouchMove(new Vector2(400, 200));
        game.Host.Frame();
        // The finger went 100 units left and 100 up in Y, and 100 * 950 / 800 = 118.75, so the aim
        // goes from (270, 480) to (151.25, 598.75).
        Assert.Equal(aim.X - 118.75f, game.Input.ShootPos.X, 3);
        Assert.Equal(aim.Y + 118.75f, game.Input.ShootPos.Y, 3);

        game.Host.TouchMove(new Vector2(2000, -3000));
        game.Host.Frame();
        // The finger's travel of (1600, -3200) scales to (1900, -3800), far past the screen, so
        // each axis is clamped on its own: X to 540 and Y to 0.
        Assert.Equal(new Vector2(540, 0), game.Input.ShootPos);
        game.Release();
        Assert.False(game.Gun.IsTryingToShoot);
        // Lifting the finger stops the trigger but leaves the aim where it was, so the next drag
        // continues from there.
        Assert.Equal(new Vector2(540, 0), game.Input.ShootPos);

        // The aim point follows the raw touch with the capture panel's mouse aim.
        game.Input.UseMouseAim = true;
        // In this mode the first frame of a touch already places the aim, unlike the drag, which
        // needs a second frame to have a distance to apply.
        game.Host.TouchDown(new Vector2(123, 456));
        game.Host.Frame();
        Assert.Equal(new Vector2(123, 456), game.Input.ShootPos);
        game.Release();
        Assert.Empty(game.Host.Log.Errors);
    }

    [Fact]
    public void TheAim_RunsLateAfterTheRailCamera_AndTheReticleAfterTheAim()
    {
        // The higher order runs later in a frame, so the aim is worked out after the camera has
        // moved and the reticle is placed from the finished aim. Changing one of these orders can
        // leave the aim or reticle a frame behind.
        Assert.Equal(ExecutionOrder.Of(typeof(CameraController)) + 10, ExecutionOrder.Of(typeof(InputController)));
        Assert.True(ExecutionOrder.Of(typeof(CrossHairManager)) > ExecutionOrder.Of(typeof(InputController)));
    }

    [Fact]
    public void OutsidePlay_TouchesNeitherAimNorFire_AndAfterIt_TheFirstTouchFrameMovesNothing()
    {
        using var game = new ShootingGame();
        game.Host.Frames(5);
        Assert.Equal(QEGameState.LOBBY, game.Game.State);
        Assert.False(game.Gun.SceneObject.ActiveSelf);

        game.Launch();
        game.KeepSurvivorsBehind();
        Assert.True(game.Gun.SceneObject.ActiveSelf);
        Assert.Equal(RaycastLogic.TunedPeriod(0, 0), game.Gun.Logic!.ShootFrequency, 5);
        game.Host.TouchDown(new Vector2(100, 100));
        game.Host.Frame();
        game.Host.TouchMove(new Vector2(150, 100));
        game.Host.Frame();
        // The aim after an ordinary drag, kept to show that the touch over the UI below does not
        // shift it.
        var moved = game.Input.ShootPos;
        game.Release();

        // A touch that began over a UI element is no trigger until lifted.
        game.Host.Input.PointerOverUiQuery = _ => true;
        var shots = game.Gun.ShotCount;
        game.Host.TouchDown(new Vector2(100, 100));
        game.Host.Frame();
        // The query is cleared while the finger is still down: the touch is judged by where it
        // began, so a 200 unit drag away from the UI still neither aims nor fires.
        game.Host.Input.PointerOverUiQuery = null;
        game.Host.TouchMove(new Vector2(300, 100));
        game.Host.Frames(10);
        Assert.Equal(shots, game.Gun.ShotCount);
        Assert.Equal(moved, game.Input.ShootPos);
        game.Release();
    }

    [Fact]
    public void TheRouteEnd_HidesTheGun_AndPutsTheAimBackInTheMiddle()
    {
        using var game = new ShootingGame();
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.TouchDown(new Vector2(100, 100));
        game.Host.Frame();
        game.Host.TouchMove(new Vector2(180, 140));
        game.Host.Frame();
        game.Release();
        // Makes sure the aim really left the middle, otherwise the reset checked at the end would
        // pass without happening.
        Assert.NotEqual(new Vector2(270, 480), game.Input.ShootPos);

        game.Rail.OnEndReached();
        // The end camera takes over some frames after the rail's end is reported, so the test
        // waits for it, up to 120 frames, before looking at the gun and the aim.
        Assert.True(game.Host.FramesUntil(() => game.Rail.IsEndGameCameraActive, 120));
        Assert.False(game.Gun.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(270, 480), game.Input.ShootPos);
    }

    [Theory]
    [InlineData(0, 0.09f)]
    [InlineData(10, 0.081f)]
    public void HoldingStill_FiresInThePressFrame_ThenOncePerPeriod_NeverTwiceInAFrame(int upgradeLevel, float period)
    {
        using var game = new ShootingGame(weaponUpgradeLevel: upgradeLevel);
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.Frames(20);
        Assert.Equal(period, game.Gun.Logic!.ShootFrequency, 5);

        game.Host.TouchDown(new Vector2(270, 700));
        game.Host.Frame();
        // The press itself fires, without waiting for a period; this is the 1 added in the total
        // below.
        Assert.Equal(1, game.Gun.ShotCount);
        const int frames = 120;
        for (var i = 1; i <= frames; i++)
        {
            var before = game.Gun.ShotCount;
            game.Host.Frame();
            Assert.InRange(game.Gun.ShotCount - before, 0, 1);
        }

        var held = frames * game.Host.FrameSeconds;
        // One shot for the press plus one for each whole period held. Two seconds at 0.09 give 1 +
        // floor(22.2) = 23. Time left over has to carry from shot to shot: at 60 frames a second,
        // rounding each period up to 6 frames would give only 21. The small addition keeps float
        // error from flooring an exact multiple one too low.
        Assert.Equal(1 + (int)MathF.Floor((held / period) + 1e-3f), game.Gun.ShotCount);

        // Released for a period or more, the next press fires at once again.
        game.Release();
        game.Host.Frames(10);
        var shots = game.Gun.ShotCount;
        game.Host.TouchDown(new Vector2(270, 700));
        game.Host.Frame();
        Assert.Equal(shots + 1, game.Gun.ShotCount);
        game.Release();
    }

    /// <summary>
    /// Each rarity step takes 5% of 0.09 off the period, up to two steps: 0.09, 0.0855, 0.081.
    /// Rarity 5 therefore gives the same as rarity 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0.09f)]
    [InlineData(1, 0.0855f)]
    [InlineData(2, 0.081f)]
    [InlineData(5, 0.081f)]
    public void ThePeriod_FallsWithTheUpgradeLevel_AndTheGunsRarity(int rarity, float atUpgradeZero)
    {
        using var host = new TestHost();
        host.Boot();
        Assert.Equal(atUpgradeZero, RaycastLogic.TunedPeriod(0, rarity), 5);
        // Ten upgrade levels take another 0.009 off whatever the rarity. The two cuts add up
        // instead of multiplying: rarity 2 gives 0.09 - 0.009 - 0.009 = 0.072, not 0.081 * 0.9 =
        // 0.0729.
        var upgraded = rarity switch { 0 => 0.081f, 1 => 0.0765f, _ => 0.072f };
        Assert.Equal(upgraded, RaycastLogic.TunedPeriod(10, rarity), 5);
    }

    [Fact]
    public void WhileTheEndCameraIsOn_ATouchAimsButNeitherFiresNorReleases()
    {
        using var game = new ShootingGame();
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.TouchDown(new Vector2(200, 500));
        game.Host.Frame();
        // Counted after the press frame, which may fire, so only shots made under the end camera
        // would show as a difference.
        var shots = game.Gun.ShotCount;
        game.Rail.IsEndGameCameraActive = true;
        game.Host.TouchMove(new Vector2(260, 500));
        game.Host.Frames(20);

        Assert.Equal(shots, game.Gun.ShotCount);
        Assert.True(game.Gun.IsTryingToShoot);
        // The aim still follows the drag: 60 units of finger travel give 71.25, which puts X at
        // 341.25.
        Assert.Equal(270f + (60f * InputController.AIM_FACTOR), game.Input.ShootPos.X, 3);
        game.Release();
    }

    [Fact]
    public void WithTheDoubleGun_EachShotFiresTwice_FromTheFirstGunsMuzzle_AndBothFlash()
    {
        using var game = new ShootingGame(tuning: "EnableDoubleGun=$true");
        game.Launch();
        game.KeepSurvivorsBehind();
        var second = game.Gun.DoubleGun!;
        // The second gun and its logic are both marked fake, yet it keeps its own shot count and
        // its own list of bullets.
        Assert.True(second.IsFake);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(second.Logic!.IsFake);
        game.Host.Frames(10);

        game.Host.TouchDown(new Vector2(270, 700));
        game.Host.Frame();

        Assert.Equal(1, game.Gun.ShotCount);
        Assert.Equal(1, second.ShotCount);
        var first = ((RaycastLogic)game.Gun.Logic!).ActiveBullets[0];
        var copy = ((RaycastLogic)second.Logic).ActiveBullets[0];
        // Both bullets share one start and one end, so the second follows the first gun's line and
        // not a parallel one from its own position.
        Assert.Equal(first.StartPos, copy.StartPos);
        Assert.Equal(first.EndPos, copy.EndPos);
        Assert.True(game.Host.World.Find("Camera Rig/Zoom/Main Camera/Input/Gun/Muzzle Flash")!.ActiveSelf);
        game.Release();
    }
}
