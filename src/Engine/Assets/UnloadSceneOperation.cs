namespace Engine.Assets;

/// <summary>The unload of a scene that a <see cref="SceneHandle"/> loaded; done in a later frame.</summary>
public sealed class UnloadSceneOperation : AssetOperation
{
    internal UnloadSceneOperation(string scenePath)
    {
        ScenePath = scenePath;
    }

    public string ScenePath { get; }
}
