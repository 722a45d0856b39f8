using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A shader name plus a property bag (vectors, floats, colours). Graphics share materials by reference; the renderer
/// maps the shader name to its program and reads the properties each time it draws, so a change shows in the next
/// frame without marking anything. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>Textured, vertex-coloured UI (what a graphic without a material uses).</summary>
    public const string DefaultShader = "UI/Default";

    /// <summary>The default UI shader drawn in grey.</summary>
    public const string GrayShader = "UI/Gray";

    /// <summary>A dark overlay with a circular hole of radius "_Slider" around "_Center" (canvas-local units).</summary>
    public const string GuideCircleShader = "UI/GuideCircle";

    /// <summary>A dark overlay with a rectangular hole of half extents "_SliderX", "_SliderY" around "_Center" (canvas-local units).</summary>
    public const string GuideRectShader = "UI/GuideRect";

    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string shaderName, string? name = null)
    {
        ShaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        Name = name ?? shaderName;
    }

    /// <summary>A copy with the same shader and properties; later changes to either do not affect the other.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        Name = source.Name;
        foreach (var (key, value) in source._vectors)
        {
            _vectors[key] = value;
        }
        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }
        foreach (var (key, value) in source._colors)
        {
            _colors[key] = value;
        }
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    /// <summary>The property names set so far, of every kind.</summary>
    public IEnumerable<string> PropertyNames => _vectors.Keys.Concat(_floats.Keys).Concat(_colors.Keys).Distinct(StringComparer.Ordinal);

    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>The vector of that name; a colour property reads as (r, g, b, a); zero when unset.</summary>
    public Vector4 GetVector(string name)
    {
        if (_vectors.TryGetValue(name, out var v))
        {
            return v;
        }
        return _colors.TryGetValue(name, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float of that name; zero when unset.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour of that name; a vector property reads as a colour; clear when unset.</summary>
    public Color GetColor(string name)
    {
        if (_colors.TryGetValue(name, out var c))
        {
            return c;
        }
        return _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    }

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public override string ToString() => $"{Name} ({ShaderName})";
}
