using System.Reflection;
using Engine;

namespace Korvalet;

/// <summary>
/// A persistent singleton: one instance per type is created at boot on a scene object named
/// "PRIME_" + the type's full name, kept across scene loads for the whole run. Its spawn steps have run
/// when the creation returns. Declare one as <c>public sealed class X : Prime&lt;X&gt;</c>; it is found
/// by <see cref="PrimeGenerator"/> and reached with <see cref="Singleton{T}.GetInstance"/>.
/// </summary>
public abstract class Prime<T> : Singleton<T>
    where T : Prime<T>
{
    internal static void InstantiatePrime()
    {
        var name = typeof(T).FullName;
        try
        {
            var obj = new SceneObject("PRIME_" + name);
            obj.AddComponent(typeof(T));
            World.Require().KeepAcrossLoads(obj);
        }
        catch (Exception e)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            Log.Error("The prime " + name + " failed to initialize, aborting." + Environment.NewLine + cause);
        }
    }
}
