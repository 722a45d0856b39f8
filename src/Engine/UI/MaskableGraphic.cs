namespace Engine.UI;

/// <summary>A graphic that the <see cref="RectMask2D"/> components above it clip, in drawing and in raycasts. Derive custom graphics from it.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>Whether masks above clip this graphic (default true).</summary>
    public bool Maskable { get; set; } = true;
}
