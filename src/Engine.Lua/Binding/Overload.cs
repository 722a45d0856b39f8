using System.Reflection;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>One callable signature of a method group, with its argument kinds and a compiled invoker made on first call.</summary>
internal sealed class Overload
{
    private readonly ArgType[] _parameters;
    private readonly bool _hasParams;
    private OverloadInvoker? _invoker;

    public Overload(MethodBase method)
    {
        Method = method;
        IsInstance = !method.IsStatic && method is MethodInfo;
        var ps = method.GetParameters();
        _parameters = ps.Where(p => !p.IsOut)
            .Select(p => ArgType.Of(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)).ToArray();
        _hasParams = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute), false);
        // out parameters take no Lua argument; they come back as extra results.
        MinArgs = ps.Count(p => !p.IsOptional && !p.IsOut && !p.IsDefined(typeof(ParamArrayAttribute), false));
        MaxArgs = _hasParams ? int.MaxValue : _parameters.Length;
        HasOut = ps.Any(p => p.IsOut);
        Signature = ScriptNames.Parameters(method);
    }

    /// <summary>An event, called as <c>obj:Event("+", handler)</c> or <c>obj:Event("-", handler)</c>.</summary>
    public Overload(EventInfo ev)
    {
        Event = ev;
        Method = ev.AddMethod!;
        IsInstance = !Method.IsStatic;
        _parameters = new[] { ArgType.Of(typeof(string)), ArgType.Of(ev.EventHandlerType!) };
        MinArgs = MaxArgs = 2;
        Signature = "string op, " + ScriptNames.TypeName(ev.EventHandlerType!) + " handler";
    }

    /// <summary>The zero-argument constructor every struct has.</summary>
    public Overload(Type structType)
    {
        Method = null;
        StructType = structType;
        _parameters = Array.Empty<ArgType>();
        Signature = string.Empty;
    }

    public MethodBase? Method { get; }

    public Type? StructType { get; }

    public EventInfo? Event { get; }

    public bool IsInstance { get; }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    public bool HasOut { get; }

    public string Signature { get; }

    /// <summary>
    /// True when the score of every argument depends only on its Lua type, whether a number is an integer, and
    /// which inline struct a userdata holds: numbers go to float parameters, userdata to inline structs.
    /// </summary>
    public bool ScoresByShape => !_hasParams && _parameters.All(p => p.Kind is ArgKind.Float or ArgKind.Boolean or ArgKind.Object ||
        (p.Kind == ArgKind.Struct && InlineValue.IsInline(p.Type)));

    /// <summary>The type a Lua argument at <paramref name="position"/> (from 0, the target first) must have, or null past the parameters.</summary>
    public Type? TypeAt(int position, Type owner)
    {
        if (IsInstance)
        {
            if (position == 0)
            {
                return owner;
            }
            position--;
        }
        return position < _parameters.Length ? _parameters[position].Type : null;
    }

    /// <summary>The kind of the first Lua argument's parameter (the element kind for params), if any.</summary>
    public ArgKind? FirstParameterKind =>
        _parameters.Length == 0 ? null : _hasParams && _parameters.Length == 1 ? _parameters[0].Element!.Kind : _parameters[0].Kind;

    /// <summary>The exact Lua argument count (the target included), or -1 when it varies or there are out results.</summary>
    public int FixedLuaArity => Method is null ? -1
        : !_hasParams && !HasOut && MinArgs == MaxArgs ? MinArgs + (IsInstance ? 1 : 0)
        : -1;

    /// <summary>Number of Lua arguments for the parameters (the target excluded).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int ArgCount(int start, int top) => top - start + 1 - (IsInstance ? 1 : 0);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool AcceptsCount(int count) => count >= MinArgs && count <= MaxArgs;

    /// <summary>The sum of the argument scores, or -1 when some argument does not fit.</summary>
    public int Score(LuaState s, ObjectTranslator t, int start, int top)
    {
        var first = IsInstance ? start + 1 : start;
        var total = IsInstance ? 4 : 0;
        for (var i = 0; i < _parameters.Length; i++)
        {
            var idx = first + i;
            if (_hasParams && i == _parameters.Length - 1)
            {
                for (var j = idx; j <= top; j++)
                {
                    var element = ArgReader.Score(_parameters[i].Element!, s, t, j);
                    if (element < 0)
                    {
                        return -1;
                    }
                    total += element;
                }
                break;
            }
            if (idx > top)
            {
                break;
            }
            var score = ArgReader.Score(_parameters[i], s, t, idx);
            if (score < 0)
            {
                return -1;
            }
            total += score;
        }
        return total;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int Invoke(LuaState s, ObjectTranslator t, int start, int top) =>
        (_invoker ??= Event is null ? InvokerBuilder.Build(Method, StructType) : InvokerBuilder.BuildEvent(Event))(s, t, start, top);
}
