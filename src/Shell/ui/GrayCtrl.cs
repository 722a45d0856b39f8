using Engine.Assets;
using Engine.Core;
using Engine.UI;

/// <summary>
/// Swaps its object's graphic between the material it woke with and one gray material shared by every instance.
/// The gray material loads once, asynchronously, through <see cref="ResManager"/>: components that wake while it is
/// loading wait for that same load and are refreshed when it completes (those destroyed meanwhile are skipped).
/// The handle of a successful load is kept for the whole run. Main thread.
/// </summary>
public class GrayCtrl : Behaviour
{
    private static readonly string GrayMaterialPath = ResDefine.Material + "/UI_Default_Gray.mat";

    /// <summary>The gray material shared by all instances; none until loaded.</summary>
    public static Material? _grayMat;

    internal static AssetHandle? _handler;

    // The components that woke while the gray material was loading, refreshed when it arrives.
    private static readonly List<GrayCtrl> _waiting = new();

    /// <summary>The graphic's material when the component woke; restored while gray is off.</summary>
    public Material? originalMat;

    private Graphic? _target;
    private bool _grayEnable;

    /// <summary>Stores the flag and refreshes the graphic.</summary>
    public void SetGrayEnable(bool enable)
    {
        _grayEnable = enable;
        Refresh();
    }

    /// <summary>Once the gray material is loaded and the object is active in the scene: gray when enabled, the original otherwise.</summary>
    public void Refresh()
    {
        if (_grayMat is null || !SceneObject.ActiveInHierarchy || !_target.IsAlive())
        {
            return;
        }
        _target.Material = _grayEnable ? _grayMat : originalMat!;
    }

    /// <summary>Test hook: forgets the shared material, its handle and the waiting components.</summary>
    internal static void ResetForTests()
    {
        _grayMat = null;
        _handler = null;
        _waiting.Clear();
    }

    protected override void Awake()
    {
        _target = GetComponent<Graphic>();
        originalMat = _target.IsAlive() ? _target.Material : null;
        if (_grayMat is null)
        {
            LoadGrayMaterial(this);
        }
    }

    protected override void OnEnable() => Refresh();

    private static void LoadGrayMaterial(GrayCtrl requester)
    {
        if (_handler is { IsValid: true, IsDone: false })
        {
            _waiting.Add(requester);
            return;
        }
        var handle = ResManager.Instance?.LoadAsync_ManualRelease<Material>(GrayMaterialPath);
        if (handle is null)
        {
            return;
        }
        // An earlier load that left no material is given up; the new one takes its place.
        var previous = _handler;
        _handler = handle;
        previous?.Release();
        _waiting.Add(requester);
        handle.Completed += OnGrayMaterialLoaded;
    }

    private static void OnGrayMaterialLoaded(AssetHandle handle)
    {
        if (!ReferenceEquals(handle, _handler))
        {
            return;
        }
        _grayMat = handle.GetAssetObject<Material>();
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var component in waiting)
        {
            if (component.IsAlive())
            {
                component.Refresh();
            }
        }
    }
}
