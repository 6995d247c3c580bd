using Engine;
using QuenLib;

/// <summary>
/// The rail camera's state that the crowd reads: whether it arrived at the route's end and whether the
/// end-game camera took over. Registered as the single instance when created.
/// </summary>
[ExecutionOrder(10)]
public sealed class CameraController : Behaviour
{
    /// <summary>The camera reached the end point of its spline.</summary>
    public bool HasArrivedToEndPoint { get; internal set; }

    /// <summary>The end-game camera is on (the helicopter's close-up).</summary>
    public bool IsEndGameCameraActive { get; internal set; }

    /// <summary>The field of view as a factor of the authored one, and the seconds to reach it.</summary>
    public float FOVMultiplier { get; private set; } = 1f;

    public bool IsLookingAt { get; private set; } = true;

    public void StopLookAt() => IsLookingAt = false;

    public void SetFOVMultiplier(float multiplier, float duration) => FOVMultiplier = multiplier;

    protected override void OnCreated() => SingletonHelper.InitSingleton(this, false);
}
