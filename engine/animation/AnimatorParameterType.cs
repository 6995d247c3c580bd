namespace Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it resets (consumed once).</summary>
    Trigger,
}
