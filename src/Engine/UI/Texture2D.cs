using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// An RGBA32 image held in memory. The engine owns the pixels; the renderer uploads them and uploads again whenever
/// <see cref="Version"/> changes (size included: re-read <see cref="Width"/> and <see cref="Height"/> then).
/// <see cref="Pixels"/> is stored top row first, as decoded; the pixel accessors take y from the bottom, like the
/// engine's y-up convention. Textures may be created and decoded on any thread; hand them to the main thread before use.
/// </summary>
public sealed class Texture2D : EngineObject
{
    /// <summary>The default cap on the byte length of encoded image data given to <see cref="Decode"/>.</summary>
    public const int DefaultMaxBytes = 32 * 1024 * 1024;

    /// <summary>The default cap on the width and on the height of a decoded image.</summary>
    public const int DefaultMaxDimension = 8192;

    private static readonly Texture2D _white = CreateWhite();

    private byte[] _pixels;
    private bool _isShared;

    /// <summary>Creates a texture of the given size with every pixel transparent black.</summary>
    public Texture2D(int width, int height, string name)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name ?? string.Empty;
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>A shared 1×1 opaque white texture (for untextured quads). It cannot be released or changed.</summary>
    public static Texture2D White => _white;

    /// <inheritdoc />
    public override string Name { get; set; }

    /// <summary>Width in pixels. Changes only through <see cref="Reinitialize"/> or atlas growth, with a <see cref="Version"/> bump.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>
    /// The pixels, 4 bytes per pixel (R, G, B, A), row 0 being the TOP row. Empty once released. Call
    /// <see cref="Apply"/> after writing into this array directly.
    /// </summary>
    public byte[] Pixels => _pixels;

    /// <summary>Bumped on every change of pixels or size, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>True once <see cref="Release"/> (or a destroy) has freed the pixels.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Frees the pixels at once; the renderer drops its GPU copy when it next sees the texture. The size is kept and the
    /// texture counts as destroyed. Releasing twice, or releasing <see cref="White"/>, does nothing.
    /// </summary>
    public void Release()
    {
        if (IsReleased || _isShared)
        {
            return;
        }
        IsReleased = true;
        IsDestroyed = true;
        _pixels = Array.Empty<byte>();
        Version++;
    }

    /// <summary>Replaces every pixel; <paramref name="rgba"/> is top row first and must hold Width×Height×4 bytes.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        CheckWritable();
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException(
                $"texture '{Name}' is {Width}x{Height} and needs {_pixels.Length} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>Sets one pixel; x counts from the left and y from the BOTTOM row. Points outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        CheckWritable();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var i = IndexOf(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = color.ToBytes();
        Version++;
    }

    /// <summary>Reads one pixel; x counts from the left and y from the BOTTOM row, both clamped to the edges. Clear once released.</summary>
    public Color GetPixel(int x, int y)
    {
        if (IsReleased)
        {
            return Color.Clear;
        }
        var i = IndexOf(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>
    /// The alpha (0..1) of the pixel under texture coordinates u, v (0..1 from the bottom-left corner), nearest pixel,
    /// clamped to the edges. Zero once released. Used by alpha hit tests.
    /// </summary>
    public float GetAlpha(float u, float v)
    {
        if (IsReleased || float.IsNaN(u) || float.IsNaN(v))
        {
            return 0f;
        }
        var x = (int)Math.Clamp(MathF.Floor(u * Width), 0, Width - 1);
        var y = (int)Math.Clamp(MathF.Floor(v * Height), 0, Height - 1);
        return _pixels[IndexOf(x, y) + 3] / 255f;
    }

    /// <summary>Marks the pixels as changed after a direct write into <see cref="Pixels"/>.</summary>
    public void Apply()
    {
        CheckWritable();
        Version++;
    }

    /// <summary>Changes the size; every pixel becomes transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckWritable();
        CheckSize(width, height);
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
        Version++;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes (chosen by the magic bytes, not the name) into an RGBA texture. The byte length and the
    /// dimensions in the header are checked against the caps before anything is decoded. Garbage, truncated or
    /// over-the-cap data gives null and one error line on the console naming <paramref name="name"/> and the cause.
    /// Any thread.
    /// </summary>
    public static Texture2D? Decode(byte[] data, string name, int maxBytes = DefaultMaxBytes, int maxDimension = DefaultMaxDimension)
    {
        if (!ImageDecoder.TryDecode(data, maxBytes, maxDimension, out var width, out var height, out var rgba, out var error))
        {
            EngineConsole.LogError($"Texture '{name}' not decoded: {error}");
            return null;
        }
        var texture = new Texture2D(width, height, name);
        texture._pixels = rgba;
        return texture;
    }

    /// <summary>
    /// Grows the texture keeping the present pixels at the same place from the top-left corner; new pixels get
    /// <paramref name="fill"/> (the four bytes R, G, B, A in memory order).
    /// </summary>
    internal void GrowKeepingTopLeft(int width, int height, uint fill)
    {
        CheckWritable();
        CheckSize(width, height);
        var grown = new byte[checked(width * height * 4)];
        MemoryMarshal.Cast<byte, uint>(grown.AsSpan()).Fill(fill);
        var rowBytes = Math.Min(Width, width) * 4;
        for (var row = 0; row < Math.Min(Height, height); row++)
        {
            Buffer.BlockCopy(_pixels, row * Width * 4, grown, row * width * 4, rowBytes);
        }
        _pixels = grown;
        Width = width;
        Height = height;
        Version++;
    }

    internal override void CheckDestroyable()
    {
        if (_isShared)
        {
            throw new InvalidOperationException("Texture2D.White is shared and cannot be destroyed");
        }
    }

    internal override void DestroyNow() => Release();

    private int IndexOf(int x, int yFromBottom) => ((Height - 1 - yFromBottom) * Width + x) * 4;

    private void CheckWritable()
    {
        if (IsReleased)
        {
            throw new InvalidOperationException($"texture '{Name}' has been released; create a new texture instead");
        }
        if (_isShared)
        {
            throw new InvalidOperationException("Texture2D.White is shared and read-only; create a texture of your own");
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, got {width}x{height}");
        }
    }

    private static Texture2D CreateWhite()
    {
        var white = new Texture2D(1, 1, "White");
        white._pixels.AsSpan().Fill(0xFF);
        white._isShared = true;
        return white;
    }
}
