using Engine;

/// <summary>A marker component for debug scenes; it has no behaviour.</summary>
public sealed class DebugHelper : Behaviour
{
}
