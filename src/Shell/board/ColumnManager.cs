using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Tasks;
using Engine.UI;

/// <summary>
/// One looping reel column: a vertical strip of items, laid out once by the vertical layout group on this object,
/// that the scripts spin downwards to a target item in a given time. The speed follows <see cref="curve"/> over
/// normalised time, the strip wraps between its two wrap lines, and <see cref="onFinish"/> reports the end. The column
/// initialises one frame after it starts; the spin runs on the frame loop (scaled time) and always moves exactly its
/// planned distance. Main thread only.
/// </summary>
public sealed partial class ColumnManager : Behaviour
{
    public float itemTopY;
    public float itemBottomY;
    public float itemHeight;
    public float itemSpacing;

    /// <summary>Whole turns of the strip in every spin, at least 1.</summary>
    public int minRound = 2;

    /// <summary>The speed's shape over normalised time 0 to 1; its area is measured once, at initialisation.</summary>
    public AnimationCurve? curve;

    /// <summary>Called when a spin ends.</summary>
    public Action? onFinish;

    private int _curIndex;
    private bool _isRunning;
    private float _curveArea;
    private List<RectTransform>? _itemList;
    private CancellationTokenSource? _spin;
    private SpinPlan _plan;

    /// <summary>The item standing at the reference place: the target of the last finished spin.</summary>
    public int CurIndex => _curIndex;

    /// <summary>True from <see cref="StartSpin"/> until the spin ends (or the column is disabled).</summary>
    public bool IsRunning => _isRunning;

    /// <summary>True once the column has measured its strip.</summary>
    public bool IsInitialised => _itemList is not null;

    /// <summary>
    /// Spins the strip so that item <paramref name="targetItemIndex"/> ends at the reference place after
    /// <paramref name="duration"/> seconds; the first step runs now. Refused with an error while a spin runs or before
    /// the column has initialised.
    /// </summary>
    public void StartSpin(int targetItemIndex, float duration)
    {
        if (_isRunning)
        {
            EngineConsole.LogError("已经在转动中");
            return;
        }
        if (_itemList is null)
        {
            EngineConsole.LogError("ColumnManager.StartSpin: 转轴尚未初始化，不能转动");
            return;
        }
        CheckIndex(targetItemIndex);
        _isRunning = true;
        _spin = new CancellationTokenSource();
        FrameTask.RunCoroutine(SpinCoroutine(targetItemIndex, duration), _spin.Token).Forget();
    }

    /// <summary>Replaces the items; the wrap lines and sizes are not measured again.</summary>
    public void SetItemList(List<RectTransform> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _itemList = list;
    }

    /// <summary>The image on item <paramref name="itemIndex"/> takes the sprite of the image on spRoot's child <paramref name="spriteIndex"/>.</summary>
    public void ChangeSprite(int itemIndex, int spriteIndex, Transform spRoot)
    {
        ArgumentNullException.ThrowIfNull(spRoot);
        if (spriteIndex < 0 || spriteIndex >= spRoot.ChildCount)
        {
            throw new ArgumentOutOfRangeException(nameof(spriteIndex), $"ChangeSprite: {spRoot.Name} has no child {spriteIndex}");
        }
        var source = spRoot.GetChild(spriteIndex).SceneObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"child {spriteIndex} of {spRoot.Name} has no image");
        ChangeSprite(itemIndex, source.Sprite);
    }

    /// <summary>The image on item <paramref name="itemIndex"/> takes the sprite.</summary>
    public void ChangeSprite(int itemIndex, Sprite? sprite)
    {
        CheckIndex(itemIndex);
        ItemImage(itemIndex).Sprite = sprite;
    }

    /// <summary>Shows the sprite on the item's icon (gold below 0) or the gold amount instead (gold 0 or more).</summary>
    public void UpdateTuZiInfo(int itemIndex, int gold, Sprite? sprite)
    {
        CheckIndex(itemIndex);
        var item = GetEleTransform(itemIndex);
        var icon = item.FindChildComponent<Image>("icon") ?? throw Missing(itemIndex, "an image under \"icon\"");
        var goldNode = item.FindChildBFS("gold") ?? throw Missing(itemIndex, "a descendant \"gold\"");
        goldNode.SceneObject.SetActive(gold >= 0);
        icon.Sprite = sprite;
        icon.SetNativeSize();
        icon.SceneObject.SetActive(gold < 0);
        if (gold >= 0)
        {
            var label = goldNode.FindChildComponent<Text>("text") ?? throw Missing(itemIndex, "a text under \"gold/text\"");
            label.Content = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The transform of item <paramref name="itemIndex"/>.</summary>
    public RectTransform GetEleTransform(int itemIndex)
    {
        CheckIndex(itemIndex);
        return _itemList![itemIndex];
    }

    protected override void Start() => InitLater().Forget();

    protected override void OnDisable()
    {
        // The routine stops with the object; the strip is put where the spin would have left it.
        if (_isRunning)
        {
            _spin?.Cancel();
            _spin = null;
            StepMove((float)(_plan.Distance - _plan.Moved));
            Land(_plan.Target);
        }
    }

    private async Task InitLater()
    {
        await FrameTask.NextFrame();
        if (!IsDestroyed)
        {
            Init();
        }
    }

    private void CheckIndex(int itemIndex, [CallerMemberName] string operation = "")
    {
        var count = _itemList?.Count ?? 0;
        if (itemIndex < 0 || itemIndex >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(itemIndex), $"{operation}: item {itemIndex} is not one of the column {Name}'s {count} items");
        }
    }

    private Image ItemImage(int itemIndex) =>
        GetEleTransform(itemIndex).SceneObject.GetComponent<Image>() ?? throw Missing(itemIndex, "an image");

    private InvalidOperationException Missing(int itemIndex, string what) =>
        new($"item {itemIndex} of the column {Name} has no {what}");
}
