namespace Korvalet;

/// <summary>A value whose observers are called when it changes; a new observer is called at once with the current value.</summary>
public class ObservableValue<T>
{
    private readonly List<OnValueChanged> onValueChanged = new();
    private T value;

    public ObservableValue()
    {
        value = default!;
    }

    public ObservableValue(T value)
    {
        this.value = value;
    }

    public delegate void OnValueChanged(T value);

    public static implicit operator T(ObservableValue<T> observable) => observable.value;

    /// <summary>Adds (or moves to the end) an observer and calls it with the current value.</summary>
    public void RegisterObserver(OnValueChanged? observer)
    {
        if (observer == null)
        {
            return;
        }

        onValueChanged.Remove(observer);
        onValueChanged.Add(observer);
        observer(value);
    }

    public void UnregisterObserver(OnValueChanged? observer)
    {
        if (observer != null)
        {
            onValueChanged.Remove(observer);
        }
    }

    public T GetValue() => value;

    /// <summary>Stores a different value and calls the observers in order; an observer's error stops the rest and reaches the caller.</summary>
    public virtual void SetValue(T newValue) => SetValueInternal(newValue);

    public override string ToString() => value switch
    {
        null => "Null",
        bool b => b ? "True" : "False",
        _ => value.ToString() ?? "Null",
    };

    /// <summary>Stores and reports through the base rule, for subclasses that forbid direct sets.</summary>
    protected void SetValueInternal(T newValue)
    {
        if (AreEqual(value, newValue))
        {
            return;
        }

        value = newValue;
        var observers = onValueChanged.ToArray();
        foreach (var observer in observers)
        {
            observer(newValue);
        }
    }

    // Float equality counts two NaN as equal, as float.Equals does.
    private static bool AreEqual(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);
}
