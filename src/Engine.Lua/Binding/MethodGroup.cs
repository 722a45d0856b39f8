using System.Text;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// The overloads that share a name (instance methods, extension methods, constructors or operators), callable from
/// Lua through one cached C closure. The overload is chosen by the Lua types of the arguments.
/// </summary>
internal sealed class MethodGroup : BoundMember
{
    private readonly ObjectTranslator _translator;
    private readonly Overload[] _overloads;
    private int _closureRef;
    private readonly Overload? _single;

    // The overload chosen for each shape of arguments (see ShapeOf), when scores depend on shapes only, and the
    // last shape seen (a loop calls with the same shape again and again).
    private readonly Dictionary<ulong, Overload>? _chosenByShape;
    private ulong _lastShape;
    private Overload? _lastChosen;

    // The argument positions whose type tells the overloads apart (bit i for position i); the others are left
    // out of the shape, and a value there that does not fit fails the same way for every overload.
    private readonly int _shapePositions;

    // By the number of Lua arguments (the target included), up to 8: the index of the one overload that takes
    // that many, -1 when none does, -2 when several do.
    private readonly int[] _candidateByCount = new int[9];

    public MethodGroup(ObjectTranslator translator, Type owner, string name, IEnumerable<Overload> overloads, bool unary = false, bool onObject = false)
        : base(name)
    {
        OnObject = onObject;
        _translator = translator;
        Owner = owner;
        // Instance methods before extensions, then fewer parameters first: ties go to the simpler overload.
        _overloads = overloads.OrderBy(o => o.IsInstance ? 0 : 1).ThenBy(o => o.MinArgs).ToArray();
        _single = _overloads.Length == 1 ? _overloads[0] : null;
        IsUnary = unary;
        IsStatic = _overloads.All(o => !o.IsInstance);
        FirstParameterTakesTypes = _overloads.Any(o => o.FirstParameterKind is ArgKind.SystemType or ArgKind.Object);
        var arities = _overloads.Select(o => o.FixedLuaArity).Distinct().ToArray();
        LuaArity = unary ? 1 : arities.Length == 1 ? arities[0] : -1;
        if (_overloads.Length > 1 && _overloads.All(o => o.ScoresByShape && (!o.IsInstance || InlineValue.IsInline(owner))))
        {
            _chosenByShape = new Dictionary<ulong, Overload>();
            for (var i = 0; i < 4; i++)
            {
                if (_overloads.Select(o => o.TypeAt(i, owner)).Distinct().Count() > 1)
                {
                    _shapePositions |= 1 << i;
                }
            }
        }
        for (var n = 0; n < _candidateByCount.Length; n++)
        {
            var takers = Enumerable.Range(0, _overloads.Length).Where(i => _overloads[i].AcceptsCount(n - (_overloads[i].IsInstance ? 1 : 0))).ToArray();
            _candidateByCount[n] = takers.Length switch { 0 => -1, 1 => takers[0], _ => -2 };
        }
    }

    /// <summary>
    /// The number of Lua arguments when every overload takes exactly that many and gives one result (the wrapper
    /// then has fixed parameters, which is cheaper); -1 for optional, params and out parameters.
    /// </summary>
    public int LuaArity { get; }

    /// <summary>A type table as the first argument is then an argument, not the colon form of a static call.</summary>
    public bool FirstParameterTakesTypes { get; }

    public Type Owner { get; }

    /// <summary>Called with ':' on an object (instance and extension methods): argument #1 is the one after it.</summary>
    public bool OnObject { get; }

    public ObjectTranslator Translator => _translator;

    /// <summary>Lua passes the operand twice to __unm; only the first one is used.</summary>
    public bool IsUnary { get; }

    public bool IsStatic { get; }

    public IReadOnlyList<Overload> Overloads => _overloads;

    public void PushClosure(LuaState s)
    {
        if (_closureRef == 0)
        {
            _translator.PushEntry(s, Thunks.CallMethod, this);
            _closureRef = s.Ref(LuaRegistry.Index);
        }
        s.RawGetInteger(LuaRegistry.Index, _closureRef);
    }

