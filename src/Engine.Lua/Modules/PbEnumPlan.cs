using System.Text;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

/// <summary>
/// An enum as the codec needs it: value names as UTF-8 bytes (matched against Lua strings without making a .NET
/// string) and as slots of the interned-name table, and the name that a number decodes to.
/// </summary>
internal sealed class PbEnumPlan
{
    private readonly byte[][] _names;
    private readonly int[] _numbers;
    private readonly Dictionary<int, int> _slotByNumber = new();

    public PbEnumPlan(EnumDescriptor descriptor, PbNames names)
    {
        Descriptor = descriptor;
        var values = descriptor.Values;
        _names = new byte[values.Count][];
        _numbers = new int[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            _names[i] = Encoding.UTF8.GetBytes(values[i].Name);
            _numbers[i] = values[i].Number;
        }
        // The descriptor's own answer per number, so aliases decode to the same name as before.
        foreach (var number in _numbers.Distinct())
        {
            _slotByNumber[number] = names.Slot(descriptor.FindValueByNumber(number).Name);
        }
        // An enum always has a value (the descriptor pool checks it); the guard keeps plan making total.
        var zero = descriptor.FindValueByNumber(0) ?? values.FirstOrDefault();
        DefaultNumber = zero?.Number ?? 0;
        DefaultSlot = zero is null ? 0 : names.Slot(zero.Name);
    }

    public EnumDescriptor Descriptor { get; }

    /// <summary>The value of an absent proto3 field: number 0, else the first declared.</summary>
    public int DefaultNumber { get; }

    public int DefaultSlot { get; }

    public bool TryGetNumber(ReadOnlySpan<byte> name, out int number)
    {
        for (var i = 0; i < _names.Length; i++)
        {
            if (name.SequenceEqual(_names[i]))
            {
                number = _numbers[i];
                return true;
            }
        }
        number = 0;
        return false;
    }

    /// <summary>The name slot of <paramref name="number"/>, or 0 when no value has that number.</summary>
    public int SlotOf(int number) => _slotByNumber.GetValueOrDefault(number);
}
