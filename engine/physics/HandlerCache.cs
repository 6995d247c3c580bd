/*
 * Finds by reflection which trigger and collision callbacks a type supplies itself, and keeps the
 * answer per type for later lookups. Of reads the cache and runs Scan on a miss; Scan combines the
 * flags that Implemented returns for each callback.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>Per behaviour type, which of the trigger and collision callbacks it really implements.</summary>
internal static class HandlerCache
{
    private static readonly ConcurrentDictionary<Type, HandlerKinds> s_kinds = new();

    /// <summary>
    /// Threads that miss together may each run Scan, but one result is stored and returned to them;
    /// Scan depends only on the type.
    /// </summary>
    public static HandlerKinds Of(Type type) => s_kinds.GetOrAdd(type, Scan);

    private static HandlerKinds Scan(Type type)
    {
        var kinds = HandlerKinds.None;
        // GetInterfaceMap throws for an interface the type lacks, so this test must come first.
        if (typeof(ITriggerHandler).IsAssignableFrom(type))
        {
            kinds |= Implemented(type, typeof(ITriggerHandler), nameof(ITriggerHandler.OnTriggerEnter), HandlerKinds.TriggerEnter)
                | Implemented(type, typeof(ITriggerHandler), nameof(ITriggerHandler.OnTriggerStay), HandlerKinds.TriggerStay)
                | Implemented(type, typeof(ITriggerHandler), nameof(ITriggerHandler.OnTriggerExit), HandlerKinds.TriggerExit);
        }

        if (typeof(ICollisionHandler).IsAssignableFrom(type))
        {
            kinds |= Implemented(type, typeof(ICollisionHandler), nameof(ICollisionHandler.OnCollisionEnter), HandlerKinds.CollisionEnter)
                | Implemented(type, typeof(ICollisionHandler), nameof(ICollisionHandler.OnCollisionStay), HandlerKinds.CollisionStay)
                | Implemented(type, typeof(ICollisionHandler), nameof(ICollisionHandler.OnCollisionExit), HandlerKinds.CollisionExit);
        }

        return kinds;
    }

    /// <summary>The kind when the type maps the interface method to its own code rather than the default body.</summary>
    private static HandlerKinds Implemented(Type type, Type handler, string method, HandlerKinds kind)
    {
        var map = type.GetInterfaceMap(handler);
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == method)
            {
                // Both arrays share indexes. A callback left to its default body maps back to the
                // interface: a class defining only OnTriggerEnter yields TriggerEnter alone.
                // Bodies inherited from a base class count too.
                return map.TargetMethods[i].DeclaringType != handler ? kind : HandlerKinds.None;
            }
        }

        return HandlerKinds.None;
    }
}
