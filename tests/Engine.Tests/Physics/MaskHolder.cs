namespace Engine.Tests.PhysicsTests;

/// <summary>A component with an authored layer mask, as game components have.</summary>
public sealed class MaskHolder : Behaviour
{
    public LayerMask Mask;
}
