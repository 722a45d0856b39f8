using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace App;

/// <summary>
/// The --click option: at the given frame, presses and releases the pointer at the centre of the object found by
/// its scene path (or, without a "/", the first active object of that name), the way a person's tap would. When the
/// object is not up yet at that frame (a download or a window load still running), the tap waits for the first frame
/// it is, so a scripted run does not depend on how fast the machine is. It sits in front of the real pointer source,
/// so the mouse keeps working in the window.
/// </summary>
public sealed class ScriptedClicks : IFrameSystem, IPointerSource
{
    private readonly List<ClickRequest> _requests;
    private readonly IPointerSource? _inner;
    private readonly List<PointerSample> _pending = new();
    private readonly List<RaycastResult> _hits = new();
    private ClickRequest? _waitingFor;

    private ScriptedClicks(IEnumerable<ClickRequest> requests, IPointerSource? inner)
    {
        _requests = requests.OrderBy(r => r.Frame).ToList();
        _inner = inner;
    }

    /// <summary>Exit code of a run that ended with a --click still waiting: the scripted run did not do what it asked.</summary>
    public const int UnfiredClickExitCode = 4;

    /// <summary>The taps that have not fired yet, in the order they are due.</summary>
    public IReadOnlyList<ClickRequest> Unfired => _requests;

    /// <summary>Runs first in the Input phase, so a click due at frame N is handled in frame N; null without requests.</summary>
    public static ScriptedClicks? Install(EngineHost host, IReadOnlyList<ClickRequest> requests)
    {
        if (requests.Count == 0)
        {
            return null;
        }
        var clicks = new ScriptedClicks(requests, EventSystem.PointerSource);
        EventSystem.PointerSource = clicks;
        host.AddSystem(FramePhase.Input, clicks);
        // Said while the console still has its sinks: the host forgets them once the run is over.
        Application.Quitting += clicks.WarnUnfired;
        return clicks;
    }

    private void WarnUnfired()
    {
        foreach (var request in _requests)
        {
            EngineConsole.LogWarning($"[App] --click {request.Target}@{request.Frame} never fired: \"{request.Target}\" was not up to take a tap by the end of the run");
        }
    }

    /// <summary>
    /// After the run: <see cref="UnfiredClickExitCode"/> when a tap never fired (each was warned about as the app quit),
    /// so a scripted run that did not reach its target fails loudly; otherwise the run's own exit code.
    /// </summary>
    public static int ExitCodeAfter(ScriptedClicks? clicks, int exitCode) =>
        clicks is null || clicks._requests.Count == 0 || exitCode != 0 ? exitCode : UnfiredClickExitCode;

    public void Tick()
    {
        // In order: a later tap never overtakes one that is still waiting for its object.
        while (_requests.Count > 0 && _requests[0].Frame <= Time.FrameCount)
        {
            var request = _requests[0];
            var target = SceneObject.Find(request.Target);
            if (!target.IsAlive() || target.RectTransform is not { } rect || !TakesTapAt(target, CentreOf(rect)))
            {
                if (!ReferenceEquals(_waitingFor, request))
                {
                    _waitingFor = request;
                    EngineConsole.Log($"[App] --click: \"{request.Target}\" is not up at frame {Time.FrameCount}; waiting for it");
                }
                return;
            }
            _requests.RemoveAt(0);
            var centre = CentreOf(rect);
            _pending.Add(new PointerSample(centre, false));
            _pending.Add(new PointerSample(centre, true));
            _pending.Add(new PointerSample(centre, false));
            EngineConsole.Log($"[App] --click: {request.Target} at frame {Time.FrameCount}");
        }
    }

    private static Vector2 CentreOf(RectTransform rect) =>
        RectTransformUtility.WorldToScreenPoint(rect.TransformPoint(new Vector3(rect.Rect.Center, 0f)));

    // Up means laid out and top-most at its centre: a window still opening or covered by another takes no tap yet.
    private bool TakesTapAt(SceneObject target, Vector2 point)
    {
        EventSystem.RaycastAll(point, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        return top is not null && (top == target || top.Transform.IsChildOf(target.Transform));
    }

    void IPointerSource.ReadSamples(List<PointerSample> samples)
    {
        _inner?.ReadSamples(samples);
        samples.AddRange(_pending);
        _pending.Clear();
    }
}
