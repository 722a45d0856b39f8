using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

/// <summary>
/// Pointer callbacks for one UI element: enter, exit, down, up, click and a long press, each without arguments.
/// It swallows the click that ends a long press and forwards the press to its two decoration images and to a pressed
/// selectable so their pressed look follows the touch. The engine calls the handlers in the Input phase (click right
/// after up, in the same frame); the long-press wait runs on scaled time in the update timing. Main thread only.
/// </summary>
public class UIEventListener : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The callback type of all six pointer events.</summary>
    public delegate void VoidDelegate();

    private static AudioClip? _audioClip;

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onLongPress;

    /// <summary>The selectable that received the forwarded press, held from pointer down to pointer up.</summary>
    public Selectable? currentSelectable;

    /// <summary>A flag for the scripts; nothing in the shell reads it.</summary>
    public bool playSound;

    /// <summary>The last pointer event this listener received.</summary>
    public PointerEventData? eventData;

    // Saved with the component in a template (set before it wakes).
    internal Image? _normal;
    internal Image? _select;
    internal float _longPressTime = 1.0f;
    internal bool _enableLongPress = true;
    internal float _alphaHitThreshold = 1.0f;

    private Selectable? _normalSelectable;
    private Selectable? _selectSelectable;
    private bool _isPressing;
    private CancellationTokenSource? _longPressWait;
    private bool _longPressTriggered;

    /// <summary>The click sound stored by <see cref="SetPlaySound"/>; nothing in the shell plays it.</summary>
    internal static AudioClip? PlaySoundClip => _audioClip;

    /// <summary>Stored; also the minimum alpha for hit tests of the object's image when it has one.</summary>
    public float AlphaHitThreshold
    {
        get => _alphaHitThreshold;
        set
        {
            _alphaHitThreshold = value;
            var image = GetComponent<Image>();
            if (image.IsAlive())
            {
                image.AlphaHitTestMinimumThreshold = value;
            }
        }
    }

    /// <summary>The listener of the component's object, added when it has none.</summary>
    public static UIEventListener Get(Component trans)
    {
        if (!trans.IsAlive())
        {
            throw new ArgumentNullException(nameof(trans), "no component to listen on (none or destroyed)");
        }
        return Get(trans.SceneObject);
    }

    /// <summary>The object's listener, added when it has none.</summary>
    public static UIEventListener Get(SceneObject go)
    {
        if (!go.IsAlive())
        {
            throw new ArgumentNullException(nameof(go), "no object to listen on (none or destroyed)");
        }
        return go.AddMissingComponent<UIEventListener>();
    }

    public static void SetPlaySound(AudioClip? audioClip) => _audioClip = audioClip;

    public virtual void SetOnDown(VoidDelegate? obj) => onDown = obj;

    public virtual void SetOnClick(VoidDelegate? obj) => onClick = obj;

    public virtual void SetOnEnter(VoidDelegate? obj) => onEnter = obj;

    public virtual void SetOnExit(VoidDelegate? obj) => onExit = obj;

    public virtual void SetOnUp(VoidDelegate? obj) => onUp = obj;

    public virtual void SetOnLongPress(VoidDelegate? obj) => onLongPress = obj;

    public virtual void ClearAll()
    {
        onClick = null;
        onDown = null;
        onEnter = null;
        onExit = null;
        onUp = null;
        onLongPress = null;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        this.eventData = eventData;
        // The click that ends a long press is swallowed.
        if (_longPressTriggered)
        {
            return;
        }
        onClick?.Invoke();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        this.eventData = eventData;
        if (_normalSelectable.IsAlive())
        {
            _normalSelectable.OnPointerDown(eventData);
            if (_selectSelectable.IsAlive())
            {
                _selectSelectable.OnPointerDown(eventData);
            }
        }
        var pressed = eventData.PointerPress;
        if (pressed.IsAlive() && pressed.Transform.IsChildOf(Transform))
        {
            currentSelectable = pressed.GetComponent<Selectable>();
            // Straight to the selectable: an event sent to its object would come back here when it is this object.
            if (currentSelectable.IsAlive())
            {
                currentSelectable.OnPointerDown(eventData);
            }
        }
        onDown?.Invoke();
        _longPressTriggered = false;
        if (_enableLongPress)
        {
            _isPressing = true;
            StopLongPressWait();
            StartLongPressWait();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        this.eventData = eventData;
        if (_normalSelectable.IsAlive())
        {
            _normalSelectable.OnPointerUp(eventData);
            if (_selectSelectable.IsAlive())
            {
                _selectSelectable.OnPointerUp(eventData);
            }
        }
        if (currentSelectable.IsAlive())
        {
            currentSelectable.OnPointerUp(eventData);
        }
        currentSelectable = null;
        onUp?.Invoke();
        if (_enableLongPress)
        {
            _isPressing = false;
            StopLongPressWait();
        }
        BeginFlagReset();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        this.eventData = eventData;
        onEnter?.Invoke();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        this.eventData = eventData;
        onExit?.Invoke();
        if (_enableLongPress && _isPressing)
        {
            _isPressing = false;
            StopLongPressWait();
        }
        // While this element is still held, the up of the same touch resets the flag, so a pointer that slides
        // off and back after a long press cannot click.
        if (!IsHeldBy(eventData))
        {
            BeginFlagReset();
        }
    }

    /// <summary>The time from pointer down to the long press; a wait that already runs keeps its time.</summary>
    public void SetLongPressTime(float time) => _longPressTime = time;

    public void SetLongPressEnabled(bool enable)
    {
        _enableLongPress = enable;
        if (!enable)
        {
            StopLongPressWait();
            _isPressing = false;
        }
    }

    protected override void Awake()
    {
        if (!_normal.IsAlive())
        {
            return;
        }
        // The decorations only show the press; the element itself takes the touches.
        _normal.RaycastTarget = false;
        _normalSelectable = _normal.SceneObject.AddMissingComponent<Selectable>();
        if (_select.IsAlive())
        {
            _select.RaycastTarget = false;
            _selectSelectable = _select.SceneObject.AddMissingComponent<Selectable>();
        }
    }

    // A hidden element neither times a long press nor fires one when it shows again.
    protected override void OnDisable()
    {
        StopLongPressWait();
        _isPressing = false;
    }

    protected override void OnDestroy()
    {
        StopLongPressWait();
        ClearAll();
    }

    internal static void ResetForTests() => _audioClip = null;

    private bool IsHeldBy(PointerEventData? data) =>
        data is not null && ReferenceEquals(data.PointerPress, SceneObject);

    private void StartLongPressWait()
    {
        var wait = new CancellationTokenSource();
        _longPressWait = wait;
        FrameTask.RunCoroutine(LongPressWait(wait, _longPressTime), wait.Token).Forget();
    }

    private void StopLongPressWait()
    {
        var wait = _longPressWait;
        if (wait is null)
        {
            return;
        }
        _longPressWait = null;
        wait.Cancel();
        wait.Dispose();
    }

    private IEnumerator LongPressWait(CancellationTokenSource wait, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Forgotten before the callback, which may start the next wait.
        if (ReferenceEquals(_longPressWait, wait))
        {
            _longPressWait = null;
            wait.Dispose();
        }
        if (_isPressing)
        {
            _longPressTriggered = true;
            onLongPress?.Invoke();
        }
    }

    private void BeginFlagReset() => FrameTask.RunCoroutine(FlagReset()).Forget();

    private IEnumerator FlagReset()
    {
        yield return null;
        _longPressTriggered = false;
    }
}
