using System.Numerics;
using Engine.UI;
using Image = Raylib_cs.Image;
using Raylib_cs;
using EngineTexture = Engine.UI.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib.Diagnostics;

/// <summary>
/// The yardstick for measured runs: the rectangles of one captured draw list drawn the way a plain raylib program would,
/// one DrawTexturePro per quad with its own copies of the textures, no engine in the loop. Comparing a frame of this
/// with a frame of the engine shows what the engine and its renderer add. Draw between the window's BeginFrame and
/// EndFrame, on the window thread.
/// </summary>
public sealed class RaylibBaseline : IDisposable
{
    private readonly List<(RlTexture Texture, Rectangle Source, Rectangle Dest, Raylib_cs.Color Tint)> _quads = new();
    private readonly Dictionary<EngineTexture, RlTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibBaseline()
    {
    }

    /// <summary>Quads captured (triangles that are not engine rectangles are left out).</summary>
    public int QuadCount => _quads.Count;

    /// <summary>Copies the rectangles of a draw list (screen height for the y flip) and uploads their textures.</summary>
    public static RaylibBaseline Capture(DrawList drawList, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        var baseline = new RaylibBaseline();
        var vertices = drawList.Vertices;
        var indices = drawList.Indices;
        foreach (var command in drawList.Commands)
        {
            var texture = baseline.TextureOf(command.Texture);
            var end = command.IndexStart + command.IndexCount;
            for (var i = command.IndexStart; i + 5 < end; i += 6)
            {
                // An engine rectangle: bottom-left, top-left, top-right, bottom-right as (0, 1, 2), (2, 3, 0).
                var bottomLeft = vertices[indices[i]];
                var topRight = vertices[indices[i + 2]];
                var dest = new Rectangle(bottomLeft.Position.X, screenHeight - topRight.Position.Y,
                    topRight.Position.X - bottomLeft.Position.X, topRight.Position.Y - bottomLeft.Position.Y);
                var source = new Rectangle(bottomLeft.Uv.X * texture.Width, (1f - topRight.Uv.Y) * texture.Height,
                    (topRight.Uv.X - bottomLeft.Uv.X) * texture.Width, (topRight.Uv.Y - bottomLeft.Uv.Y) * texture.Height);
                var c = bottomLeft.Color;
                baseline._quads.Add((texture, source, dest, new Raylib_cs.Color(c.R, c.G, c.B, c.A)));
            }
        }
        return baseline;
    }

    /// <summary>Draws every captured quad once.</summary>
    public void Draw()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var (texture, source, dest, tint) in _quads)
        {
            Rl.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var texture in _textures.Values)
        {
            Rl.UnloadTexture(texture);
        }
        _textures.Clear();
        _quads.Clear();
    }

    private unsafe RlTexture TextureOf(EngineTexture? texture)
    {
        texture ??= EngineTexture.White;
        if (_textures.TryGetValue(texture, out var uploaded))
        {
            return uploaded;
        }
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        _textures[texture] = uploaded;
        return uploaded;
    }
}
