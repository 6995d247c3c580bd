namespace Engine;

/// <summary>
/// Base of everything the world owns: scene objects, components and loaded assets.
/// Destroying is deferred to the end of the frame; <see cref="IsDestroyed"/> turns true then.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; }

    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object has been destroyed (after the deferred destroy ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to destroy until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Stable id of an asset loaded from content (its path), null for runtime objects.</summary>
    public string? AssetId { get; internal set; }

    /// <summary>Whether a reference is set and still alive: the engine's destroyed test.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object or component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        World.Require().Destroy(obj);
    }

    /// <summary>Destroys a scene object or component after a delay of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        World.Require().DestroyAfter(obj, delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        World.Require().DestroyNow(obj);
    }

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        World.Require().Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Require().Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => World.Require().Instantiate(original, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : Component => World.Require().Instantiate(original, position, rotation, parent);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
