using System.Diagnostics;
using System.Numerics;
using Engine;
using QuenLib;

namespace Bench;

/// <summary>
/// "pawns": the life of pooled pawns from the authored templates in a running crowd (taken from the pool and
/// enabled, set up as survivors, turned into zombies, sent back to the pool), per pawn and in bytes per cycle,
/// beside a bare struct-of-arrays crowd doing the same bookkeeping for the same count in this run. Ends with
/// the line "pawns: cycle/bare = R, bytes/cycle = B" (the command fails when a warmed-up cycle allocates).
/// </summary>
internal static class PawnBench
{
    private const int Rounds = 9;

    public static int Run()
    {
        using var host = new HeadlessHost();
        host.World.SceneSource = null;
        host.Boot();
        var skin = SingletonHelper.Get<GameSettings>()?.DefaultSkin;
        if (skin?.SurvivorTemplate == null || skin.ZombieTemplate == null)
        {
            Console.Error.WriteLine("pawns: the default pawn skin or its templates did not load");
            return 1;
        }

        var managers = CreateManagers();
        var watch = Stopwatch.StartNew();
        managers.SetActive(true);
        CloneBench.Print($"pawns: crowd created with its pools ({CrowdManager.SURVIVOR_POOL_SIZE} + {CrowdManager.ZOMBIE_POOL_SIZE} pawns) in {watch.Elapsed.TotalMilliseconds:F0} ms");
        host.Frame();
        SingletonHelper.Get<QGameManager>()!.SetState(QEGameState.INGAME);
        host.Frame();

        var crowd = CrowdManager.Instance!;

        // One survivor stays for the whole run, so the others' conversions never end the level.
        Cycle(crowd, skin.SurvivorTemplate, 1, keep: true);

        var fail = 0;
        foreach (var count in new[] { 30, 100, 300 })
        {
            var pawns = new Pawn[count];
            var bare = new BareCrowd(count);
            for (var i = 0; i < 3; i++)
            {
                Cycle(crowd, skin.SurvivorTemplate, count, keep: false, pawns);
                bare.Cycle();
            }

            var pawnTime = Best(() => Cycle(crowd, skin.SurvivorTemplate, count, keep: false, pawns), out var pawnBytes);
            var bareTime = Best(bare.Cycle, out var bareBytes);
            var perPawn = pawnTime * 1000.0 / count;
            var perBare = bareTime * 1000.0 / count;
            CloneBench.Print($"  {count,4} pawns: {perPawn,8:F2} us/pawn  {pawnBytes / count,8:F1} B/pawn   bare {perBare,7:F3} us/pawn  {bareBytes / count,5:F1} B/pawn   = {perPawn / perBare,6:F0}x bare");
            if (count == 300)
            {
                CloneBench.Print($"pawns: cycle/bare = {perPawn / perBare:F0}, bytes/cycle = {pawnBytes / count:F1}");
                fail = pawnBytes > 0 ? 1 : 0;
            }
        }

        Phases(crowd, skin.SurvivorTemplate, 300);
        return fail;
    }

    /// <summary>The game scene's managers that the crowd needs, on one object left inactive for the caller to start.</summary>
    internal static SceneObject CreateManagers()
    {
        var managers = new SceneObject("Managers");
        managers.SetActive(false);
        managers.AddComponent<QuenLibAnchor>();
        managers.AddComponent<SaveManager>();
        managers.AddComponent<QGameplayCore>();
        managers.AddComponent<QGameManager>();
        managers.AddComponent<LevelManager>();
        managers.AddComponent<SlowmoManager>();
        managers.AddComponent<CrowdManager>();
        managers.AddComponent<CameraController>();
        return managers;
    }

    /// <summary>Where a cycle goes, per pawn: enabling out of the pool, the survivor setup, the conversion, the return.</summary>
    private static void Phases(CrowdManager crowd, Pawn template, int count)
    {
        var pawns = new Pawn[count];
        var best = new double[4];
        var bytes = new long[4];
        Array.Fill(best, double.MaxValue);
        for (var round = 0; round < Rounds; round++)
        {
            Phase(0, () =>
            {
                for (var i = 0; i < count; i++)
                {
                    var pawn = MasterPool.RetrieveObject<Pawn>(template);
                    pawn.OriginalTemplate = template;
                    pawn.Transform.Position = new Vector3(i % 20, 0f, i / 20);
                    pawn.SceneObject.SetActive(true);
                    pawns[i] = pawn;
                }
            });
            Phase(1, () =>
            {
                for (var i = 0; i < count; i++)
                {
                    pawns[i].SetupPawn(Team.SURVIVOR, null, 0);
                }
            });
            Phase(2, () =>
            {
                for (var i = 0; i < count; i++)
                {
                    pawns[i] = pawns[i].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);
                }
            });
            Phase(3, () =>
            {
                for (var i = 0; i < count; i++)
                {
                    crowd.RemovePawnInTeam(pawns[i]);
                    MasterPool.ReturnObject(pawns[i].OriginalTemplate!, pawns[i], disableObject: true);
                }
            });
        }

