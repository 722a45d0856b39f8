using System.Globalization;

namespace App;

/// <summary>One --click TARGET@FRAME: what to tap and in which frame (frames count from 1).</summary>
public sealed record ClickRequest(string Target, int Frame)
{
    public static ClickRequest Parse(string value)
    {
        var at = value.LastIndexOf('@');
        if (at <= 0 || !int.TryParse(value.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new ArgumentException($"--click takes TARGET@FRAME (a scene path or object name, and a frame from 1), not \"{value}\"");
        }
        return new ClickRequest(value[..at], frame);
    }
}
