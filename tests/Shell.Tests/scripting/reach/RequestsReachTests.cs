namespace Shell.Tests.Scripting.Reach;

/// <summary>The HTTP wrapper's result record from the scripts' side (wrong calls into the wrapper: <see cref="BadInputReachTests"/>).</summary>
public sealed class RequestsReachTests : ScriptReachFixture
{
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
