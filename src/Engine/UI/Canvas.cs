using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay that UI elements are drawn on. A root canvas (no enabled canvas above it) drives its own rect:
/// by default (<see cref="CanvasScaleMode.FitInside"/>) its size is the reference resolution, at the largest scale that
/// fits inside the screen, centred, so the game area keeps its designed aspect on every window shape and what lies
/// beside it (<see cref="PixelRect"/>) is bars that draw nothing and take no presses; with
/// <see cref="CanvasScaleMode.MatchWidthOrHeight"/> its size is the screen size divided by <see cref="ScaleFactor"/>.
/// Its pivot sits at the centre of the screen and its scale is the scale factor, so world space is screen pixels
/// (origin bottom-left, y up) and canvas units follow the reference resolution. It does so when it is enabled, when the screen size or its settings change, and at the start
/// of the Layout phase. A nested canvas draws inline in its parent's hierarchy order unless it overrides sorting; then
/// its subtree is drawn by its own <see cref="SortingOrder"/> among the canvases. The first canvas to wake installs the
/// UI frame systems on the running host (<see cref="UiSystem.Install"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>
    /// Match the width by default: portrait layouts keep their designed horizontal span on every phone shape and taller
    /// screens show more height.
    /// </summary>
    public const float DefaultMatchWidthOrHeight = 0f;

    public const float DefaultReferencePixelsPerUnit = 100f;

    /// <summary>The design resolution: 1080×1920 portrait.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _matchWidthOrHeight = DefaultMatchWidthOrHeight;
    private CanvasScaleMode _scaleMode;
    private float _scaleFactor = 1f;
    private (int Screen, Vector2 Reference, float Match, CanvasScaleMode Mode) _applied = (-1, default, -1f, default);

    /// <summary>The resolution the layouts are designed for; the scale factor maps it onto the screen.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the reference resolution needs a positive size");
            }
            _referenceResolution = value;
            ApplyScreen(force: false);
        }
    }

    /// <summary>How a root canvas fits the screen; default <see cref="CanvasScaleMode.FitInside"/>.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            ApplyScreen(force: false);
        }
    }

    /// <summary>
    /// In <see cref="CanvasScaleMode.MatchWidthOrHeight"/> mode: 0 scales by the width ratio, 1 by the height ratio;
    /// values between blend the two logarithmically.
    /// Default <see cref="DefaultMatchWidthOrHeight"/>.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            ApplyScreen(force: false);
        }
    }

    /// <summary>
    /// The colour of the bars beside the game area of a root canvas; null leaves them to the window's clear colour. The
    /// bottom-most root canvas that has one gives it (<see cref="DrawList.BarColor"/>).
    /// </summary>
    public Color? BarColor { get; set; }

    /// <summary>Screen pixels per canvas unit; a nested canvas reports its root's.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return ReferenceEquals(root, this) ? _scaleFactor : root._scaleFactor;
        }
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's pixels-per-unit of 100 (native sizes divide by it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = DefaultReferencePixelsPerUnit;

    /// <summary>Order among canvases: higher draws later (on top) and is hit first. Used by root canvases and by nested ones that override sorting.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws its subtree by its own <see cref="SortingOrder"/> instead of inline.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => UiRegistry.CanvasAbove(Transform.Parent) is null;

    /// <summary>The top-most enabled canvas of this one's chain (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var above = UiRegistry.CanvasAbove(Transform.Parent); above is not null; above = UiRegistry.CanvasAbove(above.Transform.Parent))
            {
                root = above;
            }
            return root;
        }
    }

    /// <summary>True for a root canvas and for a nested one that overrides sorting: each draws as a layer of its own.</summary>
    public bool IsSortingLayer => OverrideSorting || IsRootCanvas;

    public RectTransform RectTransform => SceneObject.RectTransform!;

    /// <summary>
    /// The screen area the canvas covers, in pixels (origin bottom-left): the game area, centred between bars when the
    /// screen's shape differs from the reference resolution's. A nested canvas reports its root's. Follows the screen
    /// at once when its size changes.
    /// </summary>
    public Rect PixelRect
    {
        get
        {
            var root = RootCanvas;
            var screen = new Vector2(Screen.Width, Screen.Height);
            var (scale, size) = root.Fit(screen);
            var area = size * scale;
            return new Rect((screen.X - area.X) / 2f, (screen.Y - area.Y) / 2f, area.X, area.Y);
        }
    }

    /// <summary>The game area when bars lie beside it, null when it covers the whole screen: what drawing and presses are kept inside.</summary>
    internal Rect? BarClip
    {
        get
        {
            var area = PixelRect;
            return area.XMin <= 0f && area.YMin <= 0f && area.XMax >= Screen.Width && area.YMax >= Screen.Height ? null : area;
        }
    }

    /// <summary>The root canvas enabled first that is still enabled; null when there is none.</summary>
    public static Canvas? Main
    {
        get
        {
            foreach (var canvas in UiRegistry.Canvases)
            {
                if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
                {
                    return canvas;
                }
            }
            return null;
        }
    }

    /// <summary>Order of first enabling, the tie-break between equal sorting orders.</summary>
    internal int Sequence { get; private set; }

    /// <summary>The largest scale at which the reference resolution fits inside the screen.</summary>
    public static float ComputeFitInsideScaleFactor(Vector2 screenSize, Vector2 referenceResolution) =>
        MathF.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y);

    /// <summary>The scale factor for a screen size: by width, by height, or the logarithmic blend of both.</summary>
    public static float ComputeScaleFactor(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        var byWidth = screenSize.X / referenceResolution.X;
        var byHeight = screenSize.Y / referenceResolution.Y;
        if (matchWidthOrHeight <= 0f)
        {
            return byWidth;
        }
        if (matchWidthOrHeight >= 1f)
        {
            return byHeight;
        }
        var log = float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), matchWidthOrHeight);
        return MathF.Pow(2f, log);
    }

    /// <summary>A screen point (pixels, y up) in this canvas's local space (canvas units, origin at its pivot).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local);
        return local;
    }

    /// <summary>A point of this canvas's local space on the screen, in pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) =>
        RectTransformUtility.WorldToScreenPoint(RectTransform.TransformPoint(new Vector3(canvasPoint, 0f)));

    /// <summary>Sizes and places a root canvas's rect for the current screen; nothing for a nested canvas.</summary>
    internal void ApplyScreen(bool force)
    {
        if (IsDestroyed || !IsActiveAndEnabled || !IsRootCanvas)
        {
            _applied = (-1, default, -1f, default);
            return;
        }
        var key = (Screen.Version, _referenceResolution, _matchWidthOrHeight, _scaleMode);
        if (!force && key == _applied)
        {
            return;
        }
        _applied = key;
        var screen = new Vector2(Screen.Width, Screen.Height);
        (_scaleFactor, var size) = Fit(screen);
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.LocalRotation = Quaternion.Identity;
        rect.LocalScale = new Vector3(_scaleFactor, _scaleFactor, _scaleFactor);
        var centre = new Vector3(screen / 2f, 0f);
        if (rect.Parent is null)
        {
            rect.LocalPosition = centre;
        }
        else
        {
            rect.Position = centre;
        }
    }

    // The scale factor and the canvas size in canvas units for a screen size, by the scale mode.
    private (float Scale, Vector2 Size) Fit(Vector2 screen)
    {
        if (_scaleMode == CanvasScaleMode.FitInside)
        {
            return (ComputeFitInsideScaleFactor(screen, _referenceResolution), _referenceResolution);
        }
        var scale = ComputeScaleFactor(screen, _referenceResolution, _matchWidthOrHeight);
        return (scale, screen / scale);
    }

    internal override void OnAttached()
    {
        UiRegistry.Touch();
        if (SceneObject.RectTransform is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
        UiRegistry.Get(SceneObject).Canvas = this;
        base.OnAttached();
    }

    internal override void RunDestroy()
    {
        base.RunDestroy();
        var node = UiRegistry.Find(SceneObject);
        if (node is not null && ReferenceEquals(node.Canvas, this))
        {
            node.Canvas = null;
            UiRegistry.Release(SceneObject, node);
        }
    }

    protected override void Awake()
    {
        if (EngineHost.Current is { } host)
        {
            UiSystem.Install(host);
        }
    }

    protected override void OnEnable()
    {
        if (Sequence == 0)
        {
            Sequence = UiRegistry.NextSequence();
        }
        UiRegistry.AddCanvas(this);
        ApplyScreen(force: true);
        // Canvases below may have been roots until now, and stop driving their rects.
        UiRegistry.RescaleRootCanvases();
    }

    protected override void OnDisable()
    {
        UiRegistry.RemoveCanvas(this);
        _applied = (-1, default, -1f, default);
        UiRegistry.RescaleRootCanvases();
    }
}
