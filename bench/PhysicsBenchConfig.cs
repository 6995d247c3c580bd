using BenchmarkDotNet.Configs;

namespace Bench;

/// <summary>Adds the per-body time and its growth against the 300-body run to the physics step benchmark.</summary>
public sealed class PhysicsBenchConfig : ManualConfig
{
    public PhysicsBenchConfig()
    {
        AddColumn(new PhysicsPerBodyColumn(relativeTo300: false));
        AddColumn(new PhysicsPerBodyColumn(relativeTo300: true));
    }
}
