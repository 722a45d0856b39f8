namespace Engine.Core;

/// <summary>
/// The loaded scenes: the active one, where new objects go, and the scene of objects that survive scene loads.
/// Main thread only.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly List<Scene> _scenes = new();
    private static Scene? _active;
    private static Scene? _persistent;

    /// <summary>Builds scenes by name for <see cref="LoadScene"/>; set by the scene-document loader.</summary>
    public static ISceneBuilder? Builder { get; set; }

    /// <summary>Raised after a scene was loaded and built.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static Scene ActiveScene => _active ??= AddScene("Main");

    /// <summary>The scene of objects marked to survive scene loads.</summary>
    public static Scene PersistentScene => _persistent ??= new Scene(PersistentSceneName);

    /// <summary>The loaded scenes in load order, then the persistent scene once it holds anything.</summary>
    public static IReadOnlyList<Scene> LoadedScenes
    {
        get
        {
            _ = ActiveScene;
            var list = new List<Scene>(_scenes);
            if (_persistent is not null && _persistent.RootCount > 0)
            {
                list.Add(_persistent);
            }
            return list;
        }
    }

    /// <summary>Creates an empty scene beside the loaded ones.</summary>
    public static Scene CreateScene(string name)
    {
        EngineThread.AssertMain(nameof(CreateScene));
        return AddScene(name);
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == _persistent)
        {
            throw new ArgumentException($"scene \"{scene.Name}\" cannot be the active scene", nameof(scene));
        }
        _active = scene;
    }

    /// <summary>
    /// Loads a scene by name through the <see cref="Builder"/>. Single mode first destroys every object of the
    /// loaded scenes, except those that survive loads. The new scene becomes the active scene.
    /// </summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        EngineThread.AssertMain(nameof(LoadScene));
        var builder = Builder;
        if (builder is null || !builder.HasScene(name))
        {
            throw new ArgumentException($"no scene named \"{name}\" can be loaded", nameof(name));
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _scenes.ToArray())
            {
                UnloadScene(old);
            }
        }
        var scene = AddScene(name);
        _active = scene;
        builder.Build(name, scene);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Destroys the scene's objects at once and removes the scene.</summary>
    public static void UnloadScene(Scene scene)
    {
        EngineThread.AssertMain(nameof(UnloadScene));
        if (!scene.IsLoaded || scene == _persistent)
        {
            return;
        }
        foreach (var root in scene.RootObjects)
        {
            EngineObject.DestroyImmediate(root);
        }
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (_active == scene)
        {
            _active = _scenes.Count > 0 ? _scenes[^1] : null;
        }
    }

    /// <summary>Every object in the loaded scenes, roots in order, each tree parents first.</summary>
    public static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var stack = new Stack<SceneObject>();
                stack.Push(root);
                while (stack.Count > 0)
                {
                    var obj = stack.Pop();
                    if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
                    {
                        continue;
                    }
                    yield return obj;
                    var children = obj.Transform.ChildList;
                    for (var i = children.Count - 1; i >= 0; i--)
                    {
                        stack.Push(children[i].SceneObject);
                    }
                }
            }
        }
    }

    /// <summary>Destroys every object of every scene at once (the app quits, or a test ends).</summary>
    public static void UnloadAll()
    {
        foreach (var scene in LoadedScenes.ToArray())
        {
            foreach (var root in scene.RootObjects)
            {
                EngineObject.DestroyImmediate(root);
            }
        }
    }

    /// <summary>
    /// Test hook: forgets every scene without running callbacks. Their objects count as destroyed afterwards, so
    /// references that outlive a test (static slots) read as none.
    /// </summary>
    public static void Reset()
    {
        foreach (var obj in AllObjects(includeInactive: true).ToArray())
        {
            obj.MarkDestroyedSilently();
        }
        _scenes.Clear();
        _active = null;
        _persistent = null;
        Builder = null;
        SceneLoaded = null;
    }

    private static Scene AddScene(string name)
    {
        var scene = new Scene(name);
        _scenes.Add(scene);
        return scene;
    }
}
