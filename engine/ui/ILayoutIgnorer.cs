namespace Engine;

/// <summary>Marks an object that parent layout groups leave alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
