using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;
using Engine.UI;
using Shell.Tests.ui;

namespace Shell.Tests.board;

/// <summary>
/// A 7×6 board under a canvas as the tile template lays it out: six column groups of seven 100×100 tiles, each with
/// icon, bg, goldBg, sfx, text and an animator; a sprite holder with images for the types 2 to 9. Records every
/// progress report as "State:index:text".
/// </summary>
internal sealed class BoardScene
{
    public const float Tile = 100f;

    public BoardScene(TestHost t, bool debugBoards = false, Action<SceneObject>? configure = null)
    {
        // Code the tests call between frames awaits on the frame loop, as the scripts' calls do.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Screen.SetSize(1080, 1920);
        var canvas = UiScene.Canvas();
        Root = Board(canvas.Transform, "Board", 0);
        Sprites = UiScene.Node(canvas.Transform, "Sprites", 10, 10);
        for (var type = 2; type <= 9; type++)
        {
            var image = UiScene.Image(Sprites, type.ToString(CultureInfo.InvariantCulture), 10, 10);
            image.Sprite = Sprite.Create(new Texture2D(4, 6, "tile" + type));
        }
        var host = new SceneObject("BoardHost", withRectTransform: true);
        host.SetActive(false);
        host.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Show = host.AddComponent<MaJiangAnimShow>();
        Show.elementRootTrans = Root;
        Show.eleSpRootTrans = Sprites;
        if (debugBoards)
        {
            Show.Test1 = Board(canvas.Transform, "Debug1", 1000);
            Show.Test2 = Board(canvas.Transform, "Debug2", -1000);
        }
        configure?.Invoke(host);
        Show.onAnimStateUpdate = (state, index, text) => Reports.Add(state + ":" + index + ":" + text);
        host.SetActive(true);
        // Layout in frame 1, the build two frames after the wake.
        t.StepFrames(3);
        Assert.NotNull(Show.ElementRoot);
    }

    public MaJiangAnimShow Show { get; }

    public RectTransform Root { get; }

    public RectTransform Sprites { get; }

    public List<string> Reports { get; } = new();

    public ElementRoot Cells => Show.ElementRoot!;

    public MaJiangElement Cell(int pos) => (MaJiangElement)Cells.GetElement(pos)!;

    /// <summary>The cell at a column and row (1-based, row 1 on top).</summary>
    public MaJiangElement At(int column, int row) => Cell((column - 1) * 7 + row);

    public static RectTransform Board(Transform parent, string name, float x)
    {
        var root = UiScene.Node(parent, name, 6 * Tile, 7 * Tile, x);
        for (var c = 1; c <= 6; c++)
        {
            var column = UiScene.Node(root, "Column" + c, Tile, 7 * Tile, (c - 3.5f) * Tile);
            column.SceneObject.AddComponent<VerticalLayoutGroup>();
            for (var r = 1; r <= 7; r++)
            {
                TileObject(column, $"tile{c}_{r}");
            }
        }
        return root;
    }

    public static RectTransform TileObject(Transform parent, string name, bool withSfx = true)
    {
        var tile = UiScene.Node(parent, name, Tile, Tile);
        UiScene.Image(tile, "bg", Tile, Tile);
        UiScene.Image(tile, "goldBg", Tile, Tile);
        UiScene.Image(tile, "icon", 80, 80);
        if (withSfx)
        {
            UiScene.Node(tile, "sfx", 10, 10);
        }
        UiScene.Node(tile, "text", 80, 20).SceneObject.AddComponent<Text>();
        tile.SceneObject.AddComponent<Animator>()
            .AddState(new AnimatorState(MaJiangElement.NormalAnimName, 0.3f) { Scale = AnimationCurve.Linear(0, 1, 1, 0) })
            .AddState(new AnimatorState(MaJiangElement.YuanBaoAnimName, 0.3f) { Scale = AnimationCurve.Constant(0, 1, 1.2f) });
        return tile;
    }

    /// <summary>
    /// A reel strip of <paramref name="items"/> 100-high items spaced 20 (each an image with "icon" and "gold/text"),
    /// laid out by its group, with a column manager whose curve is 1 throughout; the column measures it a frame after
    /// its object is activated.
    /// </summary>
    public static ColumnManager Strip(Transform parent, int items, bool active = true)
    {
        var strip = UiScene.Node(parent, "Strip", 100, items * 120 - 20);
        strip.SceneObject.SetActive(false);
        strip.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 20;
        for (var i = 0; i < items; i++)
        {
            var item = UiScene.Node(strip, "item" + i, 100, 100);
            item.SceneObject.AddComponent<Image>();
            UiScene.Image(item, "icon", 50, 50);
            UiScene.Node(UiScene.Node(item, "gold", 50, 50), "text", 50, 20).SceneObject.AddComponent<Text>();
        }
        var reel = strip.SceneObject.AddComponent<ColumnManager>();
        reel.curve = AnimationCurve.Constant(0, 1, 1);
        strip.SceneObject.SetActive(active);
        return reel;
    }

    /// <summary>A spin result: boards as 42 types each (column-major), clear groups per step as "key:q,q;key:q".</summary>
    public static string Json(params (int[] Board, string? Clears, int[]? Ingots)[] steps)
    {
        var text = new StringBuilder("{\"animDataList\":[");
        for (var i = 0; i < steps.Length; i++)
        {
            var (board, clears, ingots) = steps[i];
            text.Append(i == 0 ? "{" : ",{");
            text.Append("\"infoList\":[").Append(string.Join(",", board)).Append(']');
            if (clears is not null)
            {
                var groups = clears.Length == 0 ? [] : clears.Split(';').Select(g => g.Split(':'))
                    .Select(g => $"\"{g[0]}\":[{g[1]}]");
                text.Append(",\"clearDict\":{").Append(string.Join(",", groups)).Append('}');
            }
            if (ingots is not null)
            {
                text.Append(",\"yuanBaoList\":{").Append(string.Join(",", ingots.Select((q, k) => $"\"y{k}\":{q}"))).Append('}');
            }
            text.Append(",\"totalReward\":0}");
        }
        return text.Append("]}").ToString();
    }

    /// <summary>A board of 42 types: type of position q = 2 + (q + seed) % 8.</summary>
    public static int[] Types(int seed = 0) => Enumerable.Range(0, 42).Select(q => 2 + (q + seed) % 8).ToArray();

    public Vector3 Home(int pos) => Cell(pos).GetOriginalPos();
}
