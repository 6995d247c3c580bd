namespace Engine;

/// <summary>How a GUI style looks in one state: background colour (or picture, tinted by it) and text colour.</summary>
[Serializable]
public sealed class GuiStyleState
{
    public Color background = Color.Clear;
    public Color textColor = Color.White;
    public Sprite? image;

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
