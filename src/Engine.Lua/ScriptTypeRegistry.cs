using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Lua.Binding;

namespace Engine.Lua;

/// <summary>
/// What Lua may reach: types marked <see cref="ScriptVisibleAttribute"/> in the assemblies added here, plus types
/// registered from outside (engine and framework types that carry no attribute). A <see cref="LuaVm"/> freezes the
/// registry it is created with: register everything before creating the VM.
/// </summary>
public sealed partial class ScriptTypeRegistry
{
    private readonly object _gate = new();
    private readonly HashSet<Type> _whole = new();
    private readonly Dictionary<Type, HashSet<string>> _named = new();
    private readonly Dictionary<Type, HashSet<string>> _hidden = new();
    private readonly HashSet<Type> _extensionClasses = new();
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, Type> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Visibility> _visibility = new();
    private readonly Dictionary<Type, TypeMemberSet> _members = new();
    private readonly Dictionary<Type, MethodInfo[]> _extensionsFor = new();
    private bool _frozen;

    internal enum Visibility
    {
        None,
        Named,
        Whole,
    }

    /// <summary>True once a VM uses this registry; further registrations throw.</summary>
    public bool IsFrozen => _frozen;

    /// <summary>Makes every public member of <paramref name="type"/> reachable.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (_gate)
        {
            ThrowIfFrozen();
            _whole.Add(type);
            _named.Remove(type);
            Index(type);
        }
    }

    /// <summary>
    /// Makes the named public members of <paramref name="type"/> reachable (all overloads of a method name;
    /// ".ctor" for the constructors). Registering a type as a whole wins over a member list.
    /// </summary>
    public void Register(Type type, params string[] memberNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(memberNames);
        lock (_gate)
        {
            ThrowIfFrozen();
            if (!_whole.Contains(type))
            {
                if (!_named.TryGetValue(type, out var set))
                {
                    _named[type] = set = new HashSet<string>(StringComparer.Ordinal);
                }
                set.UnionWith(memberNames);
            }
            Index(type);
        }
    }

    /// <summary>
    /// Keeps the named members of <paramref name="type"/> out of reach (all overloads of a method name; ".ctor" for
    /// the constructors): the outside equivalent of <see cref="ScriptHiddenAttribute"/>.
    /// </summary>
    public void Hide(Type type, params string[] memberNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(memberNames);
        lock (_gate)
        {
            ThrowIfFrozen();
            if (!_hidden.TryGetValue(type, out var set))
            {
                _hidden[type] = set = new HashSet<string>(StringComparer.Ordinal);
            }
            set.UnionWith(memberNames);
        }
    }

    /// <summary>
    /// Registers a static class as a whole and lets its extension methods be called with ':' on every value whose
    /// type the first parameter accepts.
    /// </summary>
    public void RegisterExtensions(Type staticClass)
    {
        ArgumentNullException.ThrowIfNull(staticClass);
        if (!(staticClass.IsAbstract && staticClass.IsSealed))
        {
            throw new ArgumentException($"{staticClass.FullName} is not a static class", nameof(staticClass));
        }
        Register(staticClass);
        lock (_gate)
        {
            _extensionClasses.Add(staticClass);
        }
    }

    /// <summary>Indexes every type of the assembly that is marked <see cref="ScriptVisibleAttribute"/> (as a whole or by member).</summary>
    public void AddAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            ThrowIfFrozen();
            if (!_assemblies.Add(assembly))
            {
                return;
            }
            foreach (var type in LoadableTypes(assembly))
            {
                var visibility = AttributeVisibility(type);
                if (visibility == Visibility.None)
                {
                    continue;
                }
                Index(type);
                if (visibility == Visibility.Whole && type.IsAbstract && type.IsSealed && type.IsDefined(typeof(ExtensionAttribute), false))
                {
                    _extensionClasses.Add(type);
                }
            }
        }
    }

    /// <summary>True when Lua can reach members of <paramref name="type"/>.</summary>
    public bool IsVisible(Type type) => VisibilityOf(type) != Visibility.None;

    /// <summary>Every type indexed under a name that <c>CS</c> resolves, sorted by that name.</summary>
    public IReadOnlyList<Type> IndexedTypes
    {
        get
        {
            lock (_gate)
            {
                return _byPath.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).ToArray();
            }
        }
    }

    /// <summary>Every visible type: indexed ones and registered ones that have no CS name (generic types).</summary>
    public IReadOnlyList<Type> VisibleTypes
    {
        get
        {
            lock (_gate)
            {
                return _byPath.Values.Concat(_whole).Concat(_named.Keys).Distinct()
                    .OrderBy(ScriptNames.TypeName, StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>The dotted name under <c>CS</c> ("UISystem.NewUIManager", "Outer.Inner"), or null for generic types.</summary>
    public static string? PathOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericType || type.IsArray || type.IsGenericParameter)
        {
            return null;
        }
        if (type.DeclaringType is { } outer)
        {
            var outerPath = PathOf(outer);
            return outerPath is null ? null : outerPath + "." + type.Name;
        }
        return string.IsNullOrEmpty(type.Namespace) ? type.Name : type.Namespace + "." + type.Name;
    }

    internal void Freeze() => _frozen = true;

    internal bool TryGetType(string path, out Type type)
    {
        lock (_gate)
        {
            return _byPath.TryGetValue(path, out type!);
        }
    }

    internal bool IsNamespace(string path)
    {
        lock (_gate)
        {
            return _namespaces.Contains(path);
        }
    }

    internal Visibility VisibilityOf(Type type)
    {
        lock (_gate)
        {
            if (!_visibility.TryGetValue(type, out var visibility))
            {
                visibility = _whole.Contains(type) ? Visibility.Whole
                    : _named.ContainsKey(type) ? Visibility.Named
                    : AttributeVisibility(type);
                _visibility[type] = visibility;
            }
            return visibility;
        }
    }

    internal bool IsNamedMember(Type type, MemberInfo member)
    {
        lock (_gate)
        {
            if (member.IsDefined(typeof(ScriptVisibleAttribute), false))
            {
                return true;
            }
            var name = member is ConstructorInfo ? ".ctor" : member.Name;
            return _named.TryGetValue(type, out var names) && names.Contains(name);
        }
    }

    internal bool IsHiddenMember(Type type, MemberInfo member)
    {
        if (member.IsDefined(typeof(ScriptHiddenAttribute), false))
        {
            return true;
        }
        lock (_gate)
        {
            var name = member is ConstructorInfo ? ".ctor" : member.Name;
            return _hidden.TryGetValue(type, out var names) && names.Contains(name);
        }
    }

    private static Visibility AttributeVisibility(Type type)
    {
        if (type.IsDefined(typeof(ScriptVisibleAttribute), false))
        {
            return Visibility.Whole;
        }
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return type.GetMembers(all).Any(m => m.IsDefined(typeof(ScriptVisibleAttribute), false)) ? Visibility.Named : Visibility.None;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    private void Index(Type type)
    {
        _visibility.Remove(type);
        var path = PathOf(type);
        if (path is null)
        {
            return;
        }
        _byPath[path] = type;
        for (var dot = path.IndexOf('.'); dot >= 0; dot = path.IndexOf('.', dot + 1))
        {
            _namespaces.Add(path[..dot]);
        }
    }

    private void ThrowIfFrozen()
    {
        if (_frozen)
        {
            throw new InvalidOperationException("register script types before creating the LuaVm that uses this registry");
        }
    }
}
