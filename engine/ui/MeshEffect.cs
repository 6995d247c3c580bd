namespace Engine;

/// <summary>
/// Base of components that rewrite the mesh of the graphic on their object (<see cref="IMeshModifier"/>).
/// Enabling or disabling one rebuilds the graphic.
/// </summary>
public abstract class MeshEffect : Behaviour, IMeshModifier
{
    private Graphic? m_graphic;

    /// <summary>The graphic on the same object.</summary>
    public Graphic? Graphic
    {
        get
        {
            if (m_graphic == null || m_graphic.IsDestroyed)
            {
                m_graphic = GetComponent<Graphic>();
            }

            return m_graphic;
        }
    }

    public abstract void ModifyMesh(VertexList mesh);

    /// <summary>Marks the graphic's mesh for a rebuild before the next draw.</summary>
    public void SetGraphicDirty() => Graphic?.SetVerticesDirty();

    protected override void OnEnable()
    {
        SetGraphicDirty();
    }

    protected override void OnDisable()
    {
        SetGraphicDirty();
    }
}
