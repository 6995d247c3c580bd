using Engine;

namespace Korvalet;

/// <summary>
/// Sizes the 3D text mesh on its object so that the text fits <see cref="maxWidth"/>, between
/// <see cref="minFontSize"/> and <see cref="maxFontSize"/> (a size s is a character size of s × 0.01). Glyphs are
/// always laid out at font size 500; the visible size comes from the character size alone. Sizes itself when
/// created and whenever the text or one of the three settings changes; the text mesh, which draws itself, is
/// switched on and off with this component. Adds a text mesh to its object when there is none.
/// </summary>
public sealed class Text3D : Behaviour
{
    private const int LayoutFontSize = 500;

    private TextMesh? textMesh;

    [Authored] private float _maxWidth = 1f;
    [Authored] private float _minFontSize = 0.5f;
    [Authored] private float _maxFontSize = 1f;

    public float maxWidth
    {
        get => _maxWidth;
        set => Change(ref _maxWidth, value);
    }

    public float minFontSize
    {
        get => _minFontSize;
        set => Change(ref _minFontSize, value);
    }

    public float maxFontSize
    {
        get => _maxFontSize;
        set => Change(ref _maxFontSize, value);
    }

    /// <summary>The text mesh's text; writing it always resizes, also with the same text.</summary>
    public string text
    {
        get => TextMesh.Text;
        set
        {
            TextMesh.Text = value;
            Resize();
        }
    }

    /// <summary>The text mesh's colour (no resize).</summary>
    public Color color
    {
        get => TextMesh.color;
        set => TextMesh.color = value;
    }

    /// <summary>The text mesh of the object, looked up (or added) when missing.</summary>
    private TextMesh TextMesh
    {
        get
        {
            if (textMesh == null || textMesh.IsDestroyed)
            {
                textMesh = GetComponent<TextMesh>() ?? SceneObject.AddComponent<TextMesh>();
            }

            return textMesh;
        }
    }

    protected override void OnCreated() => Resize();

    protected override void OnEnable() => SetRendererEnabled(true);

    protected override void OnDisable() => SetRendererEnabled(false);

    /// <summary>Fits the text into <see cref="maxWidth"/> within the size limits.</summary>
    private void Resize()
    {
        var mesh = TextMesh;
        mesh.fontSize = LayoutFontSize;
        var advance = TotalAdvance(mesh);

        // The width on the mesh: one layout pixel is character size × 0.1 units.
        var width = advance * mesh.characterSize * 0.1f;
        float size;
        if (width != 0f && float.IsFinite(width))
        {
            size = mesh.characterSize * 100f * _maxWidth / width;
        }
        else if (advance > 0f)
        {
            // A character size of 0 cancels out of the ratio; measure from the advances alone.
            size = 1000f * _maxWidth / advance;
        }
        else
        {
            // Nothing to measure: as large as allowed.
            size = _maxFontSize;
        }

        if (size > _maxFontSize)
        {
            size = _maxFontSize;
        }
        else if (size < _minFontSize)
        {
            size = _minFontSize;
        }

        mesh.characterSize = size * 0.01f;
    }

    /// <summary>Sum of the advances in pixels at the mesh's font size and style (characters the font lacks add nothing).</summary>
    private static float TotalAdvance(TextMesh mesh)
    {
        var font = mesh.Font;
        var sum = 0f;
        foreach (var c in mesh.Text)
        {
            if (font.GetCharacterInfo(c, mesh.fontSize, mesh.fontStyle, out var info))
            {
                sum += info.Advance;
            }
        }

        return sum;
    }

    private void Change(ref float field, float value)
    {
        if (value == field)
        {
            return;
        }

        field = value;
        Resize();
    }

    private void SetRendererEnabled(bool enabled)
    {
        var mesh = textMesh is { IsDestroyed: false } ? textMesh : GetComponent<TextMesh>();
        if (mesh != null)
        {
            mesh.Enabled = enabled;
        }
    }
}
