using Engine.Core;

/// <summary>One clickable part of a <see cref="HyperlinkText"/>: where it stands in the text (UTF-16 indices), what it says, which pattern found it and its colour.</summary>
public sealed record HyperlinkSpan(int Start, int Length, string Value, string Pattern, Color Color)
{
    /// <summary>The index of the registered pattern that found it.</summary>
    internal int Rule { get; init; }

    public int End => Start + Length;

    public bool Contains(int index) => index >= Start && index < End;
}
