using Engine.Core;
using Engine.UI;
using Raylib_cs;
using Material = Engine.UI.Material;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's draw list with rlgl batches, in list order: texture coordinates, colours and positions, y flipped
/// (the list is y-up screen pixels, raylib is y-down). Triangles go to rlgl in its quad mode: each engine rectangle
/// (triangles a-b-c, c-d-a) as one quad, any other triangle as a quad with a repeated corner. rlgl's own drawing uses
/// quads, and its batch resets a texture when the primitive mode changes, so staying in one mode keeps every texture. Each vertex also carries its canvas-local
/// position in the normal attribute as (x, y, 1), which the material shaders read (see <see cref="ShaderSources"/>).
/// Clip rectangles become scissor rectangles; materials map to programs by shader name and their properties become
/// uniforms. Created by <see cref="RaylibWindow"/>; it draws only between the window's BeginFrame and EndFrame, on the
/// window thread.
/// </summary>
public sealed class RaylibUiRenderer : IUiRenderer, IDisposable
{
    // Indices per rlBegin/rlEnd run (up to 1024 triangles).
    private const int IndicesPerRun = 3 * 1024;

    private readonly TextureCache _textures = new();
    private readonly ShaderLibrary _shaders = new();
    private int _frame;
    private ShaderProgram? _program;
    private Material? _material;
    private Rect? _clip;
    private bool _disposed;

    internal RaylibUiRenderer()
    {
    }

    /// <summary>True while the window is between BeginFrame and EndFrame; draw lists given at other times are ignored.</summary>
    public bool IsDrawing { get; internal set; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount => _frame;

    /// <summary>Textures held on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Texture uploads so far, re-uploads included.</summary>
    public int TextureUploadCount => _textures.UploadCount;

    /// <summary>Commands drawn in the last frame (released textures skip theirs).</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Draws the list now into the frame being built. Render phase, window thread.</summary>
    public void Render(DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        if (!IsDrawing || _disposed)
        {
            return;
        }
        _frame++;
        var height = Rl.GetScreenHeight();
        var vertices = drawList.Vertices;
        var indices = drawList.Indices;
        var drawn = 0;
        ResetState();
        if (drawList.BarColor is { } bars)
        {
            var (r, g, b, _) = bars.ToBytes();
            Rl.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
        }
        // Flipping y reverses the winding, and mirrored graphics have either: UI triangles are never culled.
        Rlgl.DisableBackfaceCulling();
        foreach (var command in drawList.Commands)
        {
            if (command.IndexCount <= 0 || !_textures.TryResolve(command.Texture, _frame, out var textureId))
            {
                continue;
            }
            UseClip(command.ClipRect, height);
            UseMaterial(command.Material);
            Rlgl.SetTexture(textureId);
            Submit(vertices, indices, command, height);
            drawn++;
        }
        Rlgl.SetTexture(0);
        EndState();
        // Culling is read when the batch is drawn, so the UI's batch goes out before it is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.Sweep(_frame);
        LastCommandCount = drawn;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
        _shaders.Dispose();
    }

    private static void Submit(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, DrawCommand command, int height)
    {
        var triangles = indices.Slice(command.IndexStart, command.IndexCount - command.IndexCount % 3);
        var i = 0;
        while (i < triangles.Length)
        {
            // Runs stay far below the batch's capacity, so a run never splits inside a quad.
            var runEnd = Math.Min(triangles.Length, i + IndicesPerRun);
            Rlgl.CheckRenderBatchLimit((runEnd - i) / 3 * 4);
            Rlgl.Begin(DrawMode.Quads);
            while (i < runEnd)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                // The pair (a, b, c), (c, d, a) is one quad (how the engine emits rectangles).
                if (i + 5 < runEnd && triangles[i + 3] == c && triangles[i + 5] == a)
                {
                    Emit(vertices[a], height);
                    Emit(vertices[b], height);
                    Emit(vertices[c], height);
                    Emit(vertices[triangles[i + 4]], height);
                    i += 6;
                }
                else
                {
                    // A lone triangle is a quad with its last corner repeated.
                    Emit(vertices[a], height);
                    Emit(vertices[b], height);
                    Emit(vertices[c], height);
                    Emit(vertices[c], height);
                    i += 3;
                }
            }
            Rlgl.End();
        }
    }

    private static void Emit(in DrawVertex v, int height)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        // GL row 0 is the first row of the engine's pixels, its top row; engine v runs from the bottom.
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Normal3f(v.CanvasPosition.X, v.CanvasPosition.Y, 1f);
        Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
    }

    private void UseClip(Rect? clip, int height)
    {
        if (clip == _clip)
        {
            return;
        }
        _clip = clip;
        if (clip is not { } r)
        {
            Rl.EndScissorMode();
            return;
        }
        // Pixels whose centres lie inside the rect; raylib's scissor takes a top-left origin.
        var x0 = (int)MathF.Round(r.XMin);
        var x1 = (int)MathF.Round(r.XMax);
        var y0 = (int)MathF.Round(r.YMin);
        var y1 = (int)MathF.Round(r.YMax);
        Rl.BeginScissorMode(x0, height - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void UseMaterial(Material? material)
    {
        var program = _shaders.Resolve(material?.ShaderName);
        if (program.IsDefault)
        {
            if (_program is { IsDefault: false })
            {
                Rl.EndShaderMode();
            }
            _program = program;
            _material = null;
            return;
        }
        if (ReferenceEquals(program, _program) && ReferenceEquals(material, _material))
        {
            return;
        }
        // Queued vertices of the previous material would otherwise draw with this one's uniforms.
        Rlgl.DrawRenderBatchActive();
        program.Apply(material);
        Rl.BeginShaderMode(program.Shader);
        _program = program;
        _material = material;
    }

    private void ResetState()
    {
        _program = _shaders.Default;
        _material = null;
        _clip = null;
    }

    private void EndState()
    {
        if (_clip is not null)
        {
            Rl.EndScissorMode();
        }
        if (_program is { IsDefault: false })
        {
            Rl.EndShaderMode();
        }
        ResetState();
    }
}
