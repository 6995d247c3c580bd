/*
 * Plays the real levels in the headless scene: Boot loads a saved level into the lobby, Launch
 * taps into INGAME, and LoseAndRetry goes back through the game-over screen, which unloads and
 * reloads the level. The tests then follow the camera rig, the generator and the survivors over
 * seconds of simulated time. Survivors are let out by hand, so a test decides how many run and
 * when. The accessors look the singletons up again on each use, and the level instance changes
 * with each reload.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Level;

/// <summary>The authored game scene and its first levels played headless: lobby orbit, launch, the ride along the route to the helicopter.</summary>
[Collection("Engine")]
public sealed class LevelPlayTests : IDisposable
{
    private static readonly Vector2 Middle = new(270, 300);
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private QGameManager Game => SingletonHelper.Get<QGameManager>()!;

    private CameraController Rail => SingletonHelper.Get<CameraController>()!;

    private LevelGenerator Generator => SingletonHelper.Get<LevelGenerator>()!;

    private Camera View => Rail.Camera!;

    /// <summary>Boots the game scene on the given saved level; the first frame enters the lobby, which loads it.</summary>
    private void Boot(int savedLevel = 0)
    {
        m_host.World.App.SystemLanguage = "English";
        m_host.Boot("scenes/Game");
        SingletonHelper.Get<SaveManager>()!.MainData.Level = savedLevel;
        m_host.Frame();
    }

    private void Launch()
    {
        m_host.Frames(30);
        m_host.Tap(Middle);
        // An offer would hold the game before INGAME, so it is declined between the tap and the
        // wait for the state. Levels without one pass straight through.
        DeclineAlternativeLevel(m_host);
        Assert.True(m_host.FramesUntil(() => Game.State == QEGameState.INGAME, 60));
    }

    /// <summary>Levels with a boss or bonus alternative first offer it: these tests play the regular level.</summary>
    internal static void DeclineAlternativeLevel(TestHost host)
    {
        // One frame lets the tap take effect, so that an offer it opens can be found.
        host.Frame();
        foreach (var offer in host.World.FindObjectsOfType<AlternativeLevelUI>())
        {
            // The pattern also fails on a null View, so offers without a view are skipped along
            // with hidden ones.
            if (offer.View is { IsHidden: false })
            {
                host.Frames(30);
                Assert.True(host.TapText("No thanks"));
            }
        }
    }

    /// <summary>Loses the level from the debug menu and leaves the game-over screen by its retry button.</summary>
    private void LoseAndRetry()
    {
        Assert.True(LevelOutcomeCheat.LoseLevel());
        // The retry button can only be tapped once the game-over screen has come up, and the
        // reload then gets half a second.
        m_host.Seconds(2f);
        Assert.True(m_host.TapText("RETRY"));
        m_host.Seconds(0.5f);
    }

    /// <summary>Survivors from the crowd's pool at the default house's door, sent to its first waypoint.</summary>
    private List<Pawn> LetOutSurvivors(int count)
    {
        var house = SpawnZone.DefaultSpawn!;
        var crowd = CrowdManager.Instance!;
        var template = crowd.GetTemplateForTeam(Team.SURVIVOR)!;
        var pawns = new List<Pawn>();
        for (var i = 0; i < count; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            // Places the pawns in rows of three, 0.6 apart, so they do not start inside each
            // other: pawn 4 stands at x + 0.6, z + 0.6.
            pawn.Transform.Position = house.Transform.Position + new Vector3(0.6f * (i % 3), 0f, 0.6f * (i / 3));
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(Team.SURVIVOR, house.FirstWayPoint, 0);
            pawns.Add(pawn);
        }

        return pawns;
    }

    /// <summary>
    /// Needs at least one pawn: an empty sequence divides zero by zero and gives NaN, which would
    /// fail the comparisons confusingly. The ride therefore asserts that somebody is alive first.
    /// </summary>
    private static Vector3 Centre(IEnumerable<Pawn> pawns)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var pawn in pawns)
        {
            sum += pawn.Transform.Position;
            n++;
        }

        return sum / n;
    }

    [Fact]
    public void TheLobby_LoadsLevelOne_AndOrbitsItsOverviewPoint()
    {
        Boot();

        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.Equal("Level01", SingletonHelper.Get<LevelManager>()!.CurrentLevel!.Name);
        Assert.Equal("Level01", Generator.LevelInstance!.Name);
        m_host.Frame();
        var overview = SingletonHelper.Get<LevelOverviewPoint>()!;
        Assert.Same(overview.SceneObject, Rail.OverrideTarget);
        // While an override target is used the camera is detached from the rig, so its transform
        // is in world space.
        Assert.Null(View.Transform.Parent);
        Assert.Equal(overview.TargetFOV, View.FieldOfView);

        // The orbit turns around the overview point's first child, not around the point itself.
        var pivot = overview.Transform.GetChild(0).Position;
        var before = View.Transform.Position;
        m_host.Seconds(3f);
        var after = View.Transform.Position;
        Assert.True(Vector3.Distance(before, after) > 1f, $"the camera did not orbit: {before} -> {after}");
        // Having moved more than one unit, the camera must still be at the same horizontal
        // distance and height and face the pivot, which together make it an orbit and not a drift.
        Assert.Equal(HorizontalDistance(before, pivot), HorizontalDistance(after, pivot), 0.05f);
        Assert.Equal(before.Y, after.Y, 0.01f);
        var toPivot = Vector3.Normalize(pivot - after);
        Assert.True(Vector3.Dot(View.Transform.Forward, toPivot) > 0.999f, $"{View.Transform.Forward} vs {toPivot}");
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void ATap_Launches_SurvivorsRunTheRoute_AndTheCameraFollowsThemToTheHelicopter()
    {
        Boot();
        Launch();
        // A ride without zombies: nobody shoots here.
        EngineObject.Destroy(m_host.World.Find("Level01/Spawn Triggers")!);
        // In play the camera hangs two levels below the rig, so moving the rig carries it along.
        Assert.Same(Rail.Transform, View.Transform.Parent!.Parent);
        Assert.Equal(60f, View.FieldOfView);
        var survivors = LetOutSurvivors(6);
        var spline = Generator.CameraSpline!;
        var startZ = Rail.Transform.Position.Z;

        var lastPercent = 0.0;
        var worstLook = 1f;
        // Counts down the checks to skip after a forced look. It is held at 4 while the camera
        // looks elsewhere, then goes 3, 2, 1, 0, so checking resumes with the fourth sample after
        // the look ends.
        var lookAwaySeconds = 0;
        var sawForcedLook = false;
        var widestView = 0f;
        for (var second = 0; second < 70 && !Rail.HasArrivedToEndPoint; second++)
        {
            m_host.Seconds(1f);
            var percent = Rail.Follower!.Percent;
            Assert.True(percent >= lastPercent, $"the rig went back from {lastPercent} to {percent}");
            lastPercent = percent;
            // Pawns are pooled, so an inactive one or one that has changed team no longer counts
            // as a running survivor, though it is still in the list.
            var alive = survivors.FindAll(p => p.SceneObject.ActiveSelf && p.Team == Team.SURVIVOR);
            Assert.NotEmpty(alive);
            // The camera keeps the running crowd in view, except while a trigger makes it look elsewhere and
            // the few seconds it takes to turn back.
            lookAwaySeconds = Rail.IsLookingAt ? 4 : Math.Max(0, lookAwaySeconds - 1);
            sawForcedLook |= Rail.IsLookingAt;
            widestView = MathF.Max(widestView, View.FieldOfView);
            // The first five seconds are left out as well, while the camera and the crowd are
            // still settling after the launch.
            if (second >= 5 && lookAwaySeconds == 0)
            {
                var toCrowd = Vector3.Normalize(Centre(alive) - View.Transform.Position);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // the smallest one is the worst second of the ride.
                worstLook = MathF.Min(worstLook, Vector3.Dot(View.Transform.Forward, toCrowd));
                Assert.True(Rail.FrustumPlanes[0].GetDistanceToPoint(Centre(alive)) > 0f, $"the crowd left the view at {second} s");
            }
        }

        Assert.True(Rail.HasArrivedToEndPoint, $"the rig stopped at {Rail.Follower!.Percent:0.00} of the route");
        Assert.Equal(spline.EvaluatePosition(1).Z, Rail.Transform.Position.Z, 0.1f);
        Assert.True(Rail.Transform.Position.Z - startZ > 100f);
        // The route's triggers ran: the look at the first zombie house and the wider street.
        Assert.True(sawForcedLook);
        // The street trigger widens the 60 degree view to 69, a factor of 1.15.
        Assert.Equal(69f, widestView, 0.5f);
        // A cosine of 0.8 allows the crowd to be about 37 degrees off the centre of the view.
        Assert.True(worstLook > 0.8f, $"the crowd drifted {MathF.Acos(worstLook) * 180f / MathF.PI:0} degrees off the view");
        var crowdZ = Centre(survivors.FindAll(p => p.SceneObject.ActiveSelf)).Z;
        Assert.True(crowdZ > 110f, $"the survivors only ran to z = {crowdZ:0}");

        // The end of the ride is announced by hand, and the helicopter and end camera must then be
        // set up from the level's own points.
        Rail.OnEndReached();
        m_host.Seconds(1f);
        Assert.True(Rail.IsEndGameCameraActive);
        Assert.True(Rail.Helicopter!.ActiveSelf);
        var pad = m_host.World.Find("Level01/Helipad")!.Transform.Position;
        Assert.Equal(pad.Z, Rail.Helicopter.Transform.Position.Z, 0.5f);
        Assert.Same(SingletonHelper.Get<EndGameCameraPoint>()!.SceneObject, Rail.OverrideTarget);

        Assert.True(LevelOutcomeCheat.WinLevel());
        // The height is taken after the win but before any time passes, so the three seconds
        // measure only the lift-off.
        var heliStart = Rail.Helicopter.Transform.Position;
        m_host.Seconds(3f);
        Assert.True(Rail.Helicopter.Transform.Position.Y - heliStart.Y > 2f, "the helicopter did not lift off");
        Assert.NotNull(UiQuery.FindText("LEVEL COMPLETE"));
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void AMirroredLevel_MirrorsThePicture_AndTheAimStaysOnWhatIsDrawn()
    {
        // Saved level 1 is the second in the list, and the assertion below guards the test against
        // that level losing its mirror flag.
        Boot(savedLevel: 1);
        Assert.True(SingletonHelper.Get<LevelManager>()!.CurrentLevel!.IsMirror);
        m_host.Frame();
        Assert.True(RenderSettings.InvertCulling);
        Launch();
        m_host.Seconds(2f);

        Assert.True(RenderSettings.InvertCulling);
        Assert.True(View.HasCustomProjection);
        // The point lies 4 units to the right because one on the view's axis would be drawn at the
        // same place with or without mirroring.
        var target = View.Transform.Position + (View.Transform.Forward * 20f) + (View.Transform.Right * 4f);
        var drawn = View.WorldToViewportPoint(target);
        // The mirrored projection is kept, replaced by the plain one for a single measurement, and
        // put back, since the ray below must be cast through the mirrored view.
        var projection = View.ProjectionMatrix;
        View.ResetProjectionMatrix();
        var plain = View.WorldToViewportPoint(target);
        View.ProjectionMatrix = projection;
        Assert.True(plain.X > 0.55f);
        // Mirroring flips x around the middle of the viewport and leaves y alone: a point at 0.6
        // is drawn at 0.4.
        Assert.Equal(1f - plain.X, drawn.X, 0.001f);
        Assert.Equal(plain.Y, drawn.Y, 0.001f);

        // A touch where the point is drawn aims at that point.
        var ray = View.ScreenPointToRay(new Vector2(drawn.X * View.PixelWidth, drawn.Y * View.PixelHeight));
        // Projects the target onto the ray to find the nearest point on it, which relies on the
        // ray's direction having length one.
        var closest = ray.Origin + (ray.Direction * Vector3.Dot(target - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(closest, target) < 0.05f);

        // A field-of-view change keeps the level mirrored on every step.
        Rail.SetFOVMultiplier(1.2f, 0.5f);
        // Half of the 0.5 s change has passed, so this checks the projection in the middle of it.
        // A negative M11 means the picture is still flipped.
        m_host.Seconds(0.25f);
        Assert.True(View.ProjectionMatrix.M11 < 0f);
        m_host.Seconds(1f);
        // The multiplier applies to the base view: 60 × 1.2 = 72.
        Assert.Equal(72f, View.FieldOfView, 0.01f);
        Assert.True(View.ProjectionMatrix.M11 < 0f);
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void APlainLevel_DrawsWithTheDefaultProjection()
    {
        Boot();
        Launch();
        m_host.Frame();

        Assert.False(RenderSettings.InvertCulling);
        Assert.False(View.HasCustomProjection);
        Assert.True(View.ProjectionMatrix.M11 > 0f);
    }

    [Fact]
    public void TheLevelUnload_DestroysTheLevel_AndReturnsLooseSurvivorsToTheirPool()
    {
        Boot();
        Launch();
        var survivors = LetOutSurvivors(3);
        // The reference is kept across the reload to tell the destroyed level from the new
        // instance.
        var level = Generator.LevelInstance!;
        m_host.Seconds(0.5f);

        LoseAndRetry();

        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.True(level.IsDestroyed);
        Assert.NotSame(level, Generator.LevelInstance);
        // Survivors do not go down with the level: they are deactivated for reuse, and the crowd
        // must stop counting them as well.
        Assert.All(survivors, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(0, CrowdManager.Instance!.GetPawnCountInTeam(Team.SURVIVOR));
        // Exactly one overview point means that the old level's is gone and the new level's has
        // arrived.
        Assert.Single(m_host.World.FindObjectsOfType<LevelOverviewPoint>());
    }

    /// <summary>
    /// The first pass keeps the forced look; replays, here saved levels 12 and 23, find the trigger
    /// still on the spline but with no bindings. The "stop looking" trigger keeps its own in every
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(12, 0)]
    [InlineData(23, 0)]
    public void TutorialTriggers_ActOnTheFirstPassThroughTheList_AndAreSilentOnReplays(int savedLevel, int bindings)
    {
        Boot(savedLevel);
        m_host.Frame();

        var trigger = Generator.CameraSpline!.FindTrigger("look at the first zombie house")!;
        Assert.Equal(bindings, trigger.onCross.bindings.Count);
        Assert.NotEmpty(Generator.CameraSpline.FindTrigger("stop looking")!.onCross.bindings);
    }

    [Fact]
    public void ALevelThatCannotBeBuilt_IsReportedWithItsName_AndPlayFallsBackToTheLobby()
    {
        Boot();
        var broken = new global::Level { Name = "Broken" };
        var list = new LevelList { Name = "Broken List" };
        list.Levels.Add(broken);
        // Swapping the list does not touch the level already built, so the launch still works and
        // the broken level is only met on the reload after the retry.
        SingletonHelper.Get<LevelManager>()!.SetLevelList(list);
        Launch();
        LoseAndRetry();

        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.Null(Generator.LevelInstance);
        Assert.Contains(m_host.Log.Errors, e => e.Contains("Level Broken cannot be loaded: it names no level template", StringComparison.Ordinal));

        m_host.Frames(30);
        m_host.Tap(Middle);
        // The tap is made directly and not through Launch, which would fail waiting for INGAME.
        // The game must refuse to start and say why.
        m_host.Frames(2);
        Assert.Equal(QEGameState.LOBBY, Game.State);
        Assert.Contains(m_host.Log.Errors, e => e.Contains("Level Broken is not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void ATemplateWithoutACameraSpline_IsReported_AndLeavesNothingInTheScene()
    {
        Boot();
        // A house is a valid template but has no camera spline, so it can be instantiated and is
        // only then found unusable.
        var house = Assets.Load<SceneObject>("templates/scenery/House");
        var level = new global::Level { Name = "Houses Only", LevelTemplate = house };
        var live = Generator.LevelInstance;

        Generator.GenerateLevel(level, isPreview: false);
        m_host.Frame();

        Assert.Contains(m_host.Log.Errors, e => e.Contains("Level Houses Only cannot be loaded", StringComparison.Ordinal) && e.Contains("no camera spline", StringComparison.Ordinal));
        Assert.Null(m_host.World.Find("House"));
        // The failed attempt must leave the level that was already loaded in place, as well as
        // removing the house.
        Assert.Same(live, Generator.LevelInstance);

        Generator.GenerateLevel(level, isPreview: true);
        // Still a single error, the one from the first call, so the same level built as a preview
        // is accepted without a report.
        Assert.Single(m_host.Log.Errors);
    }

    /// <summary>
    /// Drops Y, so the orbit's radius is measured on the ground plane whatever the camera's height
    /// above the pivot.
    /// </summary>
    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
