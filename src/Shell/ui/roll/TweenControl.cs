using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Lua;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Move, scale and number tweens for the scripts over the general tween facade. Ease numbers are the scripts' 0 to
/// 35, handed straight to the facade; another number plays the default ease after one warning. Number rolls target
/// the label's object, so a new roll on a label replaces the one running there. Tweens phase, scaled time; main
/// thread.
/// </summary>
[ScriptVisible]
public class TweenControl : Behaviour
{
    /// <summary>Sets the world position to <paramref name="pos1"/>, then tweens it to <paramref name="pos2"/>.</summary>
    public void Moveto(Vector3 pos1, Vector3 pos2, float time, int easetype)
    {
        Transform.Position = pos1;
        MoveTo(pos2, time, easetype);
    }

    /// <summary>Sets the local position to <paramref name="pos1"/>, then tweens it to <paramref name="pos2"/>.</summary>
    public void LocalMoveTo(Vector3 pos1, Vector3 pos2, float time, int easetype)
    {
        Transform.LocalPosition = pos1;
        LocalMoveTo(pos2, time, easetype);
    }

    /// <summary>Tweens the world position to <paramref name="pos"/>.</summary>
    public void MoveTo(Vector3 pos, float time, int easetype) => Transform.MoveTo(pos, time).SetEase(Ease(easetype));

    /// <summary>Tweens the local position to <paramref name="pos2"/>.</summary>
    public void LocalMoveTo(Vector3 pos2, float time, int easetype) => Transform.LocalMoveTo(pos2, time).SetEase(Ease(easetype));

    /// <summary>Tweens the local scale to <paramref name="pos"/>.</summary>
    public void ScaleTo(Vector3 pos, float time, int easetype) => Transform.ScaleTo(pos, time).SetEase(Ease(easetype));

    /// <summary>Sets the local scale now.</summary>
    public void SetScale(Vector3 value) => Transform.LocalScale = value;

    /// <summary>Rolls the number on <paramref name="mUILabel"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void SetTestNumber(Text mUILabel, int from, int to, float durtime)
    {
        ArgumentNullException.ThrowIfNull(mUILabel);
        Roll(mUILabel, from, to, durtime);
    }

    /// <summary>Rolls the number on the first active text of this object or its descendants; nothing without one.</summary>
    public void SetTweenNumber(int from, int to, float durtime)
    {
        if (FirstText(nameof(SetTweenNumber)) is { } label)
        {
            Roll(label, from, to, durtime);
        }
    }

    /// <summary>Rolls that text from the number it shows (0 when empty) to <paramref name="to"/>.</summary>
    /// <exception cref="FormatException">The text shows something other than a whole number; nothing starts.</exception>
    public void TweenToNumber(int to, float durtime)
    {
        if (FirstText(nameof(TweenToNumber)) is not { } label)
        {
            return;
        }
        var shown = label.Content;
        var from = shown.Length == 0 ? 0 : int.Parse(shown, NumberStyles.Integer, CultureInfo.InvariantCulture);
        Roll(label, from, to, durtime);
    }

    /// <summary>The text of the first active text of this object or its descendants; none without one.</summary>
    public string? GetCurText() => GetComponentInChildren<Text>()?.Content;

    private static void Roll(Text label, int from, int to, float durtime)
    {
        var target = label.SceneObject;
        Tweens.Kill(target);
        Tweens.To(() => from, value => label.Content = value.ToString(CultureInfo.InvariantCulture), to, durtime)
            .SetTarget(target)
            .SetLink(label);
    }

    private Text? FirstText(string what)
    {
        var label = GetComponentInChildren<Text>();
        if (label is null)
        {
            EngineConsole.LogWarning($"[TweenControl] {what}: \"{SceneObject.Name}\" has no active text to roll");
        }
        return label;
    }

    private Ease Ease(int easetype)
    {
        if (easetype is < EaseFunctions.FirstNumber or > EaseFunctions.LastNumber)
        {
            EngineConsole.LogWarning(
                $"[TweenControl] \"{SceneObject.Name}\": ease number {easetype.ToString(CultureInfo.InvariantCulture)} is not 0 to 35; playing the default ease");
        }
        return EaseFunctions.FromNumber(easetype);
    }
}
