/*
 * Turns reflection data into C#-like text. TypeName calls itself on element types, type arguments
 * and declaring types until it reaches a keyword or a plain name. Parameters joins what Parameter
 * builds from TypeName and DefaultText, and Overload keeps that text as its signature.
 */
using System.Reflection;
using System.Text;

namespace Engine.Lua.Binding;

/// <summary>Readable C#-style names of types and members, for error messages and the surface list.</summary>
internal static class ScriptNames
{
    private static readonly Dictionary<Type, string> _keywords = new()
    {
        [typeof(void)] = "void",
        [typeof(bool)] = "bool",
        [typeof(byte)] = "byte",
        [typeof(sbyte)] = "sbyte",
        [typeof(short)] = "short",
        [typeof(ushort)] = "ushort",
        [typeof(int)] = "int",
        [typeof(uint)] = "uint",
        [typeof(long)] = "long",
        [typeof(ulong)] = "ulong",
        [typeof(float)] = "float",
        [typeof(double)] = "double",
        [typeof(decimal)] = "decimal",
        [typeof(char)] = "char",
        [typeof(string)] = "string",
        [typeof(object)] = "object",
    };

    public static string TypeName(Type type)
    {
        if (_keywords.TryGetValue(type, out var keyword))
        {
            return keyword;
        }
        if (type.IsByRef)
        {
            return TypeName(type.GetElementType()!);
        }
        if (type.IsArray)
        {
            return TypeName(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }
        // Must come before the generic step, which would give System.Nullable<int> instead of
        // int?.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return TypeName(inner) + "?";
        }
        // A nested type gets its namespace through the recursion into its outer type. A generic
        // parameter also has a declaring type, so it is kept out and stays plain T.
        var name = type.DeclaringType is { } outer && !type.IsGenericParameter
            ? TypeName(outer) + "." + type.Name
            : string.IsNullOrEmpty(type.Namespace) || type.IsGenericParameter ? type.Name : type.Namespace + "." + type.Name;
        if (!type.IsGenericType)
        {
            return name;
        }
        // Cuts the arity mark reflection puts in the name, so a Dictionary reads
        // System.Collections.Generic.Dictionary<string, int>.
        var tick = name.IndexOf('`');
        var builder = new StringBuilder(tick >= 0 ? name[..tick] : name).Append('<');
        builder.AppendJoin(", ", type.GetGenericArguments().Select(TypeName));
        return builder.Append('>').ToString();
    }

    public static string Parameters(MethodBase method) =>
        string.Join(", ", method.GetParameters().Select(Parameter));

    public static string Parameter(ParameterInfo p)
    {
        // An out parameter is by-ref too, so IsOut is tested first. TypeName drops the by-ref
        // part, leaving "ref int count".
        var prefix = p.IsOut ? "out " : p.ParameterType.IsByRef ? "ref " : p.IsDefined(typeof(ParamArrayAttribute), false) ? "params " : "";
        var suffix = p.IsOptional ? " = " + DefaultText(p) : "";
        return prefix + TypeName(p.ParameterType) + " " + p.Name + suffix;
    }

    /// <summary>
    /// bool is not IFormattable and would print True, hence its own arm; the invariant culture
    /// keeps 0.5 from turning into 0,5.
    /// </summary>
    private static string DefaultText(ParameterInfo p) => p.DefaultValue switch
    {
        null => "null",
        DBNull or Missing => "default",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var other => other.ToString() ?? "?",
    };
}
