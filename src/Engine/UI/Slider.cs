using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rect (stretched from the start up to
/// the value, or a filled image's fill amount) and a handle rect (anchored at the value), both placed at once when the
/// value changes. A pointer-down or drag on the slider (Input phase) sets the value from the pointer's place along the
/// handle's parent (or the fill's parent); pressing the handle itself keeps the value from jumping.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Vector2 _offset;

    /// <summary>Raised with the new value whenever it changes other than by <see cref="SetValueWithoutNotify"/>.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, clamped to the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _minValue == _maxValue ? 0f : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the slider's start to the value inside its parent; a filled image shows the fraction as its fill amount instead.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect.IsAlive() ? _fillRect : null;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value inside its parent, across the whole other axis.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect.IsAlive() ? _handleRect : null;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value (clamped) and places fill and handle without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!MayDrag(eventData))
        {
            return;
        }
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (HandleRect is { } handle && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.Position)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.Position, out var local))
        {
            _offset = local;
            return;
        }
        UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        eventData.UseDragThreshold = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData eventData) => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform;
        if (area is null)
        {
            return;
        }
        var rect = area.Rect;
        var size = RectTransformExtensions.Get(rect.Size, Axis);
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, out var local))
        {
            return;
        }
        local -= rect.Position;
        var fraction = Math.Clamp(RectTransformExtensions.Get(local - _offset, Axis) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - fraction : fraction;
    }

    private float Clamp(float value)
    {
        var low = MathF.Min(_minValue, _maxValue);
        var high = MathF.Max(_minValue, _maxValue);
        var clamped = Math.Clamp(value, low, high);
        return _wholeNumbers ? MathF.Round(clamped) : clamped;
    }

    private void Set(float input, bool notify)
    {
        var value = Clamp(input);
        if (_value == value)
        {
            return;
        }
        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var axis = Axis;
        var fraction = NormalizedValue;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (fill.SceneObject.GetComponent<Image>() is { Type: ImageType.Filled } image)
            {
                image.FillAmount = fraction;
            }
            else if (Reversed)
            {
                min = RectTransformExtensions.With(min, axis, 1f - fraction);
            }
            else
            {
                max = RectTransformExtensions.With(max, axis, fraction);
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var at = Reversed ? 1f - fraction : fraction;
            handle.AnchorMin = RectTransformExtensions.With(Vector2.Zero, axis, at);
            handle.AnchorMax = RectTransformExtensions.With(Vector2.One, axis, at);
        }
    }
}
