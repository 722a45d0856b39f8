using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

public sealed partial class ColumnManager
{
    /// <summary>The area under the curve on [0, 1] by the trapezoid rule over <paramref name="steps"/> strips; 0 without steps or curve.</summary>
    public static float ApproximateCurveArea(AnimationCurve? curve, int steps)
    {
        if (curve is null || steps <= 0)
        {
            return 0f;
        }
        var w = 1f / steps;
        var area = 0f;
        for (var i = 0; i < steps; i++)
        {
            area += w * (curve.Evaluate(w * i) + curve.Evaluate(w * (i + 1))) / 2f;
        }
        return area;
    }

    /// <summary>Measures the strip as the layout group placed it and stops the group from moving the items again.</summary>
    public void Init()
    {
        var strip = Transform;
        var items = new List<RectTransform>(strip.ChildCount);
        foreach (var child in strip.Children)
        {
            if (child is RectTransform rect)
            {
                items.Add(rect);
            }
        }
        var layout = SceneObject.GetComponent<VerticalLayoutGroup>();
        if (items.Count > 0)
        {
            var first = items[0];
            var h = first.Rect.Height;
            var s = layout?.Spacing ?? 0f;
            itemTopY = s + (first.AnchoredPosition.Y + h);
            itemBottomY = items[^1].AnchoredPosition.Y;
            itemHeight = h;
            itemSpacing = s;
        }
        if (layout is not null)
        {
            layout.Enabled = false;
        }
        _itemList = items;
        _curveArea = ApproximateCurveArea(curve, 10000);
    }

    /// <summary>
    /// Moves every item down by <paramref name="delta"/> (up when negative), wrapping between the wrap lines so each
    /// stays at or above the bottom line and below the top line.
    /// </summary>
    public void StepMove(float delta)
    {
        if (_itemList is not { Count: > 0 } items)
        {
            return;
        }
        var loopHeight = itemTopY - itemBottomY;
        if (loopHeight <= 0f)
        {
            EngineConsole.LogError(string.Format(CultureInfo.InvariantCulture,
                "LoopScrollItem: loopHeight <= 0 ({0}), 可能导致死循环！请检查 topY ({1}) 和 bottomY ({2}) 的值。",
                loopHeight, itemTopY, itemBottomY));
            return;
        }
        foreach (var item in items)
        {
            var position = item.AnchoredPosition;
            item.AnchoredPosition = position with { Y = Wrap(position.Y - delta, loopHeight) };
        }
    }

    private float Wrap(float y, float loopHeight)
    {
        if (y < itemBottomY)
        {
            y += (float)Math.Ceiling((itemBottomY - y) / (double)loopHeight) * loopHeight;
        }
        else if (y >= itemTopY)
        {
            y -= (float)Math.Ceiling((y - itemTopY + 1e-6 * loopHeight) / loopHeight) * loopHeight;
        }
        // Rounding at the lines: settle the last fraction by single steps.
        while (y < itemBottomY)
        {
            y += loopHeight;
        }
        while (y >= itemTopY)
        {
            y -= loopHeight;
        }
        return y;
    }

    private IEnumerator SpinCoroutine(int target, float duration)
    {
        var n = _itemList!.Count;
        var u = itemSpacing + itemHeight;
        // A spin turns at least once, whatever a script wrote into minRound.
        var distance = u * n * Math.Max(1, minRound) - u * (target - _curIndex);
        _plan = new SpinPlan(target, distance, 0d);
        if (!(_curveArea > float.Epsilon))
        {
            EngineConsole.LogError("AnimationCurve area is zero. Cannot move.");
            _isRunning = false;
            _spin = null;
            yield break;
        }
        var speed = distance / (duration * _curveArea);
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var delta = Time.DeltaTime;
            float step;
            if (elapsed + delta >= duration)
            {
                // The last step moves what is left, so every spin covers exactly its planned distance.
                step = (float)(_plan.Distance - _plan.Moved);
            }
            else
            {
                step = curve!.Evaluate(elapsed / duration) * speed * delta;
            }
            StepMove(step);
            _plan = _plan with { Moved = _plan.Moved + step };
            elapsed += delta;
            yield return null;
        }
        if (!(duration > 0f))
        {
            // No time to spin in: the strip jumps to where the spin ends.
            StepMove((float)_plan.Distance);
        }
        _spin = null;
        Land(target);
        onFinish?.Invoke();
    }

    private void Land(int target)
    {
        _isRunning = false;
        _curIndex = target;
        // Each item back on its exact slot, so rounding never adds up from spin to spin.
        var items = _itemList!;
        var n = items.Count;
        var u = itemSpacing + itemHeight;
        if (n == 0 || !(u > 0f) || Math.Abs(itemTopY - itemBottomY - n * u) > 1e-3f * u)
        {
            return;
        }
        for (var j = 0; j < n; j++)
        {
            var slot = ((j - target) % n + n) % n;
            var y = itemTopY - (slot + 1) * u;
            var position = items[j].AnchoredPosition;
            if (Math.Abs(position.Y - y) < u / 2f)
            {
                items[j].AnchoredPosition = new Vector2(position.X, y);
            }
        }
    }

    private readonly record struct SpinPlan(int Target, double Distance, double Moved);
}
