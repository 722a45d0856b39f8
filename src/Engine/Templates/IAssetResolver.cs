namespace Engine.Templates;

/// <summary>Loads the assets that documents name by asset path (sprites, textures, materials, sounds).</summary>
public interface IAssetResolver
{
    /// <summary>The asset at the path as a T, or null (the resolver logs why).</summary>
    T? Load<T>(string assetPath) where T : class;
}
