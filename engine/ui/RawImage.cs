namespace Engine;

/// <summary>Shows a texture the host can draw (a render texture, or a <see cref="Sprite"/>) over the rectangle, sampling <see cref="UvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    [Authored] private EngineObject? m_texture;
    [Authored] private Rect m_uvRect = new(0f, 0f, 1f, 1f);

    public EngineObject? Texture
    {
        get => m_texture;
        set
        {
            m_texture = value;
            SetVerticesDirty();
        }
    }

    public Rect UvRect
    {
        get => m_uvRect;
        set
        {
            m_uvRect = value;
            SetVerticesDirty();
        }
    }

    internal override UiDrawKind DrawKind => m_texture switch
    {
        null => UiDrawKind.Solid,
        Sprite => UiDrawKind.Sprite,
        _ => UiDrawKind.Texture,
    };

    internal override object? DrawTexture => m_texture;

    protected override void OnPopulateMesh(VertexList mesh)
    {
        AddRectQuad(mesh, GetPixelAdjustedRect(), m_uvRect, Color);
    }
}
