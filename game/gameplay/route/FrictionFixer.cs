using Engine;

/// <summary>Holds a physics material for level authoring; it does nothing in play.</summary>
public sealed class FrictionFixer : Behaviour
{
    [Authored]
    private EngineObject? m_material = default;

    public EngineObject? Material => m_material;
}
