namespace Engine;

public enum FogMode
{
    /// <summary>No fog before the start distance, full fog from the end distance.</summary>
    Linear,

    /// <summary>1 - e^(-density * distance).</summary>
    Exponential,

    /// <summary>1 - e^(-(density * distance)^2).</summary>
    ExponentialSquared,
}
