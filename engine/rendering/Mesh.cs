namespace Engine;

/// <summary>A mesh composed of primitives (a house body and its roof, a tree's trunk and crown...).</summary>
public class Mesh : EngineObject
{
    public List<MeshPart> Parts = new();

    public Mesh()
    {
    }

    public Mesh(string name, params MeshPart[] parts)
    {
        Name = name;
        Parts.AddRange(parts);
    }

    /// <summary>Bounds of all parts in the mesh's local space (a zero box at the origin when empty).</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (Parts.Count == 0)
            {
                return default;
            }

            var bounds = Parts[0].LocalBounds;
            for (var i = 1; i < Parts.Count; i++)
            {
                bounds.Encapsulate(Parts[i].LocalBounds);
            }

            return bounds;
        }
    }
}
