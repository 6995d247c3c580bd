/*
 * Checks authored level content and gathers what it finds as text lines in a list that each check
 * appends to, so most checks go on after an earlier one has failed. ValidateAll loads the template
 * files, then the settings, and sends each distinct level through ValidateLevel to
 * ValidateTemplate. That method runs the marker, house and camera spline checks first, then walks
 * the waypoint graph from each starting point towards the boarding edge. If the settings do not
 * load, the level assets on disk are checked instead. No state is kept between calls, and a
 * ContentException from a load becomes a problem line or is skipped, while other exceptions reach
 * the caller.
 */
using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// Checks the authored levels before anyone plays them: every level template under levels/ loads, and every level
/// of the level settings' lists (and each boss or bonus alternative) names a template whose waypoint graph leads
/// from its first waypoint and from each survivor house to the helipad, with exactly one default survivor house,
/// a camera spline whose triggers lie in order along it, and the ending's markers. Each problem is one line naming
/// the level, the object (its path in the template) and what is wrong.
/// </summary>
public static class LevelValidator
{
    /// <summary>The level settings asset the game loads.</summary>
    public const string SETTINGS_PATH = "settings/LevelSettings";

    /// <summary>Folder of the level templates.</summary>
    public const string TEMPLATE_FOLDER = "levels";

    /// <summary>Folder of the level assets.</summary>
    public const string LEVEL_ASSET_FOLDER = "settings/levels";

    /// <summary>How close, in metres, a waypoint must come to the helicopter's boarding edge to count as reaching the helipad.</summary>
    public const float HELIPAD_REACH = 6f;

    /// <summary>Every problem of the authored levels; empty when they are sound.</summary>
    public static List<string> ValidateAll()
    {
        var problems = new List<string>();
        // Runs before the settings are loaded, because a settings failure returns early and the
        // broken templates must be in the list by then.
        ValidateTemplateFiles(problems);
        LevelSettings settings;
        try
        {
            settings = Assets.Load<LevelSettings>(SETTINGS_PATH);
        }
        catch (ContentException e)
        {
            problems.Add($"Level settings {SETTINGS_PATH} do not load: {e.Message}");
            // With no settings there are no lists to walk, so the levels are found through their
            // asset files instead.
            ValidateLevelAssets(problems);
            return problems;
        }

        // Shared by all the lists, so a level that stands in two lists, or is both listed and an
        // alternative, has its problems reported once.
        var seen = new HashSet<GameLevel>();
        foreach (var list in settings.LevelListArray)
        {
            if (list == null)
            {
                problems.Add($"Level settings {SETTINGS_PATH}: a level list entry is empty");
                continue;
            }

            if (list.Levels.Count == 0)
            {
                problems.Add($"Level list {list.Name}: it holds no level");
            }

            for (var i = 0; i < list.Levels.Count; i++)
            {
                var level = list.Levels[i];
                if (level == null)
                {
                    // The index counts from zero: a blank third entry is reported as entry 2.
                    problems.Add($"Level list {list.Name}: entry {i} names no level");
                    continue;
                }

                if (seen.Add(level))
                {
                    ValidateLevel(level, problems);
                }

                // Tested apart from the level itself, so the alternative is considered even when
                // the level was seen before. This goes one step only: the alternative's own
                // alternative is not followed from here.
                if (level.AlternativeLevel is { } alternative && seen.Add(alternative))
                {
                    ValidateLevel(alternative, problems);
                }
            }
        }

        return problems;
    }

    /// <summary>Adds the problems of one level to <paramref name="problems"/>.</summary>
    public static void ValidateLevel(GameLevel level, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(level);
        // The pattern fails both for a GameLevel of another type and for a Level whose template is
        // null; both get the same message.
        if (level is not Level { LevelTemplate: { } template })
        {
            problems.Add($"Level {level.Name}: it names no level template");
            return;
        }

        ValidateTemplate(level.Name, template, problems);
    }

