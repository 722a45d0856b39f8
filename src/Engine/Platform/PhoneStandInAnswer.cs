namespace Engine.Platform;

/// <summary>One answer of the stand-in's table: a text (or a missing text), a boolean, or an error the call throws.</summary>
public sealed record PhoneStandInAnswer
{
    private PhoneStandInAnswer(PhoneStandInAnswerKind kind, string? text, bool flag)
    {
        Kind = kind;
        Text = text;
        Flag = flag;
    }

    public PhoneStandInAnswerKind Kind { get; }

    /// <summary>The text answer (null for a missing text), or the error message.</summary>
    public string? Text { get; }

    public bool Flag { get; }

    public static PhoneStandInAnswer OfText(string? text) => new(PhoneStandInAnswerKind.Text, text, false);

    public static PhoneStandInAnswer OfBool(bool flag) => new(PhoneStandInAnswerKind.Bool, null, flag);

    public static PhoneStandInAnswer OfError(string message) => new(PhoneStandInAnswerKind.Error, message, false);
}
