using System.Buffers;
using Engine;

namespace Korvalet;

public abstract partial class Neuron
{
    private const string NegativeIndexMessage = "Stimulus data does not support negative indices";

    private const string OutsideSendMessage =
        "Stimulus data cannot only be requested inside stimulus callbacks. It also cannot be requested after first yield in IEnumerators.";

    /// <summary>Per stimulus, callbacks by ascending order; among equal orders the latest registration first.</summary>
    private static readonly Dictionary<Stimulus, List<Registered<StimulusCallback>>> callbacks = new();
    private static readonly Dictionary<Stimulus, List<Registered<StimulusRoutineCallback>>> callbackRoutines = new();
    private static readonly Dictionary<Stimulus, int> __stimuliHistory = new();
    private static readonly Stack<OrderedDictionary<string, object?>> stimulusData = new();
    private static int __historyIndex = int.MinValue + 1;

    /// <summary>Sends positional data, readable under the keys "0", "1", ... and by position.</summary>
    public static void SendStimulus(Stimulus stimulus, params object?[]? values)
    {
        var length = values?.Length ?? 0;
        var data = new OrderedDictionary<string, object?>(length);
        for (var i = 0; i < length; i++)
        {
            data.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), values![i]);
        }

        SendStimulus(stimulus, data);
    }

    /// <summary>Sends named data, copied in the map's order.</summary>
    public static void SendStimulus(Stimulus stimulus, IReadOnlyDictionary<string, object?> namedValues)
    {
        var data = new OrderedDictionary<string, object?>(namedValues.Count);
        foreach (var pair in namedValues)
        {
            data.Add(pair.Key, pair.Value);
        }

        SendStimulus(stimulus, data);
    }

    /// <summary>
    /// Sends <paramref name="data"/> (not copied; none means empty): plain callbacks first, then routine
    /// callbacks, each by ascending order. Callback errors are logged and never reach the sender.
    /// Callbacks registered during the send join the next one.
    /// </summary>
    public static void SendStimulus(Stimulus stimulus, OrderedDictionary<string, object?>? data)
    {
        stimulusData.Push(data ?? new OrderedDictionary<string, object?>());
        try
        {
            __stimuliHistory[stimulus] = __historyIndex;
            __historyIndex++;
            if (callbacks.TryGetValue(stimulus, out var plain))
            {
                Dispatch(stimulus, plain, static e => e.callback());
            }

            if (callbackRoutines.TryGetValue(stimulus, out var routines))
            {
                Dispatch(stimulus, routines, static e => StartRoutine(e));
            }
        }
        finally
        {
            stimulusData.Pop();
        }
    }

    /// <summary>
    /// Of <paramref name="stimuli"/> (every stimulus sent so far when none are given), the one sent most
    /// recently; Break when none of them was sent.
    /// </summary>
    public static Stimulus LatestStimulus(params Stimulus[]? stimuli)
    {
        var result = Stimulus.Break;
        var best = int.MinValue;
        if (stimuli == null || stimuli.Length == 0)
        {
            foreach (var pair in __stimuliHistory)
            {
                if (pair.Value > best)
                {
                    best = pair.Value;
                    result = pair.Key;
                }
            }

            return result;
        }

        foreach (var candidate in stimuli)
        {
            if (__stimuliHistory.TryGetValue(candidate, out var index) && index > best)
            {
                best = index;
                result = candidate;
            }
        }

        return result;
    }

    /// <summary>
    /// False when <paramref name="target"/> was never sent; otherwise whether no stimulus of
    /// <paramref name="compareTo"/> (every stimulus sent so far when none are given) was sent after it.
    /// </summary>
    public static bool IsLatestStimulus(Stimulus target, params Stimulus[]? compareTo)
    {
        if (!__stimuliHistory.TryGetValue(target, out var targetIndex))
        {
            return false;
        }

        if (compareTo == null || compareTo.Length == 0)
        {
            foreach (var pair in __stimuliHistory)
            {
                if (pair.Value > targetIndex)
                {
                    return false;
                }
            }

            return true;
        }

        foreach (var candidate in compareTo)
        {
            if (__stimuliHistory.TryGetValue(candidate, out var index) && index > targetIndex)
            {
                return false;
            }
        }

        return true;
    }

    internal static int RegisteredCount(Stimulus stimulus) =>
        (callbacks.TryGetValue(stimulus, out var plain) ? plain.Count : 0)
        + (callbackRoutines.TryGetValue(stimulus, out var routines) ? routines.Count : 0);

    internal static void ResetStimuli()
    {
        callbacks.Clear();
        callbackRoutines.Clear();
        __stimuliHistory.Clear();
        stimulusData.Clear();
        __historyIndex = int.MinValue + 1;
    }

    /// <summary>The value at <paramref name="index"/> of the innermost send's data; none past its end.</summary>
    protected static object? GetStimulusData(int index)
    {
        if (index < 0)
        {
            throw new IndexOutOfRangeException(NegativeIndexMessage);
        }

        if (stimulusData.Count == 0)
        {
            throw new InvalidOperationException(OutsideSendMessage);
        }

        var data = stimulusData.Peek();
        return index < data.Count ? data.GetAt(index).Value : null;
    }

    /// <summary>The value under <paramref name="index"/> of the innermost send's data; none when absent.</summary>
    protected static object? GetStimulusData(string index)
    {
        if (stimulusData.Count == 0)
        {
            throw new InvalidOperationException(OutsideSendMessage);
        }

        return stimulusData.Peek().TryGetValue(index, out var value) ? value : null;
    }

    private static void Insert<TCallback>(Dictionary<Stimulus, List<Registered<TCallback>>> map, Stimulus stimulus, Registered<TCallback> entry)
        where TCallback : Delegate
    {
        if (!map.TryGetValue(stimulus, out var list))
        {
            list = new List<Registered<TCallback>>();
            map[stimulus] = list;
        }

        // First position whose order compares greater; equal orders compare greater, so the new entry goes before them.
        var low = 0;
        var high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (DuplicateKeyComparer<int>.Instance.Compare(list[mid].order, entry.order) > 0)
            {
                high = mid;
            }
            else
            {
                low = mid + 1;
            }
        }

        list.Insert(low, entry);
    }

    /// <summary>Calls the live entries of <paramref name="list"/> in order, logging each error, then drops destroyed ones.</summary>
    private static void Dispatch<TCallback>(Stimulus stimulus, List<Registered<TCallback>> list, Action<Registered<TCallback>> call)
        where TCallback : Delegate
    {
        // Walk a copy: callbacks may create or destroy components, which changes the list.
        var count = list.Count;
        var snapshot = ArrayPool<Registered<TCallback>>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var entry = snapshot[i];
                if (entry.owner.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    call(entry);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{entry.owner.GetType().Name}.{entry.callback.Method.Name} failed on stimulus {stimulus}");
                }
            }
        }
        finally
        {
            ArrayPool<Registered<TCallback>>.Shared.Return(snapshot, clearArray: true);
        }

        list.RemoveAll(static e => e.owner.IsDestroyed);
    }

    /// <summary>Runs a routine callback up to its first yield on its component, or on the updater when the component is not active and enabled.</summary>
    private static void StartRoutine(Registered<StimulusRoutineCallback> entry)
    {
        var routine = entry.callback();
        Behaviour host = entry.owner.IsActiveAndEnabled
            ? entry.owner
            : UniversalUpdater.GetInstance()
              ?? throw new InvalidOperationException($"No {nameof(UniversalUpdater)} to run the routine of the inactive '{entry.owner.Name}'");
        host.StartRoutine(routine);
    }

    private readonly struct Registered<TCallback>
        where TCallback : Delegate
    {
        public readonly int order;
        public readonly Neuron owner;
        public readonly TCallback callback;

        public Registered(int order, Neuron owner, TCallback callback)
        {
            this.order = order;
            this.owner = owner;
            this.callback = callback;
        }
    }
}
