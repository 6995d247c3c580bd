namespace Engine;

/// <summary>A particle system under a canvas, in draw order with what its ancestors add.</summary>
internal struct UiParticleItem
{
    public ParticleSystem System;
    public UiPlacement Place;
}
