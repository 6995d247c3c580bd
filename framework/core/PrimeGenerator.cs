using System.Reflection;

namespace Korvalet;

/// <summary>
/// Creates the persistent singletons at boot: one per class derived from <see cref="Prime{T}"/>. The
/// framework's own come first in this order: <see cref="UniversalUpdater"/>, the key-value store, the
/// rating prompt, the tuning editor panel; every other prime follows in declaration order.
/// </summary>
public static class PrimeGenerator
{
    private static readonly string[] leadingPrimes =
    {
        "Korvalet.UniversalUpdater",
        "Korvalet.Data",
        "Korvalet.AppRating",
        "Korvalet.Internal.Dosage.DosageUAPanel",
    };

    private static Type[]? orderedFrom;
    private static List<Type> primeBases = new();

    [BootEvent(int.MinValue + 100)]
    public static void InstantiatePrimes()
    {
        foreach (var primeBase in ProgramPrimes())
        {
            InstantiatePrime(primeBase);
        }
    }

    /// <summary>The <c>Prime&lt;X&gt;</c> base of <paramref name="type"/>, or none (also for open generic types).</summary>
    public static Type? IsPrime(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return null;
        }

        for (var current = type.BaseType; current != null; current = current.BaseType)
        {
            if (current.IsConstructedGenericType && current.GetGenericTypeDefinition() == typeof(Prime<>))
            {
                return current;
            }
        }

        return null;
    }

    /// <summary>Runs the creation of one prime; its own errors are logged there.</summary>
    internal static void InstantiatePrime(Type primeBase) =>
        primeBase.GetMethod(nameof(Prime<UniversalUpdater>.InstantiatePrime), BindingFlags.Static | BindingFlags.NonPublic)!
            .Invoke(null, null);

    /// <summary>The <c>Prime&lt;X&gt;</c> bases of the program's prime classes, in creation order.</summary>
    internal static IReadOnlyList<Type> ProgramPrimes()
    {
        var types = ProgramTypes.All;
        if (ReferenceEquals(types, orderedFrom))
        {
            return primeBases;
        }

        var primes = new List<(Type Type, Type Base)>();
        foreach (var type in types)
        {
            if (IsPrime(type) is { } primeBase)
            {
                primes.Add((type, primeBase));
            }
        }

        primeBases = primes
            .Select((p, index) => (p.Base, Rank: Rank(p.Type, index)))
            .OrderBy(static p => p.Rank)
            .Select(static p => p.Base)
            .ToList();
        orderedFrom = types;
        return primeBases;
    }

    private static long Rank(Type type, int index)
    {
        var leading = Array.IndexOf(leadingPrimes, type.FullName);
        return leading >= 0 ? leading - (long)leadingPrimes.Length : index;
    }
}
