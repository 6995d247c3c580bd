namespace Engine;

/// <summary>Clips the children to this object's rectangle (screen bounds), for drawing and touches, without needing a graphic.</summary>
public sealed class RectMask : Behaviour
{
}
