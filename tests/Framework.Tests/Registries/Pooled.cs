using Korvalet;

namespace Framework.Tests.Registries;

/// <summary>A recyclable made from the test template "Pooled"; records its wakes and kills.</summary>
internal sealed class Pooled : Recyclable<Pooled>
{
    public static int Made { get; set; }

    public List<string> Calls { get; } = new();

    protected override void OnWake(object[] args) => Calls.Add("Wake(" + string.Join(",", args) + ")");

    protected override void OnKill() => Calls.Add("Kill");

    private void OnSetup() => Made++;
}
