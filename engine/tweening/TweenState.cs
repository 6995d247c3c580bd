namespace Engine;

internal enum TweenState
{
    /// <summary>In the pool (or killed and waiting to be returned to it).</summary>
    Dead,
    Waiting,
    Running,
    Complete,
}
