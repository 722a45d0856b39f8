using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Material = Engine.UI.Material;

namespace Engine.Raylib;

/// <summary>
/// One compiled UI program and the uniforms it declares. GL keeps uniform values per program, so every declared uniform
/// is set each time a material is applied (zero when the material lacks it): one material never inherits another's hole.
/// </summary>
internal sealed class ShaderProgram
{
    private readonly (string Name, bool IsVector, int Location)[] _uniforms;

    public ShaderProgram(string name, Shader shader, bool isDefault, IReadOnlyList<(string Name, bool IsVector)> uniforms)
    {
        Name = name;
        Shader = shader;
        IsDefault = isDefault;
        _uniforms = uniforms.Select(u => (u.Name, u.IsVector, isDefault ? -1 : Rl.GetShaderLocation(shader, u.Name))).ToArray();
    }

    public string Name { get; }

    public Shader Shader { get; }

    /// <summary>raylib's built-in program: textured and vertex-coloured, no material uniforms.</summary>
    public bool IsDefault { get; }

    /// <summary>Sets the declared uniforms from the material's properties. Flush the batch first: queued vertices read the new values.</summary>
    public unsafe void Apply(Material? material)
    {
        foreach (var (name, isVector, location) in _uniforms)
        {
            if (location < 0)
            {
                continue;
            }
            if (isVector)
            {
                var value = material?.GetVector(name) ?? Vector4.Zero;
                Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
            }
            else
            {
                var value = FloatOf(material, name);
                Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
            }
        }
    }

    private static float FloatOf(Material? material, string name)
    {
        if (material is null)
        {
            return 0f;
        }
        if (material.TryGetFloat(name, out var f))
        {
            return f;
        }
        // A radius stored as a vector or colour reads its first component.
        return material.GetVector(name).X;
    }
}
