/*
 * Times script-to-C# operations by turning each entry of a table of shape strings into a global
 * Lua function and invoking it from the benchmark method of the same name. Setup fills the type
 * registry, creates the VM, defines the short globals the shapes use, then compiles the shapes and
 * keeps their function references in a dictionary. A raw KeraLua loop is the baseline, and one C#
 * loop times a static method without Lua. Cleanup releases the function references before the VM
 * they came from.
 */
using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Benchmarks.Lua;

/// <summary>
/// The shapes game scripts spend their frames in, each from a Lua loop of <see cref="Calls"/> operations in the
/// app's whole registry, side by side with a raw KeraLua C function (one integer argument) and a plain Lua function
/// call in the same run: field and property reads and writes, value types made and combined (vectors, colours),
/// their operators and common methods, static members, and an instance method call. Figures are per operation;
/// the allocation column is managed memory per operation.
/// </summary>
[MemoryDiagnoser]
public class BinderShapeBenchmarks
{
    /// <summary>
    /// Goes into the generated Lua loops, the raw loop and OperationsPerInvoke alike, so the
    /// reported time stays per operation if it is changed here.
    /// </summary>
    private const int Calls = 1000;

    /// <summary>
    /// The text before the first colon becomes both the Lua function name and the dictionary key,
    /// so it must match a benchmark method's name exactly. Whatever precedes %LOOP% runs once per
    /// invocation, its cost spread over the 1000 operations; the last `end` closes the loop, not
    /// the function.
    /// </summary>
    private static readonly string[] _shapes =
    {
        "LuaCall: local f = function(x) end %LOOP% f(1) end",
        "FieldRead: local v = V(1, 2, 3) local x %LOOP% x = v.X end",
        "FieldWrite: local v = V(1, 2, 3) %LOOP% v.X = i end",
        "PropertyRead: local x %LOOP% x = m.Speed end",
        "PropertyWrite: %LOOP% m.Speed = i end",
        "ClassFieldRead: local x %LOOP% x = m.Count end",
        "TransformPositionRead: local t = go.Transform local p %LOOP% p = t.LocalPosition end",
        "TransformPositionWrite: local t = go.Transform local p = V(1, 2, 3) %LOOP% t.LocalPosition = p end",
        "Vector3Construct: local v %LOOP% v = V(1, 2, 3) end",
        "ColorConstruct: local c %LOOP% c = C(1, 0, 0, 1) end",
        "Vector3Add: local a, b, r = V(1, 2, 3), V(4, 5, 6) %LOOP% r = a + b end",
        "Vector3Subtract: local a, b, r = V(1, 2, 3), V(4, 5, 6) %LOOP% r = a - b end",
        "Vector3MultiplyByNumber: local a, r = V(1, 2, 3) %LOOP% r = a * 2 end",
        "Vector3Equals: local a, b, r = V(1, 2, 3), V(1, 2, 3) %LOOP% r = a == b end",
        "Vector3Negate: local a, r = V(1, 2, 3) %LOOP% r = -a end",
        "Vector3Dot: local a, b, r = V(1, 2, 3), V(4, 5, 6) %LOOP% r = V.Dot(a, b) end",
        "Vector3Length: local a, r = V(1, 2, 3) %LOOP% r = a:Length() end",
        "Vector3Normalize: local a, r = V(1, 2, 3) %LOOP% r = V.Normalize(a) end",
        "Vector3Lerp: local a, b, r = V(1, 2, 3), V(4, 5, 6) %LOOP% r = V.Lerp(a, b, 0.5) end",
        "StaticMethod: local r %LOOP% r = CS.UtilTools.GetCurrentTime() end",
        "StaticProperty: local Time, r = CS.Engine.Core.Time %LOOP% r = Time.DeltaTime end",
        "InstanceMethod: %LOOP% m:Add(1) end",
    };

