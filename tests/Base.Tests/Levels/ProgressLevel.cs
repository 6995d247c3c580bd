using QuenLib;

namespace Base.Tests.Levels;

/// <summary>A level whose completion a test sets.</summary>
internal sealed class ProgressLevel : GameLevel
{
    public float Completion;

    public ProgressLevel(string name)
    {
        Name = name;
    }

    public override float GetCompletionPercent() => Completion;
}
