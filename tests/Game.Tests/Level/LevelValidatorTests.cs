/*
 * Runs LevelValidator over the shipped levels, which must give no problems, and over deliberately
 * damaged ones, which must give the expected messages. AuthoredLevels and InAllLevels walk the
 * level list so that the content tests can count levels and look for each kind of element in their
 * templates. Break damages a loaded template in one named way before ValidateTemplate collects its
 * problems into a list the test supplies. Two further tests cover content that fails to load and a
 * level that has no template.
 */
using Engine;
using Base.Tests.Flow;
using Engine.Tests.Content;
using LD_Elements;
using QuenLib;

namespace Game.Tests.Level;

/// <summary>The level validator over the authored levels, and over levels broken one way at a time.</summary>
[Collection("Engine")]
public sealed class LevelValidatorTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Yields each listed level followed directly by its alternative, if it has one. It goes one
    /// step deep: an alternative of an alternative would not be visited.
    /// </summary>
    private static IEnumerable<GameLevel> AuthoredLevels()
    {
        foreach (var level in Assets.Load<LevelList>("settings/levels/LevelList").Levels)
        {
            yield return level;
            if (level.AlternativeLevel != null)
            {
                yield return level.AlternativeLevel;
            }
        }
    }

    /// <summary>
    /// Inactive children are searched too, so an element that starts switched off still counts as
    /// used. A template shared by two levels contributes its elements twice, which is harmless
    /// where a test asks only whether some element exists.
    /// </summary>
    private static List<T> InAllLevels<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var level in AuthoredLevels())
        {
            // The global:: prefix is needed because inside the namespace Game.Tests.Level the bare
            // name Level means the namespace, not the type.
            found.AddRange(((global::Level)level).LevelTemplate!.GetComponentsInChildren<T>(includeInactive: true));
        }

        return found;
    }

    [Fact]
    public void TheAuthoredLevels_AreSound()
    {
        Assert.Empty(LevelValidator.ValidateAll());
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void TheLevelSet_HasTwelveRegularLevels_TwoBossAndTwoBonusLevels_SomeMirrored()
    {
        var list = Assets.Load<LevelList>("settings/levels/LevelList");
        // Only listed levels with an empty tag count as regular; the boss and bonus levels are
        // looked for among the alternatives instead.
        var regular = list.Levels.FindAll(l => l.LevelTag.Length == 0);
        var alternatives = new List<GameLevel>();
        foreach (var level in list.Levels)
        {
            if (level.AlternativeLevel != null)
            {
                alternatives.Add(level.AlternativeLevel);
            }
        }

        // Twelve is a lower limit, so regular levels can be added freely, while the boss and bonus
        // counts below are exact and change with the content.
        Assert.True(regular.Count >= 12, $"{regular.Count} regular levels");
        Assert.Equal(2, alternatives.FindAll(l => l.LevelTag == "boss").Count);
        Assert.Equal(2, alternatives.FindAll(l => l.LevelTag == "bonus").Count);
        Assert.True(list.Levels.FindAll(l => l.IsMirror).Count >= 2);
        Assert.Contains(alternatives, l => l.IsMirror);
    }

    [Fact]
    public void EveryTrapMechanismAndSpawnerKind_IsUsedInSomeLevel()
    {
        Assert.NotEmpty(InAllLevels<ExplosiveBarrel>());
        Assert.NotEmpty(InAllLevels<FallingExplosiveBarrel>());
        Assert.NotEmpty(InAllLevels<LogTrap>());
        Assert.NotEmpty(InAllLevels<BillboardTrap>());
        Assert.NotEmpty(InAllLevels<TelescopicCrane>());
        Assert.NotEmpty(InAllLevels<AuxiliaryTrapTrigger>());
        Assert.NotEmpty(InAllLevels<BreakableElement>());
        Assert.NotEmpty(InAllLevels<BreakableBridge>());
        Assert.NotEmpty(InAllLevels<PopBox>());
        Assert.NotEmpty(InAllLevels<Bridge>());
        Assert.NotEmpty(InAllLevels<LadderElement>());
        // The search by type also returns derived types, so the exact type is compared to make
        // sure a plain BlockingElement is placed.
        Assert.Contains(InAllLevels<BlockingElement>(), b => b.GetType() == typeof(BlockingElement));
        var obstacles = InAllLevels<PawnKillerObstacle>();
        Assert.Contains(obstacles, o => o.ObstacleType == ObstacleType.Ball);
        Assert.Contains(InAllLevels<SpawnZone>(), z => z.Team == Team.ZOMBIE);
        Assert.NotEmpty(InAllLevels<MultiSpawnZone>());
        Assert.NotEmpty(InAllLevels<SpawnWall>());
        var placed = InAllLevels<IndividualSpawner>();
        // The kinds come from the enum itself, so a newly added IndividualSpawnType fails here
        // until some level places it.
        foreach (var kind in Enum.GetValues<IndividualSpawnType>())
        {
            Assert.Contains(placed, p => p.SpawnType == kind);
        }
    }

    /// <summary>
    /// Each row pairs a fault known to Break with a fragment of the expected message. "route cut"
    /// has two rows because one cut gives two problems, one for the route itself and one for the
    /// survivor house whose route joins it. In "Level01: Level01" the first name is the label
    /// passed to the validator and the second belongs to the object in the template.
    /// </summary>
    [Theory]
    [InlineData("no boarding edge", "Level01: Level01: the helicopter's boarding edge (EndGameTrigger) is missing")]
    [InlineData("route cut", "Level01: Level01/WayPoints/WayPoint 1: the route from the first waypoint never comes within 6 m of the helipad")]
    [InlineData("route cut", "Level01: Level01/Houses/House Left 1/Door Spawn: the route from the survivor house's first waypoint WayPoint 1 never comes")]
    [InlineData("two default houses", "Level01: Level01: 2 survivor houses are the default one (Level01/Houses/House Left 1/Door Spawn, Level01/Houses/House Right 5/Door Spawn)")]
    [InlineData("no default house", "Level01: Level01: no survivor house is the default one")]
    [InlineData("triggers out of order", "Level01: Level01/Camera Route: trigger 'stop looking' of group 'Camera' at 0.2 comes after 'show the tutorial arrow' at 0.3")]
    [InlineData("trigger past the end", "Level01: Level01/Camera Route: trigger 'helipad' of group 'Camera' is at 1.5, outside the spline (0 to 1)")]
    [InlineData("no overview", "Level01: Level01: the lobby overview point (LevelOverviewPoint) is missing")]
    public void ABrokenLevel_IsReported_NamingTheLevelTheObjectAndTheFault(string fault, string expected)
    {
        var template = Assets.Load<SceneObject>("levels/Level01");
        Break(template, fault);
        var problems = new List<string>();

        LevelValidator.ValidateTemplate("Level01", template, problems);

        // Contains lets one fault cause further problems beside the expected one; the next check
        // still requires each of them to name the level.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        Assert.All(problems, p => Assert.StartsWith("Level Level01: ", p, StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenTemplateFile_AndMissingSettings_AreReportedWithTheFile_AndTheOtherLevelsAreStillChecked()
    {
        // Bare loads but has nothing except a name, Broken names an unknown component type, and no
        // LevelSettings file is supplied. The host is declared after the folder, so it is disposed
        // first, while its content still exists.
        using var folder = new ContentFolder()
            .With("levels/Bare.template.json", "{ \"name\": \"Bare\" }")
            .With("levels/Broken.template.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }")
            .With("settings/levels/Bare.asset.json", "{ \"type\": \"Level\", \"LevelTemplate\": { \"asset\": \"levels/Bare\" } }");
        using var host = folder.Host();
        host.Boot();

        var problems = LevelValidator.ValidateAll();

        // The first two problems are checked by position, so load failures must come in this
        // order: templates, then settings. The problems of Bare may stand anywhere in the list.
        Assert.StartsWith("Level template levels/Broken does not load: ", problems[0], StringComparison.Ordinal);
        Assert.Contains("levels/Broken.template.json", problems[0], StringComparison.Ordinal);
        Assert.Contains("NoSuchThing", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("Level settings settings/LevelSettings do not load: ", problems[1], StringComparison.Ordinal);
        Assert.Contains("Level Bare: Bare: the helicopter's boarding edge (EndGameTrigger) is missing", problems);
        Assert.Contains("Level Bare: Bare: no camera spline (a Spline beside a SplineTriggerHandler)", problems);
        Assert.Contains("Level Bare: Bare: no WayPointManager names the route's first waypoint", problems);
    }

    [Fact]
    public void ALevelWithoutATemplate_IsReportedByName()
    {
        var problems = new List<string>();

        LevelValidator.ValidateLevel(new global::Level { Name = "Empty" }, problems);

        // Comparing the whole list shows that validation stops at the missing template and adds no
        // follow-up problems.
        Assert.Equal(new[] { "Level Empty: it names no level template" }, problems);
    }

    /// <summary>
    /// Edits the template passed in rather than a copy. The object paths and trigger names must
    /// match those in Level01; a renamed object makes the lookup fail before anything is validated.
    /// </summary>
    private static void Break(SceneObject template, string fault)
    {
        switch (fault)
        {
            case "no boarding edge":
                // Validation follows with no frame in between, so the component has to be gone at
                // once.
                EngineObject.DestroyImmediate(template.GetComponentInChildren<EndGameTrigger>(includeInactive: true));
                break;
            case "route cut":
                // The cut is made at WayPoint 6, yet the expected messages name WayPoint 1,
                // because the route is followed from its first waypoint.
                template.Transform.Find("WayPoints/WayPoint 6")!.GetComponent<WayPoint>()!.NextPoints.Clear();
                break;
            case "two default houses":
                // The team is set along with the flag because the check counts survivor houses
                // only. House Left 1 is already the default, which makes two.
                template.Transform.Find("Houses/House Right 5/Door Spawn")!.GetComponent<SpawnZone>()!
                    .Set("m_isDefaultCameraPoint", true).Set("m_team", Team.SURVIVOR);
                break;
            case "no default house":
                template.Transform.Find("Houses/House Left 1/Door Spawn")!.GetComponent<SpawnZone>()!.Set("m_isDefaultCameraPoint", false);
                break;
            case "triggers out of order":
                // Moves the trigger to 0.2 without changing its place in the group, so it now
                // follows one at 0.3.
                template.Transform.Find("Camera Route")!.GetComponent<Spline>()!.FindTrigger("stop looking")!.position = 0.2;
                break;
            case "trigger past the end":
                template.Transform.Find("Camera Route")!.GetComponent<Spline>()!.FindTrigger("helipad")!.position = 1.5;
                break;
            case "no overview":
                EngineObject.DestroyImmediate(template.GetComponentInChildren<LevelOverviewPoint>(includeInactive: true));
                break;
            default:
                // A misspelt fault in a data row fails here by name instead of leaving the
                // template undamaged.
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }
}
