using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Draws a texture (or a part of it through <see cref="UvRect"/>) stretched over the rect: downloaded images, web view
/// frames. Changes rebuild the mesh before the next draw.
/// </summary>
public sealed class RawImage : MaskableGraphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn; none draws the colour.</summary>
    public Texture2D? Texture
    {
        get => _texture.IsAlive() ? _texture : null;
        set
        {
            if (ReferenceEquals(_texture, value))
            {
                return;
            }
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture drawn, in 0..1 texture coordinates from the bottom-left (default all of it).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
            {
                return;
            }
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture2D? MainTexture => Texture;

    /// <summary>Sizes the rect to the texture's pixels covered by <see cref="UvRect"/> and collapses its anchors to their minimum. Immediate.</summary>
    public void SetNativeSize()
    {
        var texture = Texture;
        if (texture is null)
        {
            return;
        }
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(texture.Width * _uvRect.Width, texture.Height * _uvRect.Height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.AddRectQuad(RectTransform.Rect, _uvRect, Color32.From(Color));
    }
}
