namespace Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal,

    /// <summary>Real frame time: plays on at time scale 0.</summary>
    UnscaledTime,
}
