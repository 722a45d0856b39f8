namespace Engine.Platform;

/// <summary>Which of the bridge's call forms a recorded call used.</summary>
public enum PhoneStandInCallKind
{
    /// <summary>Instance method returning nothing.</summary>
    Call,

    /// <summary>Instance method returning a text.</summary>
    CallText,

    /// <summary>Static method returning a boolean.</summary>
    CallStaticBool,
}
