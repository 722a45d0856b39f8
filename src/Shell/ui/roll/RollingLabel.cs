using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Lua;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The roll shared by <see cref="LabelRunning"/> (whole numbers) and <see cref="LabelRunning_64"/> (doubles): the
/// shown value goes to the target over <see cref="RunTime"/> seconds on the hash-argument tweens of the object
/// (Tweens phase, scaled time, that facade's default ease), then back to scale 1 over <see cref="ScaleTime"/>.
/// Main thread.
/// </summary>
[ScriptVisible]
public abstract class RollingLabel<T> : Behaviour, IHashTweenReceiver where T : struct, INumber<T>
{
    private const string UpdateMethod = nameof(OnValueUpdate);
    private const string CompleteMethod = nameof(OnComplete);

    /// <summary>Seconds of a roll.</summary>
    public float RunTime = 1.0f;

    /// <summary>Kept for the scripts; a roll plays the hash-argument facade's default ease whatever this says.</summary>
    public EaseType EaseType = EaseType.InSine;

    /// <summary>Scale of the pulse while rolling (x and y), where the label pulses.</summary>
    public float RunningScale = 1.3f;

    /// <summary>Seconds of the pulse and of the return to scale 1.</summary>
    public float ScaleTime = 0.25f;

    /// <summary>The text that shows the value; the object's own text when not set.</summary>
    public Text? TargetLabel;

    private T _currentValue;
    private T _willToValue;

    // The return to scale 1 starts once per arrival at the target, not at every step that shows the target.
    private bool _returning;

    // What the label was last given: the text is rebuilt only when the shown value (or the label) changes.
    private Text? _writtenLabel;
    private T _writtenValue;

    /// <summary>Rolls (or jumps, when <paramref name="immediately"/>) from 0 to <paramref name="value"/>.</summary>
    public void SetValue(T value, bool immediately)
    {
        _willToValue = T.Zero;
        AddValue(value, immediately);
    }

    /// <summary>Ends the running roll at its target, then rolls (or jumps) from there by <paramref name="value"/>.</summary>
    public void AddValue(T value, bool immediately)
    {
        Reset();
        if (!TryAdd(_willToValue, value, out var sum))
        {
            return;
        }
        _willToValue = sum;
        if (immediately)
        {
            OnValueUpdate(_willToValue);
            return;
        }
        HashTweens.ValueTo(SceneObject, HashTweens.Hash(
            "from", double.CreateChecked(_currentValue), "to", double.CreateChecked(_willToValue), "time", RunTime,
            "onupdate", UpdateMethod, "oncomplete", CompleteMethod));
        if (Pulses)
        {
            HashTweens.ScaleTo(SceneObject, HashTweens.Hash("scale", new Vector3(RunningScale, RunningScale, 1f), "time", ScaleTime));
        }
        _returning = false;
    }

    /// <summary>The target value.</summary>
    public T GetValue() => _willToValue;

    /// <summary>The value shown now.</summary>
    public T GetRunningValue() => _currentValue;

    /// <summary>Stops the roll and the pulse and shows the target.</summary>
    public void Reset()
    {
        HashTweens.Stop(SceneObject);
        _returning = false;
        OnValueUpdate(_willToValue);
        if (ScaleTime < 0f)
        {
            ScaleTime = 0f;
        }
    }

    /// <summary>A step of the roll: shows <paramref name="value"/>; on reaching the target, the return to scale 1 starts.</summary>
    public void OnValueUpdate(T value)
    {
        _currentValue = value;
        var label = TargetLabel;
        if (label.IsAlive() && (value != _writtenValue || !ReferenceEquals(label, _writtenLabel)))
        {
            label.Content = value.ToString(null, CultureInfo.InvariantCulture);
            _writtenLabel = label;
            _writtenValue = value;
        }
        if (_currentValue == _willToValue && !_returning)
        {
            _returning = true;
            HashTweens.ScaleTo(SceneObject, HashTweens.Hash("scale", Vector3.One, "time", ScaleTime));
        }
    }

    /// <summary>The end of a roll: shows the target at once, at scale 1.</summary>
    public void OnComplete()
    {
        var target = _willToValue;
        _willToValue = T.Zero;
        AddValue(target, true);
    }

    bool IHashTweenReceiver.ReceiveHashTween(string method, double value)
    {
        switch (method)
        {
            case UpdateMethod:
                OnValueUpdate(FromRolled(value));
                return true;
            case CompleteMethod:
                OnComplete();
                return true;
            default:
                return false;
        }
    }

    /// <summary>True when a roll pulses to <see cref="RunningScale"/>.</summary>
    private protected abstract bool Pulses { get; }

    /// <summary>The sum as the label can show it; false (after one warning) when the value is refused.</summary>
    private protected abstract bool TryAdd(T target, T value, out T sum);

    /// <summary>The value shown for a step of the value tween, which interpolates in double.</summary>
    private protected abstract T FromRolled(double value);

    /// <summary>The value a label's text shows, when it shows one.</summary>
    private protected abstract bool TryParse(string text, out T value);

    /// <summary>The component of type <typeparamref name="TLabel"/> on the label's object, now showing on that label.</summary>
    private protected static TLabel Find<TLabel>(Text label) where TLabel : RollingLabel<T>
    {
        ArgumentNullException.ThrowIfNull(label);
        var running = label.GetComponent<TLabel>()
            ?? throw new InvalidOperationException($"\"{label.SceneObject.Name}\" has no {typeof(TLabel).Name}");
        running.TargetLabel = label;
        return running;
    }

    private protected void Warn(string message) => EngineConsole.LogWarning($"[{GetType().Name}] \"{SceneObject.Name}\": {message}");

    protected override void Awake()
    {
        if (!TargetLabel.IsAlive())
        {
            TargetLabel = GetComponent<Text>();
        }
        if (!TargetLabel.IsAlive())
        {
            _currentValue = T.Zero;
        }
        else if (TryParse(TargetLabel.Content, out var shown))
        {
            _currentValue = shown;
            _writtenLabel = TargetLabel;
            _writtenValue = shown;
        }
        else
        {
            _currentValue = T.Zero;
            TargetLabel.Content = "0";
            _writtenLabel = TargetLabel;
            _writtenValue = T.Zero;
        }
        _willToValue = _currentValue;
    }
}
