using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) simple, nine-sliced, tiled or filled. Its preferred size is the
/// sprite's native size (the border's for sliced and tiled), and with <see cref="AlphaHitTestMinimumThreshold"/> above
/// 0 the pointer only hits where the sprite's alpha reaches the threshold. Changes rebuild the mesh before the next
/// draw; sprite and type changes also rebuild the layout around it in the next Layout phase.
/// </summary>
public sealed partial class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;

    /// <summary>The sprite drawn; none draws the colour over the whole rect.</summary>
    public Sprite? Sprite
    {
        get => _sprite.IsAlive() ? _sprite : null;
        set
        {
            if (ReferenceEquals(_sprite, value))
            {
                return;
            }
            _sprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => SetAndRebuild(ref _type, value, layout: true);
    }

    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rect, placed by the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetAndRebuild(ref _preserveAspect, value, layout: false);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => SetAndRebuild(ref _fillCenter, value, layout: false);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetAndRebuild(ref _fillMethod, value, layout: false);
    }

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetAndRebuild(ref _fillAmount, Math.Clamp(value, 0f, 1f), layout: false);
    }

    /// <summary>The sweep direction of radial fills.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetAndRebuild(ref _fillClockwise, value, layout: false);
    }

    /// <summary>Where a fill starts; its meaning depends on <see cref="FillMethod"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetAndRebuild(ref _fillOrigin, value, layout: false);
    }

    /// <summary>Scales the sprite's pixels per unit for sliced and tiled images (bigger makes borders thinner).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => SetAndRebuild(ref _pixelsPerUnitMultiplier, Math.Max(0.01f, value), layout: true);
    }

    /// <summary>The alpha a sprite pixel needs for the pointer to hit it; 0 (default) hits the whole rect, above 1 never.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Texture2D? MainTexture => Sprite?.Texture;

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = Sprite?.PixelsPerUnit ?? 100f;
            var referencePpu = Canvas?.ReferencePixelsPerUnit ?? Canvas.DefaultReferencePixelsPerUnit;
            return spritePpu / referencePpu;
        }
    }

    /// <summary>True when the sprite has a nine-slice border.</summary>
    public bool HasBorder => Sprite is { } s && s.Border != Vector4.Zero;

    public float MinWidth => 0f;

    public float PreferredWidth => PreferredAlong(0);

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => PreferredAlong(1);

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    private float MultipliedPixelsPerUnit => PixelsPerUnit * _pixelsPerUnitMultiplier;

    /// <summary>Sizes the rect to the sprite's native size (pixels over <see cref="PixelsPerUnit"/>) and collapses its anchors to their minimum. Immediate.</summary>
    public void SetNativeSize()
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return;
        }
        var size = sprite.NativeSize / PixelsPerUnit;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
        SetAllDirty();
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private float PreferredAlong(int axis)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return 0f;
        }
        if (_type is ImageType.Sliced or ImageType.Tiled)
        {
            var border = sprite.Border;
            return (axis == 0 ? border.X + border.Z : border.Y + border.W) / MultipliedPixelsPerUnit;
        }
        return RectTransformExtensions.Get(sprite.NativeSize, axis) / PixelsPerUnit;
    }

    private void SetAndRebuild<T>(ref T field, T value, bool layout)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
        if (layout)
        {
            SetLayoutDirty();
        }
    }
}
