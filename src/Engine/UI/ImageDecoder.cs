/*
 * Turns PNG or JPEG bytes into RGBA pixels, or returns false with a reason. TryDecode checks the
 * byte count, has TryReadHeader find the format and size, checks that size against the caps, and
 * only then runs the full decoder. The order matters: the decoder must not see data whose declared
 * size has not passed. On failure the pixel array stays empty, though width and height may already
 * hold the header's values.
 */
using System.Buffers.Binary;
using StbImageSharp;

namespace Engine.UI;

/// <summary>
/// Sniffs PNG and JPEG headers and decodes to RGBA32 with StbImageSharp. The header is read by hand first so that the
/// caps hold before the decoder allocates anything for untrusted (downloaded) bytes.
/// </summary>
internal static class ImageDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes, or gives the cause of the refusal in <paramref name="error"/>.</summary>
    public static bool TryDecode(byte[]? data, int maxBytes, int maxDimension,
        out int width, out int height, out byte[] rgba, out string error)
    {
        rgba = Array.Empty<byte>();
        width = height = 0;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }
        if (data.Length > maxBytes)
        {
            error = $"{data.Length} bytes is over the cap of {maxBytes} bytes";
            return false;
        }
        if (!TryReadHeader(data, out var format, out width, out height, out error))
        {
            return false;
        }
        if (width <= 0 || height <= 0)
        {
            error = $"{format} header gives an empty size {width}x{height}";
            return false;
        }
        // With a cap of 4096, a small file whose header declares 50000x50000 stops here, before
        // any pixels are decoded.
        if (width > maxDimension || height > maxDimension)
        {
            error = $"{format} of {width}x{height} is over the cap of {maxDimension} pixels a side";
            return false;
        }
        ImageResult result;
        try
        {
            // Four channels are requested whatever the source holds, so the length check below can
            // count on 4 bytes per pixel.
            result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // The decoder reports corrupt data through exceptions whose messages can be empty or NUL characters.
            var message = e.Message.Trim('\0', ' ');
            error = $"{format} data is corrupt or truncated" + (message.Length > 0 ? $" ({message})" : "");
            return false;
        }
        // The caps were applied to the header's size, so the decoder must agree with it. The
        // product is int arithmetic, which holds square images up to 23170 a side.
        if (result.Width != width || result.Height != height || result.Data is null || result.Data.Length != width * height * 4)
        {
            error = $"{format} decoded to an unexpected size {result.Width}x{result.Height}";
            return false;
        }
        rgba = result.Data;
        error = string.Empty;
        return true;
    }

    /// <summary>Reads the format and size from the header alone.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out string format, out int width, out int height, out string error)
    {
        width = height = 0;
        if (data.StartsWith(PngSignature))
        {
            format = "PNG";
            return TryReadPngHeader(data, out width, out height, out error);
        }
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            format = "JPEG";
            return TryReadJpegHeader(data, out width, out height, out error);
        }
        format = "unknown";
        error = "not a PNG or JPEG (unrecognised magic bytes)";
        return false;
    }

    /// <summary>
    /// The 33 bytes are the signature (8), chunk length (4), type (4), IHDR data (13) and checksum
    /// (4). The length test comes first so that the slices stay in range; the checksum is not
    /// verified here.
    /// </summary>
    private static bool TryReadPngHeader(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        // Signature, then the IHDR chunk: length, type, width, height (big-endian).
        if (data.Length < 33 || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "PNG header is truncated or has no IHDR chunk";
            return false;
        }
        var w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        // The fields are unsigned. Clamping keeps a value above int.MaxValue from turning
        // negative, so it is reported as over the cap and not as empty.
        width = (int)Math.Min(w, int.MaxValue);
        height = (int)Math.Min(h, int.MaxValue);
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Walks the segments from just after the two-byte start marker until a frame header gives the
    /// size. Each pass needs four bytes: the marker and the length that usually follows it.
    /// </summary>
    private static bool TryReadJpegHeader(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        var pos = 2;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != 0xFF)
            {
                error = "JPEG marker stream is corrupt";
                return false;
            }
            var marker = data[pos + 1];
            if (marker == 0xFF)
            {
                // Fill byte before a marker.
                pos++;
                continue;
            }
            // These markers stand alone without a length field, so only their two bytes are
            // skipped.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                pos += 2;
                continue;
            }
            // At the end of the image or the start of scan data, no frame header has been seen, so
            // the walk gives up with the error below.
            if (marker is 0xD9 or 0xDA)
            {
                break;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos + 2, 2));
            if (length < 2)
            {
                error = "JPEG segment length is corrupt";
                return false;
            }
            // Start-of-frame markers carry the size; C4, C8 and CC are other tables.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                // Nine bytes reach the end of the width: marker 2, length 2, precision 1, height
                // 2, width 2. Height comes before width.
                if (pos + 9 > data.Length)
                {
                    break;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(pos + 7, 2));
                error = string.Empty;
                return true;
            }
            // The length counts its own two bytes but not the marker's, so a length of 16 moves on
            // by 18. A jump past the end simply ends the loop.
            pos += 2 + length;
        }
        error = "JPEG header is truncated or has no frame header";
        return false;
    }
}
