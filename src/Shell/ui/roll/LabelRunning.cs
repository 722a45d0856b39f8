using System.Globalization;
using Engine.Lua;
using Engine.UI;

/// <summary>
/// Rolls a text's whole number from the shown value to a target, with a scale pulse to <see cref="RollingLabel{T}.RunningScale"/>
/// while rolling (see <see cref="RollingLabel{T}"/>). A target past the 32-bit range stops at the nearest end of
/// it, with one warning: the label can show no more. Rolled values between whole numbers show rounded half away
/// from zero. Main thread.
/// </summary>
[ScriptVisible]
public class LabelRunning : RollingLabel<int>
{
    /// <summary>The <see cref="LabelRunning"/> on the label's object, now showing on that label.</summary>
    /// <exception cref="InvalidOperationException">The label's object has no <see cref="LabelRunning"/>.</exception>
    public static LabelRunning GetRunningScript(Text label) => Find<LabelRunning>(label);

    public static void AddValue(Text label, int value, bool immediately) => GetRunningScript(label).AddValue(value, immediately);

    public static void SetValue(Text label, int value, bool immediately) => GetRunningScript(label).SetValue(value, immediately);

    private protected override bool Pulses => true;

    private protected override bool TryAdd(int target, int value, out int sum)
    {
        var exact = (long)target + value;
        sum = (int)Math.Clamp(exact, int.MinValue, int.MaxValue);
        if (sum != exact)
        {
            Warn($"{exact.ToString(CultureInfo.InvariantCulture)} is past what the label shows; it stops at {sum.ToString(CultureInfo.InvariantCulture)}");
        }
        return true;
    }

    private protected override int FromRolled(double value) => RollValue.ToInt(value);

    private protected override bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