    /// <summary>
    /// Calls the best overload for the arguments at <paramref name="start"/>..<paramref name="top"/>. Argument
    /// errors come out as <see cref="ScriptArgumentException"/>; <see cref="Describe"/> turns them into the message.
    /// </summary>
    public int Invoke(LuaState s, int start, int top)
    {
        var overload = _single;
        if (overload is null || !overload.AcceptsCount(overload.ArgCount(start, top)))
        {
            if (_overloads.Length == 1)
            {
                overload = Single(s, start, top);
            }
            else if (OnlyCandidate(start, top) is { } only)
            {
                return InvokeOnlyCandidate(s, only, start, top);
            }
            else
            {
                overload = Choose(s, start, top);
                if (_chosenByShape is not null && _shapePositions != 0b1111)
                {
                    return InvokeChosen(s, overload, start, top);
                }
            }
        }
        return overload.Invoke(s, _translator, start, top);
    }

    // Chosen by the telling positions only: a value elsewhere that fits no overload gets scoring's message.
    private int InvokeChosen(LuaState s, Overload overload, int start, int top)
    {
        try
        {
            return overload.Invoke(s, _translator, start, top);
        }
        catch (ScriptArgumentException)
        {
            Score(s, start, top);
            throw;
        }
    }

    /// <summary>As <see cref="Invoke"/>, with argument errors already turned into their message.</summary>
    public int InvokeDescribed(LuaState s, int start, int top)
    {
        try
        {
            return Invoke(s, start, top);
        }
        catch (Exception e) when (e is ScriptArgumentException or ScriptTargetException)
        {
            throw new ScriptCallException(Describe(e, start));
        }
    }

    /// <summary>The Lua message for an exception of the last call (argument numbers count from the first parameter).</summary>
    public string Describe(Exception e, int start) => e switch
    {
        ScriptArgumentException argument =>
            $"bad argument #{argument.StackIndex - (OnObject ? start + 1 : start) + 1} to '{Name}' ({argument.Message})",
        ScriptTargetException target => $"'{Name}': {target.Message}",
        // A script error from a callback already says where it happened; anything else names the member it came out of.
        LuaScriptException => Thunks.MessageOf(e),
        _ => $"'{Name}': {Thunks.MessageOf(e)}",
    };

    /// <summary>
    /// As <see cref="Describe(Exception, int)"/>, with the arguments still on the stack: a null reference or a bad
    /// cast inside the member names the argument behind it (the first nil, or the first argument of a type the
    /// signature does not say) instead of .NET's own words.
    /// </summary>
    public string Describe(Exception e, LuaState s, int start)
    {
        if (e is not (NullReferenceException or InvalidCastException))
        {
            return Describe(e, start);
        }
        var first = OnObject ? start + 1 : start;
        var top = s.GetTop();
        var signature = _single is null ? string.Empty : $" ({Name}({_single.Signature}))";
        for (var i = first; i <= top; i++)
        {
            var nil = s.Type(i) is LuaType.Nil or LuaType.None;
            if (e is NullReferenceException ? nil : s.Type(i) is LuaType.Table or LuaType.UserData or LuaType.Function)
            {
                var what = e is NullReferenceException ? "nil" : ArgReader.Describe(s, _translator, i);
                return $"bad argument #{i - first + 1} to '{Name}' (cannot use {what} here){signature}";
            }
        }
        return e is NullReferenceException
            ? $"'{Name}': a value it needs is missing (nil or destroyed){signature}"
            : $"'{Name}': a value of the wrong type was given{signature}";
    }

    // On the error path only: a wrong object (a '.' for a ':') is the better message than a wrong argument count.
    private void CheckTarget(LuaState s, Overload overload, int start)
    {
        if (overload.IsInstance)
        {
            try
            {
                ArgReader.ReadTarget(s, _translator, start, Owner);
            }
            catch (ScriptTargetException e)
            {
                throw new ScriptCallException($"'{Name}': {e.Message}");
            }
        }
    }

    private Overload Single(LuaState s, int start, int top)
    {
        var overload = _overloads[0];
        var count = overload.ArgCount(start, top);
        if (!overload.AcceptsCount(count))
        {
            var expected = overload.MaxArgs == int.MaxValue ? $"at least {overload.MinArgs}"
                : overload.MinArgs == overload.MaxArgs ? overload.MinArgs.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : $"{overload.MinArgs} to {overload.MaxArgs}";
            CheckTarget(s, overload, start);
            throw new ScriptCallException($"'{Name}' takes {expected} argument(s), got {Math.Max(0, count)} ({Name}({overload.Signature}))");
        }
        return overload;
    }

