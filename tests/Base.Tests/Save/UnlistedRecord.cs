namespace Base.Tests.Save;

/// <summary>A type a save must never make the game create: it is not a registered mission type.</summary>
internal sealed class UnlistedRecord
{
    public static int Created;

    public UnlistedRecord()
    {
        Created++;
    }

    public int Target = 1;
}
