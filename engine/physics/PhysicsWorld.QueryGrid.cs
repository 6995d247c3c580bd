using System.Numerics;

namespace Engine;

/// <summary>
/// The query grid: the same hierarchy of column grids as the broad phase, over the colliders' current bounds, kept
/// between steps. Transforms tell the world when they move; a moved collider that left the columns it was filed in
/// becomes loose and is tested by every query until the next rebuild, which runs once loose colliders pass a share
/// of all colliders. Each query stamps the colliders it tests, so one spanning several columns is tested once.
/// </summary>
public sealed partial class PhysicsWorld : ITransformObserver
{
    private const long EmptyCell = -1L;

    private readonly List<Collider> m_queryPending = new();
    private readonly List<Collider> m_queryLoose = new();
    private readonly List<Collider> m_queryLarge = new();
    private readonly int[] m_queryLevelCounts = new int[GridLevels];
    private readonly int[] m_queryMinX = new int[GridLevels];
    private readonly int[] m_queryMinZ = new int[GridLevels];
    private readonly int[] m_queryMaxX = new int[GridLevels];
    private readonly int[] m_queryMaxZ = new int[GridLevels];
    private readonly float[] m_queryInverseCells = new float[GridLevels];
    private long[] m_queryKeys = new long[1024];
    private int[] m_queryStarts = new int[1024];
    private int[] m_queryCounts = new int[1024];
    private int m_queryMask = 1023;
    private QueryEntry[] m_queryEntries = new QueryEntry[1024];
    private float m_queryCellSize = -1f;
    private int m_queryStamp;

    /// <summary>Grid rebuilds so far (diagnostics and tests).</summary>
    internal int QueryGridBuilds { get; private set; }

    /// <summary>Colliders the last query tested (diagnostics and tests).</summary>
    internal int QueryTestCount { get; private set; }

    /// <summary>Colliders outside the grid's columns, tested by every query.</summary>
    internal int LooseColliderCount => m_queryLoose.Count;

