/*
 * Passes one value first to the authored bindings, then runs the inherited listeners, and last
 * calls the typed listeners in the order they were added.
 */
namespace Engine;

/// <summary>An authored event that carries a value to its listeners and to argument-less bindings.</summary>
[Serializable]
public class AuthoredEvent<T> : AuthoredEvent
{
    [NonSerialized]
    private List<Action<T>>? m_valueListeners;

    public void AddListener(Action<T> listener) => (m_valueListeners ??= new()).Add(listener);

    public void RemoveListener(Action<T> listener) => m_valueListeners?.Remove(listener);

    public void Invoke(T value)
    {
        InvokeBindings(value, true);
        InvokeListeners();
        if (m_valueListeners == null)
        {
            return;
        }

        // Iterates over a copy, so a listener may add or remove listeners mid-call; the change
        // counts from the next Invoke.
        foreach (var listener in m_valueListeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Event listener failed");
            }
        }
    }
}
