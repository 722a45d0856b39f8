/*
 * Checks the exact JSON text, return values and error messages of the Lua rapidjson module. The
 * constructor installs a loader backed by the _files dictionary and leaves json as a global for
 * the scripts that follow. Two ways of failing are kept apart: unreadable data comes back as nil
 * or false with a message, while misuse and attempts to write raise and are caught with pcall.
 * Results are checked by position, often in slices around an error text that is only searched for
 * a fragment.
 */
namespace Engine.Lua.Tests.Modules;

/// <summary>rapidjson as the standard module writes and reads: number forms, pretty output, markers, files through
/// the loader, Document with JSON Pointers, and the JSON Schema validator.</summary>
public sealed class RapidJsonApiTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();
    /// <summary>
    /// The loader answers from here, with null for other names. hero.json begins with a byte order
    /// mark, which reading must skip, and bad.json stops in the middle of an object.
    /// </summary>
    private readonly Dictionary<string, string> _files = new()
    {
        ["data/hero.json"] = "\uFEFF{\"name\": \"Ann\", \"skills\": [1, 2]}",
        ["data/bad.json"] = "{\"name\":",
    };

    public RapidJsonApiTests()
    {
        _vm.SetLoader(name => _files.TryGetValue(name, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null);
        _vm.DoString("json = require 'rapidjson'");
    }

    public void Dispose() => _vm.Dispose();

    [Theory]
    [InlineData("1990.0", "1990")]
    [InlineData("-1e7", "-10000000")]
    [InlineData("2.0^53", "9007199254740992")]
    [InlineData("2.0^54", "18014398509481984.0")]
    [InlineData("1e20", "100000000000000000000.0")]
    [InlineData("1.2345678901234568e20", "123456789012345680000.0")]
    [InlineData("1e21", "1e21")]
    [InlineData("-1.5e300", "-1.5e300")]
    [InlineData("0.5", "0.5")]
    [InlineData("0.001234", "0.001234")]
    [InlineData("1e-7", "1e-7")]
    [InlineData("-0.0", "0")]
    [InlineData("{ 1.5, 2.0 }", "[1.5,2]")]
    public void FloatsAreWrittenAsTheStandardModuleWritesThem(string lua, string json)
    {
        // A float with a whole value is written without a fraction up to 2^53; 2^54 gets a
        // trailing .0. Digits are written out in full at 1e20 but with an exponent from the 1e21
        // case, and small numbers switch between 0.001234 and 1e-7. Negative zero loses its sign.
        Assert.Equal(json, _vm.DoString($"return json.encode({lua})")[0]);
    }

    [Fact]
    public void EncodeOptions()
    {
        // deep is three tables inside one another, so max_depth = 3 just passes and 2 raises. An
        // option argument that is not a table raises as well, instead of being ignored.
        var result = _vm.DoString(@"
            local deep = { { { 1 } } }
            local ok2 = pcall(json.encode, deep, { max_depth = 3 })
            local ok1, e = pcall(json.encode, deep, { max_depth = 2 })
            local bad_ok, bad = pcall(json.encode, {}, 5)
            return json.encode({ 1, 2.5, {}, { a = 0.25 } }, { pretty = true }), json.encode({}, { empty_table_as_array = true }),
                   ok2, ok1, e, bad_ok, bad");
        Assert.Equal("[\n    1,\n    2.5,\n    {},\n    {\n        \"a\": 0.25\n    }\n]", result[0]);
        Assert.Equal(new object?[] { "[]", true, false }, result[1..4]);
        Assert.Contains("max_depth", (string)result[4]!);
        Assert.Equal(false, result[5]);
        Assert.Contains("bad argument #2 to 'encode' (table expected, got number)", (string)result[6]!);
    }

    [Fact]
    public void MarkersKeepATablesOwnMetatable()
    {
        // json.array writes __jsontype into the metatable the table already has, so mt is changed
        // in place and t.f still resolves. Turning one decoded array into an object must not
        // affect others: the later json.decode('[]') still encodes as []. json.object(t) stands
        // last in the return because it marks t anew, after mt.__jsontype was read as array.
        var result = _vm.DoString(@"
            local mt = { __index = { f = 1 } }
            local t = json.array(setmetatable({}, mt))
            local o = json.object(json.decode('[]'))
            return getmetatable(t) == mt, mt.__jsontype, t.f, json.encode(t), json.encode(o), json.encode(json.decode('[]')),
                   json.encode(json.object(t))");
        Assert.Equal(new object?[] { true, "array", 1L, "[]", "{}", "[]", "{}" }, result);
    }

    [Fact]
    public void FilesComeThroughTheHostsLoaderAndNothingIsWritten()
    {
        // A missing file and a damaged one both give nil and a message, so these calls need no
        // pcall; dump and save raise. d.save is passed with d as its explicit self because pcall
        // takes a plain function. parseFile returns true and fills the document.
        var result = _vm.DoString(@"
            local hero = json.load('data/hero.json')
            local none, why = json.load('data/none.json')
            local bad, text = json.load('data/bad.json')
            local dumped, e = pcall(json.dump, hero, '/tmp/hero.json')
            local d = json.Document()
            local parsed = d:parseFile('data/hero.json')
            local saved, e2 = pcall(d.save, d, '/tmp/x.json')
            return hero.name, hero.skills[2], none, why, bad, type(text), dumped, e, parsed, d:get('/name'), saved, e2");
        Assert.Equal(new object?[] { "Ann", 2L, null, "rapidjson.load: no file 'data/none.json'", null, "string", false }, result[..7]);
        Assert.Contains("scripts may not write files", (string)result[7]!);
        Assert.Equal(new object?[] { true, "Ann", false }, result[8..11]);
        Assert.Contains("scripts may not write files", (string)result[11]!);
    }

    [Fact]
    public void DocumentGetsAndSetsByJsonPointer()
    {
        // In a pointer ~1 stands for / and ~0 for ~, indices count from 0, and a leading # is
        // accepted, so /a/b~1c/1 is 20. Setting at - appends 30 as index 2, and /new/list/0
        // creates the missing object and array. stringify runs after the failed parse('{') and
        // must still show the old content. got is read by index because its fourth entry is nil.
        var result = _vm.DoString(@"
            local d = json.Document('{""a"": {""b/c"": [10, 20], ""m~n"": 1}, ""x"": null}')
            local got = { d:get('/a/b~1c/1'), d:get('#/a/m~0n'), d:get('/a/none', 'fallback'), d:get('/a/b~1c/9'), d:get('/x') == json.null }
            d:set('/a/b~1c/-', 30)
            d:set('/new/list/0', 'first')
            d:set('/a/m~0n', { deep = true })
            local ok, e = pcall(d.get, d, 'no-slash')
            local parsed, why = d:parse('{')
            local whole = json.Document({ 1 })
            whole:set('', { k = 'v' })
            return got[1], got[2], got[3], got[4], got[5], d:stringify({ sort_keys = true }), ok, e, parsed, type(why),
                   whole:stringify(), d:get('/a/b~1c/2')");
        Assert.Equal(new object?[] { 20L, 1L, "fallback", null, true }, result[..5]);
        Assert.Equal("{\"a\":{\"b/c\":[10,20,30],\"m~n\":{\"deep\":true}},\"new\":{\"list\":[\"first\"]},\"x\":null}", result[5]);
        Assert.Equal(false, result[6]);
        Assert.Contains("invalid JSON pointer 'no-slash'", (string)result[7]!);
        Assert.Equal(new object?[] { false, "string", "{\"k\":\"v\"}", 30L }, result[8..]);
    }

    // A draft-04 schema: boolean exclusiveMinimum, definitions reached by a local $ref.
    private const string Schema = @"{
        ""$schema"": ""http://json-schema.org/draft-04/schema#"",
        ""type"": ""object"",
        ""required"": [""name"", ""level""],
        ""properties"": {
          ""name"": { ""type"": ""string"", ""minLength"": 1 },
          ""level"": { ""type"": ""integer"", ""minimum"": 0, ""exclusiveMinimum"": true },
          ""items"": { ""type"": ""array"", ""items"": { ""$ref"": ""#/definitions/item"" } }
        },
        ""definitions"": { ""item"": { ""type"": ""object"", ""properties"": { ""id"": { ""type"": ""integer"" } } } }
      }";

    [Theory]
    [InlineData("{ name = 'Ann', level = 1, items = { { id = 1 } } }", "true nil nil nil")]
    [InlineData("{ name = 'Ann', level = 0 }", "false minimum # invalid \"minimum\" in document at pointer \"#/level\"")]
    [InlineData("{ name = 'Ann' }", "false required # invalid \"required\" in document at pointer \"#\"")]
    [InlineData("{ name = '', level = 2 }", "false minLength # invalid \"minLength\" in document at pointer \"#/name\"")]
    [InlineData("{ name = 'Ann', level = 2, items = { { id = 1 }, { id = 'x' } } }", "false type # invalid \"type\" in document at pointer \"#/items/1/id\"")]
    [InlineData("'{\"name\": \"Ann\", \"level\": 3}'", "true nil nil nil")]
    [InlineData("json.Document('[1]')", "false type # invalid \"type\" in document at pointer \"#\"")]
    public void SchemaValidatorReportsKeywordAndPointer(string document, string expected)
    {
        // The document argument is Lua source, so a case can pass a table, a JSON string or a
        // Document. Only the pointer's first character is joined in, since the message repeats it
        // whole. Array positions in it count from 0: the second Lua item is #/items/1. Level 0
        // breaks the exclusive bound but is reported under minimum, the keyword that holds the
        // limit.
        _vm.SetGlobal("schema", Schema);
        var result = _vm.DoString($@"
            local sd = json.SchemaDocument(json.Document(schema))
            local v = json.SchemaValidator(sd)
            local ok, message, keyword, pointer = v:validate({document})
            return tostring(ok) .. ' ' .. tostring(keyword) .. ' ' .. (pointer and pointer:sub(1, 1) or 'nil') .. ' ' .. tostring(message)");
        Assert.Equal(expected, result[0]);
    }

    [Theory]
    [InlineData("json.SchemaDocument('{\"$ref\": \"http://example.com/s.json\"}')", "only references within the schema are followed")]
    [InlineData("json.SchemaDocument('{\"$ref\": \"other.json#/a\"}')", "only references within the schema are followed")]
    [InlineData("json.SchemaDocument('{')", "rapidjson.SchemaDocument")]
    [InlineData("json.SchemaValidator({})", "rapidjson.SchemaDocument expected")]
    public void SchemasThatCannotBeUsedAreRefused(string call, string expected)
    {
        // The references are refused when the schema document is built, before any validator
        // exists.
        var result = _vm.DoString($"return pcall(function() return {call} end)");
        Assert.Equal(false, result[0]);
        // The actual error text is passed as the assertion message, so a failed case shows what
        // was raised.
        Assert.True(((string)result[1]!).Contains(expected), (string)result[1]!);
    }
}
