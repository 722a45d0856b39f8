namespace Engine.Core;

/// <summary>
/// A component with lifecycle callbacks. Awake runs when the object is first active in the hierarchy (at once
/// from AddComponent on an active object); OnEnable after it and whenever the behaviour is enabled again; Start
/// in the start phase of the next frame, before its first Update; OnDisable and OnDestroy when it is disabled or
/// destroyed. An exception from a callback is logged and the loop goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour wants callbacks. Changing it runs OnEnable or OnDisable when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            EngineThread.AssertMain("Behaviour.Enabled");
            _enabled = value;
            if (!IsAwake || IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsOn && !IsDestroyed;

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; private set; }

    /// <summary>Between OnEnable and OnDisable.</summary>
    internal bool IsOn { get; private set; }

    internal int UpdateSlot { get; set; } = -1;

    internal bool StartQueued { get; set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>A deep link arrived (the app was opened with an address).</summary>
    protected virtual void OnDeepLink(string url)
    {
    }

    internal override void OnObjectActivated()
    {
        if (!IsAwake)
        {
            IsAwake = true;
            Lifecycle.Invoke(this, Awake);
            // Awake may have deactivated or destroyed the object.
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (_enabled && !IsOn)
        {
            RunEnable();
        }
    }

    internal override void OnObjectDeactivated()
    {
        if (IsOn)
        {
            RunDisable();
        }
    }

    internal override void RunDisableForDestroy()
    {
        if (IsOn)
        {
            RunDisable();
        }
    }

    internal override void RunDestroy()
    {
        Destroying = true;
        Lifecycle.Forget(this);
        // The behaviour is still alive inside its own OnDestroy.
        if (IsAwake)
        {
            Lifecycle.Invoke(this, OnDestroy);
        }
        IsDestroyed = true;
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (IsStarted || !IsActiveAndEnabled)
        {
            return;
        }
        IsStarted = true;
        Lifecycle.Invoke(this, Start);
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void SendFocus(bool hasFocus) => Lifecycle.Invoke(this, () => OnApplicationFocus(hasFocus));

    internal void SendPause(bool paused) => Lifecycle.Invoke(this, () => OnApplicationPause(paused));

    internal void SendQuit() => Lifecycle.Invoke(this, OnApplicationQuit);

    internal void SendDeepLink(string url) => Lifecycle.Invoke(this, () => OnDeepLink(url));

    private void RunEnable()
    {
        IsOn = true;
        Lifecycle.Enable(this);
        Lifecycle.Invoke(this, OnEnable);
    }

    private void RunDisable()
    {
        IsOn = false;
        Lifecycle.Disable(this);
        Lifecycle.Invoke(this, OnDisable);
    }
}
