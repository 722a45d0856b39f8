using Engine.Core;
using Engine.UI;
using Raylib_cs;
using Material = Engine.UI.Material;

namespace Engine.Raylib;

/// <summary>
/// Maps material shader names to programs: "UI/Default" is raylib's own program, "UI/Gray", "UI/GuideCircle" and
/// "UI/GuideRect" are compiled from <see cref="ShaderSources"/>. An unknown name, or a program that fails to compile,
/// draws with the default program after one warning naming it. Window thread only.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly List<Shader> _owned = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public unsafe ShaderLibrary()
    {
        var builtIn = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Default = new ShaderProgram(Material.DefaultShader, builtIn, isDefault: true, []);
        _programs[Material.DefaultShader] = Default;
        Compile(Material.GrayShader, ShaderSources.Gray, []);
        Compile(Material.GuideCircleShader, ShaderSources.GuideCircle, [("_Center", true), ("_Slider", false)]);
        Compile(Material.GuideRectShader, ShaderSources.GuideRect, [("_Center", true), ("_SliderX", false), ("_SliderY", false)]);
    }

    public ShaderProgram Default { get; }

    /// <summary>The program for a shader name; null means the default.</summary>
    public ShaderProgram Resolve(string? shaderName)
    {
        if (shaderName is null)
        {
            return Default;
        }
        if (_programs.TryGetValue(shaderName, out var program))
        {
            return program;
        }
        if (_warned.Add(shaderName))
        {
            EngineConsole.LogWarning($"[Renderer] no shader named \"{shaderName}\"; drawing it with {Material.DefaultShader}");
        }
        return Default;
    }

    public void Dispose()
    {
        foreach (var shader in _owned)
        {
            Rl.UnloadShader(shader);
        }
        _owned.Clear();
        _programs.Clear();
    }

    private void Compile(string name, string fragment, IReadOnlyList<(string Name, bool IsVector)> uniforms)
    {
        var shader = Rl.LoadShaderFromMemory(ShaderSources.Vertex, fragment);
        if (!Rl.IsShaderValid(shader) || shader.Id == Default.Shader.Id)
        {
            // raylib logs the compiler's message; the material still draws, just without its effect.
            EngineConsole.LogWarning($"[Renderer] shader \"{name}\" did not compile; drawing it with {Material.DefaultShader}");
            _programs[name] = Default;
            return;
        }
        _owned.Add(shader);
        _programs[name] = new ShaderProgram(name, shader, isDefault: false, uniforms);
    }
}
