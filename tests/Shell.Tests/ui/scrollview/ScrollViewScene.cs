using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Shell.Tests.ui.scrollview;

/// <summary>
/// A 400×600 scroll view "MailList" in the middle of a canvas, built inactive and then switched on like a template:
/// a scroll area over "Content", the view of the wrapper's type with one item template ("Mail" 400×100 or "Cell"
/// 100×100, three fixed columns), optionally an <see cref="SVTweenObj"/>, and the wrapper.
/// </summary>
internal sealed class ScrollViewScene
{
    public ScrollViewScene(ScrollViewWrapperType type, bool withTween = true, bool withTemplates = true)
    {
        Screen.SetSize(540, 960);
        var canvas = UiScene.Canvas();
        Root = UiScene.Image(canvas.Transform, "MailList", 400, 600).RectTransform;
        Root.SceneObject.SetActive(false);
        Root.SceneObject.AddComponent<RectMask2D>();
        var scroll = Root.SceneObject.AddComponent<ScrollRect>();
        Content = UiScene.Node(Root, "Content", 0, 0);
        scroll.Content = Content;
        if (type == ScrollViewWrapperType.Grid)
        {
            var grid = Root.SceneObject.AddComponent<RecyclingGridView>();
            grid.FixedRowOrColumnCount = 3;
            if (withTemplates)
            {
                grid.ItemTemplates.Add(Template("Cell", 100, 100));
            }
            View = grid;
        }
        else
        {
            var list = Root.SceneObject.AddComponent<RecyclingListView>();
            if (withTemplates)
            {
                list.ItemTemplates.Add(Template("Mail", 400, 100));
            }
            View = list;
        }
        if (withTween)
        {
            Tween = Root.SceneObject.AddComponent<SVTweenObj>();
        }
        Wrapper = Root.SceneObject.AddComponent<ScrollViewWrapper>();
        Wrapper.scrollViewWrapperType = type;
        Root.SceneObject.SetActive(true);
    }

    public RectTransform Root { get; }

    public RectTransform Content { get; }

    public RecyclingScrollView View { get; }

    public SVTweenObj? Tween { get; }

    public ScrollViewWrapper Wrapper { get; }

    /// <summary>Item objects ever made.</summary>
    public int Made { get; private set; }

    public ScrollViewItem Shown(int index) => View.GetShownItemByItemIndex(index) ?? throw new InvalidOperationException($"index {index} is not shown");

    public float Alpha(int index) => Shown(index).SceneObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;

    public string[] ShownNames() => View.ShownItems.Select(i => i.SceneObject.Name).ToArray();

    private ItemTemplate Template(string name, float width, float height) => new(name, parent =>
    {
        Made++;
        var node = UiScene.Node(parent, name, width, height);
        node.SceneObject.AddComponent<Image>();
        return node.SceneObject;
    });

    public static Vector2 Rounded(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
