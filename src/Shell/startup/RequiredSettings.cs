using Engine.Core;

/// <summary>Loads the settings assets every reader relies on; a missing one is an error that names it.</summary>
internal static class RequiredSettings
{
    public static T Load<T>(string name) where T : class
    {
        var asset = SettingsAssets.Load<T>(name);
        if (asset is not null)
        {
            return asset;
        }
        var path = Path.Combine(SettingsAssets.Folder, name + ".json");
        throw new FileNotFoundException($"The settings asset \"{name}\" is missing: the app ships no {path}.", path);
    }
}
