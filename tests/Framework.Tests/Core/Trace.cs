namespace Framework.Tests.Core;

/// <summary>Call log shared by the core tests' components; those tests run one at a time.</summary>
internal static class Trace
{
    public static readonly List<string> Calls = new();

    /// <summary>Actions run right after the call of that name ("A:Setup") is recorded.</summary>
    public static readonly Dictionary<string, Action> Actions = new();

    /// <summary>Label given to the next <see cref="Labelled"/> constructed.</summary>
    public static string NextLabel { get; set; } = "?";

    public static void Clear()
    {
        Calls.Clear();
        Actions.Clear();
        NextLabel = "?";
    }
}
