using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Lua;
using Engine.Platform;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// What the scripts cannot do in Lua alone: open a page, quit, set a packaged sprite, tween a fill or slider, decode
/// attribute bytes, parse a 64-bit integer. Main thread only; the sprite arrives when its load completes.
/// </summary>
[ScriptVisible]
public static class LuaHelper
{
    /// <summary>Opens the address in the browser.</summary>
    public static void OpenUrl(string url) => UrlOpener.Open(url);

    public static void QuitApplication() => Application.Quit();

    /// <summary>Loads "UIAtlas/" + name + ".png" (auto release) into the image; nothing is applied once the image is destroyed.</summary>
    public static void SetSprite(this Image image, string name)
    {
        ArgumentNullException.ThrowIfNull(image);
        var res = ResManager.Instance ?? throw new InvalidOperationException("the resource manager is gone (the application has quit)");
        res.LoadAsyncWithCallback_AutoRelease<Sprite>(ResDefine.UIAtlasFolder + "/" + name + ".png", sprite =>
        {
            if (image.IsAlive())
            {
                image.Sprite = sprite;
            }
        });
    }

    /// <summary>Stops the image's running tweens where they are and tweens its fill amount to <paramref name="value"/>.</summary>
    public static Tween TweenValue(this Image image, float value, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        Tweens.Kill(image, complete: false);
        return Tweens.To(() => image.FillAmount, v => image.FillAmount = v, value, duration).SetTarget(image);
    }

    /// <summary>Stops the slider's running tweens where they are and tweens its value (not snapped) to <paramref name="value"/>.</summary>
    public static Tween TweenValue(this Slider slider, float value, float duration)
    {
        ArgumentNullException.ThrowIfNull(slider);
        Tweens.Kill(slider, complete: false);
        return Tweens.To(() => slider.Value, v => slider.Value = v, value, duration).SetTarget(slider);
    }

    /// <summary>
    /// Decodes an attribute's value bytes: "string" as UTF-8, "int32" from the last 4 bytes and "int64"/"float64" as a
    /// double from the last 8, big-endian; none for other type names. The input is left unchanged.
    /// </summary>
    public static object? ConvertAttr(string dataType, byte[] data)
    {
        switch (dataType)
        {
            case "string":
                ArgumentNullException.ThrowIfNull(data);
                return Encoding.UTF8.GetString(data);
            case "int32":
                return BinaryPrimitives.ReadInt32BigEndian(Tail(data, 4));
            case "int64":
            case "float64":
                return BinaryPrimitives.ReadDoubleBigEndian(Tail(data, 8));
            default:
                return null;
        }
    }

    /// <summary>The text as a decimal 64-bit integer (sign and surrounding white space allowed); 0 when it does not parse or fit.</summary>
    public static long ToInt64(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static ReadOnlySpan<byte> Tail(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < length)
        {
            throw new ArgumentException($"the value needs {length} bytes, got {data.Length}", nameof(data));
        }
        return data.AsSpan(data.Length - length);
    }
}
