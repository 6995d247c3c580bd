namespace Korvalet;

/// <summary>
/// The first persistent singleton. Raises <see cref="update"/> once per frame (in its OnUpdate) and hosts
/// stimulus routines whose own component is inactive.
/// </summary>
public sealed class UniversalUpdater : Prime<UniversalUpdater>
{
    public delegate void UpdateFunction();

    /// <summary>
    /// Called every frame in subscription order. The subscriber list is taken at the start of the frame's
    /// calls; an error ends that frame's calls and reaches the log.
    /// </summary>
    public static event UpdateFunction? update;

    internal static void ResetSubscribers() => update = null;

    protected override void OnUpdate() => update?.Invoke();
}
