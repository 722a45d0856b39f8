using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The UI layer's place in the frame loop. <see cref="Install"/> adds three systems to a host: pointer input in the
/// Input phase, colour fades, canvas scaling and layout in the Layout phase, and the draw list in the Render phase
/// (built only when a <see cref="Renderer"/> is set). The first canvas to wake installs them on the running host;
/// installing again on the same host does nothing. Main thread only.
/// </summary>
public static class UiSystem
{
    private static readonly DrawList _drawList = new();
    private static readonly List<Graphic> _fades = new();
    private static EngineHost? _host;
    private static IUiRenderer? _renderer;

    /// <summary>Receives the draw list in every Render phase; null (headless) builds none.</summary>
    public static IUiRenderer? Renderer
    {
        get => _renderer;
        set
        {
            UiRegistry.Touch();
            _renderer = value;
        }
    }

    /// <summary>True when the systems run on the current host.</summary>
    public static bool IsInstalled => _host is not null && ReferenceEquals(_host, EngineHost.Current);

    /// <summary>Adds the UI systems to the host's Input, Layout and Render phases, once per host.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        EngineThread.AssertMain("UiSystem.Install");
        UiRegistry.Touch();
        if (ReferenceEquals(_host, host))
        {
            return;
        }
        _host = host;
        host.AddSystem(FramePhase.Input, new InputSystem());
        host.AddSystem(FramePhase.Layout, new LayoutSystem());
        host.AddSystem(FramePhase.Render, new RenderSystem());
    }

    /// <summary>Does now the layout work of the Layout phase: rescales root canvases and rebuilds dirty layouts (colour fades advance only in the phase).</summary>
    public static void UpdateLayout()
    {
        EngineThread.AssertMain(nameof(UpdateLayout));
        UiRegistry.RescaleRootCanvases();
        LayoutRebuilder.RebuildPending();
    }

    /// <summary>Builds the draw list of the present state now, after any pending layout; the list is reused by the next build.</summary>
    public static DrawList BuildDrawList()
    {
        UpdateLayout();
        DrawListBuilder.Build(_drawList);
        return _drawList;
    }

    internal static void AddFade(Graphic graphic) => _fades.Add(graphic);

    /// <summary>The reset hook: forgets canvases, graphics, pointer state, renderer and installation.</summary>
    internal static void Reset() => ResetState();

    internal static void ResetState()
    {
        UiRegistry.Reset();
        EventSystem.ResetState();
        LayoutRebuilder.Reset();
        DrawListBuilder.Reset();
        Screen.Reset();
        Graphic.ResetDefaults();
        _drawList.Clear();
        _fades.Clear();
        _renderer = null;
        _host = null;
    }

    private static void AdvanceFades()
    {
        for (var i = _fades.Count - 1; i >= 0; i--)
        {
            if (!_fades[i].AdvanceFade())
            {
                _fades.RemoveAt(i);
            }
        }
    }

    private sealed class InputSystem : IFrameSystem
    {
        public void Tick() => EventSystem.Process();
    }

    private sealed class LayoutSystem : IFrameSystem
    {
        public void Tick()
        {
            AdvanceFades();
            UpdateLayout();
        }
    }

    private sealed class RenderSystem : IFrameSystem
    {
        public void Tick()
        {
            if (_renderer is null)
            {
                return;
            }
            DrawListBuilder.Build(_drawList);
            _renderer.Render(_drawList);
        }
    }
}
