using Engine.Core;

/// <summary>A scene component that stands beside the reel column and does nothing, at start or on any frame.</summary>
public sealed class TuZiAnimShow : Behaviour
{
}
