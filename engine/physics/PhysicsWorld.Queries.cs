/*
 * Answers ray casts, sphere sweeps and overlap tests against the colliders of a world. The public
 * overloads only adapt their arguments: casts go to Cast or CastAll, and overlap and check queries
 * build a ShapeData and go to Overlap. Input is validated before the grid is walked, and a struct
 * visitor passed by ref then filters each collider, runs the exact test and gathers the result.
 * CastOne and Touches refresh a collider's shape just before reading it. The warning set, the hit
 * buffer and the manifold are shared by the queries of one world, so calls on it need to be made
 * one at a time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Queries go through the query grid (PhysicsWorld.QueryGrid.cs): they test only the colliders filed in the columns
/// they cross. Bad input (a NaN point, a zero or NaN direction, a negative or NaN radius or size) finds nothing and
/// logs a warning once per calling line.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Keyed by file and line only, not by the kind of problem: once a line has been warned about a
    /// negative radius, a NaN point from that same line is rejected silently.
    /// </summary>
    private readonly HashSet<(string File, int Line)> m_warnedCallers = new();
    /// <summary>
    /// Reused by CastAllToArray, which replaces it with one twice as long when it fills up and
    /// keeps the larger one for later calls. Its length must never be zero: doubling zero stays
    /// zero, and the retry loop would not end.
    /// </summary>
    private RaycastHit[] m_hitScratch = new RaycastHit[16];
    /// <summary>
    /// Working storage handed by ref to the exact overlap test. Queries here use only the yes or no
    /// answer and never read the manifold, so its contents mean nothing between calls.
    /// </summary>
    private Manifold m_queryManifold;

    /// <summary>
    /// A ray is a sweep with radius zero, so rays and spheres share one path. The caller file and
    /// line are filled in by the compiler at the outermost call and handed down, so a warning names
    /// the user's line.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Cast(origin, direction, 0f, out _, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The nearest collider hit by a ray within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.
    /// Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The ray's direction is normalized again in ValidCast, so distances are in world units
    /// whatever length it has.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Cast(ray.Origin, ray.Direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Discarding the hit saves no work: the walk still looks for the nearest collider and does not
    /// stop at the first one.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Cast(ray.Origin, ray.Direction, 0f, out _, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>Every collider the ray hits, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        CastAllToArray(origin, direction, 0f, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Finding nothing, or being given bad input, yields an empty array and not null.
    /// </summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        CastAllToArray(ray.Origin, ray.Direction, 0f, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>The nearest hits, as many as <paramref name="results"/> holds, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        // A null buffer is a programming error and throws, unlike bad geometry, which is only
        // logged and finds nothing.
        ArgumentNullException.ThrowIfNull(results);
        // An empty buffer gives 0 at once, before the origin and direction are checked, so it logs
        // no warning even for bad input.
        return CastAll(origin, direction, 0f, results, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);
    }

    /// <summary>
    /// The caller's file and line must be passed on explicitly. If they were left out, the compiler
    /// would fill in this line, and every bad call through this overload would share one warning.
    /// </summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>Sweeps a sphere along a ray; the nearest collider it meets. Colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Cast(origin, direction, radius, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// A zero radius is accepted and behaves as a ray.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Cast(ray.Origin, ray.Direction, radius, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>Every collider the swept sphere meets, nearest first (allocates the array).</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        CastAllToArray(origin, direction, radius, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>The nearest colliders the swept sphere meets, as many as <paramref name="results"/> holds, nearest first.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        // Checked here because CastAll reads the length straight away.
        ArgumentNullException.ThrowIfNull(results);
        return CastAll(origin, direction, radius, results, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);
    }

    /// <summary>Colliders touching or inside the sphere (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        // A fresh list for each call, so the returned array belongs to the caller and is not
        // touched by later queries.
        var list = new List<Collider>();
        // Bad input leaves the list empty, so the caller gets an empty array. The warning still
        // names OverlapSphere, as both overloads share that name.
        OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction, callerFile, callerLine);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before validation, so a rejected query leaves an empty list and not the results
        // of the last one. The returned count therefore equals the list's length.
        results.Clear();
        // The shape is built before the input is checked. That is harmless because Overlap returns
        // on a false valid flag before it reads the shape.
        var query = SphereShape(position, radius);
        return Overlap(query, ValidSphere(position, radius, nameof(OverlapSphere), callerFile, callerLine), null, results, layerMask, queryTriggerInteraction, false);
    }

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> until it is full; returns how many. Allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        ArgumentNullException.ThrowIfNull(results);
        var query = SphereShape(position, radius);
        // Only the array is given, so the walk ends when it is full. Which colliders are kept then
        // depends on the visiting order, not on how near they are. Entries past the returned count
        // keep their old contents.
        return Overlap(query, ValidSphere(position, radius, nameof(OverlapSphereNonAlloc), callerFile, callerLine), results, null, layerMask, queryTriggerInteraction, false);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        var query = SphereShape(position, radius);
        // With neither array nor list nothing is stored, and the last argument ends the walk at
        // the first touching collider, so the count is 0 or 1.
        return Overlap(query, ValidSphere(position, radius, nameof(CheckSphere), callerFile, callerLine), null, null, layerMask, queryTriggerInteraction, true) > 0;
    }

    /// <summary>
    /// Writes the colliders touching the box (half sizes along its axes; <paramref name="orientation"/> default:
    /// unrotated) into <paramref name="results"/> until it is full; returns how many.
    /// </summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        ArgumentNullException.ThrowIfNull(results);
        // ValidBox both checks the input and builds the shape. When it returns false the shape is
        // left at its default and must not be used.
        var valid = ValidBox(center, halfExtents, orientation, nameof(OverlapBoxNonAlloc), callerFile, callerLine, out var query);
        return Overlap(query, valid, results, null, layerMask, queryTriggerInteraction, false);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the box; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation = default, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The list is emptied even if the box turns out to be invalid.
        results.Clear();
        var valid = ValidBox(center, halfExtents, orientation, nameof(OverlapBox), callerFile, callerLine, out var query);
        return Overlap(query, valid, null, results, layerMask, queryTriggerInteraction, false);
    }

    /// <summary>Whether any collider touches the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        var valid = ValidBox(center, halfExtents, orientation, nameof(CheckBox), callerFile, callerLine, out var query);
        // Stops at the first touching collider, which makes this cheaper than counting the results
        // of OverlapBox.
        return Overlap(query, valid, null, null, layerMask, queryTriggerInteraction, true) > 0;
    }

    /// <summary>Writes the colliders touching the capsule (segment ends and radius) into <paramref name="results"/> until it is full; returns how many.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The two points are the ends of the inner segment, not the tips: the capsule reaches a
        // further radius beyond each. Ends at y 0 and y 2 with radius 0.5 cover y from -0.5 to
        // 2.5.
        var valid = ValidCapsule(point0, point1, radius, nameof(OverlapCapsuleNonAlloc), callerFile, callerLine, out var query);
        return Overlap(query, valid, results, null, layerMask, queryTriggerInteraction, false);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the capsule; returns the count.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Emptied first, so that a rejected capsule reports no colliders.
        results.Clear();
        var valid = ValidCapsule(point0, point1, radius, nameof(OverlapCapsule), callerFile, callerLine, out var query);
        return Overlap(query, valid, null, results, layerMask, queryTriggerInteraction, false);
    }

    /// <summary>Whether any collider touches the capsule.</summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0)
    {
        var valid = ValidCapsule(point0, point1, radius, nameof(CheckCapsule), callerFile, callerLine, out var query);
        // No storage and an early stop, as in CheckSphere.
        return Overlap(query, valid, null, null, layerMask, queryTriggerInteraction, true) > 0;
    }

    /// <summary>
    /// Collide includes triggers, UseGlobal follows the world's QueriesHitTriggers, and any other
    /// value leaves triggers out. It is resolved once per query, before the walk starts.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction interaction) =>
        interaction == QueryTriggerInteraction.Collide || (interaction == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Each layer is one bit of the mask: layer 8 needs bit 256. The test is against zero and not
    /// "greater than zero" because layer 31 is the sign bit and makes the masked value negative.
    /// The &amp; 31 keeps the shift within the 32 bits, so layer 32 would count as layer 0.
    /// </summary>
    internal static bool Accepts(Collider collider, int layerMask, bool triggers) =>
        (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0 && (triggers || !collider.IsTrigger);

    private static ShapeData SphereShape(Vector3 position, float radius)
    {
        var shape = default(ShapeData);
        shape.SetSphere(position, radius);
        return shape;
    }

    /// <summary>
    /// Returns whether the query may run, logging through Reject if not. A zero radius is valid.
    /// </summary>
    private bool ValidSphere(Vector3 position, float radius, string query, string file, int line)
    {
        if (!IsFinite(position))
        {
            return Reject(query, "a point that is not a number", file, line);
        }

        // Comparing with >= also catches NaN, since any comparison with NaN is false. Reject
        // returns false, so the whole expression is false after the warning is logged.
        return radius >= 0f || Reject(query, float.IsNaN(radius) ? "a radius that is not a number" : "a negative radius", file, line);
    }

    private bool ValidBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, string query, string file, int line, out ShapeData shape)
    {
        // The out shape needs a value on the rejecting paths too.
        shape = default;
        if (!IsFinite(center) || !float.IsFinite(orientation.X) || !float.IsFinite(orientation.Y) || !float.IsFinite(orientation.Z) || !float.IsFinite(orientation.W))
        {
            return Reject(query, "a point or orientation that is not a number", file, line);
        }

        // Written as a negation so that a NaN size fails as well; testing for "less than zero"
        // would let NaN through. Zero sizes pass, so a flat box is allowed.
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f))
        {
            return Reject(query, "a negative or invalid size", file, line);
        }

        // An omitted orientation arrives as the all-zero quaternion, which is no rotation at all
        // and would turn into NaN if normalized, so it is taken as unrotated. Others are
        // normalized, so (0, 0, 0, 2) works as the identity.
        var rotation = orientation == default ? Quaternion.Identity : Quaternion.Normalize(orientation);
        shape.SetBox(center, rotation, halfExtents);
        return true;
    }

    private bool ValidCapsule(Vector3 point0, Vector3 point1, float radius, string query, string file, int line, out ShapeData shape)
    {
        shape = default;
        if (!IsFinite(point0) || !IsFinite(point1))
        {
            return Reject(query, "a point that is not a number", file, line);
        }

        // The negated form rejects NaN together with negative values; the message then tells the
        // two apart.
        if (!(radius >= 0f))
        {
            return Reject(query, float.IsNaN(radius) ? "a radius that is not a number" : "a negative radius", file, line);
        }

        shape.SetCapsule(point0, point1, radius);
        return true;
    }

    /// <summary>Logs bad query input once per calling line and returns false (the query finds nothing).</summary>
    private bool Reject(string query, string problem, string file, int line)
    {
        // Add returns false when the pair is already present, so a bad query repeated each frame
        // logs once. The full path is the key, while the message shows only the file name.
        if (m_warnedCallers.Add((file, line)))
        {
            Log.Warning($"Physics query {query} was given {problem} and found nothing (called from {Path.GetFileName(file)}:{line})");
        }

        return false;
    }

    /// <summary>
    /// Runs an overlap query in one of three ways: into the array until it is full, into the list
    /// without limit, or with both null just to learn whether anything touches. The caller has
    /// already validated the shape and passes the outcome as a flag.
    /// </summary>
    private int Overlap(in ShapeData query, bool valid, Collider[]? array, List<Collider>? list, int layerMask, QueryTriggerInteraction interaction, bool any)
    {
        // An empty array has to be turned away here, because the visitor writes to the array
        // before it checks whether there is room for more.
        if (!valid || (array != null && array.Length == 0))
        {
            return 0;
        }

        var visitor = new OverlapVisitor(this, query, layerMask, HitsTriggers(interaction), array, list, any);
        // The visitor is a struct, so it goes by ref; a copy would collect the count and leave
        // this one at zero.
        VisitBox(query.Min, query.Max, ref visitor);
        return visitor.Count;
    }

    /// <summary>Whether a collider that passed the filters touches the query shape.</summary>
    internal bool Touches(Collider collider, in ShapeData query)
    {
        // Must come before the bounds are read, or the test could use the shape from an earlier
        // pose.
        collider.RefreshShape();
        ref var shape = ref collider.Shape;

        // A little room, so rounding in the bounds never overrules the exact test of a shape just touching.
        const float room = 1e-4f;
        // A gap on any one axis is enough to rule out contact. With the query ending at x = 1, a
        // shape starting at 1.00005 still goes on to the exact test, while one starting at 1.0002
        // is dropped here.
        if (query.Min.X > shape.Max.X + room || query.Max.X < shape.Min.X - room
            || query.Min.Y > shape.Max.Y + room || query.Max.Y < shape.Min.Y - room
            || query.Min.Z > shape.Max.Z + room || query.Max.Z < shape.Min.Z - room)
        {
            return false;
        }

        return ShapeGeometry.Overlaps(query, shape, ref m_queryManifold);
    }

    /// <summary>
    /// Checks a cast and yields its unit direction, which is meaningful only when this returns
    /// true.
    /// </summary>
    private bool ValidCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, string file, int line, out Vector3 unit)
    {
        unit = Vector3.Zero;
        // The name in the warning comes from the radius, not from the method called: RaycastAll
        // reports as Raycast, and so does a sphere cast with radius zero. A NaN radius is not
        // equal to zero and reports as SphereCast.
        var query = radius == 0f ? nameof(Raycast) : nameof(SphereCast);
        if (!IsFinite(origin))
        {
            return Reject(query, "an origin that is not a number", file, line);
        }

        // Normalizing makes maxDistance a length in world units: a direction of (0, 0, 10) with
        // maxDistance 5 reaches 5 units, not 50. A non-finite direction becomes zero so that the
        // next check rejects both cases.
        unit = IsFinite(direction) ? MathX.NormalizeSafe(direction) : Vector3.Zero;
        if (unit == Vector3.Zero)
        {
            return Reject(query, "a zero or invalid direction", file, line);
        }

        if (!(radius >= 0f))
        {
            return Reject(query, float.IsNaN(radius) ? "a radius that is not a number" : "a negative radius", file, line);
        }

        if (float.IsNaN(maxDistance))
        {
            return Reject(query, "a distance that is not a number", file, line);
        }

        // A negative distance finds nothing but, unlike the other bad values, logs no warning.
        // Zero and infinity are both valid.
        return maxDistance >= 0f;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction interaction, string file, int line)
    {
        hit = default;
        if (!ValidCast(origin, direction, radius, maxDistance, file, line, out var unit))
        {
            return false;
        }

        // The visitor starts with maxDistance as its limit and pulls it in with each nearer hit.
        var visitor = new NearestVisitor(origin, unit, radius, maxDistance, layerMask, HitsTriggers(interaction));
        VisitSweep(origin, unit, radius, ref visitor);
        hit = visitor.Hit;
        return visitor.Found;
    }

    /// <summary>
    /// The number of hits is not known beforehand, so the cast runs into the shared buffer and is
    /// repeated with a larger one until some room is left over.
    /// </summary>
    private RaycastHit[] CastAllToArray(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, QueryTriggerInteraction interaction, string file, int line)
    {
        while (true)
        {
            var count = CastAll(origin, direction, radius, m_hitScratch, maxDistance, layerMask, interaction, file, line);
            // A full buffer may have dropped hits, so only a count below its length proves that
            // all were kept. With 40 hits the buffer goes from 16 to 32 to 64; exactly 16 hits
            // also cost one more run.
            if (count < m_hitScratch.Length)
            {
                var result = new RaycastHit[count];
                Array.Copy(m_hitScratch, result, count);
                return result;
            }

            m_hitScratch = new RaycastHit[m_hitScratch.Length * 2];
        }
    }

    /// <summary>Collects hits nearest first into <paramref name="results"/>; a full buffer keeps the nearest.</summary>
    private int CastAll(Vector3 origin, Vector3 direction, float radius, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction interaction, string file, int line)
    {
        // The length is tested first because SortedHitsVisitor reads the last entry of a full
        // buffer, and an empty one counts as full with no entry to read.
        if (results.Length == 0 || !ValidCast(origin, direction, radius, maxDistance, file, line, out var unit))
        {
            return 0;
        }

        var visitor = new SortedHitsVisitor(origin, unit, radius, maxDistance, layerMask, HitsTriggers(interaction), results);
        VisitSweep(origin, unit, radius, ref visitor);
        return visitor.Count;
    }

    /// <summary>The cast against one collider, as every query runs it (tests compare the grid with a scan of this).</summary>
    internal static bool CastOne(Collider collider, Vector3 origin, Vector3 unit, float radius, float maxDistance, int layerMask, bool triggers, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        // The layer and trigger filter comes first, so colliders the query ignores cost no shape
        // refresh.
        if (!Accepts(collider, layerMask, triggers))
        {
            return false;
        }

        collider.RefreshShape();
        ref var shape = ref collider.Shape;
        // Growing the box by the radius lets the sphere's centre be tested as a plain ray: a box
        // from 0 to 1 with radius 0.5 becomes -0.5 to 1.5. This only rules colliders out; the
        // grown corners are larger than what the sphere can really touch, so the exact cast still
        // decides.
        var bounds = Bounds.FromMinMax(shape.Min - new Vector3(radius), shape.Max + new Vector3(radius));
        if (!bounds.IntersectRay(new Ray(origin, unit), out var entry) || entry > maxDistance)
        {
            return false;
        }

        return ShapeGeometry.Cast(shape, origin, unit, radius, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// The sphere's centre at contact is origin + unit * distance, and stepping back along the
    /// normal by the radius gives the touching point. Moving along +X from 0 with radius 0.5 at a
    /// wall at x = 5: distance 4.5, normal -X, point 4.5 + 0.5 = 5. For a ray the step is zero.
    /// </summary>
    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 unit, float radius, float distance, Vector3 normal) => new()
    {
        Point = origin + unit * distance - normal * radius,
        Normal = normal,
        Distance = distance,
        Collider = collider,
    };

    /// <summary>
    /// Counts, and where asked stores, the colliders that touch the query shape. At most one of the
    /// array and the list is set.
    /// </summary>
    private struct OverlapVisitor : IColliderVisitor
    {
        private readonly PhysicsWorld m_world;
        private readonly ShapeData m_query;
        private readonly int m_layerMask;
        private readonly bool m_triggers;
        private readonly Collider[]? m_array;
        private readonly List<Collider>? m_list;
        private readonly bool m_any;

        public OverlapVisitor(PhysicsWorld world, in ShapeData query, int layerMask, bool triggers, Collider[]? array, List<Collider>? list, bool any)
        {
            m_world = world;
            m_query = query;
            m_layerMask = layerMask;
            m_triggers = triggers;
            m_array = array;
            m_list = list;
            m_any = any;
            Count = 0;
        }

        public int Count { get; private set; }

        /// <summary>
        /// An overlap has no distance to cut the walk short by; it ends early only through the
        /// result of Visit.
        /// </summary>
        public readonly float Limit => float.PositiveInfinity;

        /// <summary>
        /// Returns true to go on and false to stop. There is no check for duplicates, so the walk
        /// must hand over each collider only once, or it would be counted twice.
        /// </summary>
        public bool Visit(Collider collider)
        {
            if (!Accepts(collider, m_layerMask, m_triggers) || !m_world.Touches(collider, m_query))
            {
                return true;
            }

            if (m_array != null)
            {
                // Count is a valid index here because an empty array never gets this far and Visit
                // asks to stop as soon as the array is full.
                m_array[Count] = collider;
            }

            m_list?.Add(collider);
            Count++;
            // An array of 4 stops the walk with its fourth collider, the any mode stops with the
            // first, and a list never stops it.
            return !m_any && (m_array == null || Count < m_array.Length);
        }
    }

    /// <summary>
    /// Keeps the single nearest hit. It changes as it goes, so it must be passed by ref for the
    /// caller to see the result.
    /// </summary>
    private struct NearestVisitor : IColliderVisitor
    {
        private readonly Vector3 m_origin;
        private readonly Vector3 m_unit;
        private readonly float m_radius;
        private readonly int m_layerMask;
        private readonly bool m_triggers;

        public NearestVisitor(Vector3 origin, Vector3 unit, float radius, float maxDistance, int layerMask, bool triggers)
        {
            m_origin = origin;
            m_unit = unit;
            m_radius = radius;
            m_layerMask = layerMask;
            m_triggers = triggers;
            Limit = maxDistance;
            Found = false;
            Hit = default;
        }

        /// <summary>
        /// The farthest distance still of interest: maxDistance at first, then the distance of the
        /// best hit so far.
        /// </summary>
        public float Limit { get; private set; }

        public bool Found { get; private set; }

        public RaycastHit Hit { get; private set; }

        public bool Visit(Collider collider)
        {
            // The first hit counts even when it lies exactly at maxDistance; later ones must be
            // strictly nearer. With hits at 7, 7 and 3 in that order, the second is ignored and
            // the third replaces the first.
            if (CastOne(collider, m_origin, m_unit, m_radius, Limit, m_layerMask, m_triggers, out var distance, out var normal)
                && (!Found || distance < Limit))
            {
                Limit = distance;
                Found = true;
                Hit = MakeHit(collider, m_origin, m_unit, m_radius, distance, normal);
            }

            // Goes on even after a hit, since a collider visited later may still be nearer.
            return true;
        }
    }

    /// <summary>
    /// Gathers hits straight into the caller's buffer, keeping the first Count entries sorted by
    /// distance throughout. The buffer must hold at least one entry.
    /// </summary>
    private struct SortedHitsVisitor : IColliderVisitor
    {
        private readonly Vector3 m_origin;
        private readonly Vector3 m_unit;
        private readonly float m_radius;
        private readonly float m_maxDistance;
        private readonly int m_layerMask;
        private readonly bool m_triggers;
        private readonly RaycastHit[] m_results;

        public SortedHitsVisitor(Vector3 origin, Vector3 unit, float radius, float maxDistance, int layerMask, bool triggers, RaycastHit[] results)
        {
            m_origin = origin;
            m_unit = unit;
            m_radius = radius;
            m_maxDistance = maxDistance;
            m_layerMask = layerMask;
            m_triggers = triggers;
            m_results = results;
            Count = 0;
        }

        public int Count { get; private set; }

        /// <summary>Once the buffer is full, only hits nearer than its farthest are wanted.</summary>
        public readonly float Limit => Count == m_results.Length ? m_results[Count - 1].Distance : m_maxDistance;

        public bool Visit(Collider collider)
        {
            if (!CastOne(collider, m_origin, m_unit, m_radius, Limit, m_layerMask, m_triggers, out var distance, out var normal))
            {
                return true;
            }

            // In a full buffer a hit as far as the last one is not worth a place, so among equals
            // the one found earlier stays.
            if (Count == m_results.Length && distance >= m_results[Count - 1].Distance)
            {
                return true;
            }

            // Insertion keeps the buffer sorted; a full buffer drops its farthest hit.
            var at = Count < m_results.Length ? Count++ : Count - 1;
            // Farther hits move up one slot to open the gap. With a full buffer of 2, 5, 9 and a
            // new hit at 4, the 5 overwrites the 9 and the 4 takes its place, giving 2, 4, 5. The
            // strict comparison puts a hit after those at the same distance.
            while (at > 0 && m_results[at - 1].Distance > distance)
            {
                m_results[at] = m_results[at - 1];
                at--;
            }

            // The hit is built only once its place is certain, so rejected colliders cost nothing
            // here.
            m_results[at] = MakeHit(collider, m_origin, m_unit, m_radius, distance, normal);
            return true;
        }
    }
}
