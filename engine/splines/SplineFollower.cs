namespace Engine;

/// <summary>
/// Moves its object along a <see cref="Spline"/> at <see cref="followSpeed"/> × <see cref="speedFactor"/>
/// world units per second in its <see cref="direction"/>, in its update (scaled time unless
/// <see cref="unscaledTime"/>); a disabled follower does not move. It fires the spline's triggers it
/// crosses and <see cref="onEndReached"/> when it arrives at the end it is heading for (percent 1
/// forwards, 0 backwards); a closed spline or <see cref="SplineWrapMode.Loop"/> raises it on each lap.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    public Spline? spline;

    /// <summary>World units per second.</summary>
    public float followSpeed = 1f;

    /// <summary>Multiplies <see cref="followSpeed"/>.</summary>
    public float speedFactor = 1f;

    public SplineDirection direction = SplineDirection.Forward;
    public SplineWrapMode wrapMode = SplineWrapMode.Stop;

    /// <summary>Percent where the follower starts when created.</summary>
    public double startPercent;

    public bool applyPosition = true;
    public bool applyRotation = true;
    public bool unscaledTime;

    public AuthoredEvent onEndReached = new();
    public AuthoredEvent onBeginningReached = new();

    [NonSerialized]
    private double m_percent;

    [NonSerialized]
    private bool m_atEnd;

    [NonSerialized]
    private SplineSample m_sample;

    [NonSerialized]
    private bool m_placed;

    public Spline? Spline
    {
        get => spline;
        set
        {
            spline = value;
            m_atEnd = false;
            Place();
        }
    }

    public float FollowSpeed
    {
        get => followSpeed;
        set => followSpeed = value;
    }

    public float SpeedFactor
    {
        get => speedFactor;
        set => speedFactor = value;
    }

    public SplineDirection Direction
    {
        get => direction;
        set => direction = value;
    }

    public double Percent => m_percent;

    /// <summary>The sample at the current percent (world space), refreshed on every move.</summary>
    public SplineSample CurrentSample
    {
        get
        {
            if (!m_placed)
            {
                Place();
            }

            return m_sample;
        }
    }

    /// <summary>Length from the current percent to the end it is heading for.</summary>
    public float LengthFromPercentToEnd()
    {
        if (spline == null)
        {
            return 0f;
        }

        return direction == SplineDirection.Forward ? spline.CalculateLength(m_percent, 1) : spline.CalculateLength(0, m_percent);
    }

    /// <summary>Back to <paramref name="percent"/> without firing triggers; the end can be reached again.</summary>
    public void Restart(double percent = 0)
    {
        m_atEnd = false;
        m_percent = Clip(percent);
        Place();
    }

    /// <summary>Jumps to a percent; unless <paramref name="silent"/>, the triggers between the old and new percent fire.</summary>
    public void SetPercent(double percent, bool silent = false)
    {
        var from = m_percent;
        m_percent = Clip(percent);
        m_atEnd = false;
        Place();
        if (!silent && spline != null && from != m_percent)
        {
            spline.CheckTriggers(from, m_percent, m_percent > from ? SplineDirection.Forward : SplineDirection.Backward);
        }
    }

    /// <summary>Jumps to a distance from the start (see <see cref="SetPercent"/>).</summary>
    public void SetDistance(float distance, bool silent = false)
    {
        if (spline != null)
        {
            SetPercent(spline.PercentFromDistance(distance), silent);
        }
    }

    /// <summary>Moves by a distance in the follow direction now (as one frame of movement would).</summary>
    public void Move(float distance)
    {
        if (spline == null || distance == 0f)
        {
            return;
        }

        var length = spline.Length;
        if (length <= 0f)
        {
            return;
        }

        if (distance < 0f)
        {
            distance = -distance;
            direction = direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
            MoveBy(distance / (double)length);
            direction = direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
            return;
        }

        MoveBy(distance / (double)length);
    }

    protected override void OnCreated()
    {
        m_percent = Clip(startPercent);
        Place();
    }

    protected override void OnUpdate()
    {
        var delta = unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Move(followSpeed * speedFactor * delta);
    }

    private void MoveBy(double step)
    {
        var s = spline!;
        var forward = direction == SplineDirection.Forward;
        var target = forward ? m_percent + step : m_percent - step;
        var endPercent = forward ? 1.0 : 0.0;
        var passes = forward ? target >= 1.0 : target <= 0.0;
        if (!passes)
        {
            var from = m_percent;
            m_percent = target;
            m_atEnd = false;
            Place();
            s.CheckTriggers(from, m_percent, direction);
            return;
        }

        if (m_atEnd && !s.closed && wrapMode == SplineWrapMode.Stop)
        {
            return;
        }

        var start = m_percent;
        m_percent = endPercent;
        Place();
        s.CheckTriggers(start, endPercent, direction);
        if (s.closed || wrapMode == SplineWrapMode.Loop)
        {
            var rest = Math.Abs(target - endPercent);
            var restart = forward ? 0.0 : 1.0;
            RaiseEnd(forward);
            m_percent = forward ? Math.Min(rest, 1.0) : Math.Max(1.0 - rest, 0.0);
            Place();
            s.CheckTriggers(restart, m_percent, direction);
            return;
        }

        if (wrapMode == SplineWrapMode.PingPong)
        {
            var rest = Math.Abs(target - endPercent);
            direction = forward ? SplineDirection.Backward : SplineDirection.Forward;
            RaiseEnd(forward);
            m_percent = forward ? Math.Max(1.0 - rest, 0.0) : Math.Min(rest, 1.0);
            Place();
            s.CheckTriggers(endPercent, m_percent, direction);
            return;
        }

        m_atEnd = true;
        RaiseEnd(forward);
    }

    private void RaiseEnd(bool forward)
    {
        if (forward)
        {
            onEndReached?.Invoke();
        }
        else
        {
            onBeginningReached?.Invoke();
        }
    }

    private double Clip(double percent) => spline?.ClipPercent(percent) ?? Math.Clamp(percent, 0, 1);

    private void Place()
    {
        if (spline == null)
        {
            return;
        }

        m_placed = true;
        spline.Evaluate(m_percent, out m_sample);
        if (!IsAttached)
        {
            return;
        }

        if (applyPosition)
        {
            Transform.Position = m_sample.position;
        }

        if (applyRotation)
        {
            Transform.Rotation = m_sample.Rotation;
        }
    }
}
