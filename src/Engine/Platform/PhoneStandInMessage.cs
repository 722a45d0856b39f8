namespace Engine.Platform;

/// <summary>
/// A scripted activity message: <see cref="Method"/> with <see cref="Payload"/>, delivered <see cref="DelayFrames"/>
/// frames after the stand-in is switched on, or, with <see cref="After"/>, after each call of that activity method.
/// </summary>
public sealed record PhoneStandInMessage(string Method, string Payload, int DelayFrames, string? After = null);
