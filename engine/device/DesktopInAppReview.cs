namespace Engine.Device;

/// <summary>
/// Desktop stand-in of the in-app review: a request completes <see cref="RequestFrames"/> frames later, a
/// launch <see cref="LaunchFrames"/> frames later, each with the next scripted error code (none scripted:
/// no error). A flow can be launched once; a second launch fails with <see cref="ReviewErrorCode.InvalidRequest"/>.
/// Callbacks run exactly once, after the updates of the completing frame. Calls are recorded (service "review").
/// </summary>
public sealed class DesktopInAppReview : IInAppReview, IFrameService
{
    private readonly World m_world;
    private readonly Queue<ReviewErrorCode> m_requestErrors = new();
    private readonly Queue<ReviewErrorCode> m_launchErrors = new();
    private readonly List<(int Frame, Action Complete)> m_pending = new();
    private int m_nextInfoId = 1;

    public DesktopInAppReview(World world)
    {
        m_world = world;
    }

    public int RequestFrames { get; set; } = 2;

    public int LaunchFrames { get; set; } = 10;

    /// <summary>Operations started and not yet completed.</summary>
    public int PendingCount => m_pending.Count;

    /// <summary>The next request completes with this error.</summary>
    public void ScriptRequestError(ReviewErrorCode error) => m_requestErrors.Enqueue(error);

    /// <summary>The next launch completes with this error.</summary>
    public void ScriptLaunchError(ReviewErrorCode error) => m_launchErrors.Enqueue(error);

    public ReviewOperation RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?>? callback = null)
    {
        var operation = new ReviewOperation();
        var error = m_requestErrors.Count > 0 ? m_requestErrors.Dequeue() : ReviewErrorCode.NoError;
        var info = error == ReviewErrorCode.NoError ? new ReviewInfo(m_nextInfoId++) : null;
        Calls().Record("review", "RequestReviewFlow");
        Schedule(RequestFrames, () =>
        {
            operation.Complete(error, info);
            Calls().Record("review", "RequestReviewFlowCompleted", ("error", error), ("info", info?.Id));
            callback?.Invoke(error, info);
        });
        return operation;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(info);
        var operation = new ReviewOperation();
        var scripted = m_launchErrors.Count > 0 ? m_launchErrors.Dequeue() : ReviewErrorCode.NoError;
        var error = info.IsUsed ? ReviewErrorCode.InvalidRequest : scripted;
        info.IsUsed = true;
        Calls().Record("review", "LaunchReviewFlow", ("info", info.Id));
        Schedule(LaunchFrames, () =>
        {
            operation.Complete(error, null);
            Calls().Record("review", "LaunchReviewFlowCompleted", ("error", error), ("info", info.Id));
            callback?.Invoke(error);
        });
        return operation;
    }

    void IFrameService.Tick()
    {
        if (m_pending.Count == 0)
        {
            return;
        }

        var frame = m_world.Time.FrameCount;
        for (var i = 0; i < m_pending.Count;)
        {
            if (m_pending[i].Frame > frame)
            {
                i++;
                continue;
            }

            var complete = m_pending[i].Complete;
            m_pending.RemoveAt(i);
            try
            {
                complete();
            }
            catch (Exception e)
            {
                Log.Exception(e, "In-app review callback");
            }
        }
    }

    private void Schedule(int frames, Action complete) =>
        m_pending.Add((m_world.Time.FrameCount + Math.Max(1, frames), complete));

    private ServiceLog Calls() => m_world.GetSystem<ServiceLog>();
}
