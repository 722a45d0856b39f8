using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.WebView;

/// <summary>
/// A web page inside the UI: the component asks <see cref="WebViewPlatform.Provider"/> for a view the size of its rect
/// in screen pixels when it starts, shows the view's frames in the <see cref="RawImage"/> of its child
/// <see cref="ViewChildName"/> (made, stretched over the rect, when the object has none), and forwards the pointer
/// pressed over that image to the page. <see cref="Initialized"/> is raised in the Input phase of the frame on which
/// the view reports itself ready; the view follows the rect's size from then on, in LateUpdate. Destroying the
/// component ends its view. Main thread.
/// </summary>
public sealed class CanvasWebView : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The name of the child object whose raw image shows the page.</summary>
    public const string ViewChildName = "WebViewImage";

    private IWebView? _view;
    private RawImage? _image;
    private bool _visible = true;
    private bool _raised;

    /// <summary>An address loaded as soon as the view is ready (none: the view stays blank until asked).</summary>
    public string? InitialUrl { get; set; }

    /// <summary>The view handle once it is initialised, else null (also after the component is destroyed).</summary>
    public IWebView? WebView => _raised && !IsDestroyed && _view is { IsInitialized: true } view ? view : null;

    /// <summary>The raw image showing the page; null before Awake.</summary>
    public RawImage? ViewImage => _image.IsAlive() ? _image : null;

    /// <summary>Shows or hides the page (its image; the view keeps its page). Immediate.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            if (ViewImage is { } image)
            {
                image.SceneObject.SetActive(value);
            }
        }
    }

    /// <summary>Raised once, in the Input phase, when the view is ready; <see cref="WebView"/> is set by then.</summary>
    public event EventHandler? Initialized;

    protected override void Awake()
    {
        var child = Transform.Find(ViewChildName);
        _image = child.IsAlive() ? child.SceneObject.GetComponent<RawImage>() : null;
        if (!_image.IsAlive())
        {
            var holder = child.IsAlive() ? child.SceneObject : new SceneObject(ViewChildName, withRectTransform: true) { Layer = SceneObject.Layer };
            if (!child.IsAlive())
            {
                holder.Transform.SetParent(Transform, worldPositionStays: false);
                var rect = holder.RectTransform!;
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = Vector2.Zero;
                rect.AnchoredPosition = Vector2.Zero;
            }
            _image = holder.AddComponent<RawImage>();
        }
        _image.SceneObject.SetActive(_visible);
    }

    protected override void Start()
    {
        var (width, height) = ViewportSize();
        _view = WebViewPlatform.TryCreate(width, height, Name);
        if (_view is null)
        {
            return;
        }
        _view.Initialized += OnViewInitialized;
        if (_view.IsInitialized)
        {
            OnViewInitialized(_view, EventArgs.Empty);
        }
    }

    protected override void LateUpdate()
    {
        if (WebView is not { } view)
        {
            return;
        }
        if (ViewImage is { } image && !ReferenceEquals(image.Texture, view.Texture))
        {
            image.Texture = view.Texture;
        }
        var (width, height) = ViewportSize();
        if (width != view.Width || height != view.Height)
        {
            view.Resize(width, height);
        }
    }

    protected override void OnDestroy()
    {
        if (_view is { } view)
        {
            view.Initialized -= OnViewInitialized;
            view.Dispose();
            _view = null;
        }
        if (ViewImage is { } image)
        {
            image.Texture = null;
        }
    }

    /// <summary>A press over the page forwards it and gives this view the keyboard.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (WebView is not null && _visible)
        {
            WebViewKeyboard.Focused = this;
        }
        Forward(WebViewPointerKind.Down, eventData);
    }

    public void OnDrag(PointerEventData eventData) => Forward(WebViewPointerKind.Move, eventData);

    public void OnPointerUp(PointerEventData eventData) => Forward(WebViewPointerKind.Up, eventData);

    /// <summary>A screen point (pixels, y up) as a viewport point of the page (pixels from the top-left); false outside the image.</summary>
    public bool TryScreenToPage(Vector2 screenPoint, out Vector2 pagePoint)
    {
        pagePoint = default;
        if (WebView is not { } view || ViewImage is not { } image)
        {
            return false;
        }
        var rectTransform = image.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, out var local))
        {
            return false;
        }
        var rect = rectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return false;
        }
        var u = Math.Clamp((local.X - rect.XMin) / rect.Width, 0f, 1f);
        var v = Math.Clamp((rect.YMax - local.Y) / rect.Height, 0f, 1f);
        pagePoint = new Vector2(u * view.Width, v * view.Height);
        return true;
    }

    private void Forward(WebViewPointerKind kind, PointerEventData eventData)
    {
        if (!_visible || WebView is not { } view || !TryScreenToPage(eventData.Position, out var point))
        {
            return;
        }
        view.SendPointer(kind, point.X, point.Y);
    }

    private void OnViewInitialized(object? sender, EventArgs e)
    {
        if (_raised || IsDestroyed)
        {
            return;
        }
        _raised = true;
        if (ViewImage is { } image && _view is { } view)
        {
            image.Texture = view.Texture;
        }
        Initialized?.Invoke(this, EventArgs.Empty);
        if (!string.IsNullOrEmpty(InitialUrl) && WebView is { } ready)
        {
            ready.LoadUrl(InitialUrl);
        }
    }

    // The page is laid out at the rect's size in screen pixels, so one page pixel is one screen pixel.
    private (int Width, int Height) ViewportSize()
    {
        var rect = ((RectTransform)Transform).Rect;
        var scale = UiRegistry.CanvasAbove(Transform)?.ScaleFactor ?? 1f;
        return (Side(rect.Width * scale), Side(rect.Height * scale));

        static int Side(float pixels) =>
            float.IsFinite(pixels) ? Math.Clamp((int)MathF.Round(pixels), 1, WebViewLimits.MaxViewportSide) : 1;
    }
}