    private LuaVm _vm = null!;
    /// <summary>
    /// Looked up by nameof once per invocation, outside the Lua loop; a benchmark without a
    /// matching shape throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, LuaFunctionRef> _loops = new();
    private RawLuaLoop _plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        var types = ShellScriptTypes.Create();
        types.Register(typeof(Mover));
        _vm = new LuaVm(types);
        _vm.SetGlobal("m", new Mover());
        // These globals must exist before the shapes are run, because each chunk copies them into
        // locals as it defines its function.
        _vm.DoString("go = CS.Engine.Core.SceneObject('mover') V = CS.System.Numerics.Vector3 C = CS.Engine.Core.Color");
        foreach (var shape in _shapes)
        {
            // Only the first colon separates, so a later one, as in `a:Length()`, stays in the
            // body.
            var name = shape[..shape.IndexOf(':', StringComparison.Ordinal)];
            // FieldRead becomes `local v = V(1, 2, 3) local x for i = 1, 1000 do x = v.X end`.
            var body = shape[(name.Length + 1)..].Replace("%LOOP%", $"for i = 1, {Calls} do", StringComparison.Ordinal);
            // The locals become upvalues of the function, which keeps global table lookups of V,
            // C, m and go out of the timed loop.
            _vm.DoString($"local V, C, m, go = V, C, m, go function {name}() {body} end");
            _loops[name] = _vm.GetFunction(name)!;
        }
        _plain = new RawLuaLoop(Calls);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var loop in _loops.Values)
        {
            loop.Dispose();
        }
        _vm.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawKeraLuaFunction() => _plain.Run();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void LuaCall() => _loops[nameof(LuaCall)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void FieldRead() => _loops[nameof(FieldRead)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void FieldWrite() => _loops[nameof(FieldWrite)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyRead() => _loops[nameof(PropertyRead)].Invoke();

    /// <summary>
    /// The loop counter is a Lua integer and Speed is a float, so the figure includes that
    /// conversion.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyWrite() => _loops[nameof(PropertyWrite)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ClassFieldRead() => _loops[nameof(ClassFieldRead)].Invoke();

    /// <summary>
    /// Transform is fetched once before the loop, leaving only the LocalPosition read inside it.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void TransformPositionRead() => _loops[nameof(TransformPositionRead)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void TransformPositionWrite() => _loops[nameof(TransformPositionWrite)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Construct() => _loops[nameof(Vector3Construct)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ColorConstruct() => _loops[nameof(ColorConstruct)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Add() => _loops[nameof(Vector3Add)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Subtract() => _loops[nameof(Vector3Subtract)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3MultiplyByNumber() => _loops[nameof(Vector3MultiplyByNumber)].Invoke();

    /// <summary>
    /// The operands come from two constructor calls, since Lua answers == without a metamethod when
    /// both are the same object.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Equals() => _loops[nameof(Vector3Equals)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Negate() => _loops[nameof(Vector3Negate)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Dot() => _loops[nameof(Vector3Dot)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Length() => _loops[nameof(Vector3Length)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Normalize() => _loops[nameof(Vector3Normalize)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Vector3Lerp() => _loops[nameof(Vector3Lerp)].Invoke();

    /// <summary>
    /// The whole path from CS to the method is looked up on each pass, unlike StaticProperty, which
    /// holds Time in a local.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticMethod() => _loops[nameof(StaticMethod)].Invoke();

    /// <summary>What the static method itself costs, called from C#: the binder's part is StaticMethod minus this.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public double StaticMethodFromCSharp()
    {
        // Summed and returned so that the JIT cannot discard the calls.
        var sum = 0.0;
        for (var i = 0; i < Calls; i++)
        {
            sum += UtilTools.GetCurrentTime();
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticProperty() => _loops[nameof(StaticProperty)].Invoke();

    [Benchmark(OperationsPerInvoke = Calls)]
    public void InstanceMethod() => _loops[nameof(InstanceMethod)].Invoke();

    public sealed class Mover
    {
        public int Count = 3;

        public float Speed { get; set; }

        /// <summary>
        /// Grows by 1 per call over the whole run on a single instance, so a long leaves room
        /// beyond the int range.
        /// </summary>
        public long Total { get; private set; }

        public void Add(int amount) => Total += amount;
    }
}
