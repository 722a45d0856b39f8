using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

/// <summary>
/// A tile cell of the mahjong board. Its object follows the tile template: children "icon" (an image), "bg" and
/// "goldBg" (frames, each with an image on or below it) and "sfx" (the effect), a descendant "text" with the debug
/// label, and an animator with the states "normal" and "yuanbao". Main thread only.
/// </summary>
public sealed class MaJiangElement : ElementClass
{
    public const int SpecialType_Hu = 1;
    public const int SpecialType_Wild = 0;
    public const string NormalAnimName = "normal";
    public const string YuanBaoAnimName = "yuanbao";
    public const string IdleAnimName = "idle";

    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly Transform _bg;
    private readonly Transform _goldBg;
    private readonly SceneObject _sfxGo;
    private readonly Text _label;
    private readonly Animator? _animator;
    private readonly Image? _bgImage;
    private readonly Image? _goldBgImage;

    /// <summary>Builds the cell; a tile object that lacks a part of the template is refused with an error naming it.</summary>
    public MaJiangElement(RectTransform trans, int pos, int row, int column)
        : base(trans, pos, row, column)
    {
        _bg = Required(trans.Find("bg"), "bg");
        _goldBg = Required(trans.Find("goldBg"), "goldBg");
        _sfxGo = Required(trans.Find("sfx"), "sfx").SceneObject;
        _label = trans.FindChildComponent<Text>("text") ?? throw Missing("a text label under \"text\"");
        _animator = trans.SceneObject.GetComponentInChildren<Animator>();
        _bgImage = trans.FindChildComponent<Image>("bg");
        _goldBgImage = trans.FindChildComponent<Image>("goldBg");
    }

    /// <summary>The tile's animator; none when the tile has no active one.</summary>
    internal Animator? Animator => _animator;

    internal bool BgShown => _bg.SceneObject.ActiveSelf;

    internal bool GoldBgShown => _goldBg.SceneObject.ActiveSelf;

    internal Sprite? IconSprite => IconImage().Sprite;

    internal string Label => _label.Content;

    /// <summary>Stores the type and writes the debug label "row,column=type".</summary>
    public override void UpdateData(int type)
    {
        base.UpdateData(type);
        _label.Content = string.Format(CultureInfo.InvariantCulture, "{0},{1}={2}", _row, _column, type);
    }

    /// <summary>Shows or hides the tile's effect.</summary>
    public override void SetEffectActive(bool active) => _sfxGo.SetActive(active);

    /// <summary>
    /// Shows the tile: the icon takes the sprite at its native size (none leaves it without a picture), the frames
    /// and the icon turn opaque white, the frame shows for ordinary types and the ingot frame for ordinary ingot tiles.
    /// </summary>
    public void UpdateShowInfo(Sprite? sprite, bool isYuanBao)
    {
        var icon = IconImage();
        icon.Sprite = sprite;
        icon.SetNativeSize();
        SetColor(Opaque);
        // Read unsigned, so the unset type -1 counts as ordinary and shows its frame.
        var ordinary = unchecked((uint)type) > 1;
        _bg.SceneObject.SetActive(ordinary);
        _goldBg.SceneObject.SetActive(isYuanBao && ordinary);
    }

    /// <summary>Colours the frames and the icon opaque red, until the next refresh that shows the tile.</summary>
    public void MarkClearElementReward() => SetColor(Red);

    /// <summary>Plays the clear animation; the board waits its own scale time for it.</summary>
    public void PlayMaJiangAnim(float elementScaleTime) => RequiredAnimator().Play(NormalAnimName);

    /// <summary>Plays the ingot animation; the arguments are the board's and not read here.</summary>
    public void PlaySpecialSwitch(int type, Func<int, Sprite?> getSpriteFunc, float elementScaleTime, float switchTime) =>
        RequiredAnimator().Play(YuanBaoAnimName);

    /// <summary>Puts the cell back to its normal size after an animation.</summary>
    public void AfterAnimSetToNormal() => trans.LocalScale = Vector3.One;

    private Image IconImage() => GetIconTrans().SceneObject.GetComponent<Image>() ?? throw Missing("an image on its icon");

    private void SetColor(Color color)
    {
        if (_bgImage.IsAlive())
        {
            _bgImage.Color = color;
        }
        if (_goldBgImage.IsAlive())
        {
            _goldBgImage.Color = color;
        }
        IconImage().Color = color;
    }

    private Animator RequiredAnimator() => _animator.IsAlive() ? _animator : throw Missing("an animator");

    private Transform Required(Transform? child, string name) => child.IsAlive() ? child : throw Missing($"child \"{name}\"");

    private InvalidOperationException Missing(string what) =>
        new($"board tile {trans.Name} at position {pos} has no {what}");
}
