using Engine.Core;
using Engine.Tasks;
using Engine.Testing;
using Engine.UI;
using Shell.Tests.ui;

namespace Shell.Tests.board;

/// <summary>The tile flip and the empty component beside the reel.</summary>
public sealed class TuZiAndFlipTests : IDisposable
{
    private const double Frame = 1d / 64d;
    private readonly TestHost _t = new();

    public TuZiAndFlipTests()
    {
        SynchronizationContext.SetSynchronizationContext(FrameScheduler.Context);
        Screen.SetSize(1080, 1920);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_flip_steps_the_background_at_each_quarter_and_ends_on_the_last_frame_turned_a_quarter_turn()
    {
        var (flip, bg, icon, frames) = Flip();
        var changes = new List<(double, Sprite?)>();
        var start = Time.ScaledTimeAsDouble;

        flip.Play();
        Assert.True(flip.IsPlaying);
        for (var i = 0; i < 80; i++)
        {
            var before = bg.Sprite;
            _t.Step(Frame);
            if (!ReferenceEquals(before, bg.Sprite))
            {
                changes.Add((Time.ScaledTimeAsDouble - start, bg.Sprite));
            }
        }

        // The flip's time counts from its first step in the call, so each change comes within a frame of its quarter.
        Assert.Equal([frames[1], frames[2], frames[3]], changes.Select(c => c.Item2));
        Assert.All(changes.Zip([0.25, 0.5, 0.75]), c => Assert.InRange(c.First.Item1, c.Second, c.Second + Frame));
        Assert.Same(frames[3], bg.Sprite);
        Assert.Equal(90f, icon.LocalEulerAngles.Y, 2);
        Assert.False(flip.IsPlaying);
    }

    [Fact]
    public void Stop_leaves_the_flip_where_it_stands_and_Play_restarts_from_the_current_angle()
    {
        var (flip, bg, icon, frames) = Flip();
        flip.Play();
        _t.StepFrames(32, Frame);

        flip.Stop();
        var angle = icon.LocalEulerAngles.Y;
        _t.StepFrames(10, Frame);

        Assert.False(flip.IsPlaying);
        Assert.Equal(angle, icon.LocalEulerAngles.Y);
        Assert.Same(frames[1], bg.Sprite);
        flip.Play();
        _t.StepFrames(80, Frame);
        Assert.Equal(angle + 90f, icon.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_flip_without_its_parts_warns_and_Reset_takes_them_from_the_object()
    {
        var tile = UiScene.Image(UiScene.Canvas().Transform, "tile", 10, 10);
        UiScene.Node(tile.Transform, "Icon", 5, 5);
        var flip = tile.SceneObject.AddComponent<MaJiangEleAnim>();

        flip.Play();
        Assert.Single(_t.Console.Entries, e => e.Type == LogType.Warning && e.Message == "MaJiangEleAnim: 缺少必要的组件或图片数组为空！");

        flip.Reset();
        Assert.Same(tile, flip.bg);
        Assert.Same(tile.Transform.Find("Icon"), flip.icon);
    }

    [Fact]
    public void TuZiAnimShow_does_nothing()
    {
        var show = new SceneObject("TuZi").AddComponent<TuZiAnimShow>();
        _t.StepFrames(3);
        Assert.True(show.IsActiveAndEnabled);
        Assert.Empty(_t.Console.Entries);
    }

    private (MaJiangEleAnim, Image, Transform, Sprite[]) Flip()
    {
        var tile = UiScene.Image(UiScene.Canvas().Transform, "tile", 10, 10);
        var icon = UiScene.Node(tile.Transform, "icon", 5, 5);
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture2D(2, 2, "f" + i))).ToArray();
        var flip = tile.SceneObject.AddComponent<MaJiangEleAnim>();
        flip.bg = tile;
        flip.icon = icon;
        flip.bgAar = frames;
        tile.Sprite = frames[0];
        return (flip, tile, icon, frames);
    }
}
