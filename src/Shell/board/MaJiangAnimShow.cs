using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The 7-row by 6-column mahjong tile board. Two frames after it wakes it builds its cells from the tile objects under
/// its root; the scripts hand it a spin result (<see cref="StartPlay"/> as JSON, <see cref="XxlSpinReplyHandler"/> as
/// records) and it plays it as one sequence on the frame loop (drop out, drop in, then each clear step with its
/// cascade and settle), reporting progress through <see cref="onAnimStateUpdate"/>. A new spin cancels the one playing.
/// All waits are scaled game time resuming in the update timing; main thread only.
/// </summary>
public sealed partial class MaJiangAnimShow : Behaviour
{
    public const int WildElementType = 0;

    public int rowCount = 7;
    public int columnCount = 6;
    public float MultiFactor = 1f;
    public float columnDropDownTime = 0.3f;
    public float delay = 0.1f;
    public float elementMoveNormalTime = 0.7f;
    public float elementScaleTime = 0.3f;
    public float elementSpecialSwitchTime = 0.2f;
    public float elementAnimWaitTime = 0.01f;
    public RectTransform? elementRootTrans;
    public RectTransform? eleSpRootTrans;
    public float gridHeight;
    public float elementOffsetY;

    /// <summary>Root of the optional debug board 1, which shows step 0 with its clear groups in red.</summary>
    public RectTransform? Test1;

    /// <summary>Root of the optional debug board 2, which shows step 1; set whenever <see cref="Test1"/> is.</summary>
    public RectTransform? Test2;

    /// <summary>Progress: (Step2_Damage, step, icon world position), (Step2, step, none), once (Step3, 0, none).</summary>
    public Action<MaJiangAnimState, int, string?>? onAnimStateUpdate;

    /// <summary>A test spin result in the board's JSON, played by the debug hooks.</summary>
    public TextAsset? txx;

    private ElementRoot? _elementRoot;
    private ElementRoot? _test1;
    private ElementRoot? _test2;
    private CancellationTokenSource? _animCancellationTokenSource;
    private CancellationTokenSource? _buildCancellation;
    private readonly Func<int, Sprite?> _getSprite;
    private readonly float[] _columnDelay = new float[6];

    public MaJiangAnimShow()
    {
        _getSprite = GetElementSprite;
    }

    public int Total => rowCount * columnCount;
    public float ColumnDropDownTime => columnDropDownTime * MultiFactor;
    public float ElementMoveNormalTime => elementMoveNormalTime * MultiFactor;
    public float ElementScaleTime => elementScaleTime * MultiFactor;
    public float ElementSpecialSwitchTime => elementSpecialSwitchTime * MultiFactor;
    public float ElementAnimWaitTime => elementAnimWaitTime * MultiFactor;
    public float Delay => delay * MultiFactor;

    /// <summary>The main board's registry; none until the board is built.</summary>
    public ElementRoot? ElementRoot => _elementRoot;

    /// <summary>True while a sequence holds the cancellation source.</summary>
    public bool IsPlaying => _animCancellationTokenSource is not null;

    /// <summary>Parses a spin result and plays it; a text that cannot be played logs one error line and plays nothing.</summary>
    public void StartPlay(string jsonStr)
    {
        EngineConsole.Log(jsonStr);
        if (Steps(jsonStr, nameof(StartPlay)) is { } steps && TryStartSequence(steps))
        {
            FillDebugBoards(steps);
        }
    }

    /// <summary>
    /// Plays the steps: cancels the sequence playing, kills its tile tweens and starts a new sequence at once. An empty
    /// list, or steps the board cannot play, log one error line and leave the playing sequence alone.
    /// </summary>
    public void XxlSpinReplyHandler(List<AnimData>? curXxlInfo) => TryStartSequence(curXxlInfo);

    private bool TryStartSequence(List<AnimData>? curXxlInfo)
    {
        if (curXxlInfo is not { Count: > 0 })
        {
            EngineConsole.LogError("XxlSpinReplyHandler: curXxlInfo 为空");
            return false;
        }
        if (SpinResultReader.Check(curXxlInfo, Total) is { } problem)
        {
            EngineConsole.LogError("XxlSpinReplyHandler: " + problem);
            return false;
        }
        if (_animCancellationTokenSource is { } running)
        {
            running.Cancel();
            KillBoardTweens();
        }
        var source = new CancellationTokenSource();
        _animCancellationTokenSource = source;
        PlayAnimSequence(curXxlInfo, source.Token).Forget();
        return true;
    }

