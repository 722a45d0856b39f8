namespace Engine.Platform;

/// <summary>One call the stand-in activity received: the frame it came in, its form, the method and typed arguments.</summary>
public sealed record PhoneStandInCall(int Frame, PhoneStandInCallKind Kind, string Method, IReadOnlyList<ActivityBridgeArg> Args)
{
    public override string ToString() => $"{Frame}: {Method}({string.Join(", ", Args)})";
}
