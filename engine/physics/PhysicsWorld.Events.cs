/*
 * Turns touch changes into enter, stay and exit callbacks. While pairs are processed, AddEvent
 * queues an event if a behaviour on either side implements that kind; DeliverEvents later walks
 * the queue in order, tells both colliders, then empties it. Each side is heard first on the
 * collider's own object, then on its body's object where that is a different one. Enter and stay
 * collision events read their contacts from the pair slot only at delivery, so the queue must be
 * delivered before those slots are freed or refilled.
 */
namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> m_events = new();
    /// <summary>
    /// One instance refilled for each side of each collision event, so its contents only hold
    /// during the callback.
    /// </summary>
    private readonly Collision m_collision = new();

    private void AddEvent(HandlerKinds kind, Collider a, Collider b, int slot)
    {
        // One interested side is enough to queue the event; delivery checks each side again.
        if (((Handlers(a) | Handlers(b)) & kind) == 0)
        {
            return;
        }

        m_events.Add(new PhysicsEvent { Kind = kind, A = a, B = b, Pair = slot });
    }

    /// <summary>The callbacks the behaviours on a collider's object and its body's object implement, once per step.</summary>
    private HandlerKinds Handlers(Collider collider)
    {
        // The mask is worked out once per value of m_step, however many pairs the collider is in.
        // A behaviour added later in that step does not change it.
        if (collider.HandlerStep == m_step)
        {
            return collider.HandlerMask;
        }

        var mask = HandlersOn(collider.SceneObject);
        var body = collider.Body;
        // With the body on the collider's own object, the first scan already covered its
        // behaviours.
        if (body != null && body.SceneObject != collider.SceneObject)
        {
            mask |= HandlersOn(body.SceneObject);
        }

        collider.HandlerStep = m_step;
        collider.HandlerMask = mask;
        return mask;
    }

    private static HandlerKinds HandlersOn(SceneObject obj)
    {
        var mask = HandlerKinds.None;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // The interface test keeps components that handle neither kind of callback out of the
            // type lookup.
            if (component is ITriggerHandler || component is ICollisionHandler)
            {
                mask |= HandlerCache.Of(component.GetType());
            }
        }

        return mask;
    }

    private void DeliverEvents()
    {
        // Handlers may add, remove or switch colliders: those changes are seen at the next step.
        for (var i = 0; i < m_events.Count; i++)
        {
            // A copy, taken by index: the list can grow during a callback without breaking the
            // loop.
            var e = m_events[i];
            if ((e.Kind & HandlerKinds.AnyTrigger) != 0)
            {
                DeliverTrigger(e.Kind, e.A, e.B);
                DeliverTrigger(e.Kind, e.B, e.A);
            }
            else
            {
                // A hears first. The sign flips the stored A-to-B normal for it: a manifold normal
                // of (0, 1, 0) reaches A as (0, -1, 0) and B unchanged.
                DeliverCollision(e, e.A, e.B, -1f);
                DeliverCollision(e, e.B, e.A, 1f);
            }
        }

        m_events.Clear();
    }

    private void DeliverTrigger(HandlerKinds kind, Collider self, Collider other)
    {
        // The event may have been queued for the other side's sake alone.
        if ((Handlers(self) & kind) == 0)
        {
            return;
        }

        var obj = self.SceneObject;
        DeliverTriggerTo(obj, kind, other);
        var body = self.Body;
        if (body != null && body.SceneObject != obj)
        {
            DeliverTriggerTo(body.SceneObject, kind, other);
        }
    }

    private static void DeliverTriggerTo(SceneObject obj, HandlerKinds kind, Collider other)
    {
        if (!CanReceive(obj))
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !IsReceiver(components[i]))
            {
                continue;
            }

            // Caught per component, so one throwing handler is logged and the remaining ones still
            // get their callback.
            try
            {
                switch (kind)
                {
                    case HandlerKinds.TriggerEnter:
                        handler.OnTriggerEnter(other);
                        break;
                    case HandlerKinds.TriggerStay:
                        handler.OnTriggerStay(other);
                        break;
                    default:
                        handler.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{components[i].GetType().Name}.{kind} on '{obj.Name}'");
            }

            // The callback may have deactivated or destroyed the object; its remaining components
            // then hear nothing.
            if (!CanReceive(obj))
            {
                return;
            }
        }
    }

    /// <summary><paramref name="sign"/> -1 for side A (normals point from B to A), +1 for side B.</summary>
    private void DeliverCollision(PhysicsEvent e, Collider self, Collider other, float sign)
    {
        if ((Handlers(self) & e.Kind) == 0)
        {
            return;
        }

        var collision = m_collision;
        // Exits carry -1 because their slot may already be freed or taken by a new pair: they
        // report no contacts and zero velocity and impulse.
        if (e.Pair >= 0)
        {
            ref var pair = ref m_pairs[e.Pair];
            var normal = pair.Manifold.Normal * sign;
            // The stored velocity is B's minus A's. Negating the sign gives each side the other's
            // velocity relative to its own: unchanged for A, reversed for B.
            collision.Set(self, other, other.Body, pair.RelativeVelocity * -sign, normal * pair.TotalImpulse);
            for (var i = 0; i < pair.Manifold.Count; i++)
            {
                ref var point = ref pair.Manifold.Points[i];
                collision.AddContact(point.Point, normal, point.Separation);
            }
        }
        else
        {
            collision.Set(self, other, other.Body, default, default);
        }

        var obj = self.SceneObject;
        DeliverCollisionTo(obj, e.Kind, collision);
        var body = self.Body;
        if (body != null && body.SceneObject != obj)
        {
            DeliverCollisionTo(body.SceneObject, e.Kind, collision);
        }

        // Only after both objects have been told, since they share the same filled instance.
        collision.Release();
    }

    private static void DeliverCollisionTo(SceneObject obj, HandlerKinds kind, Collision collision)
    {
        if (!CanReceive(obj))
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ICollisionHandler handler || !IsReceiver(components[i]))
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case HandlerKinds.CollisionEnter:
                        handler.OnCollisionEnter(collision);
                        break;
                    case HandlerKinds.CollisionStay:
                        handler.OnCollisionStay(collision);
                        break;
                    default:
                        handler.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{components[i].GetType().Name}.{kind} on '{obj.Name}'");
            }

            // Checked after each callback, as for triggers; the body's object is still tried, with
            // its own check.
            if (!CanReceive(obj))
            {
                return;
            }
        }
    }

    private static bool CanReceive(SceneObject obj) => obj.ActiveInHierarchy && !obj.IsDestroying && !obj.IsDestroyed;

    /// <summary>Created and alive; disabled behaviours still hear about contacts, like their object's other parts.</summary>
    private static bool IsReceiver(Component component) =>
        component is Behaviour behaviour && behaviour.IsCreated && !behaviour.IsDestroying && !behaviour.IsDestroyed;
}
