/*
 * Turns physics callbacks into data that a test can assert on. Trigger callbacks append a string
 * straight to the log; collision callbacks go through Record, which appends the same form of
 * string and also a CollisionRecord. The collision list therefore holds one entry for each
 * collision string, in the same order. EnterOnly just counts trigger entries.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Logs every trigger and collision callback its object receives as "Kind:OtherName".</summary>
public sealed class EventRecorder : Behaviour, ITriggerHandler, ICollisionHandler
{
    public readonly List<string> Log = new();

    public readonly List<CollisionRecord> Collisions = new();

    public void OnTriggerEnter(Collider other) => Log.Add("TriggerEnter:" + other.Name);

    public void OnTriggerStay(Collider other) => Log.Add("TriggerStay:" + other.Name);

    public void OnTriggerExit(Collider other) => Log.Add("TriggerExit:" + other.Name);

    public void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision);

    public void OnCollisionStay(Collision collision) => Record("CollisionStay", collision);

    public void OnCollisionExit(Collision collision) => Record("CollisionExit", collision);

    /// <summary>The log without repeated stays: "Enter, Stay, Exit" sequences read plainly.</summary>
    public List<string> Compact()
    {
        var result = new List<string>();
        foreach (var entry in Log)
        {
            // A stay is dropped only when it equals the entry kept just before it: Enter:A,
            // Stay:A, Stay:A, Exit:A becomes Enter:A, Stay:A, Exit:A. Stays that alternate between
            // two objects are all kept.
            if (result.Count == 0 || result[^1] != entry || !entry.Contains("Stay"))
            {
                result.Add(entry);
            }
        }

        return result;
    }

    private void Record(string kind, Collision collision)
    {
        Log.Add(kind + ":" + collision.Collider.Name);
        // ToArray gives the record its own contact array, which later callbacks cannot refill.
        Collisions.Add(new CollisionRecord(kind, collision.Collider, collision.ThisCollider, collision.Rigidbody, collision.RelativeVelocity, collision.Impulse, collision.Contacts.ToArray()));
    }
}

public sealed record CollisionRecord(string Kind, Collider Other, Collider This, Rigidbody? OtherBody, Vector3 RelativeVelocity, Vector3 Impulse, ContactPoint[] Contacts);

/// <summary>Implements only the enter callback; the others keep their empty defaults.</summary>
public sealed class EnterOnly : Behaviour, ITriggerHandler
{
    public int Count;

    public void OnTriggerEnter(Collider other) => Count++;
}