        CloneBench.Print($"  per pawn: enable {best[0] * 1000 / count:F2} us ({bytes[0] / count} B), survivor setup {best[1] * 1000 / count:F2} us ({bytes[1] / count} B), conversion {best[2] * 1000 / count:F2} us ({bytes[2] / count} B), return {best[3] * 1000 / count:F2} us ({bytes[3] / count} B)");

        void Phase(int index, Action action)
        {
            var time = Best1(action, out var b);
            best[index] = Math.Min(best[index], time);
            bytes[index] = b;
        }
    }

    private static double Best1(Action action, out long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        action();
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Takes <paramref name="count"/> pawns from the pool and enables them, sets them up as survivors, turns
    /// them into zombies and (unless <paramref name="keep"/>) sends them back to the pool.
    /// </summary>
    private static void Cycle(CrowdManager crowd, Pawn template, int count, bool keep, Pawn[]? buffer = null)
    {
        for (var i = 0; i < count; i++)
        {
            var pawn = MasterPool.RetrieveObject<Pawn>(template);
            pawn.OriginalTemplate = template;
            pawn.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            pawn.SceneObject.SetActive(true);
            pawn.SetupPawn(Team.SURVIVOR, null, 0);
            if (buffer != null)
            {
                buffer[i] = pawn;
            }
        }

        if (keep || buffer == null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            buffer[i] = buffer[i].UpdateTeam(Team.ZOMBIE, isInitialSetup: false, changeAppearance: true);
        }

        // What unspawning does: out of the crowd, back to the pool.
        for (var i = 0; i < count; i++)
        {
            crowd.RemovePawnInTeam(buffer[i]);
            MasterPool.ReturnObject(buffer[i].OriginalTemplate!, buffer[i], disableObject: true);
        }
    }

    /// <summary>Best milliseconds of one call over several rounds; bytes allocated by the last round.</summary>
    private static double Best(Action action, out double bytes)
    {
        var best = double.MaxValue;
        bytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            action();
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, elapsed.TotalMilliseconds);
        }

        return best;
    }

    /// <summary>
    /// The same bookkeeping on plain arrays: a free list as the pool, per-agent state reset at enabling, a speed
    /// roll per team, and dense per-team index lists as the crowd's sets.
    /// </summary>
    private sealed class BareCrowd
    {
        private readonly int m_count;
        private readonly int[] m_free;
        private readonly int[] m_team;
        private readonly int[] m_layer;
        private readonly int[] m_slot;
        private readonly float[] m_speed;
        private readonly float[] m_life;
        private readonly Vector3[] m_position;
        private readonly Vector3[] m_velocity;
        private readonly int[][] m_sets;
        private readonly int[] m_setCounts = new int[3];
        private readonly int[] m_taken;
        private int m_freeCount;
        private uint m_seed = 12345;

        public BareCrowd(int count)
        {
            m_count = count;
            m_free = new int[count];
            m_team = new int[count];
            m_layer = new int[count];
            m_slot = new int[count];
            m_speed = new float[count];
            m_life = new float[count];
            m_position = new Vector3[count];
            m_velocity = new Vector3[count];
            m_taken = new int[count];
            m_sets = new[] { new int[count], new int[count], new int[count] };
            for (var i = 0; i < count; i++)
            {
                m_free[m_freeCount++] = i;
            }
        }

        public void Cycle()
        {
            for (var i = 0; i < m_count; i++)
            {
                var agent = m_free[--m_freeCount];
                m_taken[i] = agent;
                m_position[agent] = new Vector3(i % 20, 0f, i / 20);
                m_velocity[agent] = Vector3.Zero;
                m_life[agent] = 0.1f;
                SetTeam(agent, 0, 2.9f, 3.1f);
            }

            for (var i = 0; i < m_count; i++)
            {
                var agent = m_taken[i];
                Remove(agent);
                SetTeam(agent, 1, 3.9f, 4.1f);
            }

            for (var i = 0; i < m_count; i++)
            {
                var agent = m_taken[i];
                Remove(agent);
                m_free[m_freeCount++] = agent;
            }
        }

        private void SetTeam(int agent, int team, float min, float max)
        {
            m_team[agent] = team;
            m_layer[agent] = 9 + team;
            m_speed[agent] = min + ((max - min) * Next());
            var set = m_sets[team];
            m_slot[agent] = m_setCounts[team];
            set[m_setCounts[team]++] = agent;
        }

        private void Remove(int agent)
        {
            var team = m_team[agent];
            var set = m_sets[team];
            var last = set[--m_setCounts[team]];
            set[m_slot[agent]] = last;
            m_slot[last] = m_slot[agent];
        }

        private float Next()
        {
            m_seed = (m_seed * 1664525u) + 1013904223u;
            return (m_seed >> 8) * (1f / 16777216f);
        }
    }
}