    private Overload? OnlyCandidate(int start, int top)
    {
        var n = top - start + 1;
        if ((uint)n < (uint)_candidateByCount.Length)
        {
            var index = _candidateByCount[n];
            return index >= 0 ? _overloads[index] : null;
        }
        Overload? only = null;
        foreach (var overload in _overloads)
        {
            if (overload.AcceptsCount(overload.ArgCount(start, top)))
            {
                if (only is not null)
                {
                    return null;
                }
                only = overload;
            }
        }
        return only;
    }

    // One overload for the argument count is called without scoring: its typed reads check every argument. Only
    // when one of them refuses is the score taken, so the message is the one scoring would have given.
    private int InvokeOnlyCandidate(LuaState s, Overload overload, int start, int top)
    {
        try
        {
            return overload.Invoke(s, _translator, start, top);
        }
        catch (ScriptArgumentException) when (overload.Score(s, _translator, start, top) < 0)
        {
            CheckTarget(s, _overloads[0], start);
            throw new ScriptCallException(NoMatch(s, start, top));
        }
    }

    // Up to four arguments, 12 bits each: the Lua type, an integer flag and the inline struct's id; 0 when an
    // argument has another shape (a string, a table, an object), whose score may depend on its value.
    private ulong ShapeOf(LuaState s, int start, int top)
    {
        var count = top - start + 1;
        if (count > 4)
        {
            return 0;
        }
        var shape = (ulong)(count + 1) << 48;
        var l = s.Handle;
        for (var i = 0; i < count; i++)
        {
            if ((_shapePositions & (1 << i)) == 0)
            {
                continue;
            }
            var idx = start + i;
            ulong code;
            switch (Interop.LuaFast.Type(l, idx))
            {
                case Interop.LuaFast.TypeNumber:
                    code = Interop.LuaFast.IsInteger(l, idx) != 0 ? 0x13u : 0x03u;
                    break;
                case Interop.LuaFast.TypeUserData when _translator.InlineAt(s, idx, out _) is { Id: < 128 } inline:
                    code = 0x07u | ((ulong)inline.Id << 5);
                    break;
                case var type and (0 or 1 or -1):
                    code = (ulong)(type + 1) | 0x800u;
                    break;
                default:
                    return 0;
            }
            shape |= code << (12 * i);
        }
        return shape;
    }

    private Overload Choose(LuaState s, int start, int top)
    {
        var shape = _chosenByShape is null ? 0 : ShapeOf(s, start, top);
        if (shape != 0 && shape == _lastShape)
        {
            return _lastChosen!;
        }
        if (shape != 0 && _chosenByShape!.TryGetValue(shape, out var known))
        {
            (_lastShape, _lastChosen) = (shape, known);
            return known;
        }
        var chosen = Score(s, start, top);
        if (shape != 0)
        {
            _chosenByShape![shape] = chosen;
            (_lastShape, _lastChosen) = (shape, chosen);
        }
        return chosen;
    }

    private Overload Score(LuaState s, int start, int top)
    {
        Overload? best = null;
        var bestScore = -1;
        foreach (var overload in _overloads)
        {
            if (!overload.AcceptsCount(overload.ArgCount(start, top)))
            {
                continue;
            }
            var score = overload.Score(s, _translator, start, top);
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }
        if (best is null)
        {
            CheckTarget(s, _overloads[0], start);
            if (_overloads.Select(o => (o.MinArgs, o.MaxArgs)).Distinct().Count() == 1 && _overloads[0].MinArgs == _overloads[0].MaxArgs
                && !_overloads[0].AcceptsCount(_overloads[0].ArgCount(start, top)))
            {
                // Every overload takes the same count: the count is the fault, whatever the types.
                throw new ScriptCallException(
                    $"'{Name}' takes {_overloads[0].MinArgs} argument(s), got {Math.Max(0, _overloads[0].ArgCount(start, top))}");
            }
            throw new ScriptCallException(NoMatch(s, start, top));
        }
        return best;
    }

    private string NoMatch(LuaState s, int start, int top)
    {
        var skipTarget = _overloads.All(o => o.IsInstance) ? 1 : 0;
        var given = new List<string>();
        for (var i = start + skipTarget; i <= top; i++)
        {
            given.Add(ArgReader.Describe(s, _translator, i));
        }
        var text = new StringBuilder($"no overload of '{Name}' takes ({string.Join(", ", given)}); candidates: ");
        text.AppendJoin("; ", _overloads.Select(o => Name + "(" + o.Signature + ")"));
        return text.ToString();
    }
}
