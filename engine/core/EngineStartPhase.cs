namespace Engine;

public enum EngineStartPhase
{
    /// <summary>Clear static state; runs when a world is created, before anything else.</summary>
    Reset = 0,

    /// <summary>After reset, before the first scene loads.</summary>
    BeforeFirstScene = 1,

    /// <summary>Right after the first scene has loaded and its objects were created.</summary>
    AfterFirstScene = 2,
}
