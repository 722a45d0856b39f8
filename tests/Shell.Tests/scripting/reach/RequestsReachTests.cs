namespace Shell.Tests.Scripting.Reach;

/// <summary>The HTTP wrapper and its result from the scripts' side without a server: wrong calls and the bare record.</summary>
public sealed class RequestsReachTests : ScriptReachFixture
{
    [Theory]
    [InlineData("CS.HttpWrapper.Create(nil, nil)", "Create", "url")]
    [InlineData("CS.HttpWrapper.Create({}, nil)", "Create", "#1")]
    [InlineData("CS.HttpWrapper.Create('http://127.0.0.1/', 5)", "Create", "#2")]
    [InlineData("CS.HttpWrapper.Create('no address here', nil)", "Create", "Invalid URI")]
    [InlineData("CS.HttpWrapper():AddField(nil, 'v')", "AddField", "key")]
    [InlineData("CS.HttpWrapper():AddField('k', {})", "AddField", "#2")]
    [InlineData("CS.HttpWrapper():PostJson(nil)", "PostJson", "table")]
    [InlineData("CS.HttpWrapper():PostJson(5)", "PostJson", "#1")]
    [InlineData("CS.HttpWrapper():Post(5)", "Post", "")]
    [InlineData("CS.HttpWrapper().callback = 5", "callback", "")]
    [InlineData("CS.HttpWrapper.Get()", "Get", "")]
    [InlineData("CS.HttpResult().state = 7", "state", "7 is not a value of HttpResultState")]
    [InlineData("CS.HttpResult().data = {}", "data", "")]
    public void A_bad_call_raises_a_lua_error_naming_the_member_and_the_host_goes_on(string call, string member, string argument)
    {
        Start();
        var message = Fails(call);
        Assert.Contains(member, message, StringComparison.Ordinal);
        Assert.Contains(argument, message, StringComparison.Ordinal);
        Assert.Equal(3L, Eval("return 1 + 2"));
    }

    [Fact]
    public void A_new_result_reads_processing_and_every_field_is_writable_from_the_scripts()
    {
        Start();

        var seen = Run("local r = CS.HttpResult()\n" +
                       "local fresh = { r.state == CS.HttpResultState.Processing, r.text, r.data, r.error, r.texture, r.sprite }\n" +
                       "r.state = CS.HttpResultState.Error; r.text = 't'; r.data = 'a\\0b'; r.error = 'e'\n" +
                       "return fresh[1], fresh[2], fresh[3], fresh[4], fresh[5], fresh[6], r.state, r.text, #r.data, r.error, CS.HttpResultState.Finished");

        Assert.Equal(new object?[] { true, null, null, null, null, null, 2L, "t", 3L, "e", 1L }, seen);
    }
}
