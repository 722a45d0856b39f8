namespace Engine.Assets;

/// <summary>A text file shipped as an asset (a document names it by asset path); read-only once made.</summary>
public sealed class TextAsset
{
    public TextAsset(string text, string name = "")
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        Name = name ?? string.Empty;
    }

    /// <summary>The file's name without folder or extension.</summary>
    public string Name { get; }

    /// <summary>The whole text.</summary>
    public string Text { get; }

    public override string ToString() => Text;
}
