namespace Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (but the one that survives loads) first.</summary>
    Single = 0,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive = 1,
}
