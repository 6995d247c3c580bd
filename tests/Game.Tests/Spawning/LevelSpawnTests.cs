/*
 * Plays the start of the authored first level through real taps and frames: survivors leave the
 * default house, zombies follow, and upgrades bought in the lobby arrive by parachute. Boot brings
 * up the lobby with a given upgrade level, and Launch taps into play; tests of the lobby act
 * between the two. House counts are the base of 5 plus the upgrade level.
 */
using Engine;
using QuenLib;

namespace Game.Tests.Spawning;

/// <summary>The first level's houses in the authored game scene, and the lobby's parachute of a survivor-count upgrade.</summary>
[Collection("Engine")]
public sealed class LevelSpawnTests : IDisposable
{
    private static readonly System.Numerics.Vector2 Middle = new(270, 300);
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    private CrowdManager Crowd => CrowdManager.Instance!;

    private CameraController Rail => SingletonHelper.Get<CameraController>()!;

    /// <summary>
    /// The upgrade level is written after the scene has booted, since the save manager is found
    /// only then, and the 30 frames let the lobby settle on it.
    /// </summary>
    private void Boot(int citizenLevel = 0)
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        SingletonHelper.Get<SaveManager>()!.MainData.CitizenNumberUpgradeLevel = citizenLevel;
        m_host.Frames(30);
    }

    /// <summary>
    /// Taps the screen and waits for INGAME, failing after 60 frames; Boot has to come first.
    /// </summary>
    private void Launch()
    {
        m_host.Tap(Middle);
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
    }

    [Fact]
    public void LevelOne_LetsOutTheUpgradedSurvivors_ThenEachZombieHouseWhenTheSurvivorsReachItsTrigger()
    {
        Boot(citizenLevel: 2);
        var house = SpawnZone.DefaultSpawn!;
        Assert.Equal("Door Spawn", house.SceneObject.Name);
        Assert.Equal(2, Crowd.ZombieSpawnRoomCount);
        Launch();
        // 5 + 2 upgrades.
        Assert.Equal(7, house.PawnNumber);
        Assert.True(m_host.FramesUntil(() => house.HasSpawned(), 60 * 8));
        Assert.Equal(7, Crowd.GetPawnCountInTeam(Team.SURVIVOR));
        Assert.Equal(7, Crowd.TotalSurvivorInLevel);
        Assert.Equal(0, Crowd.GetPawnCountInTeam(Team.ZOMBIE));
        Assert.True(Crowd.IsThereASpawnerRemaining());

        // Nobody shoots: the first house's zombies come out once the crowd has run up the street.
        Assert.True(m_host.FramesUntil(() => Crowd.GetPawnCountInTeam(Team.ZOMBIE) > 0, 60 * 30));
        var zombies = Crowd.GetPawnsInTeam(Team.ZOMBIE);
        Assert.All(zombies, z => Assert.True(z.Transform.Position.X > 4f, $"a zombie came out at {z.Transform.Position}"));
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void AnUpgradeInTheLobby_DropsAParachuteOnTheDefaultHouse_WhichGrowsItAndGivesTheCameraBack()
    {
        Boot();
        var house = SpawnZone.DefaultSpawn!;
        var text = house.CitizenText!;
        Assert.False(text.Enabled);
        var overview = SingletonHelper.Get<LevelOverviewPoint>()!;

        UpgradeManager.Instance!.UpgradeCitizen(1);
        UpgradeManager.Instance.UpgradeCitizen(1);
        var last = Parachute.LastParachute!;
        Assert.Equal(house.Transform.Position.Y + 20f, last.Transform.Position.Y, 2);
        // The camera has no override while the parachutes fall; it gets the overview point back
        // once the last one is destroyed.
        Assert.Null(Rail.OverrideTarget);
        m_host.Frame();
        Assert.True(house.IsTrapDoorOpen);
        Assert.True(text.Enabled);

        // By now both parachutes have landed and the text reads 5 + 2 = 7. The last one is only
        // hidden at this point and is destroyed about a second later.
        m_host.Seconds(5.1f);
        Assert.False(last.SceneObject.ActiveSelf);
        Assert.Equal("7", text.text);
        Assert.False(house.IsTrapDoorOpen); // only the last one closes it
        m_host.Seconds(1.1f);
        Assert.True(last.IsDestroyed);
        Assert.Null(Parachute.LastParachute);
        Assert.Same(overview.SceneObject, Rail.OverrideTarget);
        Assert.Equal(2, SingletonHelper.Get<SaveManager>()!.MainData.CitizenNumberUpgradeLevel);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void StartingALevelWhileAParachuteFalls_RemovesItAtOnce()
    {
        Boot();
        UpgradeManager.Instance!.UpgradeCitizen(1);
        var parachute = Parachute.LastParachute!;
        m_host.Frames(10);
        Launch();
        m_host.Frame();
        Assert.True(parachute.IsDestroyed);
        Assert.Null(Parachute.LastParachute);
        // 5 + 1: the upgrade counts at launch although its parachute never landed.
        Assert.Equal(6, SpawnZone.DefaultSpawn!.PawnNumber);
        Assert.Empty(m_host.Log.Errors);
    }
}
