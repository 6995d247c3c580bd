namespace Engine;

/// <summary>
/// Receives collision events for the colliders of its object (and, for a body's object, of the body's child
/// colliders). Implement only the methods you need. The <see cref="Collision"/> passed in is reused: read it
/// during the call and copy what you keep. A pair needs a non-kinematic <see cref="Rigidbody"/> on one side.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
