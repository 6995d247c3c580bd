namespace Bench.Fuzz;

/// <summary>
/// One reader of outside data under fuzzing: valid seed inputs to mutate, the read itself, and the exception
/// types the reader documents for bad input (anything else thrown is a crash).
/// </summary>
internal sealed class FuzzTarget
{
    public FuzzTarget(string name, IReadOnlyList<byte[]> seeds, Action<byte[]> read, params Type[] documented)
    {
        Name = name;
        Seeds = seeds;
        Read = read;
        Documented = documented;
    }

    public string Name { get; }

    public IReadOnlyList<byte[]> Seeds { get; }

    public Action<byte[]> Read { get; }

    public IReadOnlyList<Type> Documented { get; }

    /// <summary>Runs after every input (cleans files a reader wrote or kept aside).</summary>
    public Action? AfterEach { get; init; }

    public bool IsDocumented(Exception e)
    {
        foreach (var type in Documented)
        {
            if (type.IsInstanceOfType(e))
            {
                return true;
            }
        }

        return false;
    }
}
