using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// One cell of a tile board: its scene object, its 1-based column-major board position, its row and column, its
/// current tile type (-1 until the first refresh) and its home, the local position it had when the board was built.
/// Main thread only.
/// </summary>
public class ElementClass
{
    public RectTransform trans;
    public int pos;
    public int type;
    protected int _row;
    protected int _column;
    protected Vector3 _originalLocalPos;
    protected Transform? _iconTrans;

    public ElementClass(RectTransform trans, int pos, int row, int column)
    {
        ArgumentNullException.ThrowIfNull(trans);
        this.trans = trans;
        this.pos = pos;
        _row = row;
        _column = column;
        type = -1;
        _originalLocalPos = trans.LocalPosition;
        _iconTrans = trans.Find("icon");
    }

    /// <summary>The home position (local), to which every board animation returns the cell.</summary>
    public Vector3 GetOriginalPos() => _originalLocalPos;

    public void GetRowColumn(out int row, out int column)
    {
        row = _row;
        column = _column;
    }

    /// <summary>The "icon" child, or the cell's own transform when it has none.</summary>
    public Transform GetIconTrans() => _iconTrans.IsAlive() ? _iconTrans : trans;

    public virtual void UpdateData(int type) => this.type = type;

    public virtual void SetEffectActive(bool active)
    {
    }

    public virtual void PlaySkeletonAnim(string animName, bool loop)
    {
    }

    /// <summary>The icon's image takes the sprite at its native size.</summary>
    public virtual void SetSprite(Sprite? sprite)
    {
        var image = GetIconTrans().SceneObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"board cell {pos} ({trans.Name}) has no image on its icon");
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}
