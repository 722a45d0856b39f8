using System.Globalization;

namespace Engine.Platform;

/// <summary>One argument of an activity call: a text, a 32-bit integer or a boolean, kept with its type.</summary>
public readonly record struct ActivityBridgeArg
{
    private ActivityBridgeArg(ActivityBridgeArgKind kind, string? text, int number, bool flag)
    {
        Kind = kind;
        Text = text;
        Number = number;
        Flag = flag;
    }

    public ActivityBridgeArgKind Kind { get; }

    /// <summary>The value of a text argument (may be missing).</summary>
    public string? Text { get; }

    /// <summary>The value of an integer argument.</summary>
    public int Number { get; }

    /// <summary>The value of a boolean argument.</summary>
    public bool Flag { get; }

    /// <summary>The boxed value, as the Java side would receive it.</summary>
    public object? Value => Kind switch
    {
        ActivityBridgeArgKind.Int => Number,
        ActivityBridgeArgKind.Bool => Flag,
        _ => Text,
    };

    public static ActivityBridgeArg Of(string? text) => new(ActivityBridgeArgKind.Text, text, 0, false);

    public static ActivityBridgeArg Of(int number) => new(ActivityBridgeArgKind.Int, null, number, false);

    public static ActivityBridgeArg Of(bool flag) => new(ActivityBridgeArgKind.Bool, null, 0, flag);

    /// <summary>
    /// The argument for a value of one of the three supported types; anything else throws, as the Java bridge refuses
    /// types it cannot convert.
    /// </summary>
    public static ActivityBridgeArg From(object? value) => value switch
    {
        null => Of((string?)null),
        string s => Of(s),
        int i => Of(i),
        bool b => Of(b),
        _ => throw new ArgumentException(
            $"an activity call takes text, 32-bit integer and boolean arguments, not {value.GetType().Name}", nameof(value)),
    };

    public static implicit operator ActivityBridgeArg(string? text) => Of(text);

    public static implicit operator ActivityBridgeArg(int number) => Of(number);

    public static implicit operator ActivityBridgeArg(bool flag) => Of(flag);

    public override string ToString() => Kind switch
    {
        ActivityBridgeArgKind.Int => Number.ToString(CultureInfo.InvariantCulture),
        ActivityBridgeArgKind.Bool => Flag ? "True" : "False",
        _ => Text ?? "null",
    };
}
