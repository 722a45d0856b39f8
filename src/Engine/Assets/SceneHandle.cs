using Engine.Core;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// A scene load: the scene document is read from the package, then, in a later update timing, the scene is built
/// through <see cref="SceneManager.LoadScene"/> in the handle's mode and the handle is done. A load begun
/// suspended stops at progress 0.9 with the document read, and stays not done until <see cref="ActivateScene"/>.
/// Main thread.
/// </summary>
public sealed class SceneHandle : HandleBase
{
    private readonly AssetHandle _document;
    private readonly MainThreadHop _hop;
    private CompletionListeners<SceneHandle> _completed;
    private bool _suspended;
    private bool _activationQueued;

    internal SceneHandle(AssetHandle document, LoadSceneMode sceneMode, bool suspendLoad, MainThreadHop hop)
        : base(document.AssetPath)
    {
        _document = document;
        _hop = hop;
        SceneMode = sceneMode;
        _suspended = suspendLoad;
        SceneName = Path.GetFileNameWithoutExtension(document.AssetPath);
        document.Completed += _ => OnDocumentDone();
    }

    public LoadSceneMode SceneMode { get; }

    /// <summary>The name the scene is loaded under: the file name without its extension.</summary>
    public string SceneName { get; }

    /// <summary>The loaded scene once done; null before and after a failure.</summary>
    public Scene? SceneObject { get; private set; }

    /// <summary>True while a suspended load waits for <see cref="ActivateScene"/>.</summary>
    public bool IsSuspended => _suspended && !IsDone;

    /// <summary>Raised once on the main thread when done; a listener added when already done runs at once.</summary>
    public event Action<SceneHandle> Completed
    {
        add => _completed.Add(this, value, IsDone, runWhenLate: IsValid);
        remove => _completed.Remove(value);
    }

    private protected override float CurrentProgress => _suspended && _document.IsDone ? 0.9f : _document.Progress * 0.9f;

    private protected override bool IsOrphaned => !_document.IsValid && !IsDone;

    /// <summary>Lets a suspended load finish: the scene is built in the next update timing once its document is read.</summary>
    public void ActivateScene()
    {
        EngineThread.AssertMain(nameof(ActivateScene));
        if (!_suspended || IsDone)
        {
            return;
        }
        _suspended = false;
        if (_document.IsDone)
        {
            QueueActivation();
        }
    }

    /// <summary>Unloads the scene in the next update timing and releases the handle. Main thread.</summary>
    public UnloadSceneOperation UnloadAsync()
    {
        EngineThread.AssertMain(nameof(UnloadAsync));
        var op = new UnloadSceneOperation(AssetPath);
        op.Begin();
        var scene = SceneObject;
        Release();
        _hop.Post(() =>
        {
            if (scene is { IsLoaded: true })
            {
                SceneManager.UnloadScene(scene);
            }
            op.Succeed();
        });
        return op;
    }

    private protected override void OnReleased()
    {
        _completed.Clear();
        _document.Release();
    }

    private protected override void RaiseCompleted() => _completed.Raise(this);

    private void OnDocumentDone()
    {
        if (_document.Status == OperationStatus.Failed)
        {
            Finish(OperationStatus.Failed, _document.LastError);
        }
        else if (!_suspended)
        {
            QueueActivation();
        }
    }

    private void QueueActivation()
    {
        if (_activationQueued)
        {
            return;
        }
        _activationQueued = true;
        // Never inside the call that asked for it: a scene change replaces objects the caller may still be using.
        _hop.Post(Activate);
    }

    private void Activate()
    {
        if (IsDone || !IsValid)
        {
            return;
        }
        if (_document.GetAssetObject<TemplateDocument>() is not { } document)
        {
            Finish(OperationStatus.Failed, $"{AssetPath}: the scene document was released before the scene was built");
            return;
        }
        if (!document.IsScene)
        {
            Finish(OperationStatus.Failed, $"{AssetPath}: is a template, not a scene (it has no \"roots\")");
            return;
        }
        if (AssetSystem.TemplateLoader is not { } loader)
        {
            Finish(OperationStatus.Failed, $"{AssetPath}: no template loader is set (AssetSystem.TemplateLoader) to build scenes with");
            return;
        }
        var previous = SceneManager.Builder;
        SceneManager.Builder = new PackageSceneBuilder(SceneName, document, loader, previous);
        try
        {
            SceneObject = SceneManager.LoadScene(SceneName, SceneMode);
        }
        catch (Exception e)
        {
            Finish(OperationStatus.Failed, $"{AssetPath}: the scene could not be built ({e.Message})");
            return;
        }
        finally
        {
            SceneManager.Builder = previous;
        }
        Finish(OperationStatus.Succeeded, string.Empty);
    }
}
