/*
 * Gives game code static access to the physics of whichever world is current. Queries, settings
 * and ignore rules resolve Current on each call and hand their arguments on unchanged, so no
 * geometry, filtering or state lives here. Query methods also take the caller's file and line,
 * which the compiler fills in at the call site; they are passed on explicitly so that the recorded
 * location stays that of the game code. Casts and checks default to DefaultRaycastLayers, while
 * overlaps default to AllLayers.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Queries and settings of the current world's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// These have to be const because they serve as default parameter values. The compiler copies
    /// such values into the calling assembly, so a changed mask reaches callers only after they are
    /// rebuilt.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;
    public const int IgnoreRaycastLayer = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>
    /// Looked up afresh on each access, so calls follow a change of the current world. Code that
    /// runs many queries in a row can hold the returned instance to skip the lookup, but not across
    /// a change of world.
    /// </summary>
    public static PhysicsWorld Current => World.Require().GetSystem<PhysicsWorld>();

    /// <summary>
    /// The getter returns a Vector3 by value, so a single component can't be assigned through it;
    /// build a whole vector and set that. The write goes to the world that is current at that
    /// moment.
    /// </summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>
    /// Queries default to QueryTriggerInteraction.UseGlobal and pass it through as is; this flag is
    /// not consulted at this level.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The third argument is the distance, not the mask, and an int converts to float silently:
    /// passing 1 &lt;&lt; 5 there limits the ray to 32 units and leaves the default mask in place.
    /// Name the argument, as in layerMask: mask, when skipping the distance.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Decide by the returned bool whether something was hit; hit is an out parameter and gets
    /// assigned even when the result is false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The ray goes to the matching PhysicsWorld overload whole, without being split into origin
    /// and direction here.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.Raycast(ray, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.Raycast(ray, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The array is returned just as the world produced it, with no sorting here, so don't take the
    /// first element for the nearest hit on the strength of this method.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The caller supplies and owns the array, which can be reused between calls. Loop up to the
    /// returned count rather than results.Length, since entries beyond it may be left over from an
    /// earlier query.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.RaycastNonAlloc(ray, results, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The radius sits between origin and direction here, but after the ray in the Ray overload.
    /// Both forms require the hit; for a plain yes or no, discard it with out _.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.SphereCast(ray, radius, out hit, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The list is neither created nor cleared at this level, so the caller must supply one. The
    /// return type differs from the overload above: an int instead of an array.
    /// </summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The default mask differs from OverlapSphere's. With defaults, a collider on a layer outside
    /// DefaultRaycastLayers can be eligible for OverlapSphere but not for this check, so pass the
    /// same layerMask to both when their answers must agree.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.CheckSphere(position, radius, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Unlike SphereCast, the All and NonAlloc variants have no Ray form.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.SphereCastAll(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// The default orientation is the all-zero quaternion, which is not Quaternion.Identity, and it
    /// is forwarded in that form. Sizes are half extents: a box 2 units wide on each axis takes (1,
    /// 1, 1).
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation = default, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapBox(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Orientation comes before the mask, so an unrotated check with its own mask needs a named
    /// argument: CheckBox(center, halfExtents, layerMask: mask).
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.CheckBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Takes a fixed-length array, where OverlapCapsule takes a list that can grow; choose by
    /// whether the number of results has a known bound.
    /// </summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, queryTriggerInteraction, callerFile, callerLine);

    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.OverlapCapsule(point0, point1, radius, results, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Answers only yes or no. To learn which colliders are involved, use OverlapCapsule with an
    /// explicit mask, because its default is AllLayers.
    /// </summary>
    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, [CallerFilePath] string callerFile = "", [CallerLineNumber] int callerLine = 0) =>
        Current.CheckCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, callerFile, callerLine);

    /// <summary>
    /// Takes layer indices, but a LayerMask converts to int implicitly, so the compiler accepts one
    /// by mistake: layer 5 is index 5, while its mask is 32.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// Passing ignore: false goes through this same method; there is no separate call to undo the
    /// setting. The rule is given to the current world only.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => Current.IgnoreCollision(collider1, collider2, ignore);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => Current.GetIgnoreCollision(collider1, collider2);
}
