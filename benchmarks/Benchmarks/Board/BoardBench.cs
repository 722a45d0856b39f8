/*
 * Builds a tile board without a display and plays spin results on it for the board benchmarks. The
 * constructor starts the test host first, then hangs the board, the sprites and the show component
 * under one canvas. Spin writes a result as JSON text, Play hands it to the show and steps the
 * host until the end is reported. Board state and the Ended count carry over from spin to spin,
 * and Dispose releases the host.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Core;
using Engine.Tasks;
using Engine.Testing;
using Engine.UI;

namespace Benchmarks.Board;

/// <summary>A headless 7×6 board under a canvas, built as the tile template lays it out, and spin results to play.</summary>
internal sealed class BoardBench : IDisposable
{
    public BoardBench(float multiFactor = 1f)
    {
        Host = new TestHost();
        EngineConsole.Reset();
        // Awaits started on this thread resume through the frame context, so they advance as the
        // host steps frames.
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Screen.SetSize(540, 960);
        var canvas = new SceneObject("Canvas", withRectTransform: true).AddComponent<Canvas>();
        var root = Node(canvas.Transform, "Board", 600, 700, 0);
        for (var c = 1; c <= 6; c++)
        {
            // Columns are centred on the board: c = 1 gives x = -250 and c = 6 gives x = 250, 100
            // apart.
            var column = Node(root, "Col" + c, 100, 700, (c - 3.5f) * 100);
            column.SceneObject.AddComponent<VerticalLayoutGroup>();
            for (var r = 1; r <= 7; r++)
            {
                var tile = Node(column, $"T{c}{r}", 100, 100, 0);
                foreach (var part in new[] { "bg", "goldBg", "icon" })
                {
                    Node(tile, part, 96, 96, 0).SceneObject.AddComponent<Image>();
                }
                Node(tile, "sfx", 10, 10, 0);
                Node(tile, "text", 90, 20, 0).SceneObject.AddComponent<Text>();
                tile.SceneObject.AddComponent<Animator>()
                    .AddState(new AnimatorState("normal", 0.3f) { Scale = AnimationCurve.Linear(0, 1, 1, 0) })
                    .AddState(new AnimatorState("yuanbao", 0.3f) { Scale = AnimationCurve.EaseInOut(0, 1, 1, 1.2f) });
            }
        }
        var sprites = Node(canvas.Transform, "Sprites", 10, 10, 0);
        for (var t = 0; t < 8; t++)
        {
            // Sprites are children named "0" to "7", which covers the tile values 2 to 7 that Spin
            // writes.
            Node(sprites, t.ToString(CultureInfo.InvariantCulture), 10, 10, 0).SceneObject.AddComponent<Image>().Sprite =
                Sprite.Create(new Texture2D(8, 8, "t" + t));
        }
        Show = root.SceneObject.AddComponent<MaJiangAnimShow>();
        Show.MultiFactor = multiFactor;
        Show.eleSpRootTrans = sprites;
        // Step3 is the state counted as the end of a spin; Play waits for this count to change.
        Show.onAnimStateUpdate = (state, _, _) => Ended += state == MaJiangAnimState.Step3 ? 1 : 0;
        Host.StepFrames(3);
    }

    public TestHost Host { get; }

    public MaJiangAnimShow Show { get; }

    /// <summary>Spins that reported their end.</summary>
    public int Ended { get; private set; }

    /// <summary>A result of <paramref name="clearSteps"/> clear steps, each clearing two tiles of a column and one ingot.</summary>
    public static string Spin(int clearSteps, int seed)
    {
        var text = new StringBuilder("{\"animDataList\":[");
        // One entry more than the clear steps: the last one holds the final board and clears
        // nothing.
        for (var i = 0; i <= clearSteps; i++)
        {
            text.Append(i == 0 ? "{" : ",{").Append("\"infoList\":[");
            text.Append(string.Join(",", Enumerable.Range(0, 42).Select(q => 2 + (q + seed + i) % 6))).Append(']');
            if (i < clearSteps)
            {
                // Here c is a column from 0 to 5, while positions count from 1, seven to a column.
                // Spin(3, 0) at i = 2 gives c = 2: ingot at 15, "a" clears 16 and 18, "b" clears
                // 15. The highest, c = 5, reaches 39 of 42.
                var c = (seed + i) % 6;
                text.Append($",\"yuanBaoList\":{{\"y\":{c * 7 + 1}}},\"clearDict\":{{\"a\":[{c * 7 + 2},{c * 7 + 4}],\"b\":[{c * 7 + 1}]}}");
            }
            text.Append(",\"totalReward\":0}");
        }
        return text.Append("]}").ToString();
    }

    /// <summary>Plays one spin to its end report.</summary>
    public void Play(string json)
    {
        // Read before StartPlay, because Ended is a running total. After 10,000 frames the loop
        // gives up without throwing, leaving Ended unchanged.
        var ended = Ended;
        Show.StartPlay(json);
        for (var frames = 0; Ended == ended && frames < 10_000; frames++)
        {
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();

    private static RectTransform Node(Transform parent, string name, float width, float height, float x)
    {
        var rect = new SceneObject(name, withRectTransform: true).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, 0);
        return rect;
    }
}
