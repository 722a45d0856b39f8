using ChainActionNS;

namespace Shell.Tests.chain;

public sealed class ChainActionResultCallbackTests : ChainTestBench
{
    private const string NotNested = "ChainAction 传递报错！ 上一个行为不是嵌套回调。";

    [Fact]
    public void ResultsOfEachArityReachTheirCallbackAndResumeTheChain()
    {
        var chain = Chain()
            .DoAsync<int>(cb => cb(1)).AddAsyncCB<int>(a => Log.Add($"1:{a}"))
            .DoAsync<int, string>(cb => cb(2, "b")).AddAsyncCB<int, string>((a, b) => Log.Add($"2:{a}{b}"))
            .DoAsync<int, string, bool>(cb => cb(3, "c", true))
            .AddAsyncCB<int, string, bool>((a, b, c) => Log.Add($"3:{a}{b}{c}"))
            .DoAsync<int, string, bool, double>(cb => cb(4, "d", false, 0.5))
            .AddAsyncCB<int, string, bool, double>((a, b, c, d) => Log.Add($"4:{a}{b}{c}{d}"));

        chain.Execute();

        Assert.Equal(new[] { "1:1", "2:2b", "3:3cTrue", "4:4dFalse0.5", "end" }, Log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ASetterAfterAWaitActsOnTheLastDoAsyncStepAndASecondOneReplacesIt()
    {
        Action<int>? result = null;
        var chain = Chain()
            .DoAsync<int>(cb => result = cb)
            .DelaySec(1f)
            .AddAsyncCB<int>(a => Log.Add("first" + a))
            .UpdateUntil(() => true)
            .AddAsyncCB<int>(a => Log.Add("second" + a));
        chain.Execute();

        result!(7);

        Assert.Equal(new[] { "second7" }, Log);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ASetterWithoutANestedStepBeforeItLogsAndSetsNothing()
    {
        var chain = Chain();
        chain.AddAsyncCB<int>(_ => Log.Add("never"));
        chain.Do(() => { }).AddAsyncCB<int>(_ => Log.Add("never"));
        chain.AddAsyncCBCancelIfFalse();

        chain.Execute();

        Assert.Equal(new[] { NotNested, NotNested, NotNested }, Errors);
        Assert.Equal(new[] { "end" }, Log);
    }

    [Theory]
    [InlineData(1, "ChainAction 传递报错！ 上一个回调item不是String类型。")]
    [InlineData(2, "ChainAction 传递报错！ 上一个回调item不是Int32,String类型。")]
    [InlineData(3, "ChainAction 传递报错！ 上一个回调item不是Int32,Int32,String类型。")]
    [InlineData(4, "ChainAction 传递报错！ 上一个回调item不是Int32,Int32,Int32,String类型。")]
    [InlineData(0, "ChainAction 传递报错！ 上一个回调item不是bool类型。")]
    public void ASetterOfOtherTypesLogsTheTypesAndTheChainStillRuns(int arity, string line)
    {
        var chain = Chain().DoAsync<int>(cb => cb(1));
        _ = arity switch
        {
            1 => chain.AddAsyncCB<string>(_ => Log.Add("never")),
            2 => chain.AddAsyncCB<int, string>((_, _) => Log.Add("never")),
            3 => chain.AddAsyncCB<int, int, string>((_, _, _) => Log.Add("never")),
            4 => chain.AddAsyncCB<int, int, int, string>((_, _, _, _) => Log.Add("never")),
            _ => chain.AddAsyncCBCancelIfFalse(),
        };

        chain.Execute();

        Assert.Equal(line, Assert.Single(Errors));
        Assert.Equal(new[] { "end" }, Log);
    }

    [Fact]
    public void CallbacksThatFitTheTypeTestButNotTheArityAreStoredAndNeverCalled()
    {
        var chain = Chain()
            .DoAsync(resume => resume()).AddAsyncCB<object>(_ => Log.Add("plain"))
            .DoAsync<int, int>(cb => cb(1, 2)).AddAsyncCB<int>(_ => Log.Add("one of two"));

        chain.Execute();

        Assert.Empty(Errors);
        Assert.Equal(new[] { "end" }, Log);
    }

    [Theory]
    [InlineData(true, new[] { "after", "end" })]
    [InlineData(false, new[] { "cancel", "end" })]
    public void CancelIfFalseCancelsOnAFalseResult(bool result, string[] expected)
    {
        var chain = Chain().DoAsync<bool>(cb => cb(result)).AddAsyncCBCancelIfFalse().Do(() => Log.Add("after"));

        var awaitable = chain.Execute();
        Step(2);

        Assert.True(awaitable.IsCompletedSuccessfully);
        Assert.Equal(expected, Log);
    }

    [Fact]
    public void AThrowingResultCallbackIsLoggedAndTheChainResumes()
    {
        var chain = Chain()
            .DoAsync<int>(cb => cb(1))
            .AddAsyncCB<int>(_ => throw new InvalidOperationException("cb boom"))
            .Do(() => Log.Add("after"));

        chain.Execute();

        Assert.Equal("ChainActionItemActionWithCallback Callback1 执行出错: cb boom", Assert.Single(Errors));
        Assert.Equal(new[] { "after", "end" }, Log);
    }

    [Fact]
    public void AResultCallbackCalledTwiceResumesWhateverPauseTheChainIsInThen()
    {
        Action<int>? first = null;
        var chain = Chain()
            .DoAsync<int>(cb => first = cb).AddAsyncCB<int>(a => Log.Add("got" + a))
            .DoAsync(_ => { })
            .Do(() => Log.Add("after"));
        chain.Execute();

        first!(1);
        Step();
        Assert.True(chain.IsPause);
        first(2);
        Step();

        Assert.Equal(new[] { "got1", "got2", "after", "end" }, Log);
        first(3);
        Assert.Equal("got3", Log[^1]);
    }

    [Fact]
    public void TheDoAsyncHelpersPassTheirValuesWithTheCallback()
    {
        var chain = Chain()
            .DoAsync<string>((v, resume) =>
            {
                Log.Add("plain " + v);
                resume();
            }, "p")
            .DoAsync<int, string>((v, cb) => cb(v.Length), "four")
            .AddAsyncCB<int>(n => Log.Add("one " + n))
            .DoAsync<int, string, int>((v, w, cb) => cb(v.Length + w), "ab", 40)
            .AddAsyncCB<int>(n => Log.Add("two " + n));

        chain.Execute();

        Assert.Equal(new[] { "plain p", "one 4", "two 42", "end" }, Log);
    }
}
