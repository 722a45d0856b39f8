using Engine.Core;
using Engine.UI;

/// <summary>
/// Draws the glyphs of a <see cref="HyperlinkText"/>'s links again, in the link colours, over the text; it takes no
/// pointer hits, so clicks reach the text below. Made by the hyperlink text as a child stretched over the text's rect.
/// </summary>
internal sealed class HyperlinkOverlay : MaskableGraphic
{
    public HyperlinkText? Owner { get; set; }

    // The glyphs are cut from the text's first atlas page; glyphs on later pages keep the text's colour.
    public override Texture2D? MainTexture => Owner.IsAlive() && Owner.Text is { } text && text.IsAlive() ? text.MainTexture : null;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (Owner.IsAlive())
        {
            Owner.FillLinkGlyphs(vh);
        }
    }
}
