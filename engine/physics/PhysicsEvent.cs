namespace Engine;

/// <summary>A trigger or collision callback waiting to be delivered after the step.</summary>
internal struct PhysicsEvent
{
    public HandlerKinds Kind;
    public Collider A;
    public Collider B;

    /// <summary>The pair's slot for contacts; -1 for exits.</summary>
    public int Pair;
}
