using System.Numerics;

namespace Engine;

/// <summary>
/// The query grid: the same hierarchy of column grids as the broad phase, over the colliders' bounds, kept between
/// steps. Each collider is filed in the columns of its bounds fattened by a margin (a share of its grid's column);
/// transforms tell the world when they move, and a moved collider is re-filed only once its bounds leave the
/// fattened ones, so a crowd walking a little each step mostly stays where it was filed. A column keeps its
/// colliders in a run of the entry array with room to grow; a run that outgrows its room moves to the end of the
/// array, and a rebuild packs the array again once the runs left behind take too much of it. Colliders too large for
/// any column sit in a list that every query tests. Each query stamps the colliders it tests, so one spanning several
/// columns is tested once.
/// </summary>
public sealed partial class PhysicsWorld : ITransformObserver
{
    private const long EmptyCell = -1L;

    /// <summary>Bounds are filed this share of their grid's column wider on each side.</summary>
    private const float QueryMargin = 0.25f;

    /// <summary>Bounds closer than this share of a column to the edge of their filed bounds are re-filed (rounding at a column's edge cannot miss them).</summary>
    private const float QueryRoom = 0.01f;

    private readonly List<Collider> m_queryPending = new();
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
    private int[] m_queryRooms = new int[1024];
    private int m_queryMask = 1023;
    private int m_queryKeyCount;
    private QueryEntry[] m_queryEntries = new QueryEntry[1024];

    /// <summary>End of the runs laid out in <see cref="m_queryEntries"/>; a run that grows moves here.</summary>
    private int m_queryEntryEnd;

    /// <summary>Entries in all columns (the rest of the laid-out runs is room and runs left behind).</summary>
    private int m_queryEntryCount;
    private float m_queryCellSize = -1f;
    private int m_queryStamp;

    /// <summary>Grid rebuilds so far (diagnostics and tests).</summary>
    internal int QueryGridBuilds { get; private set; }

    /// <summary>Colliders re-filed after leaving their filed bounds, so far (diagnostics and tests).</summary>
    internal int QueryRefiles { get; private set; }

    /// <summary>Times the grid's arrays grew, so far (diagnostics: steady play should not grow them).</summary>
    internal int QueryGrowths { get; private set; }

    /// <summary>Colliders the last query tested (diagnostics and tests).</summary>
    internal int QueryTestCount { get; private set; }

