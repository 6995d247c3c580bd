namespace Engine;

/// <summary>Which physics callbacks some behaviour of a collider's objects implements.</summary>
[Flags]
internal enum HandlerKinds
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
    AnyCollision = CollisionEnter | CollisionStay | CollisionExit,
}
