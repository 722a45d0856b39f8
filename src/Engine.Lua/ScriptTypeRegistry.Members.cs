/*
 * Works out by reflection which members of a type scripts can reach. MembersOf is the way in: on a
 * cache miss, Collect walks from the type up through its base types, Add sorts the members into a
 * TypeMemberSet, and ExtensionsFor supplies matching extension methods. The IsBindable tests drop
 * signatures that cannot be bound. Results are cached under _gate and later registrations do not
 * clear them, so registration must be finished before the first query.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Lua.Binding;

namespace Engine.Lua;

public sealed partial class ScriptTypeRegistry
{
    /// <summary>
    /// DeclaredOnly matters because Collect walks the base types itself; inherited members would
    /// otherwise be judged by the visibility of the wrong type.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Handled by metamethods (__tostring, __eq) or of no use to scripts; GetType would hand out reflection.
    private static readonly HashSet<string> _objectMembers = new(StringComparer.Ordinal)
    {
        "Equals", "GetHashCode", "ToString", "GetType", "Finalize", "MemberwiseClone", "Deconstruct",
    };

    /// <summary>
    /// Lua has no use for the rest: it evaluates a &gt; b as b &lt; a, and a ~= b as the negation
    /// of equality.
    /// </summary>
    private static readonly HashSet<string> _operatorNames = new(StringComparer.Ordinal)
    {
        "op_Addition", "op_Subtraction", "op_Multiply", "op_Division", "op_Modulus", "op_UnaryNegation",
        "op_LessThan", "op_LessThanOrEqual", "op_Equality",
    };

    /// <summary>The reachable members of a type: its own and those of its script-visible base types.</summary>
    internal TypeMemberSet MembersOf(Type type)
    {
        lock (_gate)
        {
            if (_members.TryGetValue(type, out var cached))
            {
                return cached;
            }
        }
        // Runs outside the lock, so two threads may both collect the same type. Each gets a
        // complete set, and the one stored last stays cached.
        var set = Collect(type);
        lock (_gate)
        {
            _members[type] = set;
        }
        return set;
    }

    /// <summary>Extension methods of the registered extension classes whose first parameter accepts <paramref name="type"/>.</summary>
    internal MethodInfo[] ExtensionsFor(Type type)
    {
        lock (_gate)
        {
            if (_extensionsFor.TryGetValue(type, out var cached))
            {
                return cached;
            }
            // The sort gives a stable order that a HashSet does not promise. The lock is held
            // throughout, and IsHiddenMember can take it again because it is reentrant. A first
            // parameter of a base type or interface also accepts derived types, while one passed
            // by reference is left out.
            var found = _extensionClasses
                .OrderBy(c => c.FullName, StringComparer.Ordinal)
                .SelectMany(c => c.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && IsBindable(m) && !IsHiddenMember(m.DeclaringType!, m))
                .Where(m => m.GetParameters() is { Length: > 0 } ps && !ps[0].ParameterType.IsByRef &&
                            ps[0].ParameterType.IsAssignableFrom(type))
                .ToArray();
            _extensionsFor[type] = found;
            return found;
        }
    }

    private TypeMemberSet Collect(Type type)
    {
        var set = new TypeMemberSet(type);
        // Enums offer their values and delegates their call; nothing else of theirs is useful to scripts.
        if (VisibilityOf(type) == Visibility.None || type.IsEnum || typeof(Delegate).IsAssignableFrom(type))
        {
            return set;
        }
        var names = new MemberNames();
        for (var c = type; c is not null && !IsRootType(c); c = c.BaseType)
        {
            var visibility = VisibilityOf(c);
            if (visibility == Visibility.None)
            {
                // Skips this level but not the walk: a visible type further up still contributes
                // its members.
                continue;
            }
            // Reflection promises no order, so sorting by token makes the outcome repeatable where
            // the first member wins, as with indexers.
            foreach (var member in c.GetMembers(Declared).OrderBy(m => m.MetadataToken))
            {
                // Hiding beats both whole and named visibility. The test uses the level that
                // declares the member, not the type asked for.
                if (IsHiddenMember(c, member) || (visibility == Visibility.Named && !IsNamedMember(c, member)))
                {
                    continue;
                }
                Add(set, c == type, member, names);
            }
        }
        if (type.IsValueType && !type.IsEnum)
        {
            // Reflection lists no parameterless constructor for a struct that does not declare
            // one, so it is recorded as a flag. A type registered by member names must include
            // ".ctor" to get it.
            lock (_gate)
            {
                set.HasDefaultStructConstructor = VisibilityOf(type) == Visibility.Whole ||
                                                  (_named.TryGetValue(type, out var n) && n.Contains(".ctor"));
            }
        }
        if (!type.IsEnum)
        {
            // An extension method gives way to a property, field or event of the same name, but
            // may join methods of that name as a further overload.
            set.Extensions.AddRange(ExtensionsFor(type).Where(m => !names.Values.Contains(m.Name)));
        }
        return set;
    }

    /// <summary>
    /// The own flag is true at the type itself and false at its bases, which keeps constructors and
    /// nested types from being inherited.
    /// </summary>
    private void Add(TypeMemberSet set, bool own, MemberInfo member, MemberNames names)
    {
        switch (member)
        {
            case ConstructorInfo ctor when own && !ctor.IsStatic && !set.Type.IsAbstract && IsBindable(ctor):
                set.Constructors.Add(ctor);
                break;
            case MethodInfo method when method.IsSpecialName:
                // Accessors are special-name methods too; they end in this case and are dropped,
                // so get_X is not offered as a method.
                if (_operatorNames.Contains(method.Name) && IsBindable(method) && names.MethodKeys.Add(Key(method)))
                {
                    set.Operators.Add(method);
                }
                break;
            case MethodInfo method when IsBindable(method) && !_objectMembers.Contains(method.Name):
                // If Derived overrides Run(int), the base's Run(int) has the same key and is
                // dropped, while the base's Run(string) is added as an overload. The name test
                // comes first so that a refused method leaves no key behind.
                if (!names.Values.Contains(method.Name) && names.MethodKeys.Add(Key(method)))
                {
                    names.Methods.Add(method.Name);
                    (method.IsStatic ? set.StaticMethods : set.InstanceMethods).Add(method);
                }
                break;
            case PropertyInfo property when IsBindable(property):
                if (property.GetIndexParameters().Length > 0)
                {
                    // The first bindable indexer met is kept, so one on the type itself beats
                    // those of its bases.
                    if (set.Indexers.Count == 0)
                    {
                        set.Indexers.Add(property);
                    }
                }
                else if (!names.Methods.Contains(property.Name) && names.Values.Add(property.Name))
                {
                    (IsStatic(property) ? set.StaticProperties : set.InstanceProperties).Add(property);
                }
                break;
            case FieldInfo field when IsBindableType(field.FieldType) && !field.IsDefined(typeof(CompilerGeneratedAttribute), false):
                if (!names.Methods.Contains(field.Name) && names.Values.Add(field.Name))
                {
                    (field.IsStatic ? set.StaticFields : set.InstanceFields).Add(field);
                }
                break;
            case EventInfo ev when ev.AddMethod is { IsPublic: true } add && ev.RemoveMethod is not null && IsBindableType(ev.EventHandlerType!):
                if (!names.Methods.Contains(ev.Name) && names.Values.Add(ev.Name))
                {
                    (add.IsStatic ? set.StaticEvents : set.InstanceEvents).Add(ev);
                }
                break;
            // A nested type must be visible in its own right; the outer type's visibility does not
            // pass down.
            case Type nested when own && nested.IsNestedPublic && IsVisible(nested):
                set.NestedTypes.Add(nested);
                break;
        }
    }

    // Members already taken while walking from the type down to its bases: the most derived declaration wins.
    private sealed class MemberNames
    {
        /// <summary>
        /// Full signatures, shared by ordinary methods and operators, so overloads stay apart.
        /// </summary>
        public HashSet<string> MethodKeys { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Methods { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Names of properties, fields and events. Add checks this set against Methods in both
        /// directions, so a name stands either for methods or for one value.
        /// </summary>
        public HashSet<string> Values { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Two ints on a static Max give "Max(System.Int32,System.Int32)s". The return type is left
    /// out, so a redeclaration that changes just that still replaces the base method.
    /// </summary>
    private static string Key(MethodInfo m) =>
        m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")" + (m.IsStatic ? "s" : "");

    /// <summary>
    /// A property has at least one accessor, so the fallback to the setter cannot be null.
    /// </summary>
    private static bool IsStatic(PropertyInfo p) => (p.GetMethod ?? p.SetMethod)!.IsStatic;

    /// <summary>
    /// The walk stops at these types, so their members are not collected.
    /// </summary>
    private static bool IsRootType(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Enum) || t == typeof(Delegate) || t == typeof(MulticastDelegate);

    internal static bool IsBindable(MethodBase method)
    {
        if (method.IsGenericMethodDefinition || method.ContainsGenericParameters ||
            method.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return false;
        }
        if (method is MethodInfo info && info.ReturnType != typeof(void) && !IsBindableType(info.ReturnType))
        {
            return false;
        }
        // By-ref parameters are judged by the type they refer to: an out int is tested as int and
        // passes. A by-ref return has no such unwrapping and is refused above.
        return method.GetParameters().All(p => IsBindableType(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType));
    }

    private static bool IsBindable(PropertyInfo property)
    {
        // Without arguments these return public accessors alone, so one public accessor is enough
        // and a private setter counts as none.
        var getter = property.GetGetMethod();
        var setter = property.GetSetMethod();
        if (getter is null && setter is null)
        {
            return false;
        }
        return IsBindableType(property.PropertyType) && property.GetIndexParameters().All(p => IsBindableType(p.ParameterType));
    }

    /// <summary>
    /// By-ref-like types such as Span&lt;byte&gt; cannot be boxed into an object, and open generic
    /// types have no values.
    /// </summary>
    internal static bool IsBindableType(Type t) =>
        !t.IsPointer && !t.IsByRef && !t.IsByRefLike && !t.ContainsGenericParameters && t != typeof(TypedReference) &&
        !t.IsFunctionPointer;
}
