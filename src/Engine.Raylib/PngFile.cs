using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Reads and writes PNG files of RGBA pixels (top row first) with raylib's image code, which needs no window. For
/// screenshots, golden images and their diffs. Any thread.
/// </summary>
public static class PngFile
{
    /// <summary>Writes RGBA pixels (Width×Height×4 bytes, top row first) to an absolute .png path; the folder is created.</summary>
    public static unsafe void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckPath(path);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"a {width}x{height} image needs {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Rl.ExportImage(image, path))
            {
                throw new IOException($"could not write the PNG file {path}");
            }
        }
    }

    /// <summary>Reads a PNG file as RGBA pixels, top row first.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Read(string path)
    {
        CheckPath(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no PNG file at {path}", path);
        }
        var image = Rl.LoadImage(path);
        try
        {
            if (!Rl.IsImageValid(image))
            {
                throw new InvalidDataException($"{path} is not a readable PNG file");
            }
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static void CheckPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Path.IsPathFullyQualified(path))
        {
            throw new ArgumentException($"give an absolute path, not \"{path}\"", nameof(path));
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"a PNG file name ends in .png: \"{path}\"", nameof(path));
        }
    }
}
