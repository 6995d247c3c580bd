/*
 * Checks the crowd's spatial look-ups against plain scans over a list of agents, using random
 * crowds, layers, masks and cell sizes. The direct queries (QueryRange) are compared with the
 * agents' current positions, while the ranges and contacts that a step produces are compared with
 * a snapshot of the positions from which that step started. Gap supplies the reference geometry,
 * and results within 1e-4 of a surface count as right either way. Every sample builds its own
 * TestHost and reaches the crowd through CrowdFixture, so a host must exist before agents are
 * made.
 */
using System.Numerics;
using CsCheck;
using Engine.Tests.PhysicsTests;

namespace Engine.Tests.CrowdTests;

[Collection("Engine")]
public sealed class CrowdQueryTests
{
    /// <summary>
    /// Layers 0 to 3 pair with the four-bit masks 0 to 15 used below. Radius and height are drawn
    /// independently, so a capsule can be shorter than twice its radius (radius 1.3, height 0.5);
    /// Gap has to cope with that shape.
    /// </summary>
    private static readonly Gen<(float X, float Y, float Z, float Radius, float Height, int Layer)> s_agent =
        Gen.Select(Gen.Float[-12f, 12f], Gen.Float[-1f, 1f], Gen.Float[-12f, 12f], Gen.Float[0.1f, 1.3f], Gen.Float[0.5f, 3f], Gen.Int[0, 3]);

    /// <summary>
    /// Centres reach 3 m beyond the area where agents stand, a radius of 0 asks about a single
    /// point, and a mask of 0 accepts no layer, so empty results are covered too.
    /// </summary>
    private static readonly Gen<(float X, float Y, float Z, float Radius, int Mask)> s_query =
        Gen.Select(Gen.Float[-15f, 15f], Gen.Float[-2f, 3f], Gen.Float[-15f, 15f], Gen.Float[0f, 8f], Gen.Int[0, 15]);