    /// <summary>Adds the problems of one level template, reported under <paramref name="levelName"/>.</summary>
    public static void ValidateTemplate(string levelName, SceneObject template, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        var root = template.Transform;
        // Only this marker's result is kept, since its position stands for the helipad in the
        // route checks below. The other calls are made for the problem lines they add.
        var edge = Single<EndGameTrigger>(levelName, template, "the helicopter's boarding edge", problems);
        Single<HelipadReachedTrigger>(levelName, template, "the helipad trigger", problems);
        Single<EndGameHelicopterPoint>(levelName, template, "the helicopter point", problems);
        Single<EndGameCameraPoint>(levelName, template, "the end camera point", problems);
        Single<EndGameCameraSpline>(levelName, template, "the departure spline", problems);
        Single<LevelOverviewPoint>(levelName, template, "the lobby overview point", problems);
        ValidateSurvivorHouses(levelName, template, problems);
        ValidateCameraSpline(levelName, template, problems);

        var managers = template.GetComponentsInChildren<WayPointManager>(includeInactive: true);
        if (managers.Length == 0)
        {
            // Returning here also skips the house routes below, so those problems show up only
            // once a WayPointManager exists.
            problems.Add($"Level {levelName}: {template.Name}: no WayPointManager names the route's first waypoint");
            return;
        }

        // Without the boarding edge there is no point to measure routes against; Single has
        // already reported it missing.
        if (edge == null)
        {
            return;
        }

        var helipad = edge.Transform.Position;
        foreach (var manager in managers)
        {
            if (manager.FirstWayPoint == null)
            {
                problems.Add($"Level {levelName}: {PathOf(manager.Transform, root)}: the WayPointManager names no first waypoint");
            }
            else if (!ReachesHelipad(manager.FirstWayPoint, helipad))
            {
                problems.Add($"Level {levelName}: {PathOf(manager.FirstWayPoint.Transform, root)}: the route from the first waypoint never comes within {HELIPAD_REACH} m of the helipad");
            }
        }

        foreach (var house in template.GetComponentsInChildren<SpawnZone>(includeInactive: true))
        {
            // A house of any team must name a first waypoint, but only a survivor house has its
            // route followed to the helipad.
            if (house.FirstWayPoint == null)
            {
                problems.Add($"Level {levelName}: {PathOf(house.Transform, root)}: the {house.Team} house names no first waypoint");
            }
            else if (house.Team == Team.SURVIVOR && !ReachesHelipad(house.FirstWayPoint, helipad))
            {
                problems.Add($"Level {levelName}: {PathOf(house.Transform, root)}: the route from the survivor house's first waypoint {house.FirstWayPoint.Name} never comes within {HELIPAD_REACH} m of the helipad");
            }
        }
    }

