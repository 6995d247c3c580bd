namespace Engine;

public enum FillMethod
{
    /// <summary>Origin 0 left, 1 right.</summary>
    Horizontal = 0,

    /// <summary>Origin 0 bottom, 1 top.</summary>
    Vertical = 1,

    /// <summary>Around a corner; origin 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    Radial90 = 2,

    /// <summary>Around an edge's middle; origin 0 bottom, 1 left, 2 top, 3 right.</summary>
    Radial180 = 3,

    /// <summary>Around the centre; origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360 = 4,
}
