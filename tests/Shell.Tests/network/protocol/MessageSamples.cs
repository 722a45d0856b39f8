/*
 * Builds messages by reflection and compares them field by field for the protocol tests, so a
 * newly added contract is covered without new test code. Filled walks the numbered properties and
 * asks Value for each sample, and Value calls Filled again for nested records. AssertSame and
 * AssertValue recurse the same way when comparing, extending a path that names the differing
 * field. Nothing is random: the same type and seed give the same message, and the contract list is
 * sorted by ordinal name.
 */
using System.Collections;
using System.Reflection;
using network;
using ProtoBuf;

namespace Shell.Tests.network.protocol;

/// <summary>The contract classes, and instances of them with every field set away from its default.</summary>
internal static class MessageSamples
{
    /// <summary>Every [ProtoContract] class in namespace network, nested records included.</summary>
    public static IReadOnlyList<Type> Contracts { get; } = typeof(cs_ping).Assembly.GetTypes()
        .Where(t => t.Namespace == "network" && t.GetCustomAttribute<ProtoContractAttribute>() is not null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The properties that protobuf-net writes, by field number.</summary>
    public static IEnumerable<(int Number, PropertyInfo Property)> Fields(Type type) => type
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Select(p => (p.GetCustomAttribute<ProtoMemberAttribute>()?.Tag ?? 0, p))
        .Where(f => f.Item1 > 0)
        .OrderBy(f => f.Item1);

    /// <summary>A new instance with every field set (collections with one or two elements), distinct per seed.</summary>
    public static object Filled(Type type, int seed)
    {
        var message = Activator.CreateInstance(type)!;
        foreach (var (number, property) in Fields(type))
        {
            // Mixing seed and field number keeps neighbouring fields apart: with seed 3, field 1
            // gets n = 94 and field 2 gets n = 95. Since field numbers start at 1, a seed of zero
            // or more never gives n = 0, which would leave an int at its default. The property
            // needs a setter.
            property.SetValue(message, Value(property.PropertyType, seed * 31 + number));
        }
        return message;
    }

    /// <summary>
    /// Picks the sample by property type. A contract that contained itself would recurse without
    /// end here, and a type with no branch, such as float, ends in the exception below.
    /// </summary>
    private static object Value(Type type, int n)
    {
        // Alternating signs cover negative numbers too: 94 stays 94, 95 becomes -95.
        if (type == typeof(int)) return n % 2 == 0 ? n : -n;
        // Above 2^53, so a codec that goes through doubles shows.
        if (type == typeof(long)) return (1L << 54) + n;
        // Stays near the top of the range, so a pass through a signed int shows: n = 94 gives
        // 4294967201.
        if (type == typeof(uint)) return uint.MaxValue - (uint)n;
        if (type == typeof(bool)) return true;
        if (type == typeof(double)) return n + 0.25;
        // The leading character takes three bytes in UTF-8, so a length counted in characters
        // instead of bytes shows.
        if (type == typeof(string)) return "字" + n;
        // Must come before the general array branch, which would ask for a sample of byte and
        // throw.
        if (type == typeof(byte[])) return new byte[] { 0, (byte)n, 255 };
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 2);
            array.SetValue(Value(type.GetElementType()!, n), 0);
            array.SetValue(Value(type.GetElementType()!, n + 1), 1);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Value(type.GetGenericArguments()[0], n));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            // The offset of 7 makes an int key differ from its int value, so swapping them is
            // noticed: n = 94 gives key 94 and value -101... as n + 7 = 101 is odd.
            map.Add(Value(args[0], n), Value(args[1], n + 7));
            return map;
        }
        if (type.GetCustomAttribute<ProtoContractAttribute>() is not null)
        {
            return Filled(type, n);
        }
        throw new NotSupportedException("no sample value for " + type);
    }

    /// <summary>Fails naming the first field (by path) where the two messages differ.</summary>
    public static void AssertSame(object expected, object actual, string path)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (var (_, property) in Fields(expected.GetType()))
        {
            AssertValue(property.GetValue(expected), property.GetValue(actual), path + "." + property.Name);
        }
    }

    /// <summary>
    /// Null matches only null, so a collection that is empty on one side and absent on the other
    /// counts as a difference.
    /// </summary>
    private static void AssertValue(object? expected, object? actual, string path)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, path + ": one side is absent");
            return;
        }
        if (expected is IDictionary map)
        {
            var other = (IDictionary)actual;
            Assert.True(map.Count == other.Count, path + ": entry count");
            foreach (DictionaryEntry entry in map)
            {
                // Entries are looked up by key, so their order does not matter; equal counts plus
                // this check mean both maps hold the same keys.
                Assert.True(other.Contains(entry.Key), path + ": key " + entry.Key);
                AssertValue(entry.Value, other[entry.Key], path + "[" + entry.Key + "]");
            }
            return;
        }
        // Arrays, byte arrays and List all implement IList, so this branch compares them by
        // content and in order; Equals below would compare references.
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, path + ": element count");
            for (var i = 0; i < list.Count; i++)
            {
                AssertValue(list[i], other[i], path + "[" + i + "]");
            }
            return;
        }
        if (expected.GetType().GetCustomAttribute<ProtoContractAttribute>() is not null)
        {
            AssertSame(expected, actual, path);
            return;
        }
        Assert.True(Equals(expected, actual), $"{path}: expected {expected}, got {actual}");
    }
}
