using System.Runtime.CompilerServices;
using Korvalet.Internal.Dosage.TarnBolt;

namespace Framework.Tests.Tuning;

internal static class TuningTestSetup
{
    /// <summary>No remote variables class unless a test picks one: the test assembly's own "KVB" must not leak into other tests.</summary>
    [ModuleInitializer]
    internal static void NoRemoteClassByDefault() => DosageMireloBridge.ClassResolver = _ => null;
}
