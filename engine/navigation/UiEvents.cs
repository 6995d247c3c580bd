namespace Engine;

/// <summary>Named UI events of the current world: sending one shows and hides the views that list it.</summary>
public static class UiEvents
{
    public static void Send(string eventName) => System.Send(eventName);

    public static void AddListener(string eventName, Action listener) => System.AddListener(eventName, listener);

    public static void RemoveListener(string eventName, Action listener) => System.RemoveListener(eventName, listener);

    /// <summary>The latest events sent, oldest first.</summary>
    public static IReadOnlyList<string> Sent => System.SentEvents;

    private static UiNavigationSystem System => World.Require().GetSystem<UiNavigationSystem>();
}