    void ITransformObserver.OnTransformDirty(Transform transform)
    {
        var quiet = m_quietBody;
        if (quiet != null && transform == quiet.Transform)
        {
            // A crowd body's own move: it tells the grid of the colliders it tracks itself (see MoveAndTell), and
            // every collider on its root is one of them.
            return;
        }

        var components = transform.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var collider = component.AsCollider;
            if (collider != null)
            {
                if (quiet != null && collider.Tracker == quiet)
                {
                    continue;
                }

                if (collider.Tracker != null)
                {
                    collider.MarkShapeStale();
                    collider.Tracker.ForgetTrackRoom();
                }

                MarkQueryDirty(collider);
            }
            else if (component is Rigidbody { FastMove: true } body && body.Transform == transform)
            {
                // The root written by something else than its crowd: its colliders' shapes follow only its position.
                body.PoseWritten = true;
                body.ForgetTrackRoom();
                for (var c = 0; c < body.Colliders.Count; c++)
                {
                    body.Colliders[c].MarkShapeStale();
                    MarkQueryDirty(body.Colliders[c]);
                }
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
        collider.QueryStamp = 0;
        MarkQueryDirty(collider);
    }

    private void RemoveFromQueryGrid(Collider collider)
    {
        Unfile(collider);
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

    /// <summary>Brings the grid up to date with every move since the last query and starts a new query stamp.</summary>
    private void BeginQuery()
    {
        // A new cell size, or too many columns and runs left behind by moves: file everything anew.
        if (m_queryCellSize != m_gridCellSize || m_queryKeyCount * 2 > m_queryMask + 1
            || m_queryEntryEnd > m_queryEntries.Length - m_queryEntries.Length / 4)
        {
            RebuildQueryGrid();
        }

        for (var i = 0; i < m_queryPending.Count; i++)
        {
            var collider = m_queryPending[i];
            collider.QueryPending = false;
            if (collider.Index < 0 || collider.PhysicsWorld != this)
            {
                continue;
            }

            // Its body's room to move was measured against the shape and the filing before this.
            Untrust(collider);
            collider.RefreshShape();
            if (StaysFiled(collider))
            {
                continue;
            }

            if (collider.QueryFiled)
            {
                Refile(collider);
            }
            else
            {
                // New, or large (tested by every query): it may fit in columns now.
                Unfile(collider);
                File(collider);
            }
        }

        m_queryPending.Clear();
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

    /// <summary>Whether the collider's fresh bounds are still inside the bounds it was filed with (with room for rounding).</summary>
    private bool StaysFiled(Collider collider)
    {
        if (!collider.QueryFiled || collider.QueryLarge || m_queryCellSize != m_gridCellSize)
        {
            return false;
        }

        ref var shape = ref collider.Shape;
        var room = QueryRoom / m_queryInverseCells[collider.QueryLevel];
        return shape.Min.X - room >= collider.QueryMin.X && shape.Min.Y - room >= collider.QueryMin.Y && shape.Min.Z - room >= collider.QueryMin.Z
            && shape.Max.X + room <= collider.QueryMax.X && shape.Max.Y + room <= collider.QueryMax.Y && shape.Max.Z + room <= collider.QueryMax.Z;
    }

    /// <summary>Narrows how far the collider may move down and up each axis and stay inside the bounds it was filed with.</summary>
    private void FiledRoom(Collider collider, ref Vector3 low, ref Vector3 high)
    {
        ref var shape = ref collider.Shape;
        var room = new Vector3(QueryRoom / m_queryInverseCells[collider.QueryLevel]);
        low = Vector3.Min(low, shape.Min - collider.QueryMin - room);
        high = Vector3.Min(high, collider.QueryMax - shape.Max - room);
    }

    private static void Untrust(Collider collider)
    {
        if (collider.Tracker != null)
        {
            collider.Tracker.ForgetTrackRoom();
        }
    }

    /// <summary>Files every collider anew, each column's run packed with room to grow.</summary>
    private void RebuildQueryGrid()
    {
        QueryGridBuilds++;
        if (m_queryCellSize != m_gridCellSize)
        {
            m_queryCellSize = m_gridCellSize;
            for (var level = 0; level < GridLevels; level++)
            {
                m_queryInverseCells[level] = 1f / (m_gridCellSize * MathF.Pow(LevelRatio, level));
            }
        }

        for (var level = 0; level < GridLevels; level++)
        {
            m_queryLevelCounts[level] = 0;
            m_queryMinX[level] = int.MaxValue;
            m_queryMinZ[level] = int.MaxValue;
            m_queryMaxX[level] = int.MinValue;
            m_queryMaxZ[level] = int.MinValue;
        }

        m_queryLarge.Clear();
        var entries = 0;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            collider.RefreshShape();
            collider.QueryPending = false;
            if (Place(collider))
            {
                entries += (collider.QueryX1 - collider.QueryX0 + 1) * (collider.QueryZ1 - collider.QueryZ0 + 1);
            }
        }

        // Columns at a quarter of the table at most; runs with room to grow, and as much again for runs that move.
        var size = 1024;
        while (size < entries * 4)
        {
            size *= 2;
        }

        // Never shrinks: a crowd whose column count wavers around a size would allocate at every rebuild.
        size = Math.Max(size, m_queryKeys.Length);
        if (m_queryKeys.Length < size)
        {
            QueryGrowths++;
            m_queryKeys = new long[size];
            m_queryStarts = new int[size];
            m_queryCounts = new int[size];
            m_queryRooms = new int[size];
        }

        m_queryMask = size - 1;
        m_queryKeyCount = 0;
        Array.Fill(m_queryKeys, EmptyCell);
        Array.Clear(m_queryCounts);
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (!collider.QueryFiled)
            {
                continue;
            }

            for (var x = collider.QueryX0; x <= collider.QueryX1; x++)
            {
                for (var z = collider.QueryZ0; z <= collider.QueryZ1; z++)
                {
                    m_queryCounts[CellSlot(collider.QueryLevel, x, z, add: true)]++;
                }
            }
        }

        var start = 0;
        for (var slot = 0; slot < size; slot++)
        {
            if (m_queryKeys[slot] == EmptyCell)
            {
                continue;
            }

            var count = m_queryCounts[slot];
            m_queryStarts[slot] = start;
            m_queryRooms[slot] = count + Math.Max(4, count);
            m_queryCounts[slot] = 0;
            start += m_queryRooms[slot];
        }

        var length = 1024;
        while (length < start * 2)
        {
            length *= 2;
        }

        if (m_queryEntries.Length < length)
        {
            QueryGrowths++;
            m_queryEntries = new QueryEntry[length];
        }
        else
        {
            Array.Clear(m_queryEntries);
        }

        m_queryEntryEnd = start;
        m_queryEntryCount = 0;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (collider.QueryFiled)
            {
                AddEntries(collider);
            }
        }
    }

