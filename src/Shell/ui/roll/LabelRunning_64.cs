using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// <see cref="LabelRunning"/> for double-precision values, shown in the shortest text that reads back the same value
/// (1234.5); a roll starts no pulse, only the return to scale 1 when the target is reached. Not bound for the
/// scripts. Main thread.
/// </summary>
/// <remarks>
/// A sum past the largest double stays at it, with one warning; a value that is not a number is refused with one
/// warning and changes nothing.
/// </remarks>
public class LabelRunning_64 : Behaviour, IHashTweenReceiver
{
    private const string UpdateMethod = nameof(OnValueUpdate);
    private const string CompleteMethod = nameof(OnComplete);

    /// <summary>Seconds of a roll.</summary>
    public float RunTime = 1.0f;

    /// <summary>Kept with the component; a roll plays the hash-argument facade's default ease.</summary>
    public EaseType EaseType = EaseType.InSine;

    /// <summary>Kept with the component and read by nothing: this label does not pulse.</summary>
    public float RunningScale = 1.3f;

    /// <summary>Seconds of the return to scale 1.</summary>
    public float ScaleTime = 0.25f;

    /// <summary>The text that shows the value; the object's own text when not set.</summary>
    public Text? TargetLabel;

    private double _currentValue;
    private double _willToValue;
    private bool _returning;

    public void SetValue(double value, bool immediately)
    {
        _willToValue = 0;
        AddValue(value, immediately);
    }

    public void AddValue(double value, bool immediately)
    {
        Reset();
        if (double.IsNaN(value))
        {
            EngineConsole.LogWarning($"[LabelRunning_64] \"{SceneObject.Name}\": NaN is not a value the label shows; it stays at {Show(_willToValue)}");
            return;
        }
        _willToValue = Saturated(_willToValue + value);
        if (immediately)
        {
            OnValueUpdate(_willToValue);
            return;
        }
        HashTweens.ValueTo(SceneObject, HashTweens.Hash(
            "from", _currentValue, "to", _willToValue, "time", RunTime,
            "onupdate", UpdateMethod, "oncomplete", CompleteMethod));
        _returning = false;
    }

    public double GetValue() => _willToValue;

    public double GetRunningValue() => _currentValue;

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

    public void OnValueUpdate(double value)
    {
        _currentValue = value;
        if (TargetLabel.IsAlive())
        {
            TargetLabel.Content = Show(value);
        }
        if (_currentValue == _willToValue && !_returning)
        {
            _returning = true;
            HashTweens.ScaleTo(SceneObject, HashTweens.Hash("scale", Vector3.One, "time", ScaleTime));
        }
    }

    public void OnComplete()
    {
        var target = _willToValue;
        _willToValue = 0;
        AddValue(target, true);
    }

    /// <exception cref="InvalidOperationException">The label's object has no <see cref="LabelRunning_64"/>.</exception>
    public static LabelRunning_64 GetRunningScript(Text label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var running = label.GetComponent<LabelRunning_64>()
            ?? throw new InvalidOperationException($"\"{label.SceneObject.Name}\" has no {nameof(LabelRunning_64)}");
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
                OnValueUpdate(value);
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
        if (TargetLabel.IsAlive() && double.TryParse(TargetLabel.Content, NumberStyles.Float, CultureInfo.InvariantCulture, out var shown)
            && double.IsFinite(shown))
        {
            _currentValue = shown;
        }
        else
        {
            _currentValue = 0;
            if (TargetLabel.IsAlive())
            {
                TargetLabel.Content = "0";
            }
        }
        _willToValue = _currentValue;
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    private double Saturated(double value)
    {
        if (double.IsFinite(value))
        {
            return value;
        }
        var limit = value > 0 ? double.MaxValue : double.MinValue;
        EngineConsole.LogWarning($"[LabelRunning_64] \"{SceneObject.Name}\": the sum is past what the label shows; it stops at {Show(limit)}");
        return limit;
    }
}
