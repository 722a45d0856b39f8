/*
 * Checks that mouse events queued between two frames all reach the UI in order, and that the ELF
 * symbol reader rejects files it cannot use. The scene tests run on a headless TestHost with a
 * RaylibPointerSource installed as EventSystem.PointerSource, and call its event callbacks
 * directly, so no window is opened. Each steps one frame before measuring positions, feeds the
 * events, calls Poll, then steps again so the event system consumes them. The remaining tests call
 * the coordinate conversion, the sample queue or ElfSymbols without a scene.
 */
using System.Numerics;
using App.Demo;
using Engine.Core;
using Engine.Raylib;
using Engine.Raylib.Native;
using Engine.Testing;
using Engine.UI;

namespace Window.Tests;

public sealed class RaylibPointerSourceTests
{
    private const int WindowHeight = 960;

    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(10.5f, 100.25f, 10.5f, 859.75f)]
    [InlineData(540f, 960f, 540f, 0f)]
    public void Window_points_become_screen_points_with_y_up(float x, float y, float screenX, float screenY)
    {
        // Only y is flipped against the window height: 960 - 100.25 = 859.75, while x and the
        // fractions stay as they are.
        Assert.Equal(new Vector2(screenX, screenY), RaylibPointerSource.ToScreen(new Vector2(x, y), 960));
    }

    // Each letter is one window event inside one frame: m = move onto the button, o = move off it, d = press, u = release.
    [Theory]
    [InlineData("mdu", "Down Up Click", 1)]
    [InlineData("mdudu", "Down Up Click Down Up Click", 2)]
    [InlineData("mdou", "Down Up", 0)]
    [InlineData("odmu", "", 0)]
    [InlineData("mmmdmmu", "Down Up Click", 1)]
    public void Events_within_one_frame_reach_the_button_in_order_in_that_frame(string events, string expected, int clicks)
    {
        using var test = new TestHost();
        Screen.SetSize(540, WindowHeight);
        var demo = DemoScene.Build();
        var journal = demo.Button.SceneObject.AddComponent<PressJournal>();
        var pointer = new RaylibPointerSource { SeesEveryEvent = true };
        EventSystem.PointerSource = pointer;
        // This is frame 1, so what the events below cause is journalled as frame 2.
        test.Step();
        var on = WindowPoint(demo.Button.Target());
        // Window y grows downwards, so this point lies 300 pixels below the button's centre and
        // has to miss the button.
        var off = on + new Vector2(0, 300);

        // Nothing steps inside the loop, which puts the whole string into one frame. In "mdou" the
        // release off the button still gives Up but no Click; in "odmu" the press missed, so the
        // later release on the button gives nothing.
        foreach (var e in events)
        {
            switch (e)
            {
                case 'm': pointer.OnCursorMoved(on.X, on.Y); break;
                case 'o': pointer.OnCursorMoved(off.X, off.Y); break;
                case 'd': pointer.OnLeftButton(true); break;
                default: pointer.OnLeftButton(false); break;
            }
        }
        pointer.Poll(WindowHeight);
        test.Step();

        Assert.Equal(expected, string.Join(' ', journal.Entries.Select(entry => entry.Kind)));
        // Passes on an empty journal, so the "odmu" case rests on the other two assertions.
        Assert.All(journal.Entries, entry => Assert.Equal(2, entry.Frame));
        Assert.Equal(clicks, demo.Clicks);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void A_drag_that_starts_and_ends_within_one_frame_moves_the_slider_its_whole_distance(float toEnd, float value)
    {
        using var test = new TestHost();
        Screen.SetSize(540, WindowHeight);
        var demo = DemoScene.Build();
        var pointer = new RaylibPointerSource { SeesEveryEvent = true };
        EventSystem.PointerSource = pointer;
        test.Step();
        var handle = WindowPoint(demo.Slider.HandleRect!);
        var track = (RectTransform)demo.Slider.Transform;
        // The middle of the track's right edge for 1, or of its left edge for 0.
        var end = WindowPoint(track, new Vector2(toEnd, 0.5f));

        pointer.OnCursorMoved(handle.X, handle.Y);
        pointer.OnLeftButton(true);
        // Past the end, in small steps as a real mouse reports them.
        for (var i = 1; i <= 8; i++)
        {
            // The drag runs 40 pixels beyond the track, so the slider has to stop at its limit and
            // the value can be compared exactly.
            var p = Vector2.Lerp(handle, end + new Vector2(toEnd > 0.5f ? 40 : -40, 0), i / 8f);
            pointer.OnCursorMoved(p.X, p.Y);
        }
        pointer.OnLeftButton(false);
        pointer.Poll(WindowHeight);
        test.Step();

        Assert.Equal(value, demo.Slider.NormalizedValue);
    }

    [Fact]
    public void Samples_nothing_reads_are_capped_oldest_first()
    {
        var pointer = new RaylibPointerSource { SeesEveryEvent = true };
        // Queues ten events more than the cap, alternating press and release. The last index is
        // MaxPending + 9, so the final event is a release only while MaxPending is even.
        for (var i = 0; i < RaylibPointerSource.MaxPending + 10; i++)
        {
            pointer.OnLeftButton(i % 2 == 0);
        }
        pointer.Poll(WindowHeight);
        var samples = new List<PointerSample>();

        ((IPointerSource)pointer).ReadSamples(samples);

        Assert.Equal(RaylibPointerSource.MaxPending, samples.Count);
        Assert.False(samples[^1].IsDown);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0, 0 })]
    public void The_symbol_reader_refuses_what_is_no_64_bit_ELF_file(byte[] head)
    {
        // Zero padding leaves room for a full 64-byte ELF header, so the refusal comes from the
        // content. The second case has the ELF magic but class byte 1, which means 32-bit.
        var file = new byte[128];
        head.CopyTo(file, 0);

        Assert.Throws<InvalidDataException>(() => ElfSymbols.FindFunctions(file, ["InitWindow"]));
    }

    [Fact]
    public void The_symbol_reader_refuses_a_section_table_past_the_end()
    {
        var file = new byte[128];
        "\u007fELF"u8.CopyTo(file);
        (file[4], file[5]) = (2, 1);
        // The header claims 3 section entries of 64 bytes from offset 100, ending at 292 in a file
        // of 128 bytes.
        BitConverter.GetBytes(100UL).CopyTo(file, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(file, 0x3A);
        BitConverter.GetBytes((ushort)3).CopyTo(file, 0x3C);

        Assert.Throws<InvalidDataException>(() => ElfSymbols.FindFunctions(file, ["InitWindow"]));
    }

    /// <summary>
    /// Goes from the rect's local space through world and screen space, then flips y, because the
    /// cursor callbacks take window points. Without a normalised position it gives the rect's
    /// centre.
    /// </summary>
    private static Vector2 WindowPoint(RectTransform rect, Vector2? normalised = null)
    {
        var r = rect.Rect;
        var local = r.Position + r.Size * (normalised ?? new Vector2(0.5f, 0.5f));
        var screen = RectTransformUtility.WorldToScreenPoint(rect.TransformPoint(new Vector3(local, 0f)));
        return new Vector2(screen.X, WindowHeight - screen.Y);
    }

    public sealed class PressJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<(string Kind, int Frame)> Entries { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Entries.Add(("Down", Time.FrameCount));

        public void OnPointerUp(PointerEventData eventData) => Entries.Add(("Up", Time.FrameCount));

        public void OnPointerClick(PointerEventData eventData) => Entries.Add(("Click", Time.FrameCount));
    }
}
