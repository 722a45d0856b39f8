/*
 * Records the lifecycle of a behaviour as text, so that tests can compare the order of callbacks.
 * Each callback appends one entry, and Awake, Start and Update then run an optional hook through
 * which a test acts at that moment.
 */
using Engine.Core;

namespace Engine.Tests;

/// <summary>A behaviour that writes each callback it receives into a shared journal as "name.Callback".</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Each probe starts with a list of its own; assign the same list to several probes to see
    /// their order relative to each other.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "";

    public Action<Probe>? OnAwakeDo { get; set; }

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe>? OnUpdateDo { get; set; }

    /// <summary>
    /// Worked out at each callback, so a changed Label or Name shows from the next entry on.
    /// </summary>
    private string Tag => Label.Length > 0 ? Label : Name;

    protected override void Awake()
    {
        // Written before the hook runs, so entries caused by the hook come after this one.
        Journal.Add(Tag + ".Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected override void Start()
    {
        Journal.Add(Tag + ".Start");
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Journal.Add(Tag + ".Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");

    protected override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");

    /// <summary>
    /// A bool is written as True or False, giving entries such as "name.Focus:True".
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add(Tag + ".Focus:" + hasFocus);

    protected override void OnApplicationPause(bool paused) => Journal.Add(Tag + ".Pause:" + paused);

    protected override void OnApplicationQuit() => Journal.Add(Tag + ".Quit");

    protected override void OnDeepLink(string url) => Journal.Add(Tag + ".DeepLink:" + url);
}
