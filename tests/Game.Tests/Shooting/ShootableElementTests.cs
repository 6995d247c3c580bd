/*
 * Fires at a crate on the road and checks how a shootable element behaves before and after its
 * first use, through use counts, hit marks, sounds and haptics. Both tests freeze the camera
 * through Launch and keep survivors behind it so the level goes on, then tap the crate's screen
 * point. The nested Crate counts its OnUsed calls, which shows the difference between being hit
 * and being used up.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using QuenLib;

namespace Game.Tests.Shooting;

/// <summary>A shootable element on the bullet's path: used on the first hit, then no longer holding the aim assist.</summary>
[Collection("Engine")]
public sealed class ShootableElementTests
{
    /// <summary>
    /// The zombie stands 0.8 to the side of the crate, near enough for the aim assist to choose it.
    /// Both shots are aimed at the same crate point, so only the crate's used state can send the
    /// second one to the zombie.
    /// </summary>
    [Fact]
    public void TheFirstShot_StaysOnTheElementWithAZombieBeside_ItsUseSoundAndHitMark_AndNoSelectionHaptic_TheNextSnapsToTheZombie()
    {
        using var game = new ShootingGame();
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.Frames(10);
        var spot = game.Ahead(15f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = spot + new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var element = crate.AddComponent<Crate>();
        var zombie = game.Place(Team.ZOMBIE, spot + new Vector3(0.8f, 0f, 0f));
        game.Host.Frame();
        var marks = SingletonHelper.Get<CrossHairManager>()!;
        game.Input.UseMouseAim = true;

        game.Host.TouchDown(game.ScreenOf(crate.Transform.Position));
        game.Host.Frame();
        game.Release();
        // Leaves time for the bullet to land: 15 units at the 300 per second of FlightSeconds is
        // 0.05 s, about three frames at 60 a second.
        game.Host.Frames(6);

        Assert.Equal(1, element.UseCount);
        Assert.Equal(1, element.Uses);
        Assert.False(zombie.InRagdoll);
        Assert.True(game.Host.Played("button"));
        Assert.Equal(1, marks.HitMarkCount);
        // Checked before the second shot because the recorder keeps adding up over the whole test.
        Assert.Empty(game.Haptics.Played);

        game.Host.Frames(10);
        game.Host.TouchDown(game.ScreenOf(crate.Transform.Position));
        game.Host.Frame();
        game.Release();
        game.Host.Frames(6);

        Assert.True(zombie.InRagdoll);
        Assert.Equal(1, element.UseCount);
        Assert.Equal(1, game.Haptics.Count(HapticKind.LightImpact));
    }

    /// <summary>
    /// With no zombie placed, the second shot still reaches the used crate. OnUsed runs for both
    /// hits, but the hit mark comes from the first and the selection haptic from the second.
    /// </summary>
    [Fact]
    public void AUsedElementHitDirectly_ShowsNoHitMark_AndPlaysASelectionHaptic()
    {
        using var game = new ShootingGame();
        game.Launch();
        game.KeepSurvivorsBehind();
        game.Host.Frames(10);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = game.Ahead(15f) + new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        var element = crate.AddComponent<Crate>();
        game.Host.Frame();
        game.Input.UseMouseAim = true;
        for (var shot = 0; shot < 2; shot++)
        {
            game.Host.TouchDown(game.ScreenOf(crate.Transform.Position));
            game.Host.Frame();
            game.Release();
            game.Host.Frames(10);
        }

        Assert.Equal(2, element.Uses);
        Assert.Equal(1, SingletonHelper.Get<CrossHairManager>()!.HitMarkCount);
        Assert.Equal(1, game.Haptics.Count(HapticKind.Selection));
    }

    private sealed class Crate : Interactible
    {
        public Crate()
        {
            m_useSound = "button";
        }

        public int Uses { get; private set; }

        protected override void OnUsed(Vector3 direction) => Uses++;
    }
}
