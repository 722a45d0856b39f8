using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace App;

/// <summary>
/// The --click option: at the given frame, presses and releases the pointer at the centre of the object found by
/// its scene path (or, without a "/", the first active object of that name), the way a person's tap would. It
/// sits in front of the real pointer source, so the mouse keeps working in the window.
/// </summary>
public sealed class ScriptedClicks : IFrameSystem, IPointerSource
{
    private readonly List<ClickRequest> _requests;
    private readonly IPointerSource? _inner;
    private readonly List<PointerSample> _pending = new();

    private ScriptedClicks(IEnumerable<ClickRequest> requests, IPointerSource? inner)
    {
        _requests = requests.OrderBy(r => r.Frame).ToList();
        _inner = inner;
    }

    /// <summary>Runs first in the Input phase, so a click due at frame N is handled in frame N.</summary>
    public static void Install(EngineHost host, IReadOnlyList<ClickRequest> requests)
    {
        if (requests.Count == 0)
        {
            return;
        }
        var clicks = new ScriptedClicks(requests, EventSystem.PointerSource);
        EventSystem.PointerSource = clicks;
        host.AddSystem(FramePhase.Input, clicks);
    }

    public void Tick()
    {
        while (_requests.Count > 0 && _requests[0].Frame <= Time.FrameCount)
        {
            var request = _requests[0];
            _requests.RemoveAt(0);
            var target = SceneObject.Find(request.Target);
            if (!target.IsAlive() || target.RectTransform is not { } rect)
            {
                EngineConsole.LogWarning($"[App] --click: no active UI object \"{request.Target}\" at frame {request.Frame}");
                continue;
            }
            var centre = RectTransformUtility.WorldToScreenPoint(rect.TransformPoint(new Vector3(rect.Rect.Center, 0f)));
            _pending.Add(new PointerSample(centre, false));
            _pending.Add(new PointerSample(centre, true));
            _pending.Add(new PointerSample(centre, false));
            EngineConsole.Log($"[App] --click: {request.Target} at frame {request.Frame}");
        }
    }

    void IPointerSource.ReadSamples(List<PointerSample> samples)
    {
        _inner?.ReadSamples(samples);
        samples.AddRange(_pending);
        _pending.Clear();
    }
}
