using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// The nine-slice border a PNG carries for its sprite: a tEXt chunk with the keyword "spriteBorder" and the text
/// "LEFT,BOTTOM,RIGHT,TOP" in pixels. Art tools write it beside the pixels, so the border travels with the image.
/// </summary>
public static class PngSpriteBorder
{
    public const string Keyword = "spriteBorder";

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Finds the border in the chunks before the image data; false when there is none or it is not four whole
    /// numbers from 0 (whether it fits the image is the sprite's check). Any thread.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> png, out Vector4 border)
    {
        border = default;
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            return false;
        }
        var offset = Signature.Length;
        while (offset + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[offset..]);
            var type = png.Slice(offset + 4, 4);
            if (length > int.MaxValue || length > (uint)(png.Length - offset - 12) || type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8))
            {
                return false;
            }
            var data = png.Slice(offset + 8, (int)length);
            var nul = data.IndexOf((byte)0);
            if (type.SequenceEqual("tEXt"u8) && nul >= 0 && Encoding.Latin1.GetString(data[..nul]) == Keyword)
            {
                return TryParse(Encoding.Latin1.GetString(data[(nul + 1)..]), out border);
            }
            offset += 12 + (int)length;
        }
        return false;
    }

    private static bool TryParse(string text, out Vector4 border)
    {
        border = default;
        var parts = text.Split(',');
        var values = new float[4];
        if (parts.Length != 4)
        {
            return false;
        }
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                return false;
            }
            values[i] = value;
        }
        border = new Vector4(values[0], values[1], values[2], values[3]);
        return true;
    }
}
