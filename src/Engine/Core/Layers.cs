namespace Engine.Core;

/// <summary>The 32 object layers and their names. Layer 5 is "UI".</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string[] _names = DefaultNames();

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(_names, name);

    /// <summary>The name of a layer, or the empty text for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>Names a user layer (8 to 31).</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 8 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "only user layers 8 to 31 can be named");
        }
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>Test hook: the built-in names only.</summary>
    public static void Reset() => DefaultNames().CopyTo(_names, 0);

    private static string[] DefaultNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
