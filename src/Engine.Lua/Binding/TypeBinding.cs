/*
 * Prepares everything Lua needs to reach one type in one VM. The constructor classifies the type,
 * creates the registry tables that cache its members, and wraps Invoke for delegates. For the
 * Members kind it then runs Build, which sorts the member set into the instance and static
 * dictionaries and sets up the indexer, constructors, operators and equality. Index, NewIndex and
 * their static counterparts later read those dictionaries and fill the cache tables. The order of
 * steps in Build matters, because a later step can replace an entry of the same name.
 */
using System.Reflection;
using KeraLua;

namespace Engine.Lua.Binding;

/// <summary>
/// One type as one VM's Lua sees it: the instance and static members by name, indexer, constructors, operators
/// and, for delegates, the call. Built from the registry's member set; invokers compile on first use.
/// </summary>
internal sealed partial class TypeBinding : IBinderPart
{
    /// <summary>
    /// Build looks operator names up here directly, so an operator in the member set without an
    /// entry, other than op_Equality, would throw while the binding is built. Lua evaluates a &gt;
    /// b as b &lt; a, so __lt and __le cover the reversed comparisons too.
    /// </summary>
    private static readonly Dictionary<string, string> _operatorMetamethods = new(StringComparer.Ordinal)
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    private readonly ObjectTranslator _translator;
    /// <summary>
    /// One entry per exact, case-sensitive name: all overloads of a method share a single
    /// MethodGroup.
    /// </summary>
    private readonly Dictionary<string, BoundMember> _instance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoundMember> _static = new(StringComparer.Ordinal);
    private readonly List<(string, MethodGroup)> _operators = new();
    /// <summary>
    /// Stays null when the type has no indexer with a public getter; Index then refuses keys that
    /// are not members.
    /// </summary>
    private MethodGroup? _indexGet;
    private MethodGroup? _indexSet;