    /// <summary>Each level template file under levels/ loads on its own (a broken one is named even when no list uses it).</summary>
    private static void ValidateTemplateFiles(List<string> problems)
    {
        var folder = Path.Combine(Assets.Database.ContentRoot, TEMPLATE_FOLDER);
        if (!Directory.Exists(folder))
        {
            problems.Add($"Level templates: the folder {TEMPLATE_FOLDER}/ does not exist under {Assets.Database.ContentRoot}");
            return;
        }

        var files = new List<string>(Directory.EnumerateFiles(folder, "*.template.json"));
        // Directory enumeration promises no order; the ordinal sort keeps the report the same from
        // run to run and machine to machine.
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            // Cuts the whole double extension, which removing just the last one would not do:
            // "Forest.template.json" becomes "levels/Forest", the form Assets.Load is given.
            var path = TEMPLATE_FOLDER + "/" + name[..^".template.json".Length];
            try
            {
                // The loaded object is not used; loading without a ContentException is the whole
                // check.
                Assets.Load<SceneObject>(path);
            }
            catch (ContentException e)
            {
                problems.Add($"Level template {path} does not load: {e.Message}");
            }
        }
    }

    /// <summary>Without the settings, each level asset under settings/levels that loads is checked on its own.</summary>
    private static void ValidateLevelAssets(List<string> problems)
    {
        var folder = Path.Combine(Assets.Database.ContentRoot, LEVEL_ASSET_FOLDER);
        if (!Directory.Exists(folder))
        {
            return;
        }

        var files = new List<string>(Directory.EnumerateFiles(folder, "*.asset.json"));
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            try
            {
                // Loaded as the general EngineObject so that other kinds of asset in the folder
                // are passed over by the type test.
                if (Assets.Load<EngineObject>(LEVEL_ASSET_FOLDER + "/" + name[..^".asset.json".Length]) is GameLevel level)
                {
                    ValidateLevel(level, problems);
                }
            }
            catch (ContentException)
            {
                // Its template's own failure is reported above, and the settings' failure names it.
            }
        }
    }

    /// <summary>
    /// Returns the first T in the template, inactive objects included, or null when there is none.
    /// Duplicates add a problem but still yield the first, so the caller can go on with its checks.
    /// </summary>
    private static T? Single<T>(string levelName, SceneObject template, string what, List<string> problems)
        where T : Component
    {
        var found = template.GetComponentsInChildren<T>(includeInactive: true);
        if (found.Length == 0)
        {
            problems.Add($"Level {levelName}: {template.Name}: {what} ({typeof(T).Name}) is missing");
            return null;
        }

        if (found.Length > 1)
        {
            // The path is that of the second match, the first one beyond the returned component;
            // with three matches it names the second and says 3 times.
            problems.Add($"Level {levelName}: {PathOf(found[1].Transform, template.Transform)}: {what} ({typeof(T).Name}) is there {found.Length} times; the ending uses one");
        }

        return found[0];
    }

    private static void ValidateSurvivorHouses(string levelName, SceneObject template, List<string> problems)
    {
        var defaults = new List<SpawnZone>();
        foreach (var house in template.GetComponentsInChildren<SpawnZone>(includeInactive: true))
        {
            if (house.IsDefaultCameraPoint)
            {
                // Counted whatever its team: a single flagged house of another team gives the team
                // problem below, but not the one about a missing default.
                defaults.Add(house);
                if (house.Team != Team.SURVIVOR)
                {
                    problems.Add($"Level {levelName}: {PathOf(house.Transform, template.Transform)}: the default camera house lets out {house.Team} pawns; it must be a survivor house");
                }
            }
        }

        if (defaults.Count == 0)
        {
            problems.Add($"Level {levelName}: {template.Name}: no survivor house is the default one (m_isDefaultCameraPoint)");
        }
        else if (defaults.Count > 1)
        {
            var names = new List<string>();
            foreach (var house in defaults)
            {
                names.Add(PathOf(house.Transform, template.Transform));
            }

            problems.Add($"Level {levelName}: {template.Name}: {defaults.Count} survivor houses are the default one ({string.Join(", ", names)}); exactly one must be");
        }
    }

    private static void ValidateCameraSpline(string levelName, SceneObject template, List<string> problems)
    {
        Spline? spline = null;
        foreach (var candidate in template.GetComponentsInChildren<Spline>(includeInactive: true))
        {
            // The departure spline is ruled out by its EndGameCameraSpline, and the trigger
            // handler marks the spline that carries the route.
            if (candidate.GetComponent<EndGameCameraSpline>() == null && candidate.GetComponent<SplineTriggerHandler>() != null)
            {
                spline = candidate;
                break;
            }
        }

        if (spline == null)
        {
            problems.Add($"Level {levelName}: {template.Name}: no camera spline (a Spline beside a SplineTriggerHandler)");
            return;
        }

        var where = PathOf(spline.Transform, template.Transform);
        // Too few points does not end the check; the triggers are still examined, so both kinds of
        // problem appear in one run.
        if (spline.points.Count < 2)
        {
            problems.Add($"Level {levelName}: {where}: the camera spline has {spline.points.Count} point(s); it needs at least 2");
        }

        foreach (var group in spline.triggerGroups)
        {
            // Starts again for each group, so order is required within a group and the groups may
            // overlap along the spline.
            SplineTrigger? previous = null;
            foreach (var trigger in group.triggers)
            {
                if (trigger.position < 0 || trigger.position > 1)
                {
                    problems.Add($"Level {levelName}: {where}: trigger '{trigger.name}' of group '{group.name}' is at {trigger.position}, outside the spline (0 to 1)");
                }

                // Equal positions pass. Each trigger is compared with its direct predecessor only:
                // 0.2, 0.6, 0.4, 0.5 gives one line, for 0.4, because 0.5 is then compared with
                // 0.4.
                if (previous != null && trigger.position < previous.position)
                {
                    problems.Add($"Level {levelName}: {where}: trigger '{trigger.name}' of group '{group.name}' at {trigger.position} comes after '{previous.name}' at {previous.position}; triggers must be in order along the spline");
                }

                previous = trigger;
            }
        }
    }

    /// <summary>Whether some waypoint reachable from <paramref name="first"/> comes within reach of the helipad.</summary>
    private static bool ReachesHelipad(WayPoint first, Vector3 helipad)
    {
        // Breadth-first search. A waypoint is marked when it is queued, not when it is taken out,
        // so routes that loop or rejoin still end and no point is queued twice.
        var visited = new HashSet<WayPoint> { first };
        var queue = new Queue<WayPoint>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var point = queue.Dequeue();
            var offset = point.Transform.Position - helipad;
            // Measures on the ground plane and ignores height: an offset of (3, 10, 4) has length
            // 5 and counts as reached. Exactly 6 counts too.
            if (new Vector2(offset.X, offset.Z).Length() <= HELIPAD_REACH)
            {
                return true;
            }

            foreach (var next in point.NextPoints)
            {
                // Empty links are passed over without a report; they matter only if no other link
                // leads on.
                if (next != null && visited.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return false;
    }

    /// <summary>"Child/Grandchild" from the template root, or the root's name.</summary>
    private static string PathOf(Transform transform, Transform root)
    {
        if (transform == root)
        {
            // Handled apart because the loop below would collect no parts and leave a trailing
            // slash after the root's name.
            return root.SceneObject.Name;
        }

        var parts = new List<string>();
        // Climbs from the object to the root, so the names come out leaf first and are reversed
        // below: House, then Houses, becomes "Root/Houses/House". The null test ends the climb for
        // a transform that is not under the root.
        for (var t = transform; t != null && t != root; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return root.SceneObject.Name + "/" + string.Join("/", parts);
    }
}
