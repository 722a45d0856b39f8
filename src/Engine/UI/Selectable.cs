using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A control that shows normal, highlighted, pressed and disabled looks by tinting its <see cref="TargetGraphic"/>.
/// It is pressed from a pointer-down until the matching pointer-up and highlighted while the pointer is over it; those
/// arrive in the Input phase (or when code sends them with <see cref="EventSystem.Execute"/>). It is disabled when
/// <see cref="Interactable"/> is off or a canvas group above forbids interaction (checked every frame in Update).
/// Subclasses overriding the lifecycle or pointer methods call the base.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _groupsAllow = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;
    private SelectionState _shown = SelectionState.Normal;

    /// <summary>Off shows the disabled look and ignores the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            Evaluate(instant: false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Evaluate(instant: true, force: true);
        }
    }

    /// <summary>The graphic tinted for the states; the graphic on the same object when none is given by the time the selectable wakes.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic.IsAlive() ? _targetGraphic : null;
        set
        {
            _targetGraphic = value;
            Evaluate(instant: true, force: true);
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && _groupsAllow;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        IsPointerDown = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        Evaluate(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Evaluate(instant: false);
    }

    protected override void Awake()
    {
        if (_targetGraphic is null)
        {
            _targetGraphic = GetComponent<Graphic>();
        }
    }

    protected override void OnEnable()
    {
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        Evaluate(instant: true, force: true);
    }

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        _shown = SelectionState.Normal;
        if (TargetGraphic is { } graphic && Transition == SelectableTransition.ColorTint)
        {
            graphic.CrossFadeColor(Color.White, 0f, ignoreTimeScale: true, useAlpha: true);
        }
    }

    protected override void Update()
    {
        var allow = CanvasGroup.AllowsInteraction(Transform);
        if (allow != _groupsAllow)
        {
            _groupsAllow = allow;
            Evaluate(instant: false);
        }
    }

    /// <summary>Shows a state; the colour tint fades over the colour block's duration unless instant.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } graphic)
        {
            return;
        }
        var color = _colors.ColorOf(state);
        var tint = new Color(color.R * _colors.ColorMultiplier, color.G * _colors.ColorMultiplier, color.B * _colors.ColorMultiplier,
            color.A * _colors.ColorMultiplier);
        graphic.CrossFadeColor(tint, instant ? 0f : _colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    private void Evaluate(bool instant, bool force = false)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var state = CurrentSelectionState;
        if (!force && state == _shown)
        {
            return;
        }
        _shown = state;
        DoStateTransition(state, instant);
    }
}
