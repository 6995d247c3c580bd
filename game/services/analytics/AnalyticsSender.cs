using Engine;

/// <summary>
/// The send queue of one analytics back end: sends wait in order while the back end is not initialised and are
/// performed, oldest first, by the next send once it is, or by <see cref="Flush"/>. A failing send is logged and
/// does not hold back the others; each queued send is performed once.
/// </summary>
public sealed class AnalyticsSender
{
    private readonly IsInitializedCallback? IsInitialized;
    private readonly Queue<SendEventFunction?> toSendWhenInitialized = new();

    /// <summary>A sender for a back end whose initialised state <paramref name="isInitialized"/> reads; none counts as initialised.</summary>
    public AnalyticsSender(IsInitializedCallback? isInitialized)
    {
        IsInitialized = isInitialized;
    }

    public delegate bool IsInitializedCallback();

    public delegate void SendEventFunction();

    /// <summary>Sends waiting for the back end.</summary>
    public int QueuedCount => toSendWhenInitialized.Count;

    private bool Ready => IsInitialized == null || IsInitialized();

    /// <summary>Performs the send now (after the queued ones) or queues it until the back end is initialised.</summary>
    public void SendEvent(SendEventFunction? sendEventFunction)
    {
        if (!Ready)
        {
            toSendWhenInitialized.Enqueue(sendEventFunction);
            return;
        }

        Flush();
        Perform(sendEventFunction);
    }

    /// <summary>Performs the queued sends in order once the back end is initialised; nothing before.</summary>
    public void Flush()
    {
        if (!Ready)
        {
            return;
        }

        // Taken off the queue before it runs: a failure neither stops the rest nor repeats it later.
        while (toSendWhenInitialized.TryDequeue(out var queued))
        {
            Perform(queued);
        }
    }

    private static void Perform(SendEventFunction? send)
    {
        if (send == null)
        {
            return;
        }

        try
        {
            send();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Analytics send failed");
        }
    }
}
