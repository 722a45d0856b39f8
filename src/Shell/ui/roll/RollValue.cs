/// <summary>How a rolled value between whole numbers becomes the whole number a label shows.</summary>
internal static class RollValue
{
    /// <summary>Rounded half away from zero and kept within the 32-bit range (a value tween interpolates in double).</summary>
    public static int ToInt(double value) =>
        value >= int.MaxValue ? int.MaxValue
        : value <= int.MinValue ? int.MinValue
        : double.IsNaN(value) ? 0
        : (int)Math.Round(value, MidpointRounding.AwayFromZero);
}
