/*
 * Tests the life of LuaSvrManagerNew: initialize starts the interpreter, runs the entry script and
 * calls its globals in a fixed order, after which the host forwards frames, focus, pause and
 * login. The entry script records most calls in a list that Calls returns as one string, so names,
 * arguments and order are compared together. Failures are set up by leaving globals out through
 * EntryScript or schemas out through Files. Open comes before Instance, since it makes the package
 * and the "Singleton" object the host lives on.
 */
using Engine.Core;
using Engine.Lua;
using Shell.Tests.Resources;

namespace Shell.Tests.Scripting;

public sealed class LuaSvrManagerNewTests : ScriptHostFixture
{
    /// <summary>
    /// Serves both as the filter on the console and as the expected result, so the texts must match
    /// exactly, dashes included.
    /// </summary>
    private static readonly string[] StartupLines =
    [
        "LuaEnv初始化", "LuaEnv初始化完成", "开始执行lua脚本", "make.lua脚本加载完成", "执行main函数", "lua消息初始化",
        "------------------------------Lua脚步加载完成------------------------------------",
    ];

    [Fact]
    public void The_start_up_calls_run_in_order_with_their_log_lines()
    {
        // Both values are set before Open, which installs the settings. Without them the script
        // receives RunMode:0, as the test without schemas shows.
        Settings.Sdk["mode"] = "Release";
        Settings.Sdk["runMode"] = "Develope";
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;

        host.initialize();

        // The numbers 3, 5 and 7 are the schemas' byte lengths, which shows that each name arrives
        // with its own content. "integer" shows that the version is not passed as a Lua float.
        Assert.Equal("SpecialVersion:integer:0 RegisterProto:define.pd:3 RegisterProto:cs.pd:5 RegisterProto:sc.pd:7 main Platform:1 RunMode:1",
            Calls(host));
        // Other messages may stand in between, but a missing, repeated or reordered start-up line
        // fails the comparison.
        Assert.Equal(StartupLines, T.Console.Messages.Where(StartupLines.Contains));
        Assert.True(host.LuaLoaded);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void The_host_lives_on_the_singleton_object_and_calls_nothing_before_initialize()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        // There is no interpreter yet, so this call and the three frames must pass without an
        // exception.
        host.CallLuaOnApplicationFocus(false);
        T.StepFrames(3);

        Assert.Equal("Singleton", host.SceneObject.Name);
        Assert.Null(host.LuaEnv);
        Assert.Same(host, LuaSvrManagerNew.getInstance());
        host.initialize();
        Assert.Same(host, LuaSvrManagerNew.Instance);
    }

    [Fact]
    public void Each_frame_calls_LuaLoop_with_the_scaled_delta_and_focus_and_pause_are_forwarded()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        // Scaling makes each 0.1 second step arrive in Lua as 0.1 × 0.5 = 0.05.
        Time.TimeScale = 0.5f;

        T.StepFrames(4, 0.1);
        host.CallLuaOnApplicationFocus(false);
        host.CallLuaOnApplicationPause(true);
        host.DoLuaLoginLogic();

        var loops = host.LuaEnv!.DoString("return loops, lastDelta");
        // Four frames give exactly four calls, so initialize itself does not run LuaLoop.
        Assert.Equal(4L, loops[0]);
        Assert.Equal(0.05, (double)loops[1]!, 4);
        Assert.EndsWith("Focus:false Pause:true LoginEnter", Calls(host));
    }

    /// <summary>
    /// Each row lists the complete calls made before the missing global is reached. RegisterProto
    /// fails at the first schema, so only SpecialVersion stands before it.
    /// </summary>
    [Theory]
    [InlineData("SpecialVersion", "")]
    [InlineData("main", "SpecialVersion:integer:0 RegisterProto:define.pd:3 RegisterProto:cs.pd:5 RegisterProto:sc.pd:7")]
    [InlineData("Platform", "SpecialVersion:integer:0 RegisterProto:define.pd:3 RegisterProto:cs.pd:5 RegisterProto:sc.pd:7 main")]
    [InlineData("RunMode", "SpecialVersion:integer:0 RegisterProto:define.pd:3 RegisterProto:cs.pd:5 RegisterProto:sc.pd:7 main Platform:1")]
    [InlineData("RegisterProto", "SpecialVersion:integer:0")]
    public void A_missing_mandatory_global_fails_its_step_with_a_null_reference_error(string missing, string callsBefore)
    {
        Open(Files(EntryScript(missing)));
        var host = LuaSvrManagerNew.Instance!;

        var error = Assert.Throws<NullReferenceException>(host.initialize);

        Assert.Contains(missing, error.Message);
        // The interpreter outlives the failed start, which is why the recorded calls can still be
        // read.
        Assert.Equal(callsBefore, Calls(host));
        Assert.False(T.Console.Contains("------------------------------Lua脚步加载完成------------------------------------"));
    }

    [Fact]
    public void Missing_hooks_fail_only_where_they_are_called()
    {
        Open(Files(EntryScript("LuaLoop", "LoginEnter", "OnApplicationFocus", "OnApplicationPause")));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();

        host.CallLuaOnApplicationFocus(true);
        host.CallLuaOnApplicationPause(true);
        // Unlike the focus and pause calls above, which return normally without their globals, the
        // login call throws to its caller.
        Assert.Throws<NullReferenceException>(host.DoLuaLoginLogic);
        // Cleared so that the count below covers only the two stepped frames.
        T.Console.Clear();
        T.StepFrames(2);

        // A missing LuaLoop is logged once per frame, and the frame loop keeps running.
        Assert.Equal(2, T.Console.Errors.Count(e => e.Message.Contains("LuaLoop", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_schema_is_logged_by_name_and_the_others_are_still_registered()
    {
        Open(Files(EntryScript(), "cs.pd"));
        var host = LuaSvrManagerNew.Instance!;

        host.initialize();

        // Registration goes straight from define.pd to sc.pd, and start-up still reaches main.
        Assert.Contains("RegisterProto:define.pd:3 RegisterProto:sc.pd:7 main", Calls(host));
        Assert.Equal(["尝试加载失败。 确认路径是否正确？：cs.pd"], T.Console.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Without_schemas_a_missing_RegisterProto_only_logs_three_errors()
    {
        // With no schema to hand over, RegisterProto is not called, so its absence goes unnoticed;
        // with schemas present the same gap makes initialize throw.
        Open(Files(EntryScript("RegisterProto"), "define.pd", "cs.pd", "sc.pd"));
        var host = LuaSvrManagerNew.Instance!;

        host.initialize();

        Assert.Equal(3, T.Console.Errors.Count());
        Assert.EndsWith("main Platform:1 RunMode:0", Calls(host));
    }

    [Fact]
    public void A_second_initialize_is_ignored_with_a_log_line()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        var vm = host.LuaEnv;

        host.initialize();

        // The second call must keep the running interpreter, since a new one would lose the
        // scripts' state.
        Assert.Same(vm, host.LuaEnv);
        Assert.Single(T.Console.Messages, m => m == "make.lua脚本加载完成");
        Assert.Contains("LuaEnv已经初始化，忽略重复的initialize调用", T.Console.Messages);
    }

    [Fact]
    public void After_the_host_is_destroyed_Instance_makes_a_new_one_without_interpreter()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();

        // Only the host component is destroyed; the step lets that take effect before Instance is
        // read again.
        EngineObject.Destroy(host);
        T.Step();
        var next = LuaSvrManagerNew.Instance!;

        Assert.NotSame(host, next);
        // The new host does not inherit the interpreter, so it needs its own initialize call.
        Assert.Null(next.LuaEnv);
    }
}
