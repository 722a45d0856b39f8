namespace Engine.Platform;

/// <summary>The Java type an activity call argument is passed as.</summary>
public enum ActivityBridgeArgKind
{
    Text,
    Int,
    Bool,
}
