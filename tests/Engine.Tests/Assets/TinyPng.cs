using Engine.Tests.UI;

namespace Engine.Tests.Assets;

/// <summary>A valid RGBA PNG of the given size, every pixel opaque red, made without any image library.</summary>
public static class TinyPng
{
    public static byte[] Create(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
            rgba[i + 3] = 255;
        }
        return Texture2DTests.Png(width, height, rgba);
    }
}
