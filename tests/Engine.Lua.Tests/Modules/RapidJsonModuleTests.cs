/*
 * Covers the basic contract of json.encode and json.decode: the text each Lua value turns into,
 * the types and markers decoding keeps, and the refusals. Values that cannot be encoded and
 * arguments of the wrong type raise a LuaScriptException, whereas bad JSON text gives nil and a
 * message. Each test works on its own VM, where the constructor has set json as a global.
 */
namespace Engine.Lua.Tests.Modules;

public sealed class RapidJsonModuleTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public RapidJsonModuleTests() => _vm.DoString("json = require 'rapidjson'");

    public void Dispose() => _vm.Dispose();

    [Theory]
    [InlineData("1", "1")]
    [InlineData("-9007199254740993", "-9007199254740993")]
    [InlineData("1.0", "1")]
    [InlineData("0.1", "0.1")]
    [InlineData("true", "true")]
    [InlineData("'a\"b\\\\c\\n'", "\"a\\\"b\\\\c\\n\"")]
    [InlineData("'中文'", "\"中文\"")]
    [InlineData("json.null", "null")]
    [InlineData("{}", "{}")]
    [InlineData("json.object()", "{}")]
    [InlineData("json.array({})", "[]")]
    [InlineData("{ 1, 'x', json.null, false }", "[1,\"x\",null,false]")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", "{\"1\":\"a\",\"3\":\"c\"}")]
    [InlineData("json.array({ 1, 2 })", "[1,2]")]
    [InlineData("json.object({ 1, 2 })", "{\"1\":1,\"2\":2}")]
    public void Encode(string lua, string json)
    {
        // A table becomes an array only if its keys run from 1 without a gap: keys 1 and 3 give an
        // object with text keys. An unmarked empty table is an object, and json.array or
        // json.object overrides the choice.
        Assert.Equal(json, _vm.DoString($"return json.encode({lua})")[0]);
    }

    [Fact]
    public void SortKeysAndPretty()
    {
        var result = _vm.DoString("return json.encode({ b = 1, a = { c = 2 } }, { sort_keys = true }), json.encode({ a = 1 }, { pretty = true })");
        Assert.Equal("{\"a\":{\"c\":2},\"b\":1}", result[0]);
        Assert.Equal("{\n    \"a\": 1\n}", result[1]);
    }

    [Fact]
    public void EmptyTablesCanEncodeAsObjectsByOption()
    {
        Assert.Equal("{}", _vm.DoString("return json.encode({}, { empty_table_as_array = false })")[0]);
    }

    [Fact]
    public void DecodeKeepsTypesNullAndMarkers()
    {
        _vm.SetGlobal("text", "{\"i\": 9007199254740993, \"f\": 1.0, \"e\": 1e2, \"s\": \"\\u4e2d\\n\", \"n\": null, \"o\": {}, \"a\": [], \"l\": [1, null, 3]}");
        var result = _vm.DoString(@"
            local t = json.decode(text)
            return math.type(t.i), t.i, math.type(t.f), t.e, t.s, t.n == json.null, json.encode(t.o), json.encode(t.a), #t.l, t.l[2] == json.null,
                   getmetatable(t).__jsontype, getmetatable(t.l).__jsontype");
        Assert.Equal(new object?[] { "integer", 9007199254740993L, "float", 100.0, "中\n", true, "{}", "[]", 3L, true, "object", "array" }, result);
    }

    [Fact]
    public void RoundTrip()
    {
        // Lua tables keep no key order, so sort_keys is needed for the comparison, and the text
        // already has its keys sorted.
        var result = _vm.DoString(@"
            local text = '{""a"":[1,2.5,""x"",null,true,{}],""b"":{""c"":[]},""d"":-1}'
            return json.encode(json.decode(text), { sort_keys = true }) == text");
        Assert.Equal(true, result[0]);
    }

    [Theory]
    [InlineData("local t = {} t.self = t return json.encode(t)", "cyclic")]
    [InlineData("local t = {} for i = 1, 200 do t = { t } end return json.encode(t)", "nested more than 128")]
    [InlineData("return json.encode({ f = print })", "function value cannot be encoded")]
    [InlineData("return json.encode(0/0)", "NaN")]
    [InlineData("return json.encode({ [true] = 1 })", "key of type boolean")]
    [InlineData("return json.encode('\\255')", "not valid UTF-8")]
    [InlineData("return json.decode(42)", "string expected")]
    public void RefusedValuesRaise(string lua, string expected)
    {
        // The loop wraps a table 200 times, well past the limit of 128. The number 42 is refused
        // even though Lua's own string functions would convert it.
        var e = Assert.Throws<LuaScriptException>(() => _vm.DoString(lua));
        Assert.Contains(expected, e.ErrorMessage);
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1,]")]
    [InlineData("")]
    [InlineData("1 2")]
    [InlineData("{\"a\":1e999}")]
    public void InvalidJsonGivesNilAndAMessage(string text)
    {
        // Besides broken syntax the cases cover text after a complete value and 1e999, which is
        // too large for a double.
        _vm.SetGlobal("text", text);
        var result = _vm.DoString("return json.decode(text)");
        Assert.Null(result[0]);
        Assert.IsType<string>(result[1]);
    }

    [Fact]
    public void DeepJsonIsRefused()
    {
        // The brackets balance, so only the depth of 500 can make this fail.
        _vm.SetGlobal("text", new string('[', 500) + new string(']', 500));
        Assert.Null(_vm.DoString("return json.decode(text)")[0]);
    }
}
