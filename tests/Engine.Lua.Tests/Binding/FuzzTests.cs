/*
 * Pastes random Lua statements together from three tables of source text and runs them in batches,
 * each statement under its own pcall. The test first defines the globals that the tables name,
 * then sorts outcomes into passed, failed with a string, and odd. Statement and Pick draw from one
 * seeded Random, so a seed reproduces the same statement sequence. One VM runs all batches of a
 * seed, so assignments made by earlier statements affect later ones.
 */
using Engine.Core;
using Engine.Testing;
using Random = System.Random;

namespace Engine.Lua.Tests.Binding;

/// <summary>
/// Seeded, bounded fuzzing of the binder and the modules with wrong argument types, wrong receivers and
/// out-of-range indexes: every statement must end as a Lua result or a Lua error (a string), never take the
/// process down, and the VM must stay usable.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    /// <summary>
    /// 1500 statements in batches of 25 give 60 chunks per seed; the division is an integer one, so
    /// a total that is not a multiple of Batch would lose its remainder.
    /// </summary>
    private const int Statements = 1500;
    private const int Batch = 25;

    /// <summary>
    /// These are Lua expressions, not C# names. The bare ones must be globals set up by the test,
    /// otherwise they would be nil and only exercise Lua's own index errors.
    /// </summary>
    private static readonly string[] _receivers =
    {
        "w", "w.Child", "go", "go.Transform", "rt", "v", "arr", "P.Widget", "P.Layer", "CS.Engine.Core.SceneObject",
        "CS.System.Numerics.Vector3", "doubler", "dead", "hidden", "pb", "json", "ffi", "CS", "CS.Engine",
    };

    /// <summary>
    /// Members are paired with receivers at random, so many pairs do not exist, and that is wanted.
    /// Length is listed twice and so comes up twice as often.
    /// </summary>
    private static readonly string[] _members =
    {
        "AddCounter", "Add", "Pick", "Describe", "Join", "Greet", "Shift", "Echo", "Length", "Self", "MakeChild", "GetHidden",
        "RaiseBytes", "CallTransform", "RaiseCode", "Throw", "Sum", "TryParse", "TypeName", "Shout", "CounterPlus", "Counter",
        "Name", "ReadOnlyValue", "Layer", "Child", "Numbers", "OnBytes", "Transform", "OnCode", "OnPing", "Instances", "Limit",
        "SetActive", "GetComponent", "AddComponent", "Find", "GetChild", "SetParent", "SetSiblingIndex", "LocalPosition",
        "SizeDelta", "SetSizeWithCurrentAnchors", "GetWorldCorners", "IsAlive", "Destroy", "X", "Length", "Normalize",
        "Lerp", "Zero", "Top", "Nope", "encode", "decode", "load", "fields", "enum", "cdef", "Invoke", "Secret", "_G",
    };

    /// <summary>
    /// Argument source text with edge values: 2^31 is one past the largest int, 2^63 is a float one
    /// past the largest Lua integer, and 0/0 is NaN.
    /// </summary>
    private static readonly string[] _values =
    {
        "nil", "true", "false", "0", "1", "-1", "7", "2.5", "-0.0", "1e300", "0/0", "math.huge", "math.mininteger",
        "math.maxinteger", "2^31", "2^63", "''", "'x'", "'\\0\\255'", "'Top'", "'game.Player'", "string.rep('a', 300)",
        "{}", "{ 1, 2, 3 }", "{ x = 1 }", "{ id = 'x' }", "function() end", "function() error('cb') end", "w", "go", "v",
        "arr", "P.Widget", "P.Layer", "coroutine.create(print)", "json.null", "print", "CS", "dead", "hidden", "doubler",
    };

    private readonly TestHost _host = new();
    private readonly LuaVm _vm = LuaTestVm.Create();

    public void Dispose()
    {
        // The VM is closed while the host is still up, the reverse of the order in which the
        // fields are created.
        _vm.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WrongArgumentsAndIndexesNeverEndTheProcess(int seed)
    {
        var doomed = new SceneObject("doomed");
        _vm.SetGlobal("dead", doomed);
        _vm.SetGlobal("all_pd", File.ReadAllBytes(LuaTestVm.FixturePath("all.pd")));
        _vm.DoString(@"
            hidden = P.Widget():GetHidden()
            dead = dead
            w = P.Widget('w') w:MakeChild('c')
            go = CS.Engine.Core.SceneObject('go', true) rt = go.RectTransform
            v = CS.System.Numerics.Vector3(1, 2, 3) arr = w.Numbers doubler = P.Widget.Doubler()
            pb = require 'pb' json = require 'rapidjson' ffi = require 'ffi' pb.load(all_pd)");
        // Destroyed only after Lua holds it: a destroyed object pushed with SetGlobal would arrive
        // as nil, and dead would no longer test a stale reference.
        EngineObject.DestroyImmediate(doomed);

        var random = new Random(seed);
        long passed = 0, failed = 0;
        // Many statements per chunk: several errors raised from C# within one call into Lua, as in a real frame.
        for (var batch = 0; batch < Statements / Batch; batch++)
        {
            var chunk = new System.Text.StringBuilder("local passed, failed, odd = 0, 0, {}\n");
            for (var i = 0; i < Batch; i++)
            {
                // The function wrapper lets a statement begin with return, and the do block keeps
                // ok and e local. A syntax error would fail the whole chunk before pcall runs, so
                // the shapes in Statement must parse with all table entries.
                chunk.Append($"do local ok, e = pcall(function() {Statement(random)} end) ")
                    .Append("if ok then passed = passed + 1 elseif type(e) == 'string' then failed = failed + 1 ")
                    .Append($"else odd[#odd + 1] = {i} end end\n");
            }
            // The collection step mixes Lua's garbage collector with the errors just raised; odd
            // carries the positions within the batch of statements whose error was not a string.
            chunk.Append("collectgarbage('step') return passed, failed, table.concat(odd, ',')");
            var result = _vm.DoString(chunk.ToString(), "=fuzz");
            Assert.True((string)result[2]! == "", $"statements {result[2]} of batch {batch} failed with a non-text error");
            passed += (long)result[0]!;
            failed += (long)result[1]!;
            // With 60 batches this runs a collection six times, at batches 0, 10, 20, 30, 40 and
            // 50.
            if (batch % 10 == 0)
            {
                _vm.CollectGarbage();
            }
        }

        // Both outcomes must occur; if everything failed, for example because the setup globals
        // were missing, the run would prove little.
        Assert.True(passed > 0 && failed > 0, $"passed {passed}, failed {failed}");
        // A new widget does not depend on what the statements did to the properties of w.
        Assert.Equal(new object?[] { 2L, "int:3" }, _vm.DoString("return 1 + 1, P.Widget():Add(1, 2)"));
    }

    private static string Statement(Random random)
    {
        var r = Pick(random, _receivers);
        var m = Pick(random, _members);
        string Value() => Pick(random, _values);
        // Next(4) gives zero to three arguments. Join enumerates at once, so the draws happen in a
        // fixed order and the seed stays reproducible.
        string Args() => string.Join(", ", Enumerable.Range(0, random.Next(4)).Select(_ => Value()));
        // Next(12) yields 0 to 11, so the last arm is case 11. Receiver and member are drawn
        // beforehand even for the pb and json shapes, which ignore them.
        return random.Next(12) switch
        {
            0 => $"return {r}:{m}({Args()})",
            1 => $"return {r}.{m}({Args()})",
            2 => $"return {r}.{m}",
            3 => $"{r}.{m} = {Value()}",
            4 => $"return {r}[{Value()}]",
            5 => $"{r}[{Value()}] = {Value()}",
            6 => $"return {r}({Args()})",
            7 => $"return {r} + {Value()}, -{r}, #{r}",
            8 => $"return tostring({r}), {r} == {Value()}, {r} < {Value()}",
            9 => $"return pb.encode({Value()}, {Value()}), pb.decode('game.Player', {Value()})",
            10 => $"return json.encode({Value()}), json.decode({Value()})",
            _ => $"return w:{m}({Args()}), P.Widget.{m}({Args()})",
        };
    }

    private static string Pick(Random random, string[] items) => items[random.Next(items.Length)];
}