    /// <summary>Files a collider that is in no column and not in the large list.</summary>
    private void File(Collider collider)
    {
        if (Place(collider))
        {
            AddEntries(collider);
        }
    }

    /// <summary>
    /// Picks the finest grid where the collider's fattened bounds span a few columns and records them (counted in
    /// its level, which grows to cover them; not yet in the columns' runs), or puts it in the large list; true for columns.
    /// </summary>
    private bool Place(Collider collider)
    {
        ref var shape = ref collider.Shape;
        int level = 0, x0, z0, x1, z1;
        Vector3 min, max;
        while (true)
        {
            var inverse = m_queryInverseCells[level];
            var margin = new Vector3(QueryMargin / inverse);
            min = shape.Min - margin;
            max = shape.Max + margin;
            x0 = CellOf(min.X, inverse);
            z0 = CellOf(min.Z, inverse);
            x1 = CellOf(max.X, inverse);
            z1 = CellOf(max.Z, inverse);
            if ((x1 - x0 < ColumnsPerSide && z1 - z0 < ColumnsPerSide) || level == GridLevels - 1)
            {
                break;
            }

            level++;
        }

        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellLimit)
        {
            collider.QueryLarge = true;
            collider.QueryFiled = false;
            m_queryLarge.Add(collider);
            return false;
        }

