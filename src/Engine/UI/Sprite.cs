using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A region of a texture drawn by an image: the rect in texture pixels (origin bottom-left), a pivot, pixels per unit
/// and a nine-slice border. Sprites do not own their texture; destroying a sprite leaves the texture alone.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <inheritdoc />
    public override string Name { get; set; }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, origin at the texture's bottom-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot relative to <see cref="Rect"/>: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many sprite pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    /// <summary><see cref="Rect"/> in 0..1 texture coordinates, origin bottom-left. Follows the texture's current size.</summary>
    public Rect UvRect
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return new Rect(Rect.X / w, Rect.Y / h, Rect.Width / w, Rect.Height / h);
        }
    }

    /// <summary>The size in pixels, <see cref="Rect"/>'s size (what "set native size" gives an image).</summary>
    public Vector2 NativeSize => Rect.Size;

    /// <summary>
    /// Cuts a sprite from a texture. The rect defaults to the whole texture, the pivot to the centre. Throws when the rect
    /// leaves the texture, the pixels per unit are not positive or the border does not fit the rect.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100,
        Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.XMin < 0 || r.YMin < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect),
                $"sprite rect {r} must have a positive size and lie inside texture '{texture.Name}' ({texture.Width}x{texture.Height})");
        }
        if (!(pixelsPerUnit > 0) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"pixels per unit must be positive, got {pixelsPerUnit}");
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.Width || border.Y + border.W > r.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"sprite border {border} must be non-negative and fit the rect {r}");
        }
        return new Sprite(texture.Name, texture, r, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border);
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
