/*
 * Builds the host's list of drawing layers by reflection, so a concrete class in this assembly
 * that implements the layer interface joins without being registered. DesktopHost.OpenWindow calls
 * it after making the textures and the scene drawer, which a layer's constructor may therefore ask
 * the host for. The host's drawing walks the result once around the GUI pass and relies on its
 * ascending order.
 */
using System.Reflection;
using Engine;

namespace Rampart.Desktop;

/// <summary>Finds and creates the <see cref="IDesktopLayer"/> implementations of this assembly, in draw order.</summary>
public static class DesktopLayers
{
    public static List<IDesktopLayer> Create(DesktopHost host)
    {
        var layers = new List<IDesktopLayer>();
        foreach (var type in typeof(DesktopLayers).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IDesktopLayer).IsAssignableFrom(type))
            {
                continue;
            }

            try
            {
                // A public constructor taking the host is preferred; otherwise the type needs a
                // public parameterless one, or the catch below logs it.
                var withHost = type.GetConstructor(new[] { typeof(DesktopHost) });
                var layer = withHost != null
                    ? withHost.Invoke(new object[] { host })
                    : Activator.CreateInstance(type);
                if (layer is IDesktopLayer created)
                {
                    layers.Add(created);
                }
            }
            catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
            {
                // Invoke wraps what a constructor throws, so the inner exception is the useful
                // one. The loop then goes on with the next type.
                Log.Exception(e.InnerException ?? e, $"Desktop layer {type.Name} could not be created");
            }
        }

        // Stable: equal orders keep a fixed (name) order.
        layers.Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : string.CompareOrdinal(a.GetType().FullName, b.GetType().FullName);
        });
        return layers;
    }
}
