using Engine;

/// <summary>Whether the application is quitting: false from start-up, true once the quitting notification arrived.</summary>
public static class ApplicationHelper
{
    public static bool IsQuitting { get; private set; }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetState()
    {
        IsQuitting = false;
    }

    [EngineStart(EngineStartPhase.AfterFirstScene)]
    internal static void RunOnStart()
    {
        IsQuitting = false;
        App.Quitting += Quit;
    }

    private static void Quit()
    {
        IsQuitting = true;
    }
}
