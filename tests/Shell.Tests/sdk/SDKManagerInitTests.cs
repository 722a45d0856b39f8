/*
 * Runs SDKManager.Init and checks which SDKs it starts, which channel id it settles on and how
 * long it waits. With a phone, a test starts Init, steps frames until the task ends and then reads
 * the recorded calls, the console and the manager's state. Without one, Init has to be complete as
 * soon as it returns.
 */
using Engine.Core;
using Engine.Platform;
using sdk;
using sdk.local;

namespace Shell.Tests.sdk;

public sealed class SDKManagerInitTests
{
    /// <summary>
    /// The channel id in the bench's settings, as text. Rows that fall back expect it as the
    /// attribution SDK's channel text and, as a number, in quDaoID.
    /// </summary>
    private const string Configured = "10001";

    [Fact]
    public void Off_Android_the_start_up_passes_the_SDK_step_in_the_same_frame()
    {
        using var b = new SdkTestBench("DouYin");
        var frame = Time.FrameCount;
        var init = new DefaultStartupServices().InitializeSdk();

        // No frame has been stepped yet, so the task can only be complete if nothing in it waited.
        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(frame, Time.FrameCount);
        Assert.Equal("SDKManager", b.Holder.Name);
        Assert.NotNull(b.Holder.GetComponent<LocalSDKListener>());
        Assert.Null(b.Manager.QuDaoStr);
        Assert.Equal(10001, b.Manager.SDKConfig!.quDaoID);
        Assert.True(b.Manager.Init().IsCompletedSuccessfully);
    }

    [Fact]
    public void Official_on_the_stand_in_waits_once_starts_the_login_SDK_and_no_attribution_SDK()
    {
        using var b = new SdkTestBench("Official", "{}");
        var init = b.Manager.Init();
        b.T.StepUntil(() => init.IsCompleted, 60);

        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(["UA_OAIDInitAndTryGet", "UA_JiGuangInit"], b.Phone!.Calls.Select(c => c.Method));
        // The wait shows as a frame number: the login SDK starts on frame 18 or 19.
        Assert.InRange(b.Phone.Calls[1].Frame, 18, 19);
        Assert.Equal(Configured, b.Manager.QuDaoStr);
    }

    /// <summary>
    /// In the first row two empty answers are followed by "abc10086x": that makes three queries,
    /// the SDK starts with the whole text and quDaoID becomes the digit run 10086. Empty answers
    /// are given up after four queries. A text that is there but yields no id is not asked for
    /// again, so those rows expect one query. 99999999999 is above the int maximum of 2147483647.
    /// </summary>
    [Theory]
    // kind, answers, queries, channel text the SDK starts with, id held afterwards, line
    [InlineData("DouYin", "[\"\", \"\", \"abc10086x\"]", 3, "abc10086x", 10086, "获取DouYin渠道成功，渠道ID:10086")]
    [InlineData("KuaiShou", "\"\"", 4, Configured, 10001, "获取KuaiShou渠道失败，使用官方的渠道ID:10001")]
    [InlineData("DouYin", "\"nodigits\"", 1, Configured, 10001, "获取DouYin渠道失败，解析失败了。。。10001 使用官方的渠道ID:10001")]
    // Faults: a missing answer counts as empty; an overlong or non-ASCII digit run falls back to the configured id.
    [InlineData("DouYin", "null", 4, Configured, 10001, "获取DouYin渠道失败，使用官方的渠道ID:10001")]
    [InlineData("DouYin", "[null, \"a77\"]", 2, "a77", 77, "获取DouYin渠道成功，渠道ID:77")]
    [InlineData("DouYin", "\"c99999999999\"", 1, Configured, 10001, "获取DouYin渠道失败，解析失败了。。。10001 使用官方的渠道ID:10001")]
    [InlineData("KuaiShou", "\"c١٢٣\"", 1, Configured, 10001, "获取KuaiShou渠道失败，解析失败了。。。10001 使用官方的渠道ID:10001")]
    public void The_channel_query_finds_the_channel_id_or_falls_back_and_starts_the_attribution_SDK(
        string kind, string answers, int queries, string started, int id, string line)
    {
        var method = kind == "DouYin" ? "UA_GetDouYinChannel" : "UA_GetKuaiShouChannel";
        // Doubled braces are literal ones in an interpolated string. A list in the answers is used
        // up call by call, while a single value answers each call.
        using var b = new SdkTestBench(kind, $"{{\"answers\":{{\"{method}\":{answers}}}}}");
        var init = b.Manager.Init();
        b.T.StepUntil(() => init.IsCompleted, 200);

        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(queries, b.Queries(method));
        Assert.Equal(queries, b.Messages.Count(m => m.StartsWith($"获取{kind}渠道中.....", StringComparison.Ordinal)));
        Assert.Contains(line, b.Messages);
        Assert.Equal(id, b.Manager.SDKConfig!.quDaoID);
        var init2 = b.Phone!.CallsOf(kind == "DouYin" ? "UA_JuLiangInit" : "UA_KuaiShouInit").Single();
        // The channel text is the last argument of both inits, although KuaiShou takes one
        // argument more than JuLiang.
        Assert.Equal(started, init2.Args[^1].Text);
        Assert.Equal(started, b.Manager.QuDaoStr);
        // Falling back to the configured id is an ordinary outcome and must not raise a warning.
        Assert.DoesNotContain(b.T.Console.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void Each_empty_answer_is_followed_by_a_wait_of_a_third_of_a_second()
    {
        using var b = new SdkTestBench("DouYin", "{\"answers\":{\"UA_GetDouYinChannel\":[\"\", \"\", \"abc10086x\"]}}");
        var init = b.Manager.Init();
        b.T.StepUntil(() => init.IsCompleted, 200);

        var frames = b.Phone!.CallsOf("UA_GetDouYinChannel").Select(c => c.Frame).ToArray();
        // Zip pairs each query with the one after it, so three queries give two gaps to check.
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.InRange(p.Second - p.First, 18, 19));
    }

    [Fact]
    public void A_failing_channel_SDK_warns_and_the_start_up_goes_on()
    {
        // Two separate failures, in the login SDK and in the channel query: each must give its own
        // warning, and neither may fail the task.
        using var b = new SdkTestBench("DouYin", "{\"answers\":{\"UA_GetDouYinChannel\":{\"error\":\"no sdk\"},\"UA_JiGuangInit\":{\"error\":\"no jg\"}}}");
        var init = b.Manager.Init();
        b.T.StepUntil(() => init.IsCompleted, 200);

        Assert.True(init.IsCompletedSuccessfully);
        Assert.Contains(b.T.Console.Entries, e => e.Type == LogType.Warning && e.Message == "极光sdk初始化失败: no jg");
        Assert.Contains(b.T.Console.Entries, e => e.Type == LogType.Warning && e.Message == "渠道SDK初始化失败: no sdk");
        // The failed query leaves no channel to start with, so the attribution SDK is not started.
        Assert.Empty(b.Phone!.CallsOf("UA_JuLiangInit"));
    }
}