    public TypeBinding(ObjectTranslator translator, Type type, TypeMemberSet members)
    {
        _translator = translator;
        Type = type;
        Name = ScriptNames.TypeName(type);
        var visible = translator.Registry.IsVisible(type);
        // The order decides: an array is Array whether visible or not, a hidden delegate type is
        // Delegate, and a visible one is Members like any other visible type.
        Kind = type.IsArray ? BindingKind.Array
            : typeof(Delegate).IsAssignableFrom(type) && !visible ? BindingKind.Delegate
            : visible ? BindingKind.Members
            : BindingKind.Opaque;
        var s = translator.State;
        s.NewTable();
        // Ref pops the new table and returns the integer key that holds it in the registry, so the
        // stack is level again and the table is not collected.
        InstanceCacheRef = s.Ref(LuaRegistry.Index);
        s.NewTable();
        StaticCacheRef = s.Ref(LuaRegistry.Index);
        // One table for methods and accessors: the index trampoline tells them apart by the value's type.
        InstanceGettersRef = InstanceCacheRef;
        // Setters need their own table: a name cached by a read says nothing about whether it can
        // be written, and both accessors are stored as the same member handle.
        InstanceSettersRef = NewTableRef(s);
        StaticGettersRef = NewTableRef(s);
        StaticSettersRef = NewTableRef(s);
        // Runs for visible delegate types as well. The Delegate base class has no Invoke method,
        // so the pattern fails there and the property stays null.
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke && ScriptTypeRegistry.IsBindable(invoke))
        {
            Invoke = new MethodGroup(translator, type, "Invoke", new[] { new Overload(invoke) }, onObject: true);
        }
        // The other kinds keep empty dictionaries, no indexer and no constructors.
        if (Kind == BindingKind.Members)
        {
            Build(members);
        }
    }

    public Type Type { get; }

    public ObjectTranslator Translator => _translator;

    public string Name { get; }

    public BindingKind Kind { get; }

    public int InstanceCacheRef { get; }

    /// <summary>
    /// Holds finished values by name: method closures, enum integers and nested type tables. Static
    /// accessors go to StaticGettersRef instead.
    /// </summary>
    public int StaticCacheRef { get; }

    /// <summary>Accessors by member name (light userdata: the member), filled on a member's first successful read or write.</summary>
    public int InstanceGettersRef { get; }

    public int InstanceSettersRef { get; }

    public int StaticGettersRef { get; }

    public int StaticSettersRef { get; }

    /// <summary>The call of a delegate value.</summary>
    public MethodGroup? Invoke { get; }

    /// <summary>
    /// Null when there is nothing to construct with, which Construct turns into a script error.
    /// </summary>
    public MethodGroup? Constructors { get; private set; }

    /// <summary>Unknown string keys go to the indexer only when it takes strings (a dictionary, say).</summary>
    public bool IndexTakesStrings { get; private set; }

    public IReadOnlyList<(string Metamethod, MethodGroup Group)> Operators => _operators;

    /// <summary>The type's own == (its op_Equality), used by __eq when both operands are of the type.</summary>
    public Func<object, object, bool>? Equality { get; private set; }

    private void Build(TypeMemberSet members)
    {
        // Extension methods join the type's own methods under the same name, so both become
        // overloads of one group, the type's own first.
        var instanceMethods = members.InstanceMethods.Select(m => (m.Name, new Overload(m)))
            .Concat(members.Extensions.Select(m => (m.Name, new Overload(m))));
        foreach (var group in instanceMethods.GroupBy(p => p.Name, StringComparer.Ordinal))
        {
            _instance[group.Key] = new MethodGroup(_translator, Type, group.Key, group.Select(p => p.Item2), onObject: true);
        }
        foreach (var group in members.StaticMethods.GroupBy(m => m.Name, StringComparer.Ordinal))
        {
            _static[group.Key] = new MethodGroup(_translator, Type, group.Key, group.Select(m => new Overload(m)));
        }
        // Plain assignment: a property or field replaces a method group of the same name.
        foreach (var member in members.InstanceProperties.Cast<MemberInfo>().Concat(members.InstanceFields))
        {
            _instance[member.Name] = new ValueMember(_translator, member, Type);
        }
        foreach (var member in members.StaticProperties.Cast<MemberInfo>().Concat(members.StaticFields))
        {
            _static[member.Name] = new ValueMember(_translator, member, Type);
        }
        foreach (var ev in members.InstanceEvents)
        {
            _instance[ev.Name] = new MethodGroup(_translator, Type, ev.Name, new[] { new Overload(ev) }, onObject: true);
        }
        foreach (var ev in members.StaticEvents)
        {
            _static[ev.Name] = new MethodGroup(_translator, Type, ev.Name, new[] { new Overload(ev) });
        }
        // TryAdd lets a static member that is already present keep its name over a nested type.
        foreach (var nested in members.NestedTypes)
        {
            _static.TryAdd(nested.Name, new NestedTypeMember(nested));
        }
        if (Type.IsEnum)
        {
            // Enum members are stored as integers, so Lua sees plain numbers. Assignment replaces
            // any static field entry of the same name, and two names with equal values each get an
            // entry.
            foreach (var name in Enum.GetNames(Type))
            {
                _static[name] = new ConstantMember(name, ValuePusher.EnumToInteger((Enum)Enum.Parse(Type, name)));
            }
        }
        // Only the first indexer is bound.
        if (members.Indexers.FirstOrDefault() is { } indexer)
        {
            // True for a Dictionary<string, int>, false for a List<int>, where an unknown name
            // such as list.foo then raises the missing member error instead of reaching the
            // indexer.
            IndexTakesStrings = indexer.GetIndexParameters()[0].ParameterType is var key && (key == typeof(string) || key == typeof(object));
            if (indexer.GetGetMethod() is { } get)
            {
                _indexGet = new MethodGroup(_translator, Type, "get_Item", new[] { new Overload(get) }, onObject: true);
            }
            // GetSetMethod returns public accessors only, so an indexer with a private setter is
            // read-only to Lua.
            if (indexer.GetSetMethod() is { } set)
            {
                _indexSet = new MethodGroup(_translator, Type, "set_Item", new[] { new Overload(set) }, onObject: true);
            }
        }
        var constructors = members.Constructors.Select(c => new Overload(c)).ToList();
        // Reflection lists no parameterless constructor for a struct that declares none, so an
        // overload made from the type itself stands in for it.
        if (members.HasDefaultStructConstructor)
        {
            constructors.Add(new Overload(Type));
        }
        if (constructors.Count > 0)
        {
            Constructors = new MethodGroup(_translator, Type, Type.Name, constructors);
        }
        // Both parameters must be exactly this type, because CompileEquality casts both operands
        // to it.
        if (members.Operators.FirstOrDefault(m => m.Name == "op_Equality" && m.GetParameters().All(p => p.ParameterType == Type)) is { } eq)
        {
            Equality = CompileEquality(eq);
        }
        // Every op_Equality is left out, including mixed-type ones, since the metamethod table has
        // no entry for it. Overloads such as vector * number and number * vector share one __mul
        // group.
        foreach (var group in members.Operators.Where(m => m.Name != "op_Equality").GroupBy(m => m.Name, StringComparer.Ordinal))
        {
            var metamethod = _operatorMetamethods[group.Key];
            // Lua passes the operand of __unm twice, so the group is told that the operator is
            // unary.
            _operators.Add((metamethod, new MethodGroup(_translator, Type, metamethod, group.Select(m => new Overload(m)), unary: metamethod == "__unm")));
        }
    }

    /// <summary>
    /// Leaves the stack as it was and returns the table's registry key.
    /// </summary>
    private static int NewTableRef(LuaState s)
    {
        s.NewTable();
        return s.Ref(LuaRegistry.Index);
    }

    /// <summary>
    /// Compiles a direct call to the operator, so comparing does not go through reflection. The
    /// caller must make sure that both operands are of this type, and the operator must return bool
    /// or building the lambda throws.
    /// </summary>
    private Func<object, object, bool> CompileEquality(System.Reflection.MethodInfo eq)
    {
        var a = System.Linq.Expressions.Expression.Parameter(typeof(object), "a");
        var b = System.Linq.Expressions.Expression.Parameter(typeof(object), "b");
        var call = System.Linq.Expressions.Expression.Call(eq, StackExpressions.Cast(a, Type), StackExpressions.Cast(b, Type));
        return System.Linq.Expressions.Expression.Lambda<Func<object, object, bool>>(call, a, b).Compile();
    }
}
