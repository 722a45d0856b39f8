using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Lua;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Rolls a text's whole number from the shown value to a target over <see cref="RunTime"/> seconds, with a scale
/// pulse to <see cref="RunningScale"/> while rolling and back to 1 when the target is reached. Runs on the
/// hash-argument tweens of its object (Tweens phase, scaled time, that facade's default ease). Main thread.
/// </summary>
/// <remarks>
/// A target past the range of a 32-bit number stays at the nearest end of it, with one warning: the label can show
/// no more. Rolled values between whole numbers show rounded half away from zero.
/// </remarks>
[ScriptVisible]
public class LabelRunning : Behaviour, IHashTweenReceiver
{
    private const string UpdateMethod = nameof(OnValueUpdate);
    private const string CompleteMethod = nameof(OnComplete);

    /// <summary>Seconds of a roll.</summary>
    public float RunTime = 1.0f;

    /// <summary>Kept for the scripts; a roll plays the hash-argument facade's default ease whatever this says.</summary>
    public EaseType EaseType = EaseType.InSine;

    /// <summary>Scale of the pulse while rolling (x and y).</summary>
    public float RunningScale = 1.3f;

    /// <summary>Seconds of the pulse and of the return to scale 1.</summary>
    public float ScaleTime = 0.25f;

    /// <summary>The text that shows the value; the object's own text when not set.</summary>
    public Text? TargetLabel;

    private int _currentValue;
    private int _willToValue;

    // The return to scale 1 starts once per arrival at the target, not at every step that shows the target.
    private bool _returning;

    // What the label was last given: the text is rebuilt only when the shown number (or the label) changes.
    private Text? _writtenLabel;
    private int _writtenValue;

    /// <summary>Rolls (or jumps, when <paramref name="immediately"/>) from 0 to <paramref name="value"/>.</summary>
    public void SetValue(int value, bool immediately)
    {
        _willToValue = 0;
        AddValue(value, immediately);
    }

    /// <summary>Ends the running roll at its target, then rolls (or jumps) from there by <paramref name="value"/>.</summary>
    public void AddValue(int value, bool immediately)
    {
        Reset();
        _willToValue = Saturated((long)_willToValue + value);
        if (immediately)
        {
            OnValueUpdate(_willToValue);
            return;
        }
        HashTweens.ValueTo(SceneObject, HashTweens.Hash(
            "from", _currentValue, "to", _willToValue, "time", RunTime,
            "onupdate", UpdateMethod, "oncomplete", CompleteMethod));
        HashTweens.ScaleTo(SceneObject, HashTweens.Hash("scale", new Vector3(RunningScale, RunningScale, 1f), "time", ScaleTime));
        _returning = false;
    }

    /// <summary>The target value.</summary>
    public int GetValue() => _willToValue;

    /// <summary>The value shown now.</summary>
    public int GetRunningValue() => _currentValue;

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
    public void OnValueUpdate(int value)
    {
        _currentValue = value;
        var label = TargetLabel;
        if (label.IsAlive() && (value != _writtenValue || !ReferenceEquals(label, _writtenLabel)))
        {
            label.Content = value.ToString(CultureInfo.InvariantCulture);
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
        _willToValue = 0;
        AddValue(target, true);
    }

    /// <summary>The <see cref="LabelRunning"/> on the label's object, now showing on that label.</summary>
    /// <exception cref="InvalidOperationException">The label's object has no <see cref="LabelRunning"/>.</exception>
    public static LabelRunning GetRunningScript(Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var running = label.GetComponent<LabelRunning>()
            ?? throw new InvalidOperationException($"\"{label.SceneObject.Name}\" has no {nameof(LabelRunning)}");
        running.TargetLabel = label;
        return running;
    }

    public static void AddValue(Text label, int value, bool immediately) => GetRunningScript(label).AddValue(value, immediately);

    public static void SetValue(Text label, int value, bool immediately) => GetRunningScript(label).SetValue(value, immediately);

    bool IHashTweenReceiver.ReceiveHashTween(string method, double value)
    {
        switch (method)
        {
            case UpdateMethod:
                OnValueUpdate(RollValue.ToInt(value));
                return true;
            case CompleteMethod:
                OnComplete();
                return true;
            default:
                return false;
        }
    }

    protected override void Awake()
    {
        if (!TargetLabel.IsAlive())
        {
            TargetLabel = GetComponent<Text>();
        }
        if (TargetLabel.IsAlive() && int.TryParse(TargetLabel.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
        {
            _currentValue = shown;
            _writtenLabel = TargetLabel;
            _writtenValue = shown;
        }
        else
        {
            _currentValue = 0;
            if (TargetLabel.IsAlive())
            {
                TargetLabel.Content = "0";
                _writtenLabel = TargetLabel;
                _writtenValue = 0;
            }
        }
        _willToValue = _currentValue;
    }

    private int Saturated(long value)
    {
        if (value is >= int.MinValue and <= int.MaxValue)
        {
            return (int)value;
        }
        var limit = value > 0 ? int.MaxValue : int.MinValue;
        EngineConsole.LogWarning(
            $"[LabelRunning] \"{SceneObject.Name}\": {value.ToString(CultureInfo.InvariantCulture)} is past what the label shows; it stops at {limit.ToString(CultureInfo.InvariantCulture)}");
        return limit;
    }
}