        Untrust(collider);
        collider.QueryLarge = false;
        collider.QueryFiled = true;
        collider.QueryLevel = level;
        m_queryLevelCounts[level]++;
        Record(collider, x0, z0, x1, z1, min, max, (shape.Min + shape.Max) * 0.5f);
        return true;
    }

    /// <summary>
    /// Files a collider whose bounds left its filed ones again, changing only the columns it walked into and out of
    /// (all of them when its heights changed); a collider that needs another grid is filed from scratch.
    /// </summary>
    private void Refile(Collider collider)
    {
        QueryRefiles++;
        var level = collider.QueryLevel;
        if (level != 0)
        {
            Unfile(collider);
            File(collider);
            return;
        }

        ref var shape = ref collider.Shape;
        var inverse = m_queryInverseCells[0];
        var margin = QueryMargin / inverse;
        // Room ahead the way it went since it was filed (across the ground only): a walker leaves its bounds about
        // half as often.
        var center = (shape.Min + shape.Max) * 0.5f;
        var went = Vector3.Clamp(center - collider.QueryCenter, new Vector3(-2f * margin), new Vector3(2f * margin)) * new Vector3(1f, 0f, 1f);
        var min = shape.Min - new Vector3(margin) + Vector3.Min(went, Vector3.Zero);
        var max = shape.Max + new Vector3(margin) + Vector3.Max(went, Vector3.Zero);
        var heightChanged = min.Y != collider.QueryMin.Y || max.Y != collider.QueryMax.Y;
        int x0 = CellOf(min.X, inverse), z0 = CellOf(min.Z, inverse), x1 = CellOf(max.X, inverse), z1 = CellOf(max.Z, inverse);
        if (x1 - x0 >= ColumnsPerSide || z1 - z0 >= ColumnsPerSide)
        {
            Unfile(collider);
            File(collider);
            return;
        }

        int ox0 = collider.QueryX0, oz0 = collider.QueryZ0, ox1 = collider.QueryX1, oz1 = collider.QueryZ1;
        for (var x = ox0; x <= ox1; x++)
        {
            for (var z = oz0; z <= oz1; z++)
            {
                var inside = x >= x0 && x <= x1 && z >= z0 && z <= z1;
                if (!inside || heightChanged)
                {
                    var slot = CellSlot(0, x, z);
                    if (slot >= 0)
                    {
                        RemoveEntry(slot, collider);
                    }
                }
            }
        }

        Record(collider, x0, z0, x1, z1, min, max, center);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (heightChanged || x < ox0 || x > ox1 || z < oz0 || z > oz1)
                {
                    AddEntry(0, x, z, collider);
                }
            }
        }
    }

    /// <summary>Records the columns and fattened bounds a collider is filed with; its level's walks grow to cover them.</summary>
    private void Record(Collider collider, int x0, int z0, int x1, int z1, Vector3 min, Vector3 max, Vector3 center)
    {
        Untrust(collider);
        collider.QueryX0 = x0;
        collider.QueryZ0 = z0;
        collider.QueryX1 = x1;
        collider.QueryZ1 = z1;
        collider.QueryMin = min;
        collider.QueryMax = max;
        collider.QueryCenter = center;
        var level = collider.QueryLevel;
        m_queryMinX[level] = Math.Min(m_queryMinX[level], x0);
        m_queryMinZ[level] = Math.Min(m_queryMinZ[level], z0);
        m_queryMaxX[level] = Math.Max(m_queryMaxX[level], x1);
        m_queryMaxZ[level] = Math.Max(m_queryMaxZ[level], z1);
    }

    private void AddEntries(Collider collider)
    {
        for (var x = collider.QueryX0; x <= collider.QueryX1; x++)
        {
            for (var z = collider.QueryZ0; z <= collider.QueryZ1; z++)
            {
                AddEntry(collider.QueryLevel, x, z, collider);
            }
        }
    }

    private void AddEntry(int level, int x, int z, Collider collider)
    {
        var slot = CellSlot(level, x, z, add: true);
        if (m_queryCounts[slot] == m_queryRooms[slot])
        {
            MoveRun(slot);
        }

        ref var entry = ref m_queryEntries[m_queryStarts[slot] + m_queryCounts[slot]++];
        entry.Collider = collider;
        entry.MinY = collider.QueryMin.Y;
        entry.MaxY = collider.QueryMax.Y;
        m_queryEntryCount++;
    }

    private void RemoveEntry(int slot, Collider collider)
    {
        var first = m_queryStarts[slot];
        var last = first + m_queryCounts[slot] - 1;
        for (var e = first; e <= last; e++)
        {
            if (m_queryEntries[e].Collider == collider)
            {
                m_queryEntries[e] = m_queryEntries[last];
                m_queryEntries[last] = default;
                m_queryCounts[slot]--;
                m_queryEntryCount--;
                return;
            }
        }
    }

    /// <summary>Takes a collider out of its columns (or the large list).</summary>
    private void Unfile(Collider collider)
    {
        Untrust(collider);
        if (collider.QueryLarge)
        {
            collider.QueryLarge = false;
            m_queryLarge.Remove(collider);
            return;
        }

        if (!collider.QueryFiled)
        {
            return;
        }

        collider.QueryFiled = false;
        m_queryLevelCounts[collider.QueryLevel]--;
        for (var x = collider.QueryX0; x <= collider.QueryX1; x++)
        {
            for (var z = collider.QueryZ0; z <= collider.QueryZ1; z++)
            {
                var slot = CellSlot(collider.QueryLevel, x, z);
                if (slot >= 0)
                {
                    RemoveEntry(slot, collider);
                }
            }
        }
    }

    /// <summary>Moves a full column's run to the end of the entry array with twice the room (the array grows only when that runs out).</summary>
    private void MoveRun(int slot)
    {
        var count = m_queryCounts[slot];
        var room = Math.Max(4, count * 2);
        if (m_queryEntryEnd + room > m_queryEntries.Length)
        {
            QueryGrowths++;
            Array.Resize(ref m_queryEntries, Math.Max(m_queryEntries.Length * 2, m_queryEntryEnd + room));
        }

        var from = m_queryStarts[slot];
        Array.Copy(m_queryEntries, from, m_queryEntries, m_queryEntryEnd, count);
        Array.Clear(m_queryEntries, from, count);
        m_queryStarts[slot] = m_queryEntryEnd;
        m_queryRooms[slot] = room;
        m_queryEntryEnd += room;
    }

    /// <summary>The columns holding the collider, as "level:x,z" (diagnostics and tests).</summary>
    internal string QueryColumnsOf(Collider collider)
    {
        var found = new List<string>();
        for (var slot = 0; slot <= m_queryMask; slot++)
        {
            var key = m_queryKeys[slot];
            if (key == EmptyCell)
            {
                continue;
            }

            for (var e = m_queryStarts[slot]; e < m_queryStarts[slot] + m_queryCounts[slot]; e++)
            {
                if (m_queryEntries[e].Collider == collider)
                {
                    found.Add($"{key >> 60}:{((int)(key >> 30) << 2) >> 2},{((int)key << 2) >> 2} y={m_queryEntries[e].MinY}..{m_queryEntries[e].MaxY}");
                }
            }
        }

        for (var level = 0; level < GridLevels; level++)
        {
            found.Add($"level {level}: {m_queryLevelCounts[level]} in x {m_queryMinX[level]}..{m_queryMaxX[level]} z {m_queryMinZ[level]}..{m_queryMaxZ[level]}");
        }

        return string.Join(" ", found);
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

                if ((m_queryKeyCount + 1) * 4 > (m_queryMask + 1) * 3)
                {
                    // Seldom: the next rebuild sizes the table for the columns in use.
                    Rehash((m_queryMask + 1) * 2);
                    return CellSlot(level, x, z, add: true);
                }

                m_queryKeys[slot] = key;
                m_queryCounts[slot] = 0;
                m_queryRooms[slot] = 0;
                m_queryStarts[slot] = m_queryEntryEnd;
                m_queryKeyCount++;
                return slot;
            }

            slot = (slot + 1) & m_queryMask;
        }
    }

    /// <summary>Moves the columns to a table of <paramref name="size"/> slots, runs where they are.</summary>
    private void Rehash(int size)
    {
        var keys = m_queryKeys;
        var starts = m_queryStarts;
        var counts = m_queryCounts;
        var rooms = m_queryRooms;
        QueryGrowths++;
        m_queryKeys = new long[size];
        m_queryStarts = new int[size];
        m_queryCounts = new int[size];
        m_queryRooms = new int[size];
        Array.Fill(m_queryKeys, EmptyCell);
        m_queryMask = size - 1;
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key == EmptyCell)
            {
                continue;
            }

            var slot = (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & m_queryMask;
            while (m_queryKeys[slot] != EmptyCell)
            {
                slot = (slot + 1) & m_queryMask;
            }

            m_queryKeys[slot] = key;
            m_queryStarts[slot] = starts[i];
            m_queryCounts[slot] = counts[i];
            m_queryRooms[slot] = rooms[i];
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

        var box = new Vector4(min.X, min.Z, max.X, max.Z);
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
                    if (!VisitCell(level, x, z, min.Y, max.Y, ref visitor, across: true, box))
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

    /// <summary>
    /// The colliders of one column filed at heights that reach into [<paramref name="minY"/>, <paramref name="maxY"/>]
    /// and, with <paramref name="across"/>, whose filed bounds reach into <paramref name="box"/> (min x, min z, max x,
    /// max z) across the ground too.
    /// </summary>
    private bool VisitCell<T>(int level, int x, int z, float minY, float maxY, ref T visitor, bool across = false, Vector4 box = default)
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

            // A box query skips colliders filed in its columns that stay beside it (the columns are wider than them).
            var collider = entry.Collider;
            if (across && (collider.QueryMin.X > box.Z || collider.QueryMax.X < box.X || collider.QueryMin.Z > box.W || collider.QueryMax.Z < box.Y))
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

    /// <summary>Starts a query and hands the visitor the colliders outside the columns, the large ones.</summary>
    private bool BeginVisit<T>(ref T visitor)
        where T : struct, IColliderVisitor
    {
        BeginQuery();
        return VisitList(m_queryLarge, ref visitor);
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
