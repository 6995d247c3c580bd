namespace QuenLib;

/// <summary>Authored per-state settings: the UI events sent on entering and leaving, their delay and the debug timer.</summary>
[Serializable]
public sealed class QGameStateDefinition
{
    /// <summary>UI event sent when the state is entered; empty sends nothing.</summary>
    public string OnEnterGameEvent = string.Empty;

    /// <summary>UI event sent when the state is left; empty sends nothing.</summary>
    public string OnLeaveGameEvent = string.Empty;

    /// <summary>Real seconds; when positive, both events of a change into this state are sent together after it.</summary>
    public float DelayBeforeSendingGameEvent;

    /// <summary>While in this state, the debug overlay shows the state timer.</summary>
    public bool DisplayStateTimer;
}
