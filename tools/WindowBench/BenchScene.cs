/*
 * Builds the UI scene that the benchmark draws, in one of two draw orders. Build fixes sizes and
 * positions from a seeded generator first and only then creates the nodes. AddQuad and AddLabel
 * both go through Node, which places a rect under the canvas, and Texture paints the pixels behind
 * the sprites. For the same width and height, both orders get the same sizes and positions and
 * differ only in which texture a quad uses and where the labels fall in the order.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace WindowBench;

/// <summary>
/// The measured scene: 300 textured quads (six generated textures, 40–90 px) and 100 Chinese labels (20–44 px), on a
/// canvas of one unit per pixel. Grouped puts all quads of a texture together and the labels after them; interleaved
/// alternates quads and labels, so nearly every draw changes texture.
/// </summary>
public static class BenchScene
{
    public const int QuadCount = 300;
    public const int LabelCount = 100;

    private static readonly string[] Phrases =
    [
        "欢迎来到游戏", "每日签到奖励", "第十二关 挑战", "好友邀请成功", "金币 +1200", "限时活动开启",
        "背包已满", "领取奖励", "排行榜 第3名", "连续登录七天", "新手引导完成", "商城折扣中",
    ];

    public static Canvas Build(int width, int height, bool interleaved)
    {
        // The fixed seed makes runs comparable. Quads take their numbers before labels, so adding,
        // removing or reordering a random.Next call changes every value after it.
        var random = new System.Random(1234);
        var canvas = new SceneObject("BenchCanvas", withRectTransform: true).AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(width, height);
        var textures = Enumerable.Range(0, 6).Select(i => Sprite.Create(Texture(40 + i * 10, i))).ToArray();
        // Grouped gives 50 quads in a row the same texture: 0 to 49 get index 0, 50 to 99 index 1,
        // and quad 299 gets 1794 / 300 = 5. Next excludes its upper bound, so sizes run from 40 to
        // 90.
        var quads = Enumerable.Range(0, QuadCount)
            .Select(i => (Sprite: textures[interleaved ? i % 6 : i * 6 / QuadCount], Size: 40 + random.Next(51), X: random.Next(width), Y: random.Next(height)))
            .ToList();
        var labels = Enumerable.Range(0, LabelCount)
            .Select(i => (Text: Phrases[i % Phrases.Length], Size: 20 + random.Next(25), X: random.Next(width), Y: random.Next(height)))
            .ToList();
        var next = 0;
        for (var i = 0; i < QuadCount; i++)
        {
            AddQuad(canvas, quads[i], width, height);
            // Interleaved: one label after every third quad, so labels and quads alternate through the draw order.
            if (interleaved && i % 3 == 2 && next < LabelCount)
            {
                AddLabel(canvas, labels[next++], width, height);
            }
        }
        // Places all the labels in the grouped case. In the interleaved case 300 / 3 = 100 labels
        // are already placed, so nothing is left unless the two counts change.
        while (next < LabelCount)
        {
            AddLabel(canvas, labels[next++], width, height);
        }
        return canvas;
    }

    private static void AddQuad(Canvas canvas, (Sprite Sprite, int Size, int X, int Y) quad, int width, int height)
    {
        // Shifts the random position by half the canvas: with a width of 720, X values 0 to 719
        // become -360 to 359.
        var rect = Node(canvas, "Quad", quad.Size, quad.Size, quad.X - width / 2f, quad.Y - height / 2f);
        rect.SceneObject.AddComponent<Image>().Sprite = quad.Sprite;
    }

    private static void AddLabel(Canvas canvas, (string Text, int Size, int X, int Y) label, int width, int height)
    {
        var rect = Node(canvas, "Label", label.Size * 8, label.Size * 1.5f, label.X - width / 2f, label.Y - height / 2f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = label.Text;
        text.FontSize = label.Size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = new Color(1f, 1f, 0.9f);
    }

    private static RectTransform Node(Component parent, string name, float w, float h, float x, float y)
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    /// <summary>A square texture: a coloured disc on a lighter ring, different per index.</summary>
    private static Texture2D Texture(int size, int index)
    {
        var texture = new Texture2D(size, size, "bench" + index);
        var hue = index / 6f;
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in radii, taken at the pixel's middle. It is about 1.38
                // in the corner of a 40 px texture, which the alpha line below makes transparent;
                // the ring lies between 0.7 and 1.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var shade = d < 0.7f ? 1f : 0.6f;
                var i = (y * size + x) * 4;
                // The channels are cosines about a third of a turn apart, which gives each index
                // its own hue. Index 0 has full red and about 66 in green and blue inside the
                // disc, and 0.6 of that in the ring.
                pixels[i] = (byte)(255 * shade * (0.5f + 0.5f * MathF.Cos(6.28f * hue)));
                pixels[i + 1] = (byte)(255 * shade * (0.5f + 0.5f * MathF.Cos(6.28f * (hue + 0.33f))));
                pixels[i + 2] = (byte)(255 * shade * (0.5f + 0.5f * MathF.Cos(6.28f * (hue + 0.67f))));
                pixels[i + 3] = (byte)(d <= 1f ? 255 : 0);
            }
        }
        texture.Apply();
        return texture;
    }
}
