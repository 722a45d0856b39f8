/*
 * Checks how a Lua call to a C# method picks its overload, converts its arguments and returns its
 * results, and what the script is told when the call does not fit. The constructor creates the
 * widget in Lua as the global w; it is new for each case, so no case sees changes made by another.
 * Calls that succeed are compared by their returned values, while failing ones run inside pcall
 * and are compared by message.
 */
namespace Engine.Lua.Tests.Binding;

public sealed class MethodGroupTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public MethodGroupTests() => _vm.DoString("w = P.Widget('w')");

    public void Dispose() => _vm.Dispose();

    /// <summary>
    /// Lua keeps integers and floats apart, and the choice follows that kind rather than the value:
    /// 2.0 is whole, yet w:Add(2.0, 3) takes the double overload. An object parameter receives the
    /// natural C# form, so 1 arrives as Int64 and 1.5 as Double.
    /// </summary>
    [Theory]
    [InlineData("w:Add(1, 2)", "int:3")]
    [InlineData("w:Add(1.5, 2)", "double:3.5")]
    [InlineData("w:Add(2.0, 3)", "double:5")]
    [InlineData("w:Add(1, 2.5)", "double:3.5")]
    [InlineData("w:Add('a', 'b')", "string:ab")]
    [InlineData("w:Pick(5)", "long")]
    [InlineData("w:Pick(true)", "bool")]
    [InlineData("w:Pick(w)", "widget")]
    [InlineData("w:Pick({})", "table")]
    [InlineData("w:Pick(function() end)", "function")]
    [InlineData("w:Describe(1)", "Int64")]
    [InlineData("w:Describe(1.5)", "Double")]
    [InlineData("w:Describe('s')", "String")]
    [InlineData("w:Describe({})", "LuaTableRef")]
    [InlineData("w:Describe(nil)", "null")]
    [InlineData("w:Describe(w)", "Widget")]
    public void OverloadsAreChosenByLuaType(string call, string expected)
    {
        Assert.Equal(expected, _vm.DoString("return " + call)[0]);
    }

    /// <summary>
    /// 1 &lt;&lt; 40 is a valid Lua integer but too large for int, so it gets the range message,
    /// whereas 2.5 and 1e300 have no integer form at all. An explicit nil counts as an argument:
    /// AddCounter(1, nil) got 2. Calling with a dot passes 1 as the object, hence the hint to use a
    /// colon.
    /// </summary>
    [Theory]
    [InlineData("w:AddCounter(2.5)", "bad argument #1 to 'AddCounter' (number has no integer representation: 2.5)")]
    [InlineData("w:AddCounter('3')", "bad argument #1 to 'AddCounter' (integer expected, got string)")]
    [InlineData("w:AddCounter(1e300)", "bad argument #1 to 'AddCounter' (number has no integer representation: 1E+300)")]
    [InlineData("w:AddCounter(1 << 40)", "bad argument #1 to 'AddCounter' (number 1099511627776 is out of range for int)")]
    [InlineData("w:AddCounter()", "bad argument #1 to 'AddCounter' (integer expected, got nil)")]
    [InlineData("w:Greet()", "'Greet' takes 1 to 3 argument(s), got 0")]
    [InlineData("w:Greet('a', 'b', 1, 2)", "'Greet' takes 1 to 3 argument(s), got 4")]
    [InlineData("w:Join()", "'Join' takes at least 1 argument(s), got 0")]
    [InlineData("w:AddCounter(1, 'x', 3)", "'AddCounter' takes 1 argument(s), got 3")]
    [InlineData("w:AddCounter(1, nil)", "'AddCounter' takes 1 argument(s), got 2")]
    [InlineData("w:Add(1, 2, 3)", "'Add' takes 2 argument(s), got 3")]
    [InlineData("w.AddCounter(1)", "'AddCounter': Engine.Lua.Tests.Binding.Probes.Widget expected as the object (call with ':'), got integer 1")]
    [InlineData("w:Add(true, {})", "no overload of 'Add' takes (boolean, table); candidates: Add(int a, int b); Add(double a, double b); Add(string a, string b)")]
    [InlineData("w:Greet(1)", "bad argument #1 to 'Greet' (string expected, got integer 1)")]
    [InlineData("w:Greet('a', 'b', 'c')", "bad argument #3 to 'Greet' (integer expected, got string)")]
    [InlineData("w:Shift(7.5)", "bad argument #1 to 'Shift'")]
    [InlineData("w:Shift('Sideways')", "'Sideways' is not a member of Engine.Lua.Tests.Binding.Probes.Layer")]
    [InlineData("w:Throw('from C#')", "from C#")]
    [InlineData("w:NameLength(nil)", "bad argument #1 to 'NameLength' (cannot use nil here) (NameLength(string name))")]
    [InlineData("w:Measure(2, {})", "bad argument #2 to 'Measure' (cannot use table here)")]
    [InlineData("w:Measure(2, 5)", "'Measure': a value of the wrong type was given (Measure(int scale, object value))")]
    [InlineData("P.Widget.Sum(1, 'x')", "bad argument #2 to 'Sum' (integer expected, got string)")]
    public void WrongCallsRaiseClearLuaErrors(string call, string expected)
    {
        var result = _vm.DoString($"return pcall(function()\n local r = {call} return r end)", "=calls");
        Assert.Equal(false, result[0]);
        Assert.Contains(expected, (string)result[1]!);
        // Raised at the script's call, like Lua's own argument errors.
        Assert.StartsWith("calls:2: ", (string)result[1]!);
    }

    /// <summary>
    /// Leaving out an argument and passing nil differ: Greet('bob') uses the default "hello", but
    /// Greet('bob', nil, 2) passes the nil on and yields an empty greeting, " bob  bob". A params
    /// method called without extra values works on an empty list, so Sum() is 0.
    /// </summary>
    [Theory]
    [InlineData("w:Join(',')", "")]
    [InlineData("w:Join(',', 'a')", "a")]
    [InlineData("w:Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("P.Widget.Sum()", 0L)]
    [InlineData("P.Widget.Sum(1, 2, 3)", 6L)]
    [InlineData("w:Greet('bob')", "hello bob")]
    [InlineData("w:Greet('bob', 'hi')", "hi bob")]
    [InlineData("w:Greet('bob', 'hi', 2)", "hi bob hi bob")]
    [InlineData("w:Greet('bob', nil, 2)", " bob  bob")]
    [InlineData("w:CounterPlus()", 1L)]
    [InlineData("w:CounterPlus(5)", 5L)]
    public void ParamsAndOptionalArguments(string call, object expected)
    {
        Assert.Equal(expected, _vm.DoString("return " + call)[0]);
    }

    [Fact]
    public void OutParametersComeBackAsExtraResults()
    {
        // The method's own result comes first and the out value follows it. The out value is
        // returned on failure too, so 'x' gives false and 0.
        var result = _vm.DoString("local a, b = P.Widget.TryParse('12') local c, d = P.Widget.TryParse('x') return a, b, c, d");
        Assert.Equal(new object?[] { true, 12L, false, 0L }, result);
    }

    [Fact]
    public void StaticMethodsAcceptTheColonForm()
    {
        // The colon form passes the type itself as a hidden first argument. It has to be dropped,
        // or Sum would be handed a value that is not an integer.
        Assert.Equal(new object?[] { 6L, 3L }, _vm.DoString("return P.Widget:Sum(1, 2, 3), P.Widget.Sum(3)"));
    }

    [Fact]
    public void EnumParametersTakeNumbersAndMemberNames()
    {
        // Enum members are plain integers in Lua, as P.Layer.Top reading 10 shows, so Middle and 0
        // arrive the same way while 'Top' is looked up by name. Enum results come back as integers
        // too.
        var result = _vm.DoString("return w:Shift(P.Layer.Middle), w:Shift(0), w:Shift('Top'), P.Layer.Top, w.Layer");
        Assert.Equal(new object?[] { 10L, 5L, 0L, 10L, 5L }, result);
    }
}
