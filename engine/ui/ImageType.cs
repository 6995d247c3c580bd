namespace Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>Partly drawn by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled = 2,
}
