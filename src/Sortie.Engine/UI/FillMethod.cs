namespace Sortie.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>Cut along x; origin 0 fills from the left, 1 from the right.</summary>
    Horizontal = 0,

    /// <summary>Cut along y; origin 0 fills from the bottom, 1 from the top.</summary>
    Vertical = 1,

    /// <summary>A sweep round the centre; origin 0 starts at the bottom, 1 right, 2 top, 3 left.</summary>
    Radial360 = 2,
}
