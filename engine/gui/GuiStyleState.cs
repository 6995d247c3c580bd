namespace Engine;

/// <summary>How a GUI style looks in one state: background colour (or a picture tinted by it) and text colour.</summary>
[Serializable]
public sealed class GuiStyleState
{
    public Color background = Color.Clear;
    public Color textColor = Color.White;
    /// <summary>A picture drawn over the control instead of the flat colour: a <see cref="Sprite"/> or an engine texture.</summary>
    public EngineObject? image;

    public GuiStyleState()
    {
    }

    public GuiStyleState(Color background, Color textColor)
    {
        this.background = background;
        this.textColor = textColor;
    }

    public GuiStyleState Copy() => new(background, textColor) { image = image };
}
