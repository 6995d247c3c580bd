using System.Numerics;

namespace Engine;

/// <summary>A particle system under a canvas, in draw order with what its ancestors add (as <see cref="UiRenderItem"/> for graphics).</summary>
internal struct UiParticleItem
{
    public ParticleSystem System;
    public Canvas Canvas;
    public float Alpha;
    public Vector2 Offset;
    public Rect Clip;
    public bool HasClip;
    public int SortOrder;
    public int Sequence;
}
