using System.Collections;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

/// <summary>
/// Flips one tile: over <see cref="totalDuration"/> seconds of scaled time the background steps through
/// <see cref="bgAar"/> and the icon turns a quarter turn about y. <see cref="Play"/> restarts a flip from the icon's
/// current angle; <see cref="Stop"/> leaves it where it stands. The scene calls both; main thread only.
/// </summary>
public sealed class MaJiangEleAnim : Behaviour
{
    public Image? bg;
    public Transform? icon;
    public Sprite?[]? bgAar;
    public float totalDuration = 1f;
    private CancellationTokenSource? _routine;
    private bool isPlaying;

    /// <summary>True while a flip runs.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>Starts a flip, stopping one that plays; warns and does nothing without background, icon or frames.</summary>
    public void Play()
    {
        if (_routine is not null)
        {
            Stop();
        }
        if (!bg.IsAlive() || !icon.IsAlive() || bgAar is not { Length: > 0 })
        {
            EngineConsole.LogWarning("MaJiangEleAnim: 缺少必要的组件或图片数组为空！");
            return;
        }
        var routine = new CancellationTokenSource();
        _routine = routine;
        FrameTask.RunCoroutine(Flip(routine), routine.Token).Forget();
    }

    /// <summary>Stops the flip where it stands.</summary>
    public void Stop()
    {
        _routine?.Cancel();
        _routine = null;
        isPlaying = false;
    }

    /// <summary>The set-up a scene editor does when the component is added: unset references taken from the object.</summary>
    public void Reset()
    {
        if (!bg.IsAlive())
        {
            bg = SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        }
        if (!icon.IsAlive())
        {
            icon = Transform.Find("icon") ?? Transform.Find("Icon");
        }
    }

    protected override void OnDestroy() => Stop();

    private IEnumerator Flip(CancellationTokenSource routine)
    {
        isPlaying = true;
        var frames = bgAar!;
        var n = frames.Length;
        var t = 0f;
        var shown = 0;
        var speed = 90f / totalDuration;
        var y0 = icon!.LocalEulerAngles.Y;
        while (t < totalDuration)
        {
            var index = Math.Clamp((int)Math.Floor(t / totalDuration * n), 0, n - 1);
            if (index != shown)
            {
                shown = index;
                bg!.Sprite = frames[index];
            }
            var euler = icon.LocalEulerAngles;
            icon.LocalEulerAngles = euler with { Y = y0 + speed * t };
            t += Time.DeltaTime;
            yield return null;
        }
        bg!.Sprite = frames[n - 1];
        icon.LocalEulerAngles = icon.LocalEulerAngles with { Y = y0 + 90f };
        if (ReferenceEquals(_routine, routine))
        {
            isPlaying = false;
            _routine = null;
        }
    }
}
