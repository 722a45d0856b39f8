/*
 * Checks the text and level that the LLog helpers write to the engine console. The theories pair
 * inputs with exact output, covering null, empty and mixed arguments. A TestHost made inside each
 * test captures the entries.
 */
using Engine.Core;
using Engine.Testing;

namespace Shell.Tests.foundation;

public sealed class LLogTests
{
    /// <summary>
    /// A null array and a null element both give "null", while an empty array gives an empty text.
    /// Values are joined without a separator.
    /// </summary>
    public static TheoryData<object?[]?, string> JoinedValues => new()
    {
        { null, "null" },
        { new object?[0], "" },
        { new object?[] { "a", null, 3 }, "anull3" },
        { new object?[] { null }, "null" },
        { new object?[] { 1.5, true, LogType.Warning, "x" }, "1.5TrueWarningx" },
    };

    /// <summary>
    /// A null key suppresses the entry, but an empty key does not. With a null or empty argument
    /// array the content is left unformatted, so "{0}" survives; a null argument inside the array
    /// formats as nothing.
    /// </summary>
    public static TheoryData<string?, string?, object?[]?, string?> ColorInfoCases => new()
    {
        { null, "x={0}", new object?[] { 5 }, null },
        { "K", "x={0}", new object?[] { 5 }, "【K】 x=5" },
        { "K", "x={0}", new object?[0], "【K】 x={0}" },
        { "K", "x={0}", null, "【K】 x={0}" },
        { "K", "x={0}", new object?[] { null }, "【K】 x=" },
        { "K", "v={0:F2}", new object?[] { 2.5 }, "【K】 v=2.50" },
        { "", null, null, "【】 " },
    };

    [Theory]
    [MemberData(nameof(JoinedValues))]
    public void EachColouredLogWritesTheJoinedValuesAtInformationLevel(object?[]? values, string expected)
    {
        using var t = new TestHost();

        // The array is passed as the whole argument list, not as one value, so the null row really
        // reaches the helpers as a null array.
        LLog.LogRed(values);
        LLog.LogGreen(values);
        LLog.LogNet(values);

        Assert.Equal(expected, LLog.GetStr(values));
        Assert.Equal([expected, expected, expected], t.Console.Messages);
        Assert.All(t.Console.Entries, e => Assert.Equal(LogType.Log, e.Type));
    }

    [Fact]
    public void LogRedWithNoValuesWritesAnEmptyEntry()
    {
        using var t = new TestHost();

        LLog.LogRed();

        Assert.Equal([""], t.Console.Messages);
    }

    [Theory]
    [MemberData(nameof(ColorInfoCases))]
    public void ColorInfoFormatsTheWholeTextOnlyWhenThereAreArguments(string? key, string? content, object?[]? args, string? expected)
    {
        using var t = new TestHost();

        LLog.ColorInfo(key, content, args);

        Assert.Equal(expected is null ? [] : [expected], t.Console.Messages);
    }

    [Fact]
    public void LogColorWritesTheValueAsTheConsoleDoesAndIgnoresTheColour()
    {
        using var t = new TestHost();

        // LogColor writes "Null" with a capital, unlike the "null" of the joining helpers. Its
        // "{0}" stays as it is, while the Log overload that takes the colour first does format.
        LLog.LogColor(null);
        LLog.LogColor(42, "red");
        LLog.LogColor("{0}", Color.Red);
        LLog.Log("text", Color.Green);
        LLog.Log(Color.Blue, "{0}+{1}={2:F1}", 1, 2, 3.0);

        Assert.Equal(["Null", "42", "{0}", "text", "1+2=3.0"], t.Console.Messages);
        Assert.All(t.Console.Entries, e => Assert.Equal(LogType.Log, e.Type));
    }
}
