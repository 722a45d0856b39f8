/*
 * Compares a Lua JSON module with System.Text.Json on one shared document. Setup builds the
 * document as a Lua table, encodes it once, copies that text out as UTF-8 bytes for the C# side,
 * and checks its size before fetching the four Lua loop functions. Each benchmark makes a single
 * call that does all its repetitions inside, so entering Lua costs little per round trip.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Benchmarks.Lua;

/// <summary>
/// Encode then decode of a 10 KiB JSON document (objects, arrays, strings, integers, floats, booleans, null), per
/// round trip: the scripts' way (rapidjson.encode + rapidjson.decode of the Lua table, one call into Lua for all round
/// trips) against System.Text.Json reading and writing the same document as a JsonNode (the baseline).
/// </summary>
[MemoryDiagnoser]
public class RapidJsonBenchmarks
{
    /// <summary>
    /// Written into the Lua loops and used as OperationsPerInvoke, so both sides report the time of
    /// one document.
    /// </summary>
    private const int RoundTrips = 20;

    private byte[] _document = null!;
    private LuaVm _vm = null!;
    private LuaFunctionRef _roundTrips = null!;
    private LuaFunctionRef _encodes = null!;
    private LuaFunctionRef _decodes = null!;
    private LuaFunctionRef _builds = null!;

    [GlobalSetup]
    public void Setup()
    {
        _vm = new LuaVm();
        // Must come before the script below, whose first statement requires the module.
        _vm.AddBuiltinModule(BuiltinModules.RapidJson);
        // Doubled braces are literal Lua braces in this interpolated string; single ones insert
        // RoundTrips. Item 2, for example, gets price 2.5, active true, hp 20, mp 6 and crit 0.1.
        // The owner is json.null because assigning nil would leave the key out of the table. doc
        // and text are globals so that the loop functions and the C# code below can reach them.
        _vm.DoString($@"
            json = require 'rapidjson'
            local items = {{}}
            for i = 1, 70 do
              items[i] = {{ id = i, name = 'item number ' .. i, price = i * 1.25, tags = {{ 'red', 'big', 'new' }},
                           active = i % 2 == 0, owner = json.null, stats = {{ hp = i * 10, mp = i * 3, crit = 0.05 * i }} }}
            end
            doc = {{ version = 3, title = 'shop', items = items }}
            text = json.encode(doc)
            function RoundTrips()
              local t
              for i = 1, {RoundTrips} do
                t = json.decode(json.encode(doc))
              end
              return t
            end
            function Encodes()
              for i = 1, {RoundTrips} do
                local s = json.encode(doc)
              end
            end
            -- The same tables made by Lua itself: what building the decoded value costs at least.
            function Builds()
              for i = 1, {RoundTrips} do
                local items = {{}}
                for j = 1, 70 do
                  items[j] = setmetatable({{ id = j, name = 'item number ' .. j, price = j * 1.25,
                    tags = setmetatable({{ 'red', 'big', 'new' }}, getmetatable(json.array())), active = j % 2 == 0,
                    owner = json.null, stats = setmetatable({{ hp = j * 10, mp = j * 3, crit = 0.05 * j }}, getmetatable(json.object())) }},
                    getmetatable(json.object()))
                end
                local t = setmetatable({{ version = 3, title = 'shop', items = setmetatable(items, getmetatable(json.array())) }}, getmetatable(json.object()))
              end
            end
            function Decodes()
              for i = 1, {RoundTrips} do
                local t = json.decode(text)
              end
            end");
        _document = System.Text.Encoding.UTF8.GetBytes((string)_vm.DoString("return text")[0]!);
        // Accepts 9216 to 11264 bytes inclusive, so an edit to the items that changes the
        // document's size noticeably stops the run instead of shifting the figures.
        if (_document.Length is < 9 * 1024 or > 11 * 1024)
        {
            throw new InvalidOperationException($"the document is {_document.Length} bytes, not about 10 KiB");
        }
        _roundTrips = _vm.GetFunction("RoundTrips")!;
        _encodes = _vm.GetFunction("Encodes")!;
        _decodes = _vm.GetFunction("Decodes")!;
        _builds = _vm.GetFunction("Builds")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _roundTrips.Dispose();
        _encodes.Dispose();
        _decodes.Dispose();
        _builds.Dispose();
        _vm.Dispose();
    }

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void RapidJsonEncodeThenDecode() => _roundTrips.Invoke();

    // The two halves of the round trip, to see where its time goes.
    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void RapidJsonEncodeOnly() => _encodes.Invoke();

    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void RapidJsonDecodeOnly() => _decodes.Invoke();

    /// <summary>
    /// Besides the tables, this counts the string concatenations and the json.array and json.object
    /// calls made just to fetch their metatables.
    /// </summary>
    [Benchmark(OperationsPerInvoke = RoundTrips)]
    public void LuaBuildsTheDecodedTables() => _builds.Invoke();

    [Benchmark(Baseline = true, OperationsPerInvoke = RoundTrips)]
    public string SystemTextJsonNodeReadThenWrite()
    {
        var text = string.Empty;
        for (var i = 0; i < RoundTrips; i++)
        {
            // Parse returns null only for a JSON null, and this document's root is an object.
            text = JsonNode.Parse(_document)!.ToJsonString();
        }
        return text;
    }
}
