using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Grids in the hierarchy, each with columns <see cref="LevelRatio"/> times wider than the one before.</summary>
    private const int GridLevels = 3;

    private const int LevelRatio = 8;

    /// <summary>A collider sits in the finest grid where it spans at most this many columns per side.</summary>
    private const int ColumnsPerSide = 4;

    /// <summary>A collider covering more columns than this even in the coarsest grid is tested against every collider.</summary>
    private const int LargeCellLimit = 64;

    private readonly List<int> m_largeColliders = new();
    private readonly List<int> m_solvePairs = new();
    private readonly List<int> m_keptPairs = new();
    private readonly List<Collider> m_crowdCandidates = new();
    private int m_activeCount;

    /// <summary>How far beyond its bounds a crowd-passive collider may reach this step (its motion and the speculative margin).</summary>
    private float m_crowdReach;
    private PairState[] m_pairs = new PairState[256];
    private int[] m_freePairs = new int[256];

    /// <summary>Slots in use, in the order they were taken; the only slots the end of a step walks.</summary>
    private int[] m_livePairs = new int[256];
    private int m_freePairCount;
    private int m_pairHighWater;
    private int m_activePairCount;
    private CellEntry[] m_cells = new CellEntry[1024];
    private int m_cellCount;
    private int[] m_buckets = new int[1024];
    private int[] m_minCells = new int[2 * 256];
    private int[] m_largePosition = new int[256];
    private int[] m_levels = new int[256];
    private readonly int[] m_levelCounts = new int[GridLevels];
    private int[] m_islandParent = new int[64];
    private float[] m_islandMinTimer = new float[64];

    /// <summary>Candidate pairs the broad phase produced in the last step (diagnostics).</summary>
    internal int CandidatePairCount { get; private set; }

    /// <summary>Pairs touching or overlapping after the last step.</summary>
    public int TouchingPairCount { get; private set; }

    /// <summary>Refreshes world shapes and grows each collider's bounds by its body's motion this step.</summary>
    /// <remarks>Crowd-passive colliders are not in the list: they are refreshed only when a dynamic body or a trigger comes near (see <see cref="FindCrowdPairs"/>).</remarks>
    private void RefreshColliders(float dt)
    {
        m_activeCount = 0;
        for (var i = 0; i < m_stepColliders.Count; i++)
        {
            var collider = m_stepColliders[i];
            var body = collider.Body;
            if (collider.IsTrigger || (body != null && body.IsDynamic))
            {
                m_activeCount++;
            }

            Sweep(collider, dt);
        }

        m_crowdReach += SpeculativeDistance * 0.5f;
    }

    /// <summary>The collider's world shape, and its bounds grown by its body's motion this step.</summary>
    private void Sweep(Collider collider, float dt)
    {
        collider.RefreshShape();
        ref var shape = ref collider.Shape;
        var body = collider.Body;
        var margin = 0f;
        if (body != null && !(body.IsDynamic && body.Sleeping))
        {
            var extent = (shape.Max - shape.Min).Length() * 0.5f;
            margin = MathF.Min(2f, (body.VelocityState.Length() + body.AngularVelocityState.Length() * extent) * dt);
        }

        collider.MotionMargin = margin;
        var grow = new Vector3(margin + SpeculativeDistance * 0.5f);
        collider.SweptMin = shape.Min - grow;
        collider.SweptMax = shape.Max + grow;
        collider.SweptStep = m_step;
    }

    /// <summary>A solid collider of a kinematic body a crowd drives: only dynamic bodies and triggers can pair with it.</summary>
    private static bool IsCrowdPassive(Collider collider) => !collider.IsTrigger && collider.Body is { IsCrowdPassive: true };

    /// <summary>
    /// Pairs of the crowd-passive colliders, which the broad phase leaves out: each dynamic body's and trigger's
    /// swept bounds, grown by the fastest crowd body's motion, look them up in the query grid.
    /// </summary>
    private void FindCrowdPairs(float dt)
    {
        if (m_crowdColliderCount == 0 || m_activeCount == 0)
        {
            return;
        }

        var reach = new Vector3(m_crowdReach);
        var count = m_stepColliders.Count;
        for (var i = 0; i < count; i++)
        {
            var active = m_stepColliders[i];
            if (!(active.IsTrigger || active.Body is { IsDynamic: true }))
            {
                continue;
            }

            m_crowdCandidates.Clear();
            var visitor = new CrowdPassiveVisitor(m_crowdCandidates);
            VisitBox(active.SweptMin - reach, active.SweptMax + reach, ref visitor);
            for (var k = 0; k < m_crowdCandidates.Count; k++)
            {
                var passive = m_crowdCandidates[k];
                if (passive.SweptStep != m_step)
                {
                    Sweep(passive, dt);
                }

                ConsiderPair(active, passive);
            }
        }

        m_crowdCandidates.Clear();
    }

    private readonly struct CrowdPassiveVisitor : IColliderVisitor
    {
        private readonly List<Collider> m_found;

        public CrowdPassiveVisitor(List<Collider> found)
        {
            m_found = found;
        }

        public float Limit => float.PositiveInfinity;

        public bool Visit(Collider collider)
        {
            if (IsCrowdPassive(collider))
            {
                m_found.Add(collider);
            }

            return true;
        }
    }

    /// <summary>
    /// Broad phase: a hierarchy of uniform grids of columns over the ground plane (levels are wide and flat). Each
    /// collider sits in the finest grid where it spans a few columns; pairs are found within a grid and from each
    /// collider to the coarser grids, so a few large triggers among many small bodies stay cheap. Then the narrow
    /// phase for each candidate pair.
    /// </summary>
    private void FindPairs()
    {
        m_solvePairs.Clear();
        m_keptPairs.Clear();
        m_largeColliders.Clear();
        CandidatePairCount = 0;
        var colliders = m_stepColliders;
        var count = colliders.Count;
        if (m_minCells.Length < count * 2)
        {
            m_minCells = new int[count * 4];
            m_largePosition = new int[count * 2];
            m_levels = new int[count * 2];
        }

        Span<float> inverseCells = stackalloc float[GridLevels];
        for (var level = 0; level < GridLevels; level++)
        {
            inverseCells[level] = 1f / (m_gridCellSize * MathF.Pow(LevelRatio, level));
            m_levelCounts[level] = 0;
        }

        m_cellCount = 0;
        for (var i = 0; i < count; i++)
        {
            var collider = colliders[i];
            m_largePosition[i] = -1;

            int level = 0, x0, z0, x1, z1;
            while (true)
            {
                var inverse = inverseCells[level];
                x0 = CellOf(collider.SweptMin.X, inverse);
                z0 = CellOf(collider.SweptMin.Z, inverse);
                x1 = CellOf(collider.SweptMax.X, inverse);
                z1 = CellOf(collider.SweptMax.Z, inverse);
                if ((x1 - x0 < ColumnsPerSide && z1 - z0 < ColumnsPerSide) || level == GridLevels - 1)
                {
                    break;
                }

                level++;
            }

            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellLimit)
            {
                m_largePosition[i] = m_largeColliders.Count;
                m_largeColliders.Add(i);
                continue;
            }

            m_levels[i] = level;
            m_levelCounts[level]++;
            m_minCells[i * 2] = x0;
            m_minCells[i * 2 + 1] = z0;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    AddCell(i, level, x, z);
                }
            }
        }

        var bucketCount = 1024;
        while (bucketCount < m_cellCount * 2)
        {
            bucketCount *= 2;
        }

        if (m_buckets.Length < bucketCount)
        {
            m_buckets = new int[bucketCount];
        }

        var mask = bucketCount - 1;
        Array.Fill(m_buckets, -1, 0, bucketCount);
        for (var e = 0; e < m_cellCount; e++)
        {
            ref var entry = ref m_cells[e];
            var bucket = Hash(entry.Level, entry.X, entry.Z) & mask;
            entry.Next = m_buckets[bucket];
            m_buckets[bucket] = e;
        }

        // Within a grid, each pair sharing columns is reported once: in the column at the low corner of their shared range.
        var minCells = m_minCells;
        for (var e = 0; e < m_cellCount; e++)
        {
            ref var first = ref m_cells[e];
            for (var o = first.Next; o >= 0; o = m_cells[o].Next)
            {
                ref var other = ref m_cells[o];
                if (other.X != first.X || other.Z != first.Z || other.Level != first.Level)
                {
                    continue;
                }

                var i = first.Collider;
                var j = other.Collider;
                if (first.X != Math.Max(minCells[i * 2], minCells[j * 2]) || first.Z != Math.Max(minCells[i * 2 + 1], minCells[j * 2 + 1]))
                {
                    continue;
                }

                ConsiderPair(colliders[i], colliders[j]);
            }
        }

        // Across grids: each collider looks up the columns it covers in every coarser grid.
        for (var i = 0; i < count; i++)
        {
            if (m_largePosition[i] != -1)
            {
                continue;
            }

            var collider = colliders[i];
            for (var level = m_levels[i] + 1; level < GridLevels; level++)
            {
                if (m_levelCounts[level] == 0)
                {
                    continue;
                }

                var inverse = inverseCells[level];
                var x0 = CellOf(collider.SweptMin.X, inverse);
                var z0 = CellOf(collider.SweptMin.Z, inverse);
                var x1 = CellOf(collider.SweptMax.X, inverse);
                var z1 = CellOf(collider.SweptMax.Z, inverse);
                for (var x = x0; x <= x1; x++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        for (var e = m_buckets[Hash(level, x, z) & mask]; e >= 0; e = m_cells[e].Next)
                        {
                            ref var entry = ref m_cells[e];
                            if (entry.Level != level || entry.X != x || entry.Z != z)
                            {
                                continue;
                            }

                            var j = entry.Collider;
                            if (x == Math.Max(x0, minCells[j * 2]) && z == Math.Max(z0, minCells[j * 2 + 1]))
                            {
                                ConsiderPair(collider, colliders[j]);
                            }
                        }
                    }
                }
            }
        }

        for (var l = 0; l < m_largeColliders.Count; l++)
        {
            var large = colliders[m_largeColliders[l]];
            for (var j = 0; j < count; j++)
            {
                // Two large colliders meet once, from the one listed first.
                var position = m_largePosition[j];
                if (position >= 0 && position <= l)
                {
                    continue;
                }

                ConsiderPair(large, colliders[j]);
            }
        }
    }

    private void AddCell(int collider, int level, int x, int z)
    {
        if (m_cellCount == m_cells.Length)
        {
            Array.Resize(ref m_cells, m_cells.Length * 2);
        }

        ref var entry = ref m_cells[m_cellCount++];
        entry.Collider = collider;
        entry.Level = level;
        entry.X = x;
        entry.Z = z;
    }

    private static int CellOf(float value, float inverseCell)
    {
        var cell = MathF.Floor(value * inverseCell);
        return (int)Math.Clamp(cell, -1_000_000f, 1_000_000f);
    }

    private static int Hash(int level, int x, int z) => (x * 73856093) ^ (z * 83492791) ^ (level * 19349663);

    private void ConsiderPair(Collider a, Collider b)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA == bodyB)
        {
            // Both static, or two parts of one body.
            return;
        }

        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && !(bodyA != null && bodyA.IsDynamic) && !(bodyB != null && bodyB.IsDynamic))
        {
            return;
        }

        if ((bodyA != null && !bodyA.DetectCollisions) || (bodyB != null && !bodyB.DetectCollisions))
        {
            return;
        }

        if (a.SweptMin.X > b.SweptMax.X || a.SweptMax.X < b.SweptMin.X
            || a.SweptMin.Y > b.SweptMax.Y || a.SweptMax.Y < b.SweptMin.Y
            || a.SweptMin.Z > b.SweptMax.Z || a.SweptMax.Z < b.SweptMin.Z)
        {
            return;
        }

        var layerA = a.SceneObject.Layer & 31;
        var layerB = b.SceneObject.Layer & 31;
        if ((m_layerCollisions[layerA] & (1 << layerB)) == 0)
        {
            return;
        }

        if (m_ignoredPairs.Count > 0 && m_ignoredPairs.Contains(PairKey(a, b)))
        {
            return;
        }

        if (!trigger && bodyA != null && bodyB != null && Jointed(bodyA, bodyB))
        {
            return;
        }

        CandidatePairCount++;
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
        }

        ProcessPair(a, b, trigger);
    }

    private static bool Jointed(Rigidbody a, Rigidbody b)
    {
        var joints = a.Joints.Count <= b.Joints.Count ? a.Joints : b.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i];
            if (!joint.EnableCollision && ((joint.BodyA == a && joint.BodyB == b) || (joint.BodyA == b && joint.BodyB == a)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The slot of the pair (a, b), found among the few pairs a is the first collider of; -1 when there is none.</summary>
    private int FindPair(Collider a, Collider b)
    {
        var others = a.PairOthers;
        for (var i = 0; i < a.PairCount; i++)
        {
            if (others[i] == b)
            {
                return a.PairSlots[i];
            }
        }

        return -1;
    }

    private void ProcessPair(Collider a, Collider b, bool trigger)
    {
        var slot = FindPair(a, b);
        if (slot < 0)
        {
            slot = AllocatePair(a, b);
            InitPair(ref m_pairs[slot], a, b, trigger);
        }
        else
        {
            ref var existing = ref m_pairs[slot];
            if (existing.GenerationA != a.Generation || existing.GenerationB != b.Generation || existing.IsTrigger != trigger)
            {
                // A collider was switched off and on again (or changed kind): the old contact ends, a new one begins.
                if (existing.WasTouching)
                {
                    AddEvent(existing.IsTrigger ? HandlerKinds.TriggerExit : HandlerKinds.CollisionExit, existing.A, existing.B, -1);
                }

                InitPair(ref existing, a, b, trigger);
            }
        }

        ref var pair = ref m_pairs[slot];
        pair.LastStep = m_step;
        if (a.Body != null)
        {
            a.Body.PairedStep = m_step;
            Promote(a.Body);
        }

        if (b.Body != null)
        {
            b.Body.PairedStep = m_step;
            Promote(b.Body);
        }

        if (trigger)
        {
            // Triggers only need to know whether they overlap: no contact points.
            pair.Touching = ShapeGeometry.Overlaps(a.Shape, b.Shape, ref m_scratch);
            return;
        }

        if (!IsMoving(a.Body) && !IsMoving(b.Body))
        {
            pair.Kept = true;
            pair.Touching = pair.WasTouching;
            m_keptPairs.Add(slot);
            return;
        }

        Narrow(slot);
    }

    /// <summary>An awake dynamic body, or a kinematic one sweeping to a move target this step.</summary>
    private static bool IsMoving(Rigidbody? body) =>
        body != null && (body.IsDynamic ? !body.Sleeping : body.VelocityState != Vector3.Zero || body.AngularVelocityState != Vector3.Zero);

    private Manifold m_scratch;

    /// <summary>Contacts of a collision pair, matched with the last step's to carry their impulses over.</summary>
    private void Narrow(int slot)
    {
        ref var pair = ref m_pairs[slot];
        pair.Kept = false;
        var a = pair.A;
        var b = pair.B;
        var margin = SpeculativeDistance + a.MotionMargin + b.MotionMargin;
        ContactGeneration.Collide(a.Shape, b.Shape, margin, ref m_scratch, !CanTurn(a.Body) && !CanTurn(b.Body));
        var bodyA = a.Body;
        var inverseA = bodyA != null ? Quaternion.Conjugate(bodyA.PoseRotation) : Quaternion.Identity;
        var originA = bodyA?.PosePosition ?? Vector3.Zero;
        ref var old = ref pair.Manifold;
        var warm = old.Count > 0 && Vector3.Dot(old.Normal, m_scratch.Normal) > 0.95f;
        for (var i = 0; i < m_scratch.Count; i++)
        {
            ref var point = ref m_scratch.Points[i];
            point.LocalA = Vector3.Transform(point.Point - originA, inverseA);
            if (!warm)
            {
                continue;
            }

            var match = -1;
            if (old.Count == 1 && m_scratch.Count == 1)
            {
                match = 0;
            }
            else
            {
                var best = 0.05f * 0.05f;
                for (var k = 0; k < old.Count; k++)
                {
                    var d = Vector3.DistanceSquared(old.Points[k].LocalA, point.LocalA);
                    if (d < best)
                    {
                        best = d;
                        match = k;
                    }
                }
            }

            if (match >= 0)
            {
                point.NormalImpulse = old.Points[match].NormalImpulse;
                point.TangentImpulse = old.Points[match].TangentImpulse;
            }
        }

        if (m_scratch.Count > 0)
        {
            // Whatever a moving body touches wakes up.
            WakeSleeper(bodyA);
            WakeSleeper(b.Body);
        }

        pair.Manifold = m_scratch;
        pair.Touching = m_scratch.Count > 0 && m_scratch.MinSeparation <= ContactOffset;
        pair.Friction = (a.Friction + b.Friction) * 0.5f;
        pair.Restitution = (a.Bounciness + b.Bounciness) * 0.5f;
        pair.TotalImpulse = 0f;
        if (m_scratch.Count > 0)
        {
            // Speculative contacts slow a body down the step before it touches: report the approach from then.
            var p = m_scratch.Points[0].Point;
            var relative = PointVelocity(pair.B.Body, p) - PointVelocity(pair.A.Body, p);
            if (!pair.WasTouching && pair.HadPoints && Vector3.Dot(pair.RelativeVelocity, m_scratch.Normal) < Vector3.Dot(relative, m_scratch.Normal))
            {
                relative = pair.RelativeVelocity;
            }

            pair.RelativeVelocity = relative;
            m_solvePairs.Add(slot);
        }
        else
        {
            pair.SpeculativeImpulse = 0f;
        }

        pair.HadPoints = m_scratch.Count > 0;
    }

    private static bool CanTurn(Rigidbody? body) =>
        body != null && body.IsDynamic && (body.Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation;

    private static void WakeSleeper(Rigidbody? body)
    {
        if (body != null && body.IsDynamic && body.Sleeping)
        {
            body.WakeUp();
        }
    }

    private static Vector3 PointVelocity(Rigidbody? body, Vector3 point)
    {
        if (body == null)
        {
            return Vector3.Zero;
        }

        var center = body.PosePosition + Vector3.Transform(body.LocalCenterOfMass, body.PoseRotation);
        return body.VelocityState + Vector3.Cross(body.AngularVelocityState, point - center);
    }

    private int AllocatePair(Collider a, Collider b)
    {
        int slot;
        if (m_freePairCount > 0)
        {
            slot = m_freePairs[--m_freePairCount];
        }
        else
        {
            if (m_pairHighWater == m_pairs.Length)
            {
                GrowPairs(m_pairs.Length * 2);
            }

            slot = m_pairHighWater++;
        }

        if (a.PairCount == a.PairSlots.Length)
        {
            Array.Resize(ref a.PairSlots, Math.Max(4, a.PairCount * 2));
            Array.Resize(ref a.PairOthers, a.PairSlots.Length);
        }

        a.PairOthers[a.PairCount] = b;
        a.PairSlots[a.PairCount++] = slot;
        m_livePairs[m_activePairCount++] = slot;
        return slot;
    }

    /// <summary>Room for <paramref name="capacity"/> pairs; the pool only grows, so a hint sized for the level keeps play from growing it.</summary>
    private void GrowPairs(int capacity)
    {
        if (capacity <= m_pairs.Length)
        {
            return;
        }

        Array.Resize(ref m_pairs, capacity);
        Array.Resize(ref m_freePairs, capacity);
        Array.Resize(ref m_livePairs, capacity);
    }

    /// <summary>Frees a slot; the caller drops it from the live list.</summary>
    private void FreePair(int slot)
    {
        ref var pair = ref m_pairs[slot];
        var a = pair.A;
        for (var i = 0; i < a.PairCount; i++)
        {
            if (a.PairSlots[i] == slot)
            {
                var last = --a.PairCount;
                a.PairSlots[i] = a.PairSlots[last];
                a.PairOthers[i] = a.PairOthers[last];
                a.PairOthers[last] = null!;
                break;
            }
        }

        pair.Active = false;
        pair.A = null!;
        pair.B = null!;
        m_freePairs[m_freePairCount++] = slot;
    }

    private static void InitPair(ref PairState pair, Collider a, Collider b, bool trigger)
    {
        pair.Active = true;
        pair.A = a;
        pair.B = b;
        pair.GenerationA = a.Generation;
        pair.GenerationB = b.Generation;
        pair.IsTrigger = trigger;
        pair.Touching = false;
        pair.WasTouching = false;
        pair.Kept = false;
        pair.Manifold.Count = 0;
        pair.TotalImpulse = 0f;
        pair.RelativeVelocity = Vector3.Zero;
        pair.HadPoints = false;
        pair.SpeculativeImpulse = 0f;
    }

    private void EnsureIslandCapacity(int count)
    {
        if (m_islandParent.Length < count)
        {
            var size = Math.Max(count, m_islandParent.Length * 2);
            m_islandParent = new int[size];
            m_islandMinTimer = new float[size];
        }
    }

    private int FindRoot(int i)
    {
        var parent = m_islandParent;
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    private void Union(Rigidbody? a, Rigidbody? b)
    {
        if (a == null || b == null || !a.IsDynamic || !b.IsDynamic || a.StepIndex < 0 || b.StepIndex < 0)
        {
            return;
        }

        var ra = FindRoot(a.StepIndex);
        var rb = FindRoot(b.StepIndex);
        if (ra != rb)
        {
            m_islandParent[ra] = rb;
        }
    }

    /// <summary>
    /// Groups dynamic bodies joined by contacts or joints into islands; an island with an awake body wakes
    /// whole, and the contacts its sleepers carried over are tested again.
    /// </summary>
    private void WakeTouchedIslands()
    {
        var count = m_stepBodies.Count;
        EnsureIslandCapacity(count);
        for (var i = 0; i < count; i++)
        {
            m_islandParent[i] = i;
        }

        for (var i = 0; i < m_solvePairs.Count; i++)
        {
            ref var pair = ref m_pairs[m_solvePairs[i]];
            Union(pair.A.Body, pair.B.Body);
        }

        for (var i = 0; i < m_keptPairs.Count; i++)
        {
            ref var pair = ref m_pairs[m_keptPairs[i]];
            if (pair.Touching)
            {
                Union(pair.A.Body, pair.B.Body);
            }
        }

        for (var i = 0; i < m_activeJoints.Count; i++)
        {
            Union(m_activeJoints[i].BodyA, m_activeJoints[i].BodyB);
        }

        for (var i = 0; i < count; i++)
        {
            m_islandMinTimer[i] = 0f;
        }

        for (var i = 0; i < count; i++)
        {
            if (m_stepBodies[i].IsAwakeDynamic)
            {
                m_islandMinTimer[FindRoot(i)] = 1f;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var body = m_stepBodies[i];
            if (body.IsDynamic && body.Sleeping && m_islandMinTimer[FindRoot(i)] > 0f)
            {
                body.WakeUp();
            }
        }

        for (var i = 0; i < m_keptPairs.Count; i++)
        {
            var slot = m_keptPairs[i];
            ref var pair = ref m_pairs[slot];
            if (IsMoving(pair.A.Body) || IsMoving(pair.B.Body))
            {
                Narrow(slot);
            }
        }
    }

    /// <summary>The pairs the last step found (tests and diagnostics; allocates).</summary>
    internal IEnumerable<(Collider A, Collider B)> ActivePairs()
    {
        var list = new List<(Collider, Collider)>();
        for (var i = 0; i < m_activePairCount; i++)
        {
            var slot = m_livePairs[i];
            list.Add((m_pairs[slot].A, m_pairs[slot].B));
        }

        return list;
    }

    /// <summary>Ends pairs the broad phase no longer found and turns touch changes into events.</summary>
    private void FinishPairs()
    {
        var touching = 0;
        var kept = 0;
        for (var i = 0; i < m_activePairCount; i++)
        {
            var slot = m_livePairs[i];
            ref var pair = ref m_pairs[slot];
            var exit = pair.IsTrigger ? HandlerKinds.TriggerExit : HandlerKinds.CollisionExit;
            if (pair.LastStep != m_step)
            {
                if (pair.WasTouching)
                {
                    AddEvent(exit, pair.A, pair.B, -1);
                }

                FreePair(slot);
                continue;
            }

            m_livePairs[kept++] = slot;

            if (pair.Touching)
            {
                touching++;
                if (!pair.WasTouching)
                {
                    AddEvent(pair.IsTrigger ? HandlerKinds.TriggerEnter : HandlerKinds.CollisionEnter, pair.A, pair.B, slot);
                }
                else if (!pair.Kept)
                {
                    AddEvent(pair.IsTrigger ? HandlerKinds.TriggerStay : HandlerKinds.CollisionStay, pair.A, pair.B, slot);
                }
            }
            else if (pair.WasTouching)
            {
                AddEvent(exit, pair.A, pair.B, -1);
            }

            pair.WasTouching = pair.Touching;
            pair.Kept = false;
        }

        m_activePairCount = kept;
        TouchingPairCount = touching;
    }
}
