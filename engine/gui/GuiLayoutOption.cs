namespace Engine;

/// <summary>A size rule for one layout control (made by <see cref="GuiLayout.Width"/>, <see cref="GuiLayout.ExpandWidth"/> and the others).</summary>
public readonly struct GuiLayoutOption
{
    internal GuiLayoutOption(Kind kind, float value)
    {
        Type = kind;
        Value = value;
    }

    internal enum Kind
    {
        Width,
        Height,
        MinWidth,
        MaxWidth,
        MinHeight,
        MaxHeight,
        ExpandWidth,
        ExpandHeight,
    }

    internal Kind Type { get; }

    internal float Value { get; }
}
