/*
 * Exercises the gun debug panel in the booted game scene, where GunCheatUI.Select changes the
 * power and the input controller and gun show the result. In play the gun's logic component is
 * replaced; in the lobby only the chosen type changes, and the logic follows at Launch. The last
 * test goes further and fires the selected laser with a held touch.
 */
using System.Numerics;
using Engine;
using Game.Tests.Shooting;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>The "Gun" debug panel in the game scene, and the powers' logics firing there.</summary>
[Collection("Engine")]
public sealed class GunPanelTests : IDisposable
{
    private readonly ShootingGame m_game = new();

    public void Dispose() => m_game.Dispose();

    private SaveManager Save => SingletonHelper.Get<SaveManager>()!;

    private InputController Input => m_game.Input;

    [Fact]
    public void ThePanel_IsListedAsGun()
    {
        var menu = SingletonHelper.Get<CheatManager>()!;
        var panel = Assert.Single(menu.Panels, p => p is GunCheatUI);
        Assert.Equal("Gun", panel.GetUIName());
    }

    [Theory]
    [InlineData(BulletType.LASER, typeof(LaserLogic))]
    [InlineData(BulletType.BALLOON, typeof(BalloonLogic))]
    [InlineData(BulletType.FIRE, typeof(FireLogic))]
    [InlineData(BulletType.RAYCAST, typeof(RaycastLogic))]
    public void InPlay_AButton_ReplacesTheLogicAtOnce_ClearsThePermanentPower_AndKeepsTheLevelsLeft(BulletType type, Type logic)
    {
        // Another power is selected first, so the tested call is a real change: FIRE before
        // BALLOON, BALLOON before the rest. The saved values start non-zero to make clearing (2 to
        // 0) and keeping (3 stays 3) visible.
        m_game.Launch();
        GunCheatUI.Select(BulletType.BALLOON == type ? BulletType.FIRE : BulletType.BALLOON);
        Save.MainData.PermanentBulletType = 2;
        Input.RemainingLevelForBulletType = 3;

        Assert.True(GunCheatUI.Select(type));
        m_game.Host.Frame();

        Assert.Equal(type, Input.BulletType);
        Assert.Equal(logic, m_game.Gun.Logic!.GetType());
        // Compares by number, which holds only while ShotType and BulletType give these powers the
        // same values.
        Assert.Equal(type, (BulletType)(int)m_game.Gun.Logic.ShotType);
        Assert.Equal(0, Save.MainData.PermanentBulletType);
        Assert.Equal(3, Input.RemainingLevelForBulletType);
        // The replaced logic must be gone from the gun, not merely unused.
        Assert.Single(m_game.Gun.SceneObject.GetComponentsInChildren<GunLogic>());
    }

    [Fact]
    public void InTheLobby_TheChoiceTakesEffectAtTheNextLaunch()
    {
        m_game.Host.Frames(30);
        GunCheatUI.Select(BulletType.LASER);
        m_game.Host.Frame();
        Assert.Equal(BulletType.LASER, Input.BulletType);
        // Also holds when there is no gun or no logic yet in the lobby.
        Assert.False(Input.CurrentGun?.Logic is LaserLogic);

        m_game.Launch();

        Assert.IsType<LaserLogic>(m_game.Gun.Logic);
    }

    [Fact]
    public void TheLaser_HeldOnAZombie_DrawsTheBeamToIt_AndCutsItInTwo_ThenTheBeamGoesOnRelease()
    {
        m_game.Launch();
        GunCheatUI.Select(BulletType.LASER);
        m_game.KeepSurvivorsBehind();
        var zombieAt = m_game.Ahead(12f);
        var zombie = m_game.Place(Team.ZOMBIE, zombieAt);
        m_game.Host.Frame();
        // Fetched after Select and a frame, since selecting replaces the component and an earlier
        // reference would be to the old logic.
        var logic = (LaserLogic)m_game.Gun.Logic!;

        Input.UseMouseAim = true;
        m_game.Host.TouchDown(m_game.ScreenOfBody(zombie));
        m_game.Host.Frames(3);

        Assert.True(logic.Pressed);
        Assert.True(logic.LineBeam!.IsShown);
        Assert.True(Vector3.Distance(logic.LastEndPos, zombieAt) < 1.5f, $"{logic.LastEndPos} {zombieAt}");
        // Allows up to 30 frames for the cut, which switches the zombie off and leaves two halves
        // in its place.
        Assert.True(m_game.Host.FramesUntil(() => !zombie.SceneObject.ActiveSelf, 30));
        Assert.Equal(2, m_game.Host.World.FindObjectsOfType<HalfCorpse>().Count);

        m_game.Release();
        m_game.Host.Frame();
        Assert.False(logic.Pressed);
        // On release the line beam disappears at once, while the particle beam is still fading
        // out.
        Assert.False(logic.LineBeam.IsShown);
        Assert.True(logic.ParticleBeam!.IsDissolving);
    }
}
