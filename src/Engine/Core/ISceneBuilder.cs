namespace Engine.Core;

/// <summary>Fills a new, active scene with its objects by scene name (the scene-document loader does this).</summary>
public interface ISceneBuilder
{
    /// <summary>True when a scene of this name (or path) can be built.</summary>
    bool HasScene(string name);

    /// <summary>Creates the scene's objects; the new scene is the active scene while this runs.</summary>
    void Build(string name, Scene scene);
}
