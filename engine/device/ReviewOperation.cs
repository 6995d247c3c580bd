using System.Collections;

namespace Engine.Device;

/// <summary>
/// An asynchronous review request or launch. A routine can yield it to wait until it is done; its
/// callback (if any) runs exactly once, when it completes.
/// </summary>
public sealed class ReviewOperation : IEnumerator
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    /// <summary>The prepared flow of a successful request.</summary>
    public ReviewInfo? Info { get; private set; }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset()
    {
    }

    internal void Complete(ReviewErrorCode error, ReviewInfo? info)
    {
        Error = error;
        Info = info;
        IsDone = true;
    }
}
