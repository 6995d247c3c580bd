namespace Engine;

/// <summary>Which crossings of a trigger fire it.</summary>
public enum SplineTriggerType
{
    /// <summary>Both directions.</summary>
    Double,
    Forward,
    Backward,
}
