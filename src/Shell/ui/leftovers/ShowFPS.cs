using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// Measures the frame rate over periods of real time, in the update phase; while <see cref="bShow"/> is set, shows
/// "FPS: " and the last rate with two decimals in red at the screen's top-left corner (200 by 50 pixels). The label is
/// its own overlay canvas, drawn above every other canvas, made the first time it is shown. Nothing sets the switch.
/// Main thread.
/// </summary>
public class ShowFPS : Behaviour
{
    /// <summary>The divisor that turns bytes into megabytes.</summary>
    public const float m_KBSize = 1048576.0f;

    /// <summary>The switch of the label.</summary>
    public static bool bShow;

    /// <summary>The measuring period in seconds of real time.</summary>
    public float f_UpdateInterval = 0.5f;

    /// <summary>Real time since start-up of the last measurement.</summary>
    public float f_LastInterval;

    /// <summary>Frames counted since the last measurement.</summary>
    public int i_Frames;

    /// <summary>The last measured rate.</summary>
    public float f_Fps;

    /// <summary>Nothing writes it.</summary>
    public string s_MemInfo = string.Empty;

    /// <summary>The label's text style; set when the component starts.</summary>
    public LabelStyle? style;

    private SceneObject? _overlay;
    private Text? _label;

    /// <summary>The label while it is shown; none while the switch is off.</summary>
    internal Text? Label => _label.IsAlive() && _label.SceneObject.ActiveInHierarchy ? _label : null;

    /// <summary>Five memory figures in megabytes, one labelled figure a line, each followed by "MB,". Nothing calls it.</summary>
    public string GetMemoryInfo()
    {
        var gc = GC.GetGCMemoryInfo();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var allocated = process.WorkingSet64;
        var reserved = process.VirtualMemorySize64;
        return string.Create(CultureInfo.InvariantCulture,
            $"TotalAllocatedMemory: {allocated / m_KBSize}MB,\n" +
            $"TotalReservedMemory: {reserved / m_KBSize}MB,\n" +
            $"TotalUnusedReservedMemory: {Math.Max(reserved - allocated, 0) / m_KBSize}MB,\n" +
            $"MonoHeapSize: {gc.HeapSizeBytes / m_KBSize}MB,\n" +
            $"MonoUsedSize: {GC.GetTotalMemory(false) / m_KBSize}MB,");
    }

    /// <summary>Test hook: the switch off again.</summary>
    internal static void ResetForTests() => bShow = false;

    protected override void Start()
    {
        f_LastInterval = Time.RealtimeSinceStartup;
        i_Frames = 0;
        style = new LabelStyle(20, new Color(1f, 0f, 0f, 1f), Background: false);
    }

    protected override void Update()
    {
        i_Frames++;
        var now = Time.RealtimeSinceStartup;
        if (now > f_LastInterval + f_UpdateInterval)
        {
            f_Fps = i_Frames / (now - f_LastInterval);
            i_Frames = 0;
            f_LastInterval = now;
        }
    }

    // The GUI pass: after the updates, before layout and drawing.
    protected override void LateUpdate()
    {
        if (!bShow)
        {
            HideLabel();
            return;
        }
        var label = EnsureLabel();
        var scale = label.Canvas?.ScaleFactor is > 0f and var s ? s : 1f;
        var rect = label.RectTransform;
        rect.SizeDelta = new Vector2(200f, 50f) / scale;
        label.FontSize = Math.Max(1, (int)MathF.Round((style?.FontSize ?? 20) / scale));
        label.Color = style?.TextColor ?? Color.Red;
        label.Content = "FPS: " + f_Fps.ToString("f2", CultureInfo.InvariantCulture);
        _overlay!.SetActive(true);
    }

    protected override void OnDisable() => HideLabel();

    protected override void OnDestroy()
    {
        if (_overlay.IsAlive())
        {
            Destroy(_overlay);
        }
    }

    private void HideLabel()
    {
        if (_overlay.IsAlive() && _overlay.ActiveSelf)
        {
            _overlay.SetActive(false);
        }
    }

    private Text EnsureLabel()
    {
        if (_label.IsAlive() && _overlay.IsAlive())
        {
            return _label;
        }
        _overlay = new SceneObject("ShowFPS", withRectTransform: true);
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        var node = new SceneObject("FPS", withRectTransform: true);
        var rect = node.RectTransform!;
        rect.SetParent(_overlay.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = Vector2.Zero;
        _label = node.AddComponent<Text>();
        _label.RaycastTarget = false;
        return _label;
    }

    /// <summary>A label's text style: font size in pixels, text colour, and whether a background is drawn.</summary>
    public sealed record LabelStyle(int FontSize, Color TextColor, bool Background);
}
