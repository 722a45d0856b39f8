namespace Engine.Assets;

/// <summary>
/// One load shared by every live handle of the same asset path, kind and type. It holds a share of its bundle while
/// it lives and goes away when its last handle is released. Main thread.
/// </summary>
internal sealed class AssetProvider
{
    private readonly List<HandleBase> _handles = new();

    public AssetProvider(ResourcePackage package, ProviderKey key, ManifestFile? file)
    {
        Package = package;
        Key = key;
        File = file;
    }

    public ResourcePackage Package { get; }

    public ProviderKey Key { get; }

    /// <summary>The package file holding the asset; null for a load that failed before it was found.</summary>
    public ManifestFile? File { get; }

    /// <summary>The bundle this provider holds a share of, when its asset lives in one.</summary>
    public BundleSlot? Slot { get; set; }

    public OperationStatus Status { get; private set; } = OperationStatus.Processing;

    public string Error { get; private set; } = string.Empty;

    public object? Result { get; private set; }

    public float Progress { get; set; }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    public bool IsDestroyed { get; private set; }

    /// <summary>True once an asynchronous run was started (a synchronous load may still finish it first).</summary>
    public bool IsRunning { get; set; }

    public int HandleCount => _handles.Count;

    public void Attach(HandleBase handle)
    {
        _handles.Add(handle);
        if (IsDone)
        {
            handle.Finish(Status, Error);
        }
    }

    /// <summary>Forgets a released handle; the last one destroys the provider.</summary>
    public void Detach(HandleBase handle)
    {
        _handles.Remove(handle);
        if (_handles.Count == 0 && !IsDestroyed)
        {
            Package.DestroyProvider(this);
        }
    }

    public void Succeed(object result)
    {
        if (IsDone || IsDestroyed)
        {
            return;
        }
        Result = result;
        Progress = 1f;
        Status = OperationStatus.Succeeded;
        NotifyHandles();
    }

    public void Fail(string error)
    {
        if (IsDone || IsDestroyed)
        {
            return;
        }
        Error = error;
        Status = OperationStatus.Failed;
        NotifyHandles();
    }

    /// <summary>Ends the provider: unfinished handles fail with the reason; the result is dropped, not destroyed.</summary>
    public void MarkDestroyed(string reason)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!IsDone)
        {
            Fail(reason);
        }
        IsDestroyed = true;
        Result = null;
    }

    private void NotifyHandles()
    {
        foreach (var handle in _handles.ToArray())
        {
            handle.Finish(Status, Error);
        }
    }
}
