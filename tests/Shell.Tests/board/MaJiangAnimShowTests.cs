/*
 * Plays whole spin results on a manual clock and checks what the board shows and reports over
 * time. Spin or BoardScene.Json makes the result, StartPlay checks and starts it, and the test
 * host steps frames while BoardScene collects the reports. A normal run drops the old tiles out,
 * drops step 0 in, then for each clear step reports damage per group, reports Step2 and settles
 * the next board, and closes with Step3. A cancelled spin closes with Step3 too, so tests that
 * play more than one spin count these reports. Clear positions count from 0, cells from 1.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Testing;
using Engine.Tweening;

namespace Shell.Tests.board;

/// <summary>The board's sequence on the manual clock: timeline, progress reports, cancellation and bad input.</summary>
public sealed class MaJiangAnimShowTests : IDisposable
{
    // An exact binary step, so the timeline's sums carry no rounding of their own.
    private const double Frame = 1d / 64d;
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A result of k clear steps: each clears rows 3 and 5 of column 2 (positions 9 and 11).</summary>
    private static string Spin(int clearSteps)
    {
        var steps = new List<(int[], string?, int[]?)>();
        for (var i = 0; i < clearSteps; i++)
        {
            steps.Add((BoardScene.Types(i), "a:9,11", null));
        }
        // The closing step has no groups. It is required: a step that clears tiles is rejected
        // unless another step follows to show the board after it.
        steps.Add((BoardScene.Types(clearSteps), null, null));
        return BoardScene.Json(steps.ToArray());
    }

    /// <summary>
    /// Plays one result and returns the scaled seconds until its end report. It waits for the
    /// number of end reports to grow, not for one to be present, so it also works on a board that
    /// has played before. It expects no other spin to be running, since the end report of a
    /// cancelled one would stop the wait early.
    /// </summary>
    private double PlayToEnd(BoardScene board, string json, int maxFrames = 600)
    {
        var start = Time.ScaledTimeAsDouble;
        var ends = Ends(board);
        board.Show.StartPlay(json);
        _t.StepUntil(() => Ends(board) > ends, maxFrames, Frame, "the end report");
        return Time.ScaledTimeAsDouble - start;
    }

    /// <summary>
    /// The drops take 1.7 s and a clear step 1.05 s, so three steps give 1.7 + 3.15 = 4.85. With
    /// factor 2 the 4.36 is made of 2.3 s for the drops and 2.06 s for the one step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 1.7)]
    [InlineData(1f, 1, 2.75)]
    [InlineData(1f, 3, 4.85)]
    // Every tile duration and wait doubles, the stagger and the fixed pauses do not: 2 × (0.3 + 0.55) + 2.06 per step.
    [InlineData(2f, 1, 4.36)]
    public void A_spin_of_k_clear_steps_ends_after_the_drops_and_1_05_s_per_step(float multiFactor, int clearSteps, double seconds)
    {
        var board = new BoardScene(_t, configure: o => o.GetComponent<MaJiangAnimShow>()!.MultiFactor = multiFactor);

        var took = PlayToEnd(board, Spin(clearSteps));

        // Each of the 2 + 3k waits ends in the first update timing at or after its time: at most a frame late.
        Assert.InRange(took, seconds - 1e-6, seconds + (3 * clearSteps + 2) * Frame + 1e-6);
        // A clear step gives its damage report and then its Step2 report, both with the step's
        // index; the final Step3 carries index 0 however many steps were played.
        Assert.Equal(Enumerable.Range(0, clearSteps).SelectMany(i => new[] { $"Step2_Damage:{i}:", $"Step2:{i}:" }).Append("Step3:0:"),
            board.Reports.Select(Short));
        Assert.Empty(_t.Console.Errors);
    }

    [Fact]
    public void Reports_come_per_non_empty_group_with_its_first_icon_world_position_then_per_step_then_once_at_the_end()
    {
        var board = new BoardScene(_t);
        // Groups in document order: "b" stands before "a" and plays first; the empty group reports nothing.
        var json = BoardScene.Json((BoardScene.Types(), "e:;b:20,21;a:3", null), (BoardScene.Types(1), null, null));

        PlayToEnd(board, json);

        // Read after the spin, when the tiles are home again. Positions 20 and 3 are cells 21 and
        // 4, the first entries of their groups.
        var icon21 = MaJiangAnimShow.FormatPosition(board.Cell(21).GetIconTrans().Position);
        var icon4 = MaJiangAnimShow.FormatPosition(board.Cell(4).GetIconTrans().Position);
        Assert.Equal(["Step2_Damage:0:" + icon21, "Step2_Damage:0:" + icon4, "Step2:0:", "Step3:0:"], board.Reports);
        // Guards the check above: with equal positions, a wrong group order would go unnoticed.
        Assert.NotEqual(icon21, icon4);
    }

    [Fact]
    public void Drop_out_then_drop_in_show_step_0_and_every_tile_settles_home()
    {
        var board = new BoardScene(_t);
        // Homes are taken before the spin starts, while nothing has moved yet.
        var homes = Enumerable.Range(1, 42).Select(board.Home).ToArray();
        board.Show.StartPlay(Spin(1));

        // Halfway through the drop out the first column has fallen, the last has not started.
        _t.StepFrames(29, Frame);
        // A fall covers the grid height of 700. Cell 36 is 5 × 7 + 1, the top of the last column,
        // and shows that the columns start one after another.
        Assert.Equal(homes[0].Y - 700f, board.Cell(1).trans.LocalPosition.Y, 3);
        Assert.Equal(homes[35].Y, board.Cell(36).trans.LocalPosition.Y, 3);
        // The types of step 0 are written only after the drop out, so the cell still has its
        // unfilled type.
        Assert.Equal(-1, board.Cell(1).type);

        _t.StepUntil(() => board.Reports.Contains("Step3:0:"), 400, Frame);
        Assert.Equal(BoardScene.Types(1), Enumerable.Range(1, 42).Select(p => board.Cell(p).type));
        // Exact equality: the tweens must end on the home position itself, without a remainder
        // that would add up over spins.
        Assert.Equal(homes, Enumerable.Range(1, 42).Select(p => board.Cell(p).trans.LocalPosition));
        Assert.All(Enumerable.Range(1, 42), p => Assert.Equal(Vector3.One, board.Cell(p).trans.LocalScale));
    }

    [Fact]
    public void The_cleared_tiles_play_the_clear_animation_and_the_ingots_the_ingot_animation_which_moves_nothing()
    {
        var board = new BoardScene(_t);
        // Positions 9 and 11 are ingots: the group holds ingots only, so no cell is offset before the settle.
        var json = BoardScene.Json((BoardScene.Types(), "a:9,11", [9, 11]), (BoardScene.Types(1), null, [9]));
        board.Show.StartPlay(json);
        _t.StepUntil(() => board.Reports.Contains("Step2:0:"), 300, Frame);

        // The ingot decides which animation plays: cell 10 is in the clear group but runs the
        // ingot one only.
        Assert.Equal(1, board.Cell(10).Animator!.PlayCount(MaJiangElement.YuanBaoAnimName));
        Assert.Equal(0, board.Cell(10).Animator!.PlayCount(MaJiangElement.NormalAnimName));
        Assert.StartsWith("Step2_Damage:0:", board.Reports[0]);

        // Just after the refresh of step 1, before the settle has moved anything: every cell is home.
        _t.StepFrames(21, Frame);
        Assert.All(Enumerable.Range(1, 42), p => Assert.Equal(board.Home(p), board.Cell(p).trans.LocalPosition));
        // Step 0 had ingots at 9 and 11, step 1 only at 9. Cell 12 without its gold frame
        // therefore shows that the board of step 1 is already up.
        Assert.True(board.Cell(10).GoldBgShown);
        Assert.False(board.Cell(12).GoldBgShown);
    }

    [Fact]
    public void An_ingot_above_a_cleared_tile_survives_the_clear_and_falls_into_its_row()
    {
        var board = new BoardScene(_t);
        // Column 2, rows 2 and 3 (positions 8 and 9) clear together; row 2 holds an ingot, so only row 3 vanishes.
        var json = BoardScene.Json((BoardScene.Types(), "a:8,9", [8]), (BoardScene.Types(1), null, null));
        board.Show.StartPlay(json);
        _t.StepUntil(() => board.Reports.Contains("Step2:0:"), 300, Frame);

        // 21 frames, about 0.33 s, after the Step2 report the board of step 1 is shown and the
        // tiles still stand at the offsets from which they will fall.
        _t.StepFrames(21, Frame);

        // Both tiles belong to one group, yet each plays the animation of its own kind. Only the
        // ordinary tile counts as a gap for the cascade.
        Assert.Equal(1, board.At(2, 2).Animator!.PlayCount(MaJiangElement.YuanBaoAnimName));
        Assert.Equal(1, board.At(2, 3).Animator!.PlayCount(MaJiangElement.NormalAnimName));
        // Rows 3, 2 and 1 start one row up (the ingot from row 2 lands in row 3); rows 4 to 7 stay.
        Assert.Equal([1, 1, 1, 0, 0, 0, 0], Enumerable.Range(1, 7)
            .Select(r => (int)Math.Round((board.At(2, r).trans.LocalPosition.Y - board.At(2, r).GetOriginalPos().Y) / 100f)));
    }

    [Fact]
    public void Steps_after_the_first_step_without_groups_are_never_shown()
    {
        var board = new BoardScene(_t);
        // Step 0 has no groups, so the sequence ends with it. The clear in step 1 neither plays
        // nor reports, and the board keeps the types of step 0.
        var json = BoardScene.Json((BoardScene.Types(), null, null), (BoardScene.Types(5), "a:1", null), (BoardScene.Types(6), null, null));

        PlayToEnd(board, json);

        Assert.Equal(["Step3:0:"], board.Reports);
        Assert.Equal(BoardScene.Types(), Enumerable.Range(1, 42).Select(p => board.Cell(p).type));
    }

    [Fact]
    public void A_second_spin_cancels_the_first_starts_clean_at_once_and_each_spin_ends_with_one_Step3()
    {
        var board = new BoardScene(_t);
        board.Show.StartPlay(Spin(1));
        // 70 frames are about 1.09 s, inside the drop in, when all 42 tiles have a tween.
        _t.StepFrames(70, Frame);
        Assert.Equal(42, Tweens.ActiveCount);

        board.Show.StartPlay(Spin(0));

        // The first spin's tile tweens are gone; only the new drop out runs.
        Assert.Equal(42, Tweens.ActiveCount);
        _t.StepFrames(2, Frame);
        // This end report belongs to the cancelled spin; the new one has only begun its drop out.
        // The cancellation also leaves one error line.
        Assert.Equal(["Step3:0:"], board.Reports);
        Assert.Single(_t.Console.Errors, e => e.Message.Contains("canceled", StringComparison.Ordinal));
        // The second end report is that of the new spin, which is expected to play through
        // undisturbed.
        _t.StepUntil(() => board.Reports.Count == 2, 200, Frame);
        Assert.Equal(BoardScene.Types(0), Enumerable.Range(1, 42).Select(p => board.Cell(p).type));
        Assert.All(Enumerable.Range(1, 42), p => Assert.Equal(board.Home(p), board.Cell(p).trans.LocalPosition));
    }

    [Fact]
    public void Cancel_stops_the_sequence_and_its_tweens_and_the_next_spin_plays_to_its_end()
    {
        var board = new BoardScene(_t);
        // Cancelling while nothing plays is allowed and logs nothing.
        board.Show.Cancel();
        Assert.Empty(_t.Console.Errors);

        board.Show.StartPlay(Spin(2));
        // 150 frames are about 2.34 s, in the middle of the first of two clear steps, which runs
        // from 1.7 s to 2.75 s.
        _t.StepFrames(150, Frame);
        board.Show.Cancel();
        // The tweens are gone when Cancel returns, before another frame is stepped.
        Assert.Equal(0, Tweens.ActiveCount);
        _t.StepFrames(3, Frame);
        Assert.Equal("Step3:0:", board.Reports[^1]);
        // Marks where the next spin's reports start, so that they can be compared apart from those
        // of the cancelled one.
        var reports = board.Reports.Count;

        PlayToEnd(board, Spin(1));
        Assert.Equal(["Step2_Damage:0:", "Step2:0:", "Step3:0:"], board.Reports.Skip(reports).Select(Short));
        Assert.Equal(2, board.Reports.Count(r => r.StartsWith("Step3", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroying_the_board_cancels_its_sequence()
    {
        var board = new BoardScene(_t);
        board.Show.StartPlay(Spin(1));
        _t.StepFrames(10, Frame);

        // Destroying the object must act like Cancel: the tweens end and the callback still gets
        // its one Step3.
        EngineObject.Destroy(board.Show.SceneObject);
        _t.StepFrames(3, Frame);

        Assert.Equal(["Step3:0:"], board.Reports);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The prefix shows which stage refuses the input. StartPlay refuses text that doesn't parse
    /// into steps; XxlSpinReplyHandler refuses steps that don't fit the board, such as 43 types for
    /// 42 cells, a clear at 42 where 41 is the last, or a clear with no following board to show.
    /// The expected text is compared as a prefix, so an entry may leave out the tail of a message.
    /// </summary>
    public static TheoryData<string, string> BadSpins => new()
    {
        { "{\"animDataList\":[{\"infoList\":[1,2", "StartPlay: not valid JSON" },
        { "{}", "StartPlay: data 为空" },
        { "{\"animDataList\":[]}", "StartPlay: data 为空" },
        { "{\"animDataList\":[{\"infoList\":\"x\"}]}", "StartPlay: step 0: \"infoList\" is a text, not an array" },
        { "{\"animDataList\":[{\"infoList\":[1.5]}]}", "StartPlay: step 0 \"infoList\": 1.5 is not a 32-bit whole number" },
        { BoardScene.Json((new int[43], null, null)), "XxlSpinReplyHandler: step 0: \"infoList\" has 43 entries, the board has 42 cells" },
        { BoardScene.Json((BoardScene.Types(), "a:3,42", null), (BoardScene.Types(), null, null)),
            "XxlSpinReplyHandler: step 0: clear group \"a\" names position 42, outside 0 to 41" },
        { BoardScene.Json((BoardScene.Types(), "a:3", null)), "XxlSpinReplyHandler: step 0 clears tiles but no step shows the board after it" },
        { BoardScene.Json((BoardScene.Types(), "a:3", null), (BoardScene.Types(), "b:4", null)),
            "XxlSpinReplyHandler: step 1 clears tiles but no step shows the board after it" },
        { "{\"animDataList\":[{\"infoList\":[2],\"clearDict\":{\"a\":[0]}},{\"totalReward\":3}]}", "XxlSpinReplyHandler: step 1 has no \"infoList\" to show" },
    };

    [Theory]
    [MemberData(nameof(BadSpins))]
    public void A_spin_that_cannot_play_logs_one_error_line_changes_nothing_and_the_next_spin_plays(string json, string error)
    {
        var board = new BoardScene(_t);
        // Drops whatever building the scene may have logged, so the single error asserted below
        // belongs to this spin.
        _t.Console.Clear();

        board.Show.StartPlay(json);
        _t.StepFrames(5, Frame);

        var line = Assert.Single(_t.Console.Errors);
        Assert.StartsWith(error, line.Message);
        Assert.Empty(board.Reports);
        // The cells still have their unfilled type, so a result is checked as a whole before any
        // of it is shown. Without that, a fault in step 1 would surface after step 0 had played.
        Assert.All(Enumerable.Range(1, 42), p => Assert.Equal(-1, board.Cell(p).type));
        Assert.Equal(0, Tweens.ActiveCount);
        PlayToEnd(board, Spin(1));
        // Still the one line from the rejected spin: the good spin logged nothing and wasn't held
        // back by the failure.
        Assert.Single(_t.Console.Errors);
    }

    [Fact]
    public void A_rejected_spin_leaves_the_spin_that_plays_alone()
    {
        var board = new BoardScene(_t);
        board.Show.StartPlay(Spin(1));
        _t.StepFrames(20, Frame);

        // Null and an empty list are refused with the same message, and the refusal comes before
        // the running spin would be cancelled.
        board.Show.XxlSpinReplyHandler(null);
        board.Show.XxlSpinReplyHandler([]);
        _t.StepUntil(() => board.Reports.Contains("Step3:0:"), 300, Frame);

        Assert.Equal(2, _t.Console.Errors.Count(e => e.Message == "XxlSpinReplyHandler: curXxlInfo 为空"));
        Assert.Equal(["Step2_Damage:0:", "Step2:0:", "Step3:0:"], board.Reports.Select(Short));
    }

    [Fact]
    public void A_type_without_a_sprite_is_logged_and_shows_no_picture_while_the_sequence_goes_on()
    {
        var board = new BoardScene(_t);
        var types = BoardScene.Types();
        // Type 50 has no sprite in this scene. The lookup logs and returns null, which leaves the
        // icon of cell 1 empty without stopping the sequence.
        types[0] = 50;

        PlayToEnd(board, BoardScene.Json((types, null, null)));

        Assert.Single(_t.Console.Errors, e => e.Message == "50找不到==");
        Assert.Null(board.Cell(1).IconSprite);
        Assert.NotNull(board.Cell(2).IconSprite);
        Assert.Null(board.Show.GetElementSprite(51));
        // Sprites are found by child name: type 3 takes the Image sprite of the child called "3".
        Assert.Same(board.Sprites.Find("3")!.SceneObject.GetComponent<Engine.UI.Image>()!.Sprite, board.Show.GetElementSprite(3));
    }

    [Fact]
    public void The_debug_boards_show_step_0_with_its_clears_in_red_and_step_1()
    {
        var board = new BoardScene(_t, debugBoards: true);
        // No frame is stepped before the checks, so both debug boards are filled inside the
        // StartPlay call.
        board.Show.StartPlay(Spin(1));

        var red = new Color(1, 0, 0, 1);
        // Children count from 0 like the clear positions, so child 9 is the tile cleared by
        // position 9, and its neighbour 8 must stay uncoloured.
        var first = board.Show.Test1!.GetChild(9).Find("icon")!.SceneObject.GetComponent<Engine.UI.Image>()!;
        var other = board.Show.Test1!.GetChild(8).Find("icon")!.SceneObject.GetComponent<Engine.UI.Image>()!;
        Assert.Equal(red, first.Color);
        Assert.NotEqual(red, other.Color);
        Assert.Equal("3,2=" + BoardScene.Types(0)[9], Label(board.Show.Test1!.GetChild(9)));
        Assert.Equal("3,2=" + BoardScene.Types(1)[9], Label(board.Show.Test2!.GetChild(9)));

        // A result of one step leaves debug board 2 as it was.
        board.Show.StartPlay(BoardScene.Json((BoardScene.Types(4), null, null)));
        Assert.Equal("3,2=" + BoardScene.Types(4)[9], Label(board.Show.Test1!.GetChild(9)));
        Assert.Equal("3,2=" + BoardScene.Types(1)[9], Label(board.Show.Test2!.GetChild(9)));
    }

    [Fact]
    public void A_spin_before_the_board_is_built_fails_at_its_first_step_and_still_reports_its_end()
    {
        // The board is put together by hand here, so the test sets the scheduler context and the
        // screen size itself.
        SynchronizationContext.SetSynchronizationContext(Engine.Tasks.FrameScheduler.Context);
        Engine.UI.Screen.SetSize(1080, 1920);
        var root = BoardScene.Board(ui.UiScene.Canvas().Transform, "Board", 0);
        var show = root.SceneObject.AddComponent<MaJiangAnimShow>();
        var reports = new List<MaJiangAnimState>();
        show.onAnimStateUpdate = (state, _, _) => reports.Add(state);

        // No frame has run since the component was added, so the cells don't exist yet. The
        // sequence fails within this call and still sends its end report, which lets a waiting
        // script go on.
        show.StartPlay(Spin(0));

        Assert.Equal([MaJiangAnimState.Step3], reports);
        Assert.Single(_t.Console.Errors, e => e.Message.Contains("is not built yet", StringComparison.Ordinal));
        _t.StepFrames(3);
        // The failed spin doesn't disturb the build, which completes in the following frames.
        Assert.NotNull(show.ElementRoot);
    }

    [Fact]
    public void A_tile_without_its_effect_child_stops_the_build_with_an_error_naming_it()
    {
        SynchronizationContext.SetSynchronizationContext(Engine.Tasks.FrameScheduler.Context);
        Engine.UI.Screen.SetSize(1080, 1920);
        var root = BoardScene.Board(ui.UiScene.Canvas().Transform, "Board", 0);
        // Column 2, row 3: position 7 + 3 = 10, the one named in the message. The child is removed
        // before the component is added, so the build meets the gap.
        var broken = root.GetChild(1).GetChild(2);
        EngineObject.DestroyImmediate(broken.Find("sfx")!.SceneObject);
        var show = root.SceneObject.AddComponent<MaJiangAnimShow>();

        _t.StepFrames(3);

        // The root stays null when a tile can't be built, so no half-made board is exposed.
        Assert.Null(show.ElementRoot);
        Assert.Single(_t.Console.Errors, e => e.Message.Contains("board tile tile2_3 at position 10 has no child \"sfx\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// −0.001 would round to "-0.00", which must read "0.00"; −0.006 rounds to −0.01 and keeps its
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(12.5f, -3.25f, 0f, "(12.50, -3.25, 0.00)")]
    [InlineData(-0.001f, -0f, 0.004f, "(0.00, 0.00, 0.00)")]
    [InlineData(-0.006f, 1234.567f, -7f, "(-0.01, 1234.57, -7.00)")]
    public void The_damage_position_reads_two_decimals_and_never_a_negative_zero(float x, float y, float z, string text) =>
        Assert.Equal(text, MaJiangAnimShow.FormatPosition(new Vector3(x, y, z)));

    [Fact]
    public void The_X_key_replays_the_test_result_only_in_a_development_run_and_never_throws_without_one()
    {
        // Replaces the keyboard, so a key is down only when the test presses it. The three presses
        // try it without a result, with a result outside a debug build, and with both.
        var keys = new ManualKeys();
        Input.Source = keys;
        var board = new BoardScene(_t);
        keys.Press(KeyCode.X);
        _t.StepFrames(2, Frame);
        Assert.Empty(_t.Console.Errors);

        board.Show.txx = new TextAsset(Spin(0), "spin");
        keys.Press(KeyCode.X);
        _t.StepFrames(2, Frame);
        Assert.Equal(0, Tweens.ActiveCount);

        Application.IsDebugBuild = true;
        keys.Press(KeyCode.X);
        _t.Step(Frame);
        // One frame is enough: the key press is seen in the update and starts the drop out of all
        // 42 tiles.
        Assert.Equal(42, Tweens.ActiveCount);
    }

    [Fact]
    public void The_test_hooks_need_the_test_result_and_play_it_at_their_time_scale()
    {
        var board = new BoardScene(_t);
        // Without a text asset both hooks log one line and return before they touch the time
        // scale, which stays at 1.
        board.Show.StartPlayTest(2f);
        board.Show.TestWithProvidedJsonData();
        Assert.Equal(["StartPlayTest: txx 未设置", "TestWithProvidedJsonData: txx 未设置"], _t.Console.Errors.Select(e => e.Message));
        Assert.Equal(1f, Time.TimeScale);
        _t.Console.Clear();

        board.Show.txx = new TextAsset(Spin(1), "spin");
        board.Show.TestWithProvidedJsonData();

        Assert.Equal(0.7f, Time.TimeScale);
        // Step 0 shows at once, before the drop out has moved anything.
        Assert.Equal(BoardScene.Types(0), Enumerable.Range(1, 42).Select(p => board.Cell(p).type));
        // TestWithProvidedJsonData writes these two lines at error level on a good run, so an
        // empty error list can't be expected after it.
        Assert.Equal(["False", "1"], _t.Console.Errors.Select(e => e.Message));
        _t.StepUntil(() => board.Reports.Contains("Step3:0:"), 600, Frame);

        // The wait below looks for a Step3 report, and the one from the first play would satisfy
        // it at once.
        board.Reports.Clear();
        board.Show.StartPlayTest(1f);
        Assert.Equal(1f, Time.TimeScale);
        _t.StepUntil(() => board.Reports.Contains("Step3:0:"), 600, Frame);
    }

    /// <summary>
    /// End reports so far, whether their spin finished, failed or was cancelled.
    /// </summary>
    private static int Ends(BoardScene board) => board.Reports.Count(r => r.StartsWith("Step3", StringComparison.Ordinal));

    /// <summary>
    /// Cuts the world position from a damage report so that lists compare without coordinates:
    /// "Step2_Damage:0:(1.00, …" becomes "Step2_Damage:0:". The search starts at 13, just past the
    /// first colon, and so finds the one after the step index. Other reports pass unchanged.
    /// </summary>
    private static string Short(string report) =>
        report.StartsWith("Step2_Damage", StringComparison.Ordinal) ? report[..report.IndexOf(':', 13)] + ":" : report;

    /// <summary>
    /// Reads the text child of a raw tile, because the debug boards are reached as transforms and
    /// not through cells.
    /// </summary>
    private static string Label(Transform tile) => tile.Find("text")!.SceneObject.GetComponent<Engine.UI.Text>()!.Content;
}
