namespace Engine;

/// <summary>
/// A 2D picture described by a shape rather than pixels: "rect", "roundedRect", "circle"... with a colour,
/// corner radius and size in pixels. Loaded from "*.sprite.json" (its fields) or a settings file of type "Sprite".
/// </summary>
public class Sprite : EngineObject
{
    public string shape = "rect";
    public Color color = Color.White;
    public float cornerRadius;
    public float width = 32f;
    public float height = 32f;
}
