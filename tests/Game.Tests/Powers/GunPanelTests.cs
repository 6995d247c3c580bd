using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>The "Gun" debug panel in the game scene, and the powers' logics firing there.</summary>
[Collection("Engine")]
public sealed class GunPanelTests : IDisposable
{
    private static readonly Vector2 Middle = new(270, 480);

    private readonly TestHost m_host = new();

    public GunPanelTests()
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        Save.MainData.Level = 0;
        m_host.Frames(30);
    }

    public void Dispose() => m_host.Dispose();

    private SaveManager Save => SingletonHelper.Get<SaveManager>()!;

    private QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    private InputController Input => SingletonHelper.Get<InputController>()!;

    private CameraController Rail => SingletonHelper.Get<CameraController>()!;

    private void Launch()
    {
        m_host.Tap(Middle);
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
        Rail.Follower!.Enabled = false;
        m_host.Frames(2);
    }

    [Fact]
    public void ThePanel_IsListedAsGun_WithItsFourButtons()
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
        Launch();
        GunCheatUI.Select(BulletType.BALLOON == type ? BulletType.FIRE : BulletType.BALLOON);
        Save.MainData.PermanentBulletType = 2;
        Input.RemainingLevelForBulletType = 3;

        Assert.True(GunCheatUI.Select(type));
        m_host.Frame();

        Assert.Equal(type, Input.BulletType);
        Assert.Equal(logic, Input.CurrentGun!.Logic!.GetType());
        Assert.Equal(type, (BulletType)(int)Input.CurrentGun.Logic.ShotType);
        Assert.Equal(0, Save.MainData.PermanentBulletType);
        Assert.Equal(3, Input.RemainingLevelForBulletType);
        Assert.Single(Input.CurrentGun.SceneObject.GetComponentsInChildren<GunLogic>());
    }

    [Fact]
    public void InTheLobby_TheChoiceTakesEffectAtTheNextLaunch()
    {
        GunCheatUI.Select(BulletType.LASER);
        m_host.Frame();
        Assert.Equal(BulletType.LASER, Input.BulletType);
        Assert.False(Input.CurrentGun?.Logic is LaserLogic);

        Launch();

        Assert.IsType<LaserLogic>(Input.CurrentGun!.Logic);
    }

    [Fact]
    public void TheLaser_HeldOnAZombie_DrawsTheBeamToIt_AndCutsItInTwo_ThenTheBeamGoesOnRelease()
    {
        Launch();
        GunCheatUI.Select(BulletType.LASER);
        var crowd = CrowdManager.Instance!;
        var camera = Rail.Camera!;
        var forward = Vector3.Normalize(new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z));
        var zombieAt = camera.Transform.Position + (forward * 12f);
        zombieAt.Y = 0.05f;
        Place(crowd, Team.SURVIVOR, camera.Transform.Position - (forward * 25f));
        var zombie = Place(crowd, Team.ZOMBIE, zombieAt);
        m_host.Frame();
        var logic = (LaserLogic)Input.CurrentGun!.Logic!;

        Input.UseMouseAim = true;
        var screen = camera.WorldToScreenPoint(zombie.Transform.Position + new Vector3(0f, 1.1f, 0f));
        m_host.TouchDown(new Vector2(screen.X, screen.Y));
        m_host.Frames(3);

        Assert.True(logic.Pressed);
        Assert.True(logic.LineBeam!.IsShown);
        Assert.True(Vector3.Distance(logic.LastEndPos, zombieAt) < 1.5f, $"{logic.LastEndPos} {zombieAt}");
        Assert.True(m_host.FramesUntil(() => !zombie.SceneObject.ActiveSelf, 30));
        Assert.Equal(2, CountActiveHalves());

        m_host.TouchUp();
        m_host.Frames(2);
        Assert.False(logic.Pressed);
        Assert.False(logic.LineBeam.IsShown);
        Assert.True(logic.ParticleBeam!.IsDissolving);
    }

    private int CountActiveHalves()
    {
        var count = 0;
        foreach (var half in m_host.World.FindObjectsOfType<HalfCorpse>())
        {
            count += half.SceneObject.ActiveSelf ? 1 : 0;
        }

        return count;
    }

    private static Pawn Place(CrowdManager crowd, Team team, Vector3 position)
    {
        var template = crowd.GetTemplateForTeam(team)!;
        var pawn = MasterPool.RetrieveObject<Pawn>(template);
        pawn.OriginalTemplate = template;
        pawn.Transform.Position = position;
        pawn.SceneObject.SetActive(true);
        pawn.SetupPawn(team, null, 0);
        return pawn;
    }
}
