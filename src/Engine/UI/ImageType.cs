namespace Engine.UI;

/// <summary>How an image lays its sprite over its rect. The numbers are part of the template contract.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple = 0,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>The sprite (its centre, when it has a border) repeated at its native size.</summary>
    Tiled = 2,

    /// <summary>Part of the sprite shown by <see cref="Image.FillAmount"/>.</summary>
    Filled = 3,
}
