using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A float that tweens write to, counting the writes.</summary>
internal sealed class ValueCell
{
    public ValueCell(float value = 0f)
    {
        Value = value;
    }

    public float Value { get; set; }

    public int Writes { get; private set; }

    public Tween TweenTo(float end, float duration) =>
        Tweens.To(() => Value, v =>
        {
            Value = v;
            Writes++;
        }, end, duration);
}
