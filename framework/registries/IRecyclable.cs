using Engine;

namespace Korvalet;

/// <summary>A pooled object: handed out until killed, then waiting for reuse.</summary>
public interface IRecyclable
{
    /// <summary>The component's transform.</summary>
    Transform transform { get; }

    /// <summary>Handed out and not killed.</summary>
    bool IsActive();

    /// <summary>Returns it to its pool.</summary>
    void Kill();
}
