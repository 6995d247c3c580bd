using System.Collections;
using Korvalet.Internal.Dosage.Serialization;

namespace Korvalet.Internal.Dosage;

/// <summary>Snapshots of tunables by name, in set order: what the tuning editor lists and the editor file stores.</summary>
public sealed class DosedValuesSetup : IEnumerable<DosedValueSnapshot>
{
    private readonly Dictionary<string, DosedValueSnapshot> snapshots = new(StringComparer.Ordinal);
    private readonly List<DosedValueSnapshot> ordered = new();
    private readonly List<string> names = new();

    /// <summary>A clean snapshot of every tunable, in registry order (builds the registry when needed).</summary>
    public DosedValuesSetup()
    {
        foreach (var wrapper in DosedValueCollection.Values())
        {
            Add(new DosedValueSnapshot(wrapper));
        }
    }

    /// <summary>A clean snapshot of each tunable named in <paramref name="toInclude"/>, in registry order.</summary>
    public DosedValuesSetup(ISet<string> toInclude)
    {
        ArgumentNullException.ThrowIfNull(toInclude);
        foreach (var wrapper in DosedValueCollection.Values())
        {
            if (toInclude.Contains(wrapper.name))
            {
                Add(new DosedValueSnapshot(wrapper));
            }
        }
    }

    /// <summary>
    /// Snapshots from the records of known tunables, in record order (records of names no longer in the table are
    /// dropped; two records of one name raise a duplicate-key error), then clean snapshots of the other tunables in
    /// registry order. Nothing live changes.
    /// </summary>
    public DosedValuesSetup(IEnumerable<SerializedDosedValueSnapshot> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var record in records)
        {
            if (!DosedValueCollection.HasName(record.dosedValueName))
            {
                continue;
            }

            if (snapshots.ContainsKey(record.dosedValueName))
            {
                throw new ArgumentException("An item with the same key has already been added. Key: " + record.dosedValueName);
            }

            Add(new DosedValueSnapshot(record));
        }

        foreach (var wrapper in DosedValueCollection.Values())
        {
            if (!snapshots.ContainsKey(wrapper.name))
            {
                Add(new DosedValueSnapshot(wrapper));
            }
        }
    }

    public int Count => ordered.Count;

    /// <summary>The names in set order.</summary>
    public IReadOnlyList<string> Names => names;

    public DosedValueSnapshot GetSnapshot(string name)
    {
        if (!snapshots.TryGetValue(name, out var snapshot))
        {
            throw new InvalidOperationException("This setup has no snapshot named \"" + name + "\".");
        }

        return snapshot;
    }

    /// <summary>The snapshots in set order (no allocation).</summary>
    public List<DosedValueSnapshot>.Enumerator GetEnumerator() => ordered.GetEnumerator();

    IEnumerator<DosedValueSnapshot> IEnumerable<DosedValueSnapshot>.GetEnumerator() => ordered.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ordered.GetEnumerator();

    /// <summary>One record per snapshot, in set order.</summary>
    public SerializedDosedValueSnapshot[] Serialize()
    {
        var records = new SerializedDosedValueSnapshot[ordered.Count];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = ordered[i].Serialize();
        }

        return records;
    }

    private void Add(DosedValueSnapshot snapshot)
    {
        snapshots.Add(snapshot.name, snapshot);
        ordered.Add(snapshot);
        names.Add(snapshot.name);
    }
}
