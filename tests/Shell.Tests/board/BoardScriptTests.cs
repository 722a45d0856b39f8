/*
 * Drives the board and the reel from Lua through the real script host and checks both sides of the
 * bridge. A test calls Host(), hands C# objects to Lua as globals, runs a chunk that calls them,
 * and steps frames while the Lua callbacks fill Lua-side counters or lists. The results come back
 * through DoString, where Lua integers arrive as long. Host() has to run before Reel(), because
 * Reel() writes a global into the environment of the current manager instance.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Shell.Tests.Scripting;
using Shell.Tests.ui;

namespace Shell.Tests.board;

/// <summary>The board and the reel as the scripts reach them, in the real script host.</summary>
public sealed class BoardScriptTests : ScriptHostFixture
{
    /// <summary>
    /// A power of two, so elapsed times such as 32 frames = 0.5 s add up exactly.
    /// </summary>
    private const double Frame = 1d / 64d;

    /// <summary>
    /// Opens the fixture with the entry script first, then reads the manager instance and
    /// initializes it. Callers touch LuaEnv only after this has returned.
    /// </summary>
    private LuaSvrManagerNew Host()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        return host;
    }

    [Fact]
    public void A_script_plays_a_spin_from_json_and_gets_every_report_through_its_callback()
    {
        var host = Host();
        var board = new BoardScene(T);
        host.LuaEnv!.SetGlobal("board", board.Show);
        // Step 0 clears the zero-based positions 9 and 11, which are cells 10 and 12; step 1 has
        // no groups and so ends the spin.
        host.LuaEnv.SetGlobal("spin", BoardScene.Json((BoardScene.Types(), "a:9,11", null), (BoardScene.Types(1), null, null)));

        // The text is nil for reports without a position, and joining nil with .. raises a Lua
        // error, hence tostring. The callback is assigned before StartPlay so that no report can
        // be missed.
        host.LuaEnv.DoString(
            "got = {}\n" +
            "board.onAnimStateUpdate = function(state, index, text) got[#got + 1] = tostring(state) .. ':' .. index .. ':' .. tostring(text) end\n" +
            "board:StartPlay(spin)");
        // One clear step with one group makes three reports: the damage of the group, the end of
        // the step, and the end of the spin.
        T.StepUntil(() => (long)host.LuaEnv.DoString("return #got")[0]! == 3, 300, Frame);

        var icon = MaJiangAnimShow.FormatPosition(board.Cell(10).GetIconTrans().Position);
        // The numbers are the enum values as Lua prints them: 3 for the damage, 2 for the step, 4
        // for Step3. The damage carries the icon position of cell 10, the first one in the group.
        Assert.Equal(["3:0:" + icon, "2:0:nil", "4:0:nil"], Got(host));
        Assert.Equal(true, host.LuaEnv.DoString("return CS.MaJiangAnimState.Step3 == 4")[0]);
    }

    [Fact]
    public void A_script_hands_over_records_cancels_and_looks_up_sprites()
    {
        var host = Host();
        var board = new BoardScene(T);
        // A single record with only its types set: no clears, so a plain one-step result that
        // skips the JSON parser.
        var steps = new List<AnimData> { new() { infoList = [.. BoardScene.Types()] } };
        host.LuaEnv!.SetGlobal("board", board.Show);
        host.LuaEnv.SetGlobal("steps", steps);

        // The spin is cancelled in the chunk that starts it. Of the values returned, a known type
        // gives a sprite, type 77 gives nil and one error line, and the two debug boards are nil
        // because this scene was built without them.
        var result = host.LuaEnv.DoString(
            "got = {}\n" +
            "board.onAnimStateUpdate = function(state) got[#got + 1] = tostring(state) end\n" +
            "board:XxlSpinReplyHandler(steps)\n" +
            "board:Cancel()\n" +
            "return board:GetElementSprite(3) ~= nil, board:GetElementSprite(77), board.Test1, board.Test2");
        // Gives the cancelled sequence time to send its end report, the one entry "4" expected
        // below.
        T.StepFrames(3, Frame);

        Assert.Equal(new object?[] { true, null, null, null }, result);
        Assert.Equal(["4"], Got(host));
        Assert.Single(T.Console.Errors, e => e.Message == "77找不到==");
    }

    [Fact]
    public void A_script_sets_the_test_result_and_runs_the_test_hooks()
    {
        var host = Host();
        var board = new BoardScene(T);
        host.LuaEnv!.SetGlobal("board", board.Show);
        host.LuaEnv.SetGlobal("spin", BoardScene.Json((BoardScene.Types(2), null, null)));

        // Counts end reports only, so the waits below need no knowledge of the steps in between.
        // The text asset is created from Lua, which also exercises the constructor and the
        // property setter.
        host.LuaEnv.DoString(
            "ends = 0\n" +
            "board.onAnimStateUpdate = function(state) if state == 4 then ends = ends + 1 end end\n" +
            "board.txx = CS.Engine.Assets.TextAsset(spin, 'spin')\n" +
            "board:TestWithProvidedJsonData()");
        Assert.Equal(0.7f, Time.TimeScale);
        T.StepUntil(() => (long)host.LuaEnv.DoString("return ends")[0]! == 1, 400, Frame);
        // Starts the second play only after the first has ended, so the count of 2 comes from two
        // complete plays. The argument becomes the time scale and replaces the 0.7 set by the
        // other hook.
        host.LuaEnv.DoString("board:StartPlayTest(1.0)");
        T.StepUntil(() => (long)host.LuaEnv.DoString("return ends")[0]! == 2, 400, Frame);

        Assert.Equal(1f, Time.TimeScale);
        // Types are indexed from 0 and cells from 1, so entry 5 belongs to cell 6.
        Assert.Equal(BoardScene.Types(2)[5], board.Cell(6).type);
        Assert.Equal("spin", host.LuaEnv.DoString("return board.txx.Name")[0]);
    }

    [Fact]
    public void What_the_board_keeps_from_the_scripts_stays_out_of_reach_and_a_bad_call_is_a_script_error()
    {
        var host = Host();
        var board = new BoardScene(T);
        host.LuaEnv!.SetGlobal("board", board.Show);

        // A hidden member gives "false" whether reading it raises an error (pcall returns false)
        // or yields nil. The last argument of find turns pattern matching off, so the name is
        // searched as plain text.
        var result = host.LuaEnv.DoString(
            "local hidden = {}\n" +
            "for _, name in ipairs({ 'MultiFactor', 'rowCount', 'delay', 'elementRootTrans', 'InitializeElements', 'NewMoveFunc' }) do\n" +
            "  hidden[#hidden + 1] = tostring(pcall(function() return board[name] end) and board[name] ~= nil)\n" +
            "end\n" +
            "local ok, err = pcall(function() board:StartPlay({}) end)\n" +
            "return table.concat(hidden, ' '), ok, tostring(err):find('StartPlay', 1, true) ~= nil");

        Assert.Equal(new object?[] { "false false false false false false", false, true }, result);
    }

    [Fact]
    public void A_script_spins_the_reel_to_a_target_and_reads_its_state()
    {
        var host = Host();
        var reel = Reel();
        host.LuaEnv!.SetGlobal("reel", reel);

        // IsRunning is read in the same chunk as StartSpin, so true shows that the spin starts
        // inside the call and not at the next frame. Half a second is 32 frames, well below the
        // limit of 200.
        host.LuaEnv.DoString(
            "finished = 0\n" +
            "reel.minRound = 3\n" +
            "reel.onFinish = function() finished = finished + 1 end\n" +
            "reel:StartSpin(4, 0.5)\n" +
            "running = reel.IsRunning");
        T.StepUntil(() => (long)host.LuaEnv.DoString("return finished")[0]! == 1, 200, Frame);

        // Halfway between the values 0 and 2 the curve reads 1.0. ChangeSprite is called in both
        // forms: item index with child index and holder, and item index with a sprite, where nil
        // is accepted.
        var result = host.LuaEnv.DoString(
            "local curve = CS.Engine.Animation.AnimationCurve()\n" +
            "curve:AddKey(0, 0); curve:AddKey(CS.Engine.Animation.Keyframe(1, 2, 0, 0))\n" +
            "reel.curve = curve\n" +
            "local item = reel:GetEleTransform(2)\n" +
            "reel:ChangeSprite(1, 0, holder.Transform)\n" +
            "reel:ChangeSprite(0, nil)\n" +
            "reel:UpdateTuZiInfo(3, 250, nil)\n" +
            "local ok, err = pcall(function() reel:GetEleTransform(99) end)\n" +
            "return running, reel.IsRunning, reel.CurIndex, reel.minRound, reel.curve:Evaluate(0.5), item.Name, ok, tostring(err):find('GetEleTransform: item 99 is not one of', 1, true) ~= nil");

        Assert.Equal(new object?[] { true, false, 4L, 3L, 1.0, "item2", false, true }, result);
        // The item must share the sprite object of the holder's child, not merely look like it.
        Assert.Same(Holder!.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite, reel.GetEleTransform(1).SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Equal("250", reel.GetEleTransform(3).Find("gold/text")!.SceneObject.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// The number after # counts the arguments as the script writes them, without the object before
    /// the colon: 'x' in UpdateTuZiInfo(0, 'x', nil) is #2. In Lua 0/0 is NaN, which AddKey rejects
    /// as not finite.
    /// </summary>
    [Theory]
    [InlineData("board:StartPlay({})", "StartPlay", "#1")]
    [InlineData("board:XxlSpinReplyHandler('steps')", "XxlSpinReplyHandler", "#1")]
    [InlineData("board:GetElementSprite('x')", "GetElementSprite", "#1")]
    [InlineData("board:StartPlayTest('fast')", "StartPlayTest", "#1")]
    [InlineData("board.onAnimStateUpdate = 5", "onAnimStateUpdate", "")]
    [InlineData("board.txx = 'text'", "txx", "")]
    [InlineData("CS.Engine.Core.SceneObject.DestroyImmediate(board.SceneObject); board:Cancel()", "Cancel", "destroyed")]
    [InlineData("reel:StartSpin('a', 1)", "StartSpin", "#1")]
    [InlineData("reel:StartSpin(99, 1)", "StartSpin", "item 99")]
    [InlineData("reel:ChangeSprite(0, 5, nil)", "ChangeSprite", "")]
    [InlineData("reel:UpdateTuZiInfo(0, 'x', nil)", "UpdateTuZiInfo", "#2")]
    [InlineData("reel:SetItemList({})", "SetItemList", "#1")]
    [InlineData("reel.minRound = 1.5", "minRound", "")]
    [InlineData("reel.curve = 3", "curve", "")]
    [InlineData("CS.Engine.Animation.AnimationCurve():AddKey(0/0, 1)", "AddKey", "finite")]
    public void A_bad_call_raises_a_lua_error_naming_the_member_and_the_host_goes_on(string call, string member, string detail)
    {
        var host = Host();
        var board = new BoardScene(T);
        host.LuaEnv!.SetGlobal("board", board.Show);
        host.LuaEnv.SetGlobal("reel", Reel());

        // The call text is pasted in as a function body, so an entry must be a valid Lua statement
        // and may hold several, separated by semicolons.
        var result = host.LuaEnv.DoString($"local ok, err = pcall(function() {call} end) return ok, tostring(err)");

        Assert.Equal(false, result[0]);
        Assert.Contains(member, (string)result[1]!, StringComparison.Ordinal);
        Assert.Contains(detail, (string)result[1]!, StringComparison.Ordinal);
        // A small sum shows that the environment still runs chunks after the error.
        Assert.Equal(3L, host.LuaEnv.DoString("return 1 + 2")[0]);
    }

    /// <summary>
    /// Null until Reel() has run; its child 0 carries the sprite "s0" that the script copies to an
    /// item.
    /// </summary>
    private RectTransform? Holder { get; set; }

    /// <summary>
    /// Builds a strip of five items, indices 0 to 4, and publishes the holder to Lua. The three
    /// frames at the end let the layout place the items, since a column refuses to spin before it
    /// has measured them.
    /// </summary>
    private ColumnManager Reel()
    {
        Screen.SetSize(1080, 1920);
        var canvas = UiScene.Canvas();
        var reel = BoardScene.Strip(canvas.Transform, 5);
        Holder = UiScene.Node(canvas.Transform, "Holder", 10, 10);
        UiScene.Image(Holder, "s0", 10, 10).Sprite = Sprite.Create(new Texture2D(2, 2, "s0"));
        LuaSvrManagerNew.Instance!.LuaEnv!.SetGlobal("holder", Holder.SceneObject);
        T.StepFrames(3);
        return reel;
    }

    /// <summary>
    /// Joins on the Lua side and splits here, which works as long as no entry contains '|'. An
    /// empty table comes back as one empty entry, not as an empty array.
    /// </summary>
    private static string[] Got(LuaSvrManagerNew host) =>
        ((string)host.LuaEnv!.DoString("return table.concat(got, '|')")[0]!).Split('|');
}
