/*
 * Drives the scroll view wrapper from Lua and checks the results on the C# scene. Each test builds
 * the scene, which the script later finds by its name "MailList", then starts the script host
 * through Host and sends Lua chunks through Run. Callbacks, enum values, returned numbers and
 * errors all cross the language border here, in both directions.
 */
using Engine.UI;
using Shell.Tests.Scripting;

namespace Shell.Tests.ui.scrollview;

/// <summary>The wrapper from the scripts' side, in the real script host.</summary>
public sealed class ScrollViewWrapperScriptTests : ScriptHostFixture
{
    /// <summary>
    /// The instance is read after Open, and initialize has to run before Run can use LuaEnv.
    /// </summary>
    private LuaSvrManagerNew Host()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        return host;
    }

    /// <summary>
    /// Gives back the chunk's return values in order; Lua integers arrive as long, which is why the
    /// expected values are written 1L and 0L.
    /// </summary>
    private static object?[] Run(LuaSvrManagerNew host, string lua) => host.LuaEnv!.DoString(lua);

    [Fact]
    public void The_scripts_fill_a_list_through_their_own_callback_and_drive_it_by_count_and_index()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.List);
        var host = Host();

        // The callback stores index and object name together, so "0=0" also proves that an item
        // has its new name before it is filled.
        var got = Run(host, """
            local w = CS.Engine.Core.SceneObject.Find("MailList"):GetComponent(CS.ScrollViewWrapper)
            filled = {}
            w:Init(false, function(index, rect) filled[#filled + 1] = index .. "=" .. rect.SceneObject.Name end)
            w:SetScrollViewCount(3, true, false, false)
            local first = table.concat(filled, " ")
            w:SetScrollViewCount(40, true, false, false)
            w:ScrollToIndex(20)
            return first, filled[#filled], w.scrollViewWrapperType == CS.ScrollViewWrapperType.List,
                CS.ScrollViewWrapperType.Grid, w.IsTweening
            """);

        // Index 20 lies at 20 × 100 = 2000, and a view 600 high then shows items 20 to 25, so the
        // last fill is "25=25".
        Assert.Equal(new object?[] { "0=0 1=1 2=2", "25=25", true, 1L, false }, got);
        Assert.Equal(2000f, scene.Content.AnchoredPosition.Y);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void The_scripts_start_the_enter_animation_and_hear_its_end_through_their_callback()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.Grid);
        var host = Host();

        // The variables wrapper and ended are globals on purpose: later chunks read them, and a
        // local would be gone when this chunk ends.
        Run(host, """
            wrapper = CS.Engine.Core.SceneObject.Find("MailList"):GetComponent(CS.ScrollViewWrapper)
            ended = 0
            wrapper:Init(false, function(index, rect) end)
            wrapper.tweenFinishCallback = function() ended = ended + 1 end
            wrapper:SetScrollViewCount(7, true, true, true)
            """);
        var during = Run(host, "return wrapper.IsTweening, ended");
        // Runs 0.6 seconds, well past the end of a seven-item grid animation at about 0.28.
        T.StepFrames(30, 0.02);

        Assert.Equal(new object?[] { true, 0L }, during);
        Assert.Equal(new object?[] { false, 1L }, Run(host, "return wrapper.IsTweening, ended"));
        Assert.Equal(7, scene.View.ShownItems.Count);
    }

    [Fact]
    public void A_lua_error_in_the_fill_callback_logs_one_error_naming_the_index_and_the_list_stays_usable()
    {
        var scene = new ScrollViewScene(ScrollViewWrapperType.List);
        var host = Host();

        Run(host, """
            local w = CS.Engine.Core.SceneObject.Find("MailList"):GetComponent(CS.ScrollViewWrapper)
            w:Init(false, function(index, rect) if index == 2 then error("no such mail") end end)
            w:SetScrollViewCount(10, true, false, false)
            """);
        // Extra frames and a scroll follow the failure, so a repeated attempt that logged again
        // would break the single-error check.
        T.StepFrames(3);
        // Ten rows of 100 in a view of 600 can scroll 400 at most, so this is the bottom, showing
        // items 4 to 9.
        scene.View.ScrollRect.SetContentAnchoredPosition(new System.Numerics.Vector2(0, 400));

        var error = Assert.Single(T.Console.Errors).Message;
        Assert.StartsWith("[ScrollView] MailList: no item for index 2: ", error, StringComparison.Ordinal);
        Assert.Contains("no such mail", error, StringComparison.Ordinal);
        Assert.Equal(Enumerable.Range(4, 6), scene.View.ShownItems.Select(i => i.ItemIndex));
    }

    [Fact]
    public void A_wrong_argument_from_the_scripts_is_a_lua_error_naming_the_member()
    {
        // The scene is not kept in a variable because the script looks it up by name.
        _ = new ScrollViewScene(ScrollViewWrapperType.List);
        var host = Host();

        // The pcall turns the failed conversion of "many" into a false result plus a message. The
        // final true in find asks for a plain text search, not a pattern.
        var got = Run(host, """
            local w = CS.Engine.Core.SceneObject.Find("MailList"):GetComponent(CS.ScrollViewWrapper)
            local ok, err = pcall(function() w:SetScrollViewCount("many", true, true, false) end)
            return ok, tostring(err):find("SetScrollViewCount", 1, true) ~= nil
            """);

        Assert.Equal(new object?[] { false, true }, got);
    }
}
