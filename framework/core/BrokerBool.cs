/*
 * Buy and Sell keep a set of holders, and the flag is written only when the set's size crosses the
 * required count, so it follows the holders and cannot be assigned from outside.
 */
namespace Korvalet;

/// <summary>A flag that is true exactly while at least the required number of distinct holders hold it.</summary>
public sealed class BrokerBool : ObservableValue<bool>
{
    private readonly HashSet<object> held = new();
    private readonly int mustHaveAtLeast;

    public BrokerBool()
        : this(1)
    {
    }

    public BrokerBool(int triggerCountRequirement)
        : base(false)
    {
        mustHaveAtLeast = triggerCountRequirement;
    }

    public int HolderCount => held.Count;

    public void Buy(object holder)
    {
        // Holders are told apart by default equality; a repeated Buy counts once, so one Sell
        // undoes it.
        if (!held.Add(holder))
        {
            return;
        }

        // The count grows by one per call, so equality catches just the upward crossing: with a
        // requirement of 2, the second holder sets true and a third changes nothing.
        if (held.Count == mustHaveAtLeast)
        {
            SetValueInternal(true);
        }
    }

    public void Sell(object holder)
    {
        if (!held.Remove(holder))
        {
            return;
        }

        // Mirror of Buy: with a requirement of 2, falling from 2 holders to 1 clears the flag,
        // while 3 to 2 leaves it.
        if (held.Count == mustHaveAtLeast - 1)
        {
            SetValueInternal(false);
        }
    }

    /// <summary>
    /// Forgets the holders too, so a late Sell from one of them does nothing.
    /// </summary>
    public void Reset()
    {
        held.Clear();
        SetValueInternal(false);
    }

    public override void SetValue(bool newValue) =>
        throw new InvalidOperationException("BrokerBool values cannot be set directly. Instead use Buy/Sell.");
}