    void ITransformObserver.OnTransformDirty(Transform transform)
    {
        var components = transform.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var collider = components[i].AsCollider;
            if (collider != null)
            {
                MarkQueryDirty(collider);
            }
        }
    }

    internal void MarkQueryDirty(Collider collider)
    {
        if (collider.QueryPending || collider.Index < 0 || collider.PhysicsWorld != this)
        {
            return;
        }

        collider.QueryPending = true;
        m_queryPending.Add(collider);
    }

    private void AddToQueryGrid(Collider collider)
    {
        collider.Transform.Observer = this;
        collider.QueryLarge = false;
        collider.QueryStamp = 0;
        if (collider.QueryLoose < 0)
        {
            collider.QueryLoose = m_queryLoose.Count;
            m_queryLoose.Add(collider);
        }
    }

    private void RemoveFromQueryGrid(Collider collider)
    {
        // Its stale entries in the columns and the large list are skipped by the slot check.
        RemoveLoose(collider);
        var components = collider.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider other && other.Index >= 0 && other.PhysicsWorld == this)
            {
                return;
            }
        }

        if (collider.Transform.Observer == this)
        {
            collider.Transform.Observer = null;
        }
    }

    private void RemoveLoose(Collider collider)
    {
        var at = collider.QueryLoose;
        if (at < 0)
        {
            return;
        }

        var last = m_queryLoose.Count - 1;
        var moved = m_queryLoose[last];
        m_queryLoose[at] = moved;
        moved.QueryLoose = at;
        m_queryLoose.RemoveAt(last);
        collider.QueryLoose = -1;
    }

    /// <summary>Brings the grid up to date with every move since the last query and starts a new query stamp.</summary>
    private void BeginQuery()
    {
        if (m_queryCellSize != m_gridCellSize)
        {
            RebuildQueryGrid();
        }

        for (var i = 0; i < m_queryPending.Count; i++)
        {
            var collider = m_queryPending[i];
            collider.QueryPending = false;
            if (collider.Index < 0 || collider.PhysicsWorld != this || collider.QueryLoose >= 0 || collider.QueryLarge)
            {
                continue;
            }

            collider.RefreshShape();
            ref var shape = ref collider.Shape;
            // Still inside its columns with a little room: a walk's rounding at a column's edge cannot miss it.
            var inverse = m_queryInverseCells[collider.QueryLevel];
            var room = 0.01f / inverse;
            if (CellOf(shape.Min.X - room, inverse) < collider.QueryX0 || CellOf(shape.Min.Z - room, inverse) < collider.QueryZ0
                || CellOf(shape.Max.X + room, inverse) > collider.QueryX1 || CellOf(shape.Max.Z + room, inverse) > collider.QueryZ1
                || shape.Min.Y - room < collider.QueryMinY || shape.Max.Y + room > collider.QueryMaxY)
            {
                collider.QueryLoose = m_queryLoose.Count;
                m_queryLoose.Add(collider);
            }
        }

        m_queryPending.Clear();
        if (m_queryLoose.Count > 16 + m_colliders.Count / 8)
        {
            RebuildQueryGrid();
        }

        QueryTestCount = 0;
        if (++m_queryStamp == int.MaxValue)
        {
            m_queryStamp = 1;
            for (var i = 0; i < m_colliders.Count; i++)
            {
                m_colliders[i].QueryStamp = 0;
            }
        }
    }

    /// <summary>Files every collider in the finest grid where it spans a few columns (large ones in a list of their own).</summary>
    private void RebuildQueryGrid()
    {
        QueryGridBuilds++;
        m_queryCellSize = m_gridCellSize;
        for (var level = 0; level < GridLevels; level++)
        {
            m_queryInverseCells[level] = 1f / (m_gridCellSize * MathF.Pow(LevelRatio, level));
            m_queryLevelCounts[level] = 0;
            m_queryMinX[level] = int.MaxValue;
            m_queryMinZ[level] = int.MaxValue;
            m_queryMaxX[level] = int.MinValue;
            m_queryMaxZ[level] = int.MinValue;
        }

        for (var i = 0; i < m_queryLoose.Count; i++)
        {
            m_queryLoose[i].QueryLoose = -1;
        }

        m_queryLoose.Clear();
        m_queryLarge.Clear();
        var entries = 0;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            collider.RefreshShape();
            collider.QueryPending = false;
            ref var shape = ref collider.Shape;
            int level = 0, x0, z0, x1, z1;
            while (true)
            {
                // Filed a little wider than its bounds, so small moves keep it in its columns.
                var inverse = m_queryInverseCells[level];
                var slack = 0.05f / inverse;
                x0 = CellOf(shape.Min.X - slack, inverse);
                z0 = CellOf(shape.Min.Z - slack, inverse);
                x1 = CellOf(shape.Max.X + slack, inverse);
                z1 = CellOf(shape.Max.Z + slack, inverse);
                if ((x1 - x0 < ColumnsPerSide && z1 - z0 < ColumnsPerSide) || level == GridLevels - 1)
                {
                    break;
                }

                level++;
            }

            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellLimit)
            {
                collider.QueryLarge = true;
                m_queryLarge.Add(collider);
                continue;
            }

            collider.QueryLarge = false;
            collider.QueryLevel = level;
            collider.QueryX0 = x0;
            collider.QueryZ0 = z0;
            collider.QueryX1 = x1;
            collider.QueryZ1 = z1;
            var height = 0.05f / m_queryInverseCells[level];
            collider.QueryMinY = shape.Min.Y - height;
            collider.QueryMaxY = shape.Max.Y + height;
            m_queryLevelCounts[level]++;
            m_queryMinX[level] = Math.Min(m_queryMinX[level], x0);
            m_queryMinZ[level] = Math.Min(m_queryMinZ[level], z0);
            m_queryMaxX[level] = Math.Max(m_queryMaxX[level], x1);
            m_queryMaxZ[level] = Math.Max(m_queryMaxZ[level], z1);
            entries += (x1 - x0 + 1) * (z1 - z0 + 1);
        }

        var size = 1024;
        while (size < entries * 2)
        {
            size *= 2;
        }

        if (m_queryKeys.Length < size)
        {
            m_queryKeys = new long[size];
            m_queryStarts = new int[size];
            m_queryCounts = new int[size];
        }

        if (m_queryEntries.Length < entries)
        {
            m_queryEntries = new QueryEntry[Math.Max(entries, m_queryEntries.Length * 2)];
        }

        m_queryMask = size - 1;
        Array.Fill(m_queryKeys, EmptyCell, 0, size);
        Array.Clear(m_queryCounts, 0, size);
        Array.Clear(m_queryEntries);

        // Count per column, lay the columns out one after another, then fill them.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < m_colliders.Count; i++)
            {
                var collider = m_colliders[i];
                if (collider.QueryLarge)
                {
                    continue;
                }

                for (var x = collider.QueryX0; x <= collider.QueryX1; x++)
                {
                    for (var z = collider.QueryZ0; z <= collider.QueryZ1; z++)
                    {
                        var slot = CellSlot(collider.QueryLevel, x, z, add: pass == 0);
                        if (pass == 0)
                        {
                            m_queryCounts[slot]++;
                        }
                        else
                        {
                            ref var entry = ref m_queryEntries[m_queryStarts[slot] + m_queryCounts[slot]++];
                            entry.Collider = collider;
                            entry.MinY = collider.QueryMinY;
                            entry.MaxY = collider.QueryMaxY;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                var start = 0;
                for (var slot = 0; slot < size; slot++)
                {
                    m_queryStarts[slot] = start;
                    start += m_queryCounts[slot];
                    m_queryCounts[slot] = 0;
                }
            }
        }
    }

    private static long CellKey(int level, int x, int z) => ((long)level << 60) | ((long)(x & 0x3FFFFFFF) << 30) | (uint)(z & 0x3FFFFFFF);

    /// <summary>The column's slot in the hash table (open addressing), or -1 when it holds nothing.</summary>
    private int CellSlot(int level, int x, int z, bool add = false)
    {
        var key = CellKey(level, x, z);
        var slot = (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & m_queryMask;
        while (true)
        {
            var found = m_queryKeys[slot];
            if (found == key)
            {
                return slot;
            }

            if (found == EmptyCell)
            {
                if (!add)
                {
                    return -1;
                }

                m_queryKeys[slot] = key;
                return slot;
            }

            slot = (slot + 1) & m_queryMask;
        }
    }

    /// <summary>
    /// Hands the visitor each collider that may touch the box, once: those filed in the columns the box covers,
    /// the large and the loose ones. Stops when the visitor returns false.
    /// </summary>
    private void VisitBox<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, IColliderVisitor
    {
        if (!BeginVisit(ref visitor))
        {
            return;
        }

        for (var level = 0; level < GridLevels; level++)
        {
            if (m_queryLevelCounts[level] == 0)
            {
                continue;
            }

            var inverse = m_queryInverseCells[level];
            var x0 = Math.Max(CellOf(min.X, inverse), m_queryMinX[level]);
            var z0 = Math.Max(CellOf(min.Z, inverse), m_queryMinZ[level]);
            var x1 = Math.Min(CellOf(max.X, inverse), m_queryMaxX[level]);
            var z1 = Math.Min(CellOf(max.Z, inverse), m_queryMaxZ[level]);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!VisitCell(level, x, z, min.Y, max.Y, ref visitor))
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Hands the visitor each collider that may meet a sphere of <paramref name="radius"/> swept along the unit
    /// direction, column by column in the order the sweep reaches them; stops once the sweep is past the visitor's
    /// <see cref="IColliderVisitor.Limit"/>.
    /// </summary>
    private void VisitSweep<T>(Vector3 origin, Vector3 unit, float radius, ref T visitor)
        where T : struct, IColliderVisitor
    {
        if (!BeginVisit(ref visitor))
        {
            return;
        }

        for (var level = 0; level < GridLevels; level++)
        {
            if (m_queryLevelCounts[level] == 0)
            {
                continue;
            }

            if (!WalkLevel(level, origin, unit, radius, ref visitor))
            {
                return;
            }
        }
    }

    /// <summary>A 2D walk over one grid's columns along the ray, visiting the columns within the radius of each.</summary>
    private bool WalkLevel<T>(int level, Vector3 origin, Vector3 unit, float radius, ref T visitor)
        where T : struct, IColliderVisitor
    {
        var inverse = m_queryInverseCells[level];
        var cell = 1f / inverse;
        var reach = (int)MathF.Ceiling(radius * inverse);
        var minX = m_queryMinX[level] - reach;
        var minZ = m_queryMinZ[level] - reach;
        var maxX = m_queryMaxX[level] + reach;
        var maxZ = m_queryMaxZ[level] + reach;

        // Clip the ray to the columns the grid covers.
        var enter = 0f;
        var exit = visitor.Limit;
        if (!ClipSlab(origin.X, unit.X, minX * cell, (maxX + 1) * cell, ref enter, ref exit)
            || !ClipSlab(origin.Z, unit.Z, minZ * cell, (maxZ + 1) * cell, ref enter, ref exit))
        {
            return true;
        }

        var start = origin + unit * enter;
        var x = Math.Clamp(CellOf(start.X, inverse), minX, maxX);
        var z = Math.Clamp(CellOf(start.Z, inverse), minZ, maxZ);
        var stepX = unit.X > 0f ? 1 : -1;
        var stepZ = unit.Z > 0f ? 1 : -1;
        var deltaX = unit.X != 0f ? cell / MathF.Abs(unit.X) : float.PositiveInfinity;
        var deltaZ = unit.Z != 0f ? cell / MathF.Abs(unit.Z) : float.PositiveInfinity;
        var nextX = unit.X != 0f ? ((unit.X > 0f ? x + 1 : x) * cell - origin.X) / unit.X : float.PositiveInfinity;
        var nextZ = unit.Z != 0f ? ((unit.Z > 0f ? z + 1 : z) * cell - origin.Z) / unit.Z : float.PositiveInfinity;
        var tEnter = enter;
        while (true)
        {
            // Heights the sweep covers while its centre crosses this column.
            var tLeave = MathF.Min(MathF.Min(nextX, nextZ), MathF.Min(exit, visitor.Limit));
            var y0 = origin.Y + unit.Y * tEnter;
            var y1 = float.IsPositiveInfinity(tLeave) ? (unit.Y > 0f ? float.PositiveInfinity : unit.Y < 0f ? float.NegativeInfinity : origin.Y) : origin.Y + unit.Y * tLeave;
            var lowY = MathF.Min(y0, y1) - radius - 1e-3f;
            var highY = MathF.Max(y0, y1) + radius + 1e-3f;
            for (var cx = Math.Max(x - reach, m_queryMinX[level]); cx <= Math.Min(x + reach, m_queryMaxX[level]); cx++)
            {
                for (var cz = Math.Max(z - reach, m_queryMinZ[level]); cz <= Math.Min(z + reach, m_queryMaxZ[level]); cz++)
                {
                    if (!VisitCell(level, cx, cz, lowY, highY, ref visitor))
                    {
                        return false;
                    }
                }
            }

            // Hits nearer than the next column were found in the columns already visited.
            var t = MathF.Min(nextX, nextZ);
            if (!(t <= MathF.Min(exit, visitor.Limit)))
            {
                return true;
            }

            tEnter = t;

            if (nextX < nextZ)
            {
                nextX += deltaX;
                x += stepX;
            }
            else
            {
                nextZ += deltaZ;
                z += stepZ;
            }

            if (x < minX || x > maxX || z < minZ || z > maxZ)
            {
                return true;
            }
        }
    }

    /// <summary>Narrows [enter, exit] to where the ray is between two planes across one axis.</summary>
    private static bool ClipSlab(float origin, float direction, float low, float high, ref float enter, ref float exit)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= low && origin <= high;
        }

        var t0 = (low - origin) / direction;
        var t1 = (high - origin) / direction;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    /// <summary>The colliders of one column filed at heights that reach into [<paramref name="minY"/>, <paramref name="maxY"/>].</summary>
    private bool VisitCell<T>(int level, int x, int z, float minY, float maxY, ref T visitor)
        where T : struct, IColliderVisitor
    {
        var slot = CellSlot(level, x, z);
        if (slot < 0)
        {
            return true;
        }

        var end = m_queryStarts[slot] + m_queryCounts[slot];
        for (var e = m_queryStarts[slot]; e < end; e++)
        {
            ref var entry = ref m_queryEntries[e];
            if (entry.MinY > maxY || entry.MaxY < minY)
            {
                continue;
            }

            var collider = entry.Collider;
            if (collider.QueryLoose >= 0 || collider.QueryLarge)
            {
                continue;
            }

            if (!VisitOne(collider, ref visitor))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Starts a query and hands the visitor the colliders outside the columns: the large and the loose ones.</summary>
    private bool BeginVisit<T>(ref T visitor)
        where T : struct, IColliderVisitor
    {
        BeginQuery();
        return VisitList(m_queryLarge, ref visitor) && VisitList(m_queryLoose, ref visitor);
    }

    private bool VisitList<T>(List<Collider> list, ref T visitor)
        where T : struct, IColliderVisitor
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!VisitOne(list[i], ref visitor))
            {
                return false;
            }
        }

        return true;
    }

    private bool VisitOne<T>(Collider collider, ref T visitor)
        where T : struct, IColliderVisitor
    {
        if (collider.QueryStamp == m_queryStamp || collider.Index < 0 || collider.PhysicsWorld != this)
        {
            return true;
        }

        collider.QueryStamp = m_queryStamp;
        QueryTestCount++;
        return visitor.Visit(collider);
    }
}
