namespace Engine;

/// <summary>
/// Implemented by a component on a UI graphic's object to rewrite the graphic's mesh each time it rebuilds.
/// Every modifier on the object is called, in component order, whether or not it is enabled; a modifier
/// that should only act while active checks that itself.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexList mesh);
}
