using Engine.Core;
using Engine.Platform;

namespace Shell.Tests.sdk;

public sealed class AndroidClassTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CallAndroid_without_values_writes_the_heading_name_and_separator_and_calls_with_no_arguments(bool missingList)
    {
        // The variable is typed as an array so that null arrives as the whole argument list, not
        // as a single null value in it.
        object?[]? values = missingList ? null : [];
        using var b = new SdkTestBench("Official", "{}");
        AndroidClass.CallAndroid("UA_Custom", values);

        Assert.Equal(["调用安卓方法：", "UA_Custom", "=================="], b.Messages);
        Assert.Empty(b.Phone!.Calls.Single().Args);
    }

    [Fact]
    public void CallAndroid_passes_typed_values_in_order_and_masks_SDK_settings_in_its_lines()
    {
        using var b = new SdkTestBench("Official", "{}");
        // One value per argument kind plus a secret: 7 is sent as Int but logged as "7", true as
        // Bool but logged as "True". The secret still goes out as Text, and only its console line
        // is replaced by the mask.
        AndroidClass.CallAndroid("UA_Custom", "a", 7, true, ConstDefine.WechatSecret);

        Assert.Equal(["调用安卓方法：", "UA_Custom", "a", "7", "True", SdkLogMask.Hidden, "=================="], b.Messages);
        Assert.Equal([ActivityBridgeArgKind.Text, ActivityBridgeArgKind.Int, ActivityBridgeArgKind.Bool, ActivityBridgeArgKind.Text],
            b.Phone!.Calls.Single().Args.Select(a => a.Kind));
    }

    /// <summary>
    /// The mask covers the value of the key "sign" up to the next ampersand or the end. The key
    /// must match as a whole, so sign_type and presign keep their values.
    /// </summary>
    [Theory]
    [InlineData("app_id=1&sign=AbC%2B%3D&sign_type=RSA2", "app_id=1&sign=***&sign_type=RSA2")]
    [InlineData("sign=xyz", "sign=***")]
    [InlineData("a=1&presign=keep", "a=1&presign=keep")]
    public void A_signed_order_is_logged_with_its_signature_masked_and_sent_unchanged(string order, string logged)
    {
        using var b = new SdkTestBench("Official", "{}");
        AndroidClass.UA_AlipayV2(order);

        Assert.Equal(["支付宝测试" + logged], b.Messages);
        // Masking may touch only the logged copy; the phone must get the order with its signature
        // intact.
        Assert.Equal(order, b.Phone!.Calls.Single().Args[0].Text);
    }

    /// <summary>
    /// The rows name settings, not values. The DouYin name depends on the edition alone, while the
    /// KuaiShou names also depend on the channel id, and then only for Pello: 10012 adds a suffix
    /// there but changes nothing for Obrel.
    /// </summary>
    [Theory]
    [InlineData("LDMRVX", 10001, "DouYinAppID", "KuaiShouAppID", "KuaiShouAppName")]
    [InlineData("Pello", 10001, "PelloDouYinAppID", "KuaiShouAppID_Pello", "KuaiShouAppName_Pello")]
    [InlineData("Pello", 10012, "PelloDouYinAppID", "KuaiShouAppID_Pello_10012", "KuaiShouAppName_Pello_10012")]
    [InlineData("Obrel", 10012, "ObrelDouYinAppID", "KuaiShouAppID", "KuaiShouAppName")]
    [InlineData("Quen", 10001, "QuenDouYinAppID", "KuaiShouAppID", "KuaiShouAppName")]
    public void The_attribution_inits_pass_the_editions_settings_and_never_log_the_ids(
        string edition, int channelId, string douYinId, string kuaiShouId, string kuaiShouName)
    {
        using var b = new SdkTestBench("Official", "{}", edition);
        // The id is changed after the bench has installed its settings, so KuaiShouInit has to
        // read it when it is called.
        SDKConfigSO.GetSO().Current.quDaoID = channelId;
        AndroidClass.JuLiangInit("ch");
        AndroidClass.KuaiShouInit("ch");

        var config = SdkBuildConfig.Current;
        var calls = b.Phone!.Calls;
        // The calls are recorded in the order made, so index 0 is JuLiangInit and index 1 is
        // KuaiShouInit.
        Assert.Equal([config.ConstText(douYinId), "ch"], calls[0].Args.Select(a => a.Text));
        Assert.Equal([config.ConstText(kuaiShouId), config.ConstText(kuaiShouName), "ch"], calls[1].Args.Select(a => a.Text));
        Assert.DoesNotContain(b.Messages, m => m.Contains(config.ConstText(douYinId), StringComparison.Ordinal)
            || m.Contains(config.ConstText(kuaiShouId), StringComparison.Ordinal));
    }

    [Fact]
    public void Off_Android_the_queries_answer_empty_and_nothing_reaches_the_console()
    {
        using var b = new SdkTestBench();
        // Null is turned into a visible marker, so a query that answers null instead of an empty
        // text fails the comparison.
        Assert.Equal(["", "", "", ""], new string?[] { AndroidClass.GetOAID(), AndroidClass.GetDouYinChannel(), AndroidClass.GetKuaiShouChannel(), AndroidClass.GetBaiDuChannel() }.Select(t => t ?? "<null>"));
        Assert.True(AndroidClass.IsPhone());
        Assert.Empty(b.Messages);
    }

    [Fact]
    public void A_failing_device_id_query_gives_the_one_stored_substitute()
    {
        using var b = new SdkTestBench("Official", "{\"answers\":{\"UA_GetDeviceID\":{\"error\":\"gone\"}}}");
        var first = AndroidClass.GetOAID();
        var second = AndroidClass.GetOAID();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        // Equal answers alone would not show where the substitute is kept; the check of the
        // FakeOAID preference below proves that it was stored.
        Assert.Equal(first, second);
        Assert.Equal(first, Preferences.GetString("FakeOAID"));
        Assert.Contains("GetOAID调用失败: gone", b.Messages);
    }

    [Fact]
    public void The_code_holds_no_SDK_setting_values_they_come_from_the_config_file()
    {
        var config = SdkBuildConfig.Current;
        var source = FindUp(Path.Combine("src", "Shell", "sdk"));
        var code = string.Concat(Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText));
        foreach (var name in SdkBuildConfig.ConstDefineTexts.Where(n => n.Contains("Secret", StringComparison.Ordinal) || n.Contains("AppID", StringComparison.Ordinal) || n.Contains("AppKey", StringComparison.Ordinal)))
        {
            var value = config.ConstText(name);
            // The value is searched for together with its quotes, as a complete string literal, so
            // a chance match inside a longer text does not count. Settings whose value is "xxx"
            // are passed over. A failure reports only the setting's name, which keeps the value
            // out of the test output.
            Assert.True(value == "xxx" || !code.Contains('"' + value + '"', StringComparison.Ordinal), name);
        }
        Assert.DoesNotContain(config.ConstText("WechatSecret"), config.ToString(), StringComparison.Ordinal);
    }

    private static string FindUp(string relative)
    {
        // Climbs from the test binaries until the relative folder exists below a parent, so the
        // result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException(relative);
    }
}
