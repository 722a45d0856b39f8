using System.Globalization;
using Engine.UI;

/// <summary>
/// <see cref="LabelRunning"/> for double-precision values, shown in the shortest text that reads back the same value
/// (1234.5); a roll starts no pulse, only the return to scale 1 when the target is reached, and
/// <see cref="RollingLabel{T}.RunningScale"/> is read by nothing. A sum past the largest double stays at it, with
/// one warning; a value that is not a number is refused with one warning and changes nothing. Not bound for the
/// scripts. Main thread.
/// </summary>
public class LabelRunning_64 : RollingLabel<double>
{
    /// <exception cref="InvalidOperationException">The label's object has no <see cref="LabelRunning_64"/>.</exception>
    public static LabelRunning_64 GetRunningScript(Text label) => Find<LabelRunning_64>(label);

    public static void AddValue(Text label, int value, bool immediately) => GetRunningScript(label).AddValue(value, immediately);

    public static void SetValue(Text label, int value, bool immediately) => GetRunningScript(label).SetValue(value, immediately);

    private protected override bool Pulses => false;

    private protected override bool TryAdd(double target, double value, out double sum)
    {
        if (double.IsNaN(value))
        {
            Warn($"NaN is not a value the label shows; it stays at {Show(target)}");
            sum = target;
            return false;
        }
        sum = target + value;
        if (!double.IsFinite(sum))
        {
            sum = sum > 0 ? double.MaxValue : double.MinValue;
            Warn($"the sum is past what the label shows; it stops at {Show(sum)}");
        }
        return true;
    }

    private protected override double FromRolled(double value) => value;

    private protected override bool TryParse(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);
}
