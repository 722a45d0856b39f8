using System.Numerics;
using Engine.Core;

/// <summary>
/// Scales its object evenly by the width (or height) of a root rect over a design value, so content made for one
/// size fills another. Runs when it wakes, when it is enabled and when it starts; the fields come from the template.
/// </summary>
public class SizeFitter : Behaviour
{
    public RectTransform? root;
    public bool preferWidth;
    public float value;

    /// <summary>Local scale = root's width (or height) / <see cref="value"/> on all axes; nothing without a root or with a value of 0.</summary>
    public void UpdateSize()
    {
        if (!root.IsAlive() || value == 0f)
        {
            return;
        }
        var rect = root.Rect;
        var s = (preferWidth ? rect.Width : rect.Height) / value;
        Transform.LocalScale = new Vector3(s);
    }

    protected override void Awake() => UpdateSize();

    protected override void OnEnable() => UpdateSize();

    protected override void Start() => UpdateSize();
}