    /// <summary>Stops the sequence playing, if any, and kills the board's tile tweens without completing them.</summary>
    public void Cancel()
    {
        if (_animCancellationTokenSource is { } source)
        {
            _animCancellationTokenSource = null;
            source.Cancel();
            source.Dispose();
        }
        KillBoardTweens();
    }

    /// <summary>The sprite of a tile type: the first image on or under the sprite holder's descendant named by the type.</summary>
    public Sprite? GetElementSprite(int eleType)
    {
        var name = eleType.ToString(CultureInfo.InvariantCulture);
        var image = eleSpRootTrans.IsAlive() ? eleSpRootTrans.FindChildComponent<Image>(name) : null;
        if (image.IsAlive())
        {
            return image.Sprite;
        }
        EngineConsole.LogError(name + "找不到==");
        return null;
    }

    /// <summary>Debug hook: sets the global time scale and plays <see cref="txx"/>.</summary>
    public void StartPlayTest(float timeScale)
    {
        if (TestText(nameof(StartPlayTest)) is not { } text)
        {
            return;
        }
        Time.TimeScale = timeScale;
        StartPlay(text);
    }

    /// <summary>Debug hook: shows step 0 of <see cref="txx"/> on the main board at once, then plays all its steps at 0.7 speed.</summary>
    public void TestWithProvidedJsonData()
    {
        if (TestText(nameof(TestWithProvidedJsonData)) is not { } text)
        {
            return;
        }
        Time.TimeScale = 0.7f;
        if (Steps(text, nameof(TestWithProvidedJsonData)) is not { } steps)
        {
            return;
        }
        if (SpinResultReader.Check(steps, Total) is { } problem)
        {
            EngineConsole.LogError("TestWithProvidedJsonData: " + problem);
            return;
        }
        var first = steps[0];
        RequireBoard().UpdateMajiangEle(first.infoList!, first.yuanBaoList, true, _getSprite);
        EngineConsole.LogError(first.clearDict is null ? "True" : "False");
        if (first.clearDict is not null)
        {
            EngineConsole.LogError(first.clearDict.Count);
        }
        FillDebugBoards(steps);
        TryStartSequence(steps);
    }

    protected override void Awake()
    {
        if (!elementRootTrans.IsAlive())
        {
            elementRootTrans = Transform as RectTransform;
        }
        _buildCancellation = new CancellationTokenSource();
        BuildBoardsLater(_buildCancellation.Token).Forget();
    }

    protected override void Update()
    {
        // The replay key is a development aid: a release build never reads it.
        if (Application.IsDebugBuild && Input.GetKeyDown(KeyCode.X) && txx is not null)
        {
            StartPlay(txx.Text);
        }
    }

    protected override void OnDestroy()
    {
        _buildCancellation?.Cancel();
        Cancel();
    }

    /// <summary>The steps of a spin-result text; none, after one error line naming the caller, when there are none.</summary>
    private static List<AnimData>? Steps(string? json, string caller)
    {
        try
        {
            if (SpinResultReader.Parse(json ?? "null")?.animDataList is { Count: > 0 } steps)
            {
                return steps;
            }
            EngineConsole.LogError(caller + ": data 为空");
        }
        catch (FormatException e)
        {
            EngineConsole.LogError(caller + ": " + e.Message);
        }
        return null;
    }

    private string? TestText(string hook)
    {
        if (txx is null)
        {
            EngineConsole.LogError(hook + ": txx 未设置");
            return null;
        }
        return txx.Text;
    }

    private void FillDebugBoards(List<AnimData> steps)
    {
        if (_test1 is not null && steps[0].infoList is { } first)
        {
            _test1.UpdateMajiangEle(first, steps[0].yuanBaoList, true, _getSprite);
            _test1.MarkClearElementReward(steps[0].clearDict);
        }
        if (_test2 is not null && steps.Count >= 2 && steps[1].infoList is { } second)
        {
            _test2.UpdateMajiangEle(second, steps[1].yuanBaoList, true, _getSprite);
        }
    }

    private void KillBoardTweens()
    {
        if (elementRootTrans.IsAlive())
        {
            Tweens.Kill(elementRootTrans);
        }
    }

    private ElementRoot RequireBoard() =>
        _elementRoot ?? throw new InvalidOperationException($"board {Name} is not built yet: it builds two frames after it wakes");
}
