namespace Engine;

/// <summary>
/// Receives trigger events for the colliders of its object (and, for a body's object, of the body's child
/// colliders). Implement only the methods you need. Events come after each physics step; a pair needs a
/// <see cref="Rigidbody"/> on at least one side. Behaviours receive them even while disabled (their object must be active).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
