/*
 * Builds a Material from JSON bytes in a single pass: Read checks the root and the shader name,
 * then walks floats, vectors and colors in that order, setting each entry on the material as it
 * goes. Members supplies the entries of a part, and Vector checks and converts number arrays for
 * both vectors and colors. A wrong shape ends the read with an InvalidDataException naming the
 * source, so no half-filled material is returned; malformed JSON throws from the parser itself.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// Reads a ".mat" document: {"shader": "UI/Gray", "floats": {"_Slider": 1}, "vectors": {"_Center": [x, y, z, w]},
/// "colors": {"_Color": "#RRGGBBAA"}}; every part but "shader" may be left out, a vector may have 2 to 4 numbers.
/// </summary>
internal static class MaterialReader
{
    public static Material Read(byte[] bytes, string source, string name)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        // The object test must come first, because TryGetProperty throws InvalidOperationException
        // on any other kind of element.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"{source}: a material needs \"shader\" (a text)");
        }
        var material = new Material(shader.GetString()!, name);
        foreach (var (key, value) in Members(root, "floats", source))
        {
            material.SetFloat(key, value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw Bad(source, key, "a number"));
        }
        foreach (var (key, value) in Members(root, "vectors", source))
        {
            material.SetVector(key, Vector(value, source, key));
        }
        foreach (var (key, value) in Members(root, "colors", source))
        {
            if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var hex))
            {
                material.SetColor(key, hex);
            }
            else if (value.ValueKind == JsonValueKind.Array)
            {
                var v = Vector(value, source, key);
                // Vector fills a missing fourth number with 0, which would make the color
                // transparent, so alpha comes from the array length: [1, 0.5, 0] gives alpha 1.
                material.SetColor(key, new Color(v.X, v.Y, v.Z, value.GetArrayLength() == 4 ? v.W : 1f));
            }
            else
            {
                throw Bad(source, key, "\"#RRGGBB(AA)\" or [r, g, b(, a)]");
            }
        }
        return material;
    }

    private static IEnumerable<(string, JsonElement)> Members(JsonElement root, string part, string source)
    {
        // An absent part yields nothing, but an explicit null is not an object and throws. As an
        // iterator, this runs only once the caller's foreach starts.
        if (!root.TryGetProperty(part, out var obj))
        {
            yield break;
        }
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{source}: \"{part}\" must be an object");
        }
        foreach (var member in obj.EnumerateObject())
        {
            yield return (member.Name, member.Value);
        }
    }

    private static Vector4 Vector(JsonElement value, string source, string key)
    {
        // The kind is tested before the length, since GetArrayLength throws on a non-array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 4
            || value.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
        {
            throw Bad(source, key, "2 to 4 numbers");
        }
        var n = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // Missing places become 0: [0.5, 2] gives (0.5, 2, 0, 0).
        return new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0f, n.Length > 3 ? n[3] : 0f);
    }

    private static InvalidDataException Bad(string source, string key, string expected) => new($"{source}: \"{key}\" must be {expected}");
}
