using Engine.Core;

namespace Engine.Raylib;

/// <summary>
/// Turns the window's state, read once a frame, into engine events: a focus change posts PostFocus, minimising and
/// restoring post PostPause(true/false), a close request asks <see cref="Application.Quit"/> once. The first focus
/// reading is only the baseline (the engine assumes focus at start). Main thread.
/// </summary>
internal sealed class WindowEvents
{
    private readonly EngineHost _host;
    private bool? _focused;
    private bool _minimised;
    private bool _closeSeen;

    public WindowEvents(EngineHost host)
    {
        _host = host;
    }

    public void Observe(bool focused, bool minimised, bool closeRequested)
    {
        if (closeRequested && !_closeSeen)
        {
            _closeSeen = true;
            Application.Quit();
        }
        if (_focused is { } was && was != focused)
        {
            _host.PostFocus(focused);
        }
        _focused = focused;
        if (minimised != _minimised)
        {
            _minimised = minimised;
            _host.PostPause(minimised);
        }
    }
}
