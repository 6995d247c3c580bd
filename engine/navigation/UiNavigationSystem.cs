namespace Engine;

/// <summary>
/// The views of a world and the UI events sent to them. Animations step at the start of each frame on real
/// time, before layout and touches, so a view shown or hidden during a frame is seen by the next one.
/// </summary>
public sealed class UiNavigationSystem : WorldSystem
{
    private const int HistoryLength = 256;

    private readonly List<UiView> m_views = new();
    private readonly List<UiView> m_scratch = new();
    private readonly Dictionary<string, List<Action>> m_listeners = new();
    private readonly List<string> m_history = new();

    public override int Order => -300;

    /// <summary>Registered views, in registration order.</summary>
    public IReadOnlyList<UiView> Views => m_views;

    /// <summary>The latest UI events sent, oldest first (at most 256).</summary>
    public IReadOnlyList<string> SentEvents => m_history;

    /// <summary>Raised with the name of every UI event sent, after the views reacted.</summary>
    public event Action<string>? EventSent;

    public UiView? Find(string category, string viewName)
    {
        foreach (var view in m_views)
        {
            if (!view.IsDestroyed && view.Category == category && view.ViewName == viewName)
            {
                return view;
            }
        }

        return null;
    }

    public void FindAll(string category, List<UiView> results)
    {
        results.Clear();
        foreach (var view in m_views)
        {
            if (!view.IsDestroyed && view.Category == category)
            {
                results.Add(view);
            }
        }
    }

    /// <summary>Hides the views that list <paramref name="eventName"/> as a hide event, then shows those that list it as a show event, then tells listeners.</summary>
    public void Send(string eventName)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            return;
        }

        m_history.Add(eventName);
        if (m_history.Count > HistoryLength)
        {
            m_history.RemoveAt(0);
        }

        m_scratch.Clear();
        m_scratch.AddRange(m_views);
        foreach (var view in m_scratch)
        {
            if (!view.IsDestroyed && view.HideEvents.Contains(eventName))
            {
                view.Hide();
            }
        }

        foreach (var view in m_scratch)
        {
            if (!view.IsDestroyed && view.ShowEvents.Contains(eventName))
            {
                view.Show();
            }
        }

        if (m_listeners.TryGetValue(eventName, out var listeners))
        {
            foreach (var listener in listeners.ToArray())
            {
                try
                {
                    listener();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"UI event '{eventName}' listener");
                }
            }
        }

        try
        {
            EventSent?.Invoke(eventName);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"UI event '{eventName}' listener");
        }
    }

    public void AddListener(string eventName, Action listener)
    {
        if (!m_listeners.TryGetValue(eventName, out var list))
        {
            list = new List<Action>();
            m_listeners[eventName] = list;
        }

        list.Add(listener);
    }

    public void RemoveListener(string eventName, Action listener)
    {
        if (m_listeners.TryGetValue(eventName, out var list))
        {
            list.Remove(listener);
        }
    }

    internal void Register(UiView view)
    {
        if (!m_views.Contains(view))
        {
            m_views.Add(view);
        }
    }

    internal void Unregister(UiView view) => m_views.Remove(view);

    protected internal override void OnFrameStart()
    {
        var dt = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < m_views.Count; i++)
        {
            var view = m_views[i];
            if (view.IsDestroyed)
            {
                continue;
            }

            try
            {
                view.Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"View {view.Category}/{view.ViewName}");
            }
        }
    }

    protected internal override void OnObjectDestroying(SceneObject obj)
    {
        for (var i = m_views.Count - 1; i >= 0; i--)
        {
            if (m_views[i].IsAttached && m_views[i].SceneObject == obj)
            {
                m_views.RemoveAt(i);
            }
        }
    }
}
