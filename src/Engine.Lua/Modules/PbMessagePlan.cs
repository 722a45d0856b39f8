using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

/// <summary>
/// A message type as the codec walks it, made once per type after each load: fields in number order for encode,
/// a lookup by number for decode, and the declaration order for filling defaults.
/// </summary>
internal sealed class PbMessagePlan
{
    // Field numbers up to this are looked up in an array; larger ones in a dictionary.
    private const int DenseLimit = 256;

    private PbFieldPlan?[] _dense = Array.Empty<PbFieldPlan?>();
    private Dictionary<int, PbFieldPlan>? _sparse;

    public PbMessagePlan(MessageDescriptor descriptor)
    {
        Descriptor = descriptor;
        IsProto3 = descriptor.File.ToProto().Syntax == "proto3";
    }

    /// <summary>Declared in a proto3 file (absent scalars read as zero, absent lists as empty by default).</summary>
    public bool IsProto3 { get; }

    public MessageDescriptor Descriptor { get; }

    public string FullName => Descriptor.FullName;

    public PbFieldPlan[] Fields { get; private set; } = Array.Empty<PbFieldPlan>();

    public PbFieldPlan[] Declared { get; private set; } = Array.Empty<PbFieldPlan>();

    public void SetFields(PbFieldPlan[] inNumberOrder)
    {
        Fields = inNumberOrder;
        Declared = inNumberOrder.OrderBy(f => f.Descriptor.Index).ToArray();
        var max = inNumberOrder.Length == 0 ? 0 : inNumberOrder[^1].Number;
        _dense = new PbFieldPlan?[Math.Min(max, DenseLimit) + 1];
        foreach (var field in inNumberOrder)
        {
            if (field.Number <= DenseLimit)
            {
                _dense[field.Number] = field;
            }
            else
            {
                (_sparse ??= new Dictionary<int, PbFieldPlan>())[field.Number] = field;
            }
        }
    }

    public PbFieldPlan? FindByNumber(int number) =>
        (uint)number < (uint)_dense.Length ? _dense[number] : _sparse?.GetValueOrDefault(number);
}
