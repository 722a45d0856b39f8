using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Lua;
using Engine.Tweening;

/// <summary>
/// Spells a number or word with one image child per character: the n-th occurrence of a character c shows the direct
/// child named "c_n", made as a copy of "c_1" when missing. The shown children are moved to the end of the child list
/// in the text's order, so a layout group on the node lays them out left to right. Immediate; main thread.
/// </summary>
/// <remarks>
/// A character without a "c_1" child is skipped with one warning (per character and component); the rest still show.
/// A copy takes the rect and the image of "c_1" (and its children's); other components are not copied.
/// </remarks>
[ScriptVisible]
public class SimpleArtFontImage : Behaviour
{
    /// <summary>The text shown.</summary>
    internal string _text = string.Empty;

    private readonly Dictionary<Rune, int> _occurrences = new();
    private readonly HashSet<Rune> _warned = new();

    /// <summary>Shows <paramref name="text"/>.</summary>
    public void SetText(string text)
    {
        _text = text ?? string.Empty;
        Refresh();
    }

    /// <summary>Hides every direct child, then shows one child per character of the text, in order.</summary>
    public void Refresh()
    {
        this.SetChildrenActive(false);
        _occurrences.Clear();
        foreach (var c in _text.EnumerateRunes())
        {
            var n = _occurrences.TryGetValue(c, out var seen) ? seen + 1 : 1;
            _occurrences[c] = n;
            var child = ChildFor(c, n);
            if (child is null)
            {
                continue;
            }
            child.SetSiblingIndex(9999);
            child.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Rolls the shown number from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds (general facade, default ease), replacing a roll already running on this node.
    /// </summary>
    public void ScrollNum(int from, int to, float duration)
    {
        Tweens.Kill(SceneObject);
        Tweens.To(() => from, value =>
            {
                _text = value.ToString(CultureInfo.InvariantCulture);
                Refresh();
            }, to, duration)
            .SetTarget(SceneObject)
            .SetLink(SceneObject);
    }

    private Transform? ChildFor(Rune c, int n)
    {
        var name = c + "_" + n.ToString(CultureInfo.InvariantCulture);
        if (DirectChild(name) is { } existing)
        {
            return existing;
        }
        var first = n == 1 ? null : DirectChild(c + "_1");
        if (first is null)
        {
            if (_warned.Add(c))
            {
                EngineConsole.LogWarning($"[SimpleArtFontImage] \"{SceneObject.Name}\" has no image \"{c}_1\" for '{c}'; the character is not shown");
            }
            return null;
        }
        return ArtFontCopy.Of(first, Transform, name);
    }

    // Names are compared whole: a path lookup would read '/' in a character as a separator.
    private Transform? DirectChild(string name)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }
        return null;
    }
}
