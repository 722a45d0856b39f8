namespace Engine.Platform;

public enum PhoneStandInAnswerKind
{
    Text,
    Bool,
    Error,
}