    [Fact]
    public void RangeLookUpsFindExactlyWhatAScanOfEveryAgentFinds()
    {
        // The crowd is reached through a static member while each sample has its own host, so
        // samples must not overlap: hence threads: 1. The agent array may be empty, which makes
        // every query run on an empty crowd.
        Gen.Select(s_agent.Array[0, 80], s_query.Array[1, 10], Gen.Float[0.5f, 3f]).Sample((agents, queries, cellSize) =>
        {
            using var host = new TestHost();
            var crowd = CrowdFixture.Crowd;
            crowd.CellSize = cellSize;
            var all = new List<CrowdAgent>();
            for (var i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                all.Add(CrowdFixture.Agent(new Vector3(a.X, a.Y, a.Z), a.Layer, a.Radius, a.Height, "A" + i));
            }

            // Half the samples ask straight away, half after a step has moved (and re-bucketed) everyone.
            if (agents.Length % 2 == 0)
            {
                PhysicsFixture.Steps(host, 1);
            }

            var found = new List<CrowdAgent>();
            // Three slots are fewer than many queries find, which makes the array overload stop
            // early.
            var buffer = new CrowdAgent[3];
            foreach (var q in queries)
            {
                var center = new Vector3(q.X, q.Y, q.Z);
                // An agent counts when the mask has its layer's bit: layer 2 gives 1 << 2 = 4,
                // which mask 5 contains and mask 3 does not. Positions are read here, after the
                // optional step, so they are the ones the query should see.
                var expected = all.Where(a => (q.Mask & (1 << a.Layer)) != 0 && Gap(a, center, q.Radius) <= 0f).ToHashSet();

                // Capsules within rounding of the sphere's surface may fall either way.
                var borderline = all.Where(a => MathF.Abs(Gap(a, center, q.Radius)) < 1e-4f).ToHashSet();
                // The same list serves every query, so the checks below hold only if each call
                // replaces what the previous one left in it.
                crowd.QueryRange(center, q.Radius, q.Mask, found);
                // Repeats need a check of their own, because Except compares sets and would hide
                // an agent that was reported twice.
                Assert.Equal(found.Count, found.Distinct().Count());
                var missed = expected.Except(found).Except(borderline).ToList();
                var extra = found.Except(expected).Except(borderline).ToList();
                Assert.True(missed.Count == 0 && extra.Count == 0, $"query at {center} r {q.Radius}: {missed.Count} missed, {extra.Count} extra");

                // With 7 agents in range the call returns 3, with 2 it returns 2. Which agents
                // fill a short buffer is left open; they only have to belong to the full result.
                var count = crowd.QueryRange(center, q.Radius, q.Mask, buffer);
                Assert.Equal(Math.Min(buffer.Length, found.Count), count);
                Assert.All(buffer.Take(count), a => Assert.Contains(a, found));
            }
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void TheStepFindsEveryRangeAsAScanOfTheStartingPositionsDoes()
    {
        // The ranges and masks have a fixed 80 entries so that index i is valid for the largest
        // crowd. At least one agent is needed because the end of the test uses all[0].
        Gen.Select(s_agent.Array[1, 80], Gen.Float[0f, 7f].Array[80], Gen.Int[0, 15].Array[80], Gen.Float[0.5f, 3f]).Sample((agents, ranges, masks, cellSize) =>
        {
            using var host = new TestHost();
            CrowdFixture.Crowd.CellSize = cellSize;
            var all = new List<CrowdAgent>();
            for (var i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                var agent = CrowdFixture.Agent(new Vector3(a.X, a.Y, a.Z), a.Layer, a.Radius, a.Height, "A" + i);
                agent.RangeRadius = ranges[i];
                agent.RangeMask = masks[i];
                // Movement makes the positions before and after a step differ, so a range measured
                // from the wrong ones can be noticed.
                agent.DesiredVelocity = new Vector3(1f, 0f, 0f);
                all.Add(agent);
            }

            // Ranges are filled by a step, so before the first one they are empty even for agents
            // that already overlap.
            Assert.All(all, a => Assert.Equal(0, a.GetAgentsInRange(new CrowdAgent[4])));
            PhysicsFixture.Steps(host, 1);
            // The snapshot sits between the two steps: the ranges read below belong to the second
            // step and must match where it began, not where it ended.
            var start = all.ToDictionary(a => a, a => a.Position);
            PhysicsFixture.Steps(host, 1);

            var buffer = new CrowdAgent[100];
            foreach (var owner in all)
            {
                // The range is a sphere around the middle of the owner's height, not its feet: an
                // agent 2 m tall measures from 1 m above its position.
                var center = start[owner] + new Vector3(0f, owner.Height * 0.5f, 0f);
                var found = buffer.AsSpan(0, owner.GetAgentsInRange(buffer)).ToArray();
                Assert.Equal(found.Length, found.Distinct().Count());
                AssertPositionsBeside(owner, found);
                AssertNearest(owner, found);
                // A radius of 0 switches the range off. The geometric test would still accept a
                // capsule covering the centre, so this case has to leave before the scan.
                if (owner.RangeRadius == 0f)
                {
                    Assert.Empty(found);
                    continue;
                }

                // The owner is never in its own range, and only its own RangeMask decides; the
                // masks of the others play no part.
                var gaps = all.Where(a => a != owner && (owner.RangeMask & (1 << a.Layer)) != 0)
                    .ToDictionary(a => a, a => Gap(start[a], a.Radius, a.Height, center, owner.RangeRadius));
                var missed = gaps.Where(g => g.Value < -1e-4f && !found.Contains(g.Key)).ToList();
                // An agent without an entry in gaps is the owner itself or on a layer outside the
                // mask, so finding it is an error at whatever distance.
                var extra = found.Where(a => !gaps.TryGetValue(a, out var gap) || gap > 1e-4f).ToList();
                Assert.True(missed.Count == 0 && extra.Count == 0, $"range of {owner.SceneObject.Name}: {missed.Count} missed, {extra.Count} extra");
            }

            // Agents that left the crowd since are left out; a full buffer stops the copy.
            var first = all[0];
            var inRange = first.GetAgentsInRange(buffer);
            if (inRange > 0)
            {
                var gone = buffer[0];
                // Disabling the agent takes effect on the next read, without another step. It was
                // the first entry, so the one-slot call further down has to skip it and return the
                // next agent: 3 in range leave 2 and the call gives 1, while 1 in range leaves 0.
                gone.Enabled = false;
                Assert.Equal(inRange - 1, first.GetAgentsInRange(buffer));
                Assert.DoesNotContain(gone, buffer.Take(inRange - 1));
                Assert.Equal(Math.Min(1, inRange - 1), first.GetAgentsInRange(new CrowdAgent[1]));
                AssertPositionsBeside(first, buffer.Take(inRange - 1).ToArray());
                AssertNearest(first, buffer.Take(inRange - 1).ToArray());
            }
        }, iter: 60, threads: 1);
    }

    [Fact]
    public void TheStepFindsEveryContactAsAScanOfTheStartingPositionsDoes()
    {
        // Up to 60 agents share a square of 6 m by 6 m, which gives plenty of overlaps. The tuple
        // has no names: Item4 is the radius, Item5 the height and Item6 the layer.
        var packed = Gen.Select(Gen.Float[-3f, 3f], Gen.Float[-1f, 1f], Gen.Float[-3f, 3f], Gen.Float[0.1f, 0.8f], Gen.Float[0.5f, 3f], Gen.Int[0, 3]);
        Gen.Select(packed.Array[2, 60], Gen.Int[0, 15].Array[60], Gen.Float[0.5f, 3f]).Sample((agents, masks, cellSize) =>
        {
            using var host = new TestHost();
            CrowdFixture.Crowd.CellSize = cellSize;
            var all = new List<CrowdAgent>();
            var logs = new Dictionary<CrowdAgent, ContactRecorder>();
            for (var i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                var agent = CrowdFixture.Agent(new Vector3(a.Item1, a.Item2, a.Item3), a.Item6, a.Item4, a.Item5, "A" + i);
                agent.ContactMask = masks[i];
                logs[agent] = agent.SceneObject.AddComponent<ContactRecorder>();
                agent.Handler = logs[agent];
                all.Add(agent);
            }

            // Taken before the only step, because contacts are judged by the positions at its
            // start and the agents may have moved once it ends.
            var start = all.ToDictionary(a => a, a => a.Position);
            PhysicsFixture.Steps(host, 1);

            foreach (var a in all)
            {
                foreach (var b in all.Where(b => b != a))
                {
                    // One listening side is enough for both: if only b's mask includes a's layer,
                    // a's log must still name b. The loops visit each pair in both orders, so both
                    // logs are checked.
                    var listens = (a.ContactMask & (1 << b.Layer)) != 0 || (b.ContactMask & (1 << a.Layer)) != 0;
                    var p = start[a];
                    var q = start[b];
                    // Contact is judged on the horizontal distance with a margin of 0.01: radii
                    // 0.3 and 0.4 touch when the centres are less than 0.71 m apart.
                    var across = MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z)) - (a.Radius + b.Radius + 0.01f);
                    // The overlap of the two height spans, positive when they share some height.
                    // Feet at 0 with height 2 against feet at 1.5 with height 1 gives min(0.5,
                    // 2.5) = 0.5.
                    var upright = MathF.Min(p.Y + a.Height - q.Y, q.Y + b.Height - p.Y);
                    if (MathF.Abs(across) < 1e-4f || MathF.Abs(upright) < 1e-4f)
                    {
                        // Within rounding of touching: either way.
                        continue;
                    }

                    var expected = listens && across < 0f && upright > 0f;
                    Assert.True(expected == logs[a].Log.Contains("ContactEnter:" + b.SceneObject.Name),
                        $"{a.SceneObject.Name} and {b.SceneObject.Name}: {(expected ? "missed" : "extra")} contact, {across} m apart");
                }
            }

            // Names are unique within a crowd, so a repeated entry would mean that one contact was
            // reported twice.
            Assert.All(logs.Values, log => Assert.Equal(log.Log.Count, log.Log.Distinct().Count()));
        }, iter: 60, threads: 1);
    }

    /// <summary>The overload with positions finds the same agents, each with its current position beside it.</summary>
    private static void AssertPositionsBeside(CrowdAgent owner, CrowdAgent[] expected)
    {
        var agents = new CrowdAgent[100];
        var positions = new Vector3[100];
        var count = owner.GetAgentsInRange(agents, positions);
        // This compares sequences, so both overloads must return the agents in the same order.
        Assert.Equal(expected, agents.Take(count));
        for (var k = 0; k < count; k++)
        {
            Assert.Equal(agents[k].Position, positions[k]);
        }

        // The shorter buffer sets the limit: room for 5 agents but only 2 positions yields at most
        // 2.
        Assert.Equal(Math.Min(2, count), owner.GetAgentsInRange(new CrowdAgent[5], new Vector3[2]));
    }

    /// <summary>The nearest of the range (feet to feet, as the agents stand now) is one of the closest of the list, with its position.</summary>
    private static void AssertNearest(CrowdAgent owner, CrowdAgent[] inRange)
    {
        var nearest = owner.GetNearestInRange(out var position);
        if (inRange.Length == 0)
        {
            Assert.Null(nearest);
            return;
        }

        Assert.NotNull(nearest);
        Assert.Contains(nearest, inRange);
        Assert.Equal(nearest.Position, position);
        // Distances are compared rather than agents, so either of two equally close agents is
        // accepted. Exact equality works because both sides compute the same expression from the
        // same positions.
        var closest = inRange.Min(a => Vector3.DistanceSquared(a.Position, owner.Position));
        Assert.Equal(closest, Vector3.DistanceSquared(position, owner.Position));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadRadiiFindNothing(float radius)
    {
        // The agent stands right at the query's centre and ~0 accepts every layer, so only the
        // radius can explain an empty result. Infinity is refused as well, rather than matching
        // everyone.
        using var host = new TestHost();
        CrowdFixture.Agent(Vector3.Zero);
        Assert.Equal(0, CrowdFixture.Crowd.QueryRange(Vector3.Zero, radius, ~0, new CrowdAgent[4]));
    }

    [Fact]
    public void ARangeReportsTheAgentsOfItsLayersThatEnterAndLeaveIt()
    {
        using var host = new TestHost();
        PhysicsFixture.Ground();
        var survivor = CrowdFixture.Agent(Vector3.Zero, layer: 9, name: "Survivor");
        survivor.RangeRadius = 2f;
        survivor.RangeMask = (1 << 10) | (1 << 11);
        var log = survivor.SceneObject.AddComponent<ContactRecorder>();
        survivor.Handler = log;
        var zombie = CrowdFixture.Agent(new Vector3(-4f, 0f, 0.5f), layer: 10, name: "Zombie");
        // Stands 1.5 m away, well inside the 2 m range, but layer 9 is not in the mask, so the
        // survivor's log must not mention it.
        var friend = CrowdFixture.Agent(new Vector3(0f, 0f, 1.5f), layer: 9, name: "Friend");
        var zombieLog = zombie.SceneObject.AddComponent<ContactRecorder>();
        zombie.Handler = zombieLog;
        zombie.DesiredVelocity = new Vector3(2f, 0f, 0f);

        // Its capsule (radius 0.22) touches the 2 m range from x = -2.19 on the way in, until x = 2.19 on the way out.
        host.FramesUntil(() => log.Log.Count > 0, 200);
        Assert.InRange(zombie.Position.X, -2.25f, -2.1f);
        Assert.Equal("RangeEnter:Zombie", log.Log[0]);
        host.FramesUntil(() => log.Log.Count > 1, 300);
        Assert.InRange(zombie.Position.X, 2.1f, 2.3f);
        Assert.Equal(new[] { "RangeEnter:Zombie", "RangeExit:Zombie" }, log.Log);
        // Only the owner of a range hears about it; the agent walking through gets no event of its
        // own.
        Assert.Empty(zombieLog.Log);
        Assert.True(friend.IsDriven);
    }

    /// <summary>Distance between the sphere's surface and the agent's capsule, negative when they overlap.</summary>
    private static float Gap(CrowdAgent agent, Vector3 center, float radius) => Gap(agent.Position, agent.Radius, agent.Height, center, radius);

    /// <summary>
    /// Takes the position as an argument so that a snapshot can be measured as well as a live
    /// agent. A sphere of radius 2 whose centre is 3 m from the axis of a capsule of radius 0.5,
    /// level with its middle, gives 3 - 2.5 = 0.5.
    /// </summary>
    private static float Gap(Vector3 p, float r, float height, Vector3 center, float radius)
    {
        // Finds the height on the capsule's axis closest to the centre: with feet at 0, radius 0.5
        // and height 2 the axis runs from 0.5 to 1.5, so a centre at 3 uses 1.5. When the height
        // is below twice the radius, the inner Max keeps the upper end from dropping under the
        // lower one, and the capsule becomes a sphere standing on its feet.
        var y = MathF.Min(MathF.Max(center.Y, p.Y + r), MathF.Max(p.Y + r, p.Y + height - r));
        return Vector3.Distance(center, new Vector3(p.X, y, p.Z)) - (radius + r);
    }
}
