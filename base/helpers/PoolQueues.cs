using Engine;

namespace QuenLib;

/// <summary>Queue helpers shared by the pools: instances destroyed by someone else are never handed out.</summary>
internal static class PoolQueues
{
    public static bool IsUsable(EngineObject instance)
    {
        if (!EngineObject.IsAlive(instance) || instance.IsDestroying)
        {
            return false;
        }

        return instance is not Component component || !component.SceneObject.IsDestroying;
    }

    /// <summary>The first live instance of the queue, dropping dead ones before it; null when none is left.</summary>
    public static T? DequeueUsable<T>(Queue<T> queue)
        where T : EngineObject
    {
        while (queue.Count > 0)
        {
            var candidate = queue.Dequeue();
            if (IsUsable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Takes the head of a ring and puts it back at the tail; a dead head is replaced by <paramref name="make"/>.</summary>
    public static T Rotate<T>(Queue<T> ring, Func<T> make)
        where T : EngineObject
    {
        var instance = ring.Dequeue();
        if (!IsUsable(instance))
        {
            instance = make();
        }

        ring.Enqueue(instance);
        return instance;
    }
}
