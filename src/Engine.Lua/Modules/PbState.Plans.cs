using System.Text;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

internal sealed partial class PbState
{
    private readonly Dictionary<MessageDescriptor, PbMessagePlan> _plans = new();
    private readonly Dictionary<EnumDescriptor, PbEnumPlan> _enumPlans = new();
    private readonly List<PbMessagePlan> _planById = new();
    private int _generation = 1;

    /// <summary>
    /// The plan of the message type named by the string at <paramref name="nameIdx"/>, or null when no such type is
    /// loaded. A name seen before costs one raw lookup in the names table (at <paramref name="namesIdx"/>), which maps
    /// it to this load's plan id; ids of an earlier load no longer match.
    /// </summary>
    public PbMessagePlan? FindPlan(IntPtr l, int namesIdx, int nameIdx)
    {
        PbLua.PushValue(l, nameIdx);
        if (PbLua.RawGet(l, namesIdx) == PbLua.TypeNumber)
        {
            var cached = PbLua.ToInteger(l, -1);
            var id = (int)(cached & 0xFFFFFFFF);
            if ((int)(cached >> 32) == _generation && id < _planById.Count)
            {
                PbLua.Pop(l, 1);
                return _planById[id];
            }
        }
        PbLua.Pop(l, 1);
        var name = Encoding.UTF8.GetString(PbLua.StringSpan(l, nameIdx));
        if (FindMessage(name) is not { } descriptor)
        {
            return null;
        }
        var generation = _generation;
        var plan = PlanOf(l, namesIdx, descriptor);
        // A load run by a finalizer meanwhile makes the plan good for this call only.
        if (generation == _generation)
        {
            var newId = _planById.Count;
            _planById.Add(plan);
            PbLua.PushValue(l, nameIdx);
            PbLua.PushInteger(l, ((long)generation << 32) | (uint)newId);
            PbLua.RawSet(l, namesIdx);
        }
        return plan;
    }

    /// <summary>
    /// The plan of <paramref name="descriptor"/>, made with those of every type it reaches. Plans are published only
    /// when complete and their names are in the table, so a call made by a finalizer meanwhile never sees half of one.
    /// </summary>
    public PbMessagePlan PlanOf(IntPtr l, int namesIdx, MessageDescriptor descriptor)
    {
        if (_plans.TryGetValue(descriptor, out var plan))
        {
            return plan;
        }
        var generation = _generation;
        var building = new Dictionary<MessageDescriptor, PbMessagePlan>();
        plan = Build(descriptor, building);
        foreach (var made in building.Values)
        {
            foreach (var field in made.Fields)
            {
                if (field.IsMap)
                {
                    field.Key = field.Message!.FindByNumber(1);
                    field.Value = field.Message.FindByNumber(2);
                    if (field.Key is null || field.Value is null)
                    {
                        throw new InvalidOperationException($"field '{field.FullName}': the map entry has no key or value field");
                    }
                }
            }
        }
        Names.Flush(l, namesIdx);
        if (generation == _generation)
        {
            foreach (var (key, made) in building)
            {
                _plans.TryAdd(key, made);
            }
        }
        return plan;
    }

    private PbMessagePlan Build(MessageDescriptor descriptor, Dictionary<MessageDescriptor, PbMessagePlan> building)
    {
        if (_plans.TryGetValue(descriptor, out var plan) || building.TryGetValue(descriptor, out plan))
        {
            return plan;
        }
        plan = new PbMessagePlan(descriptor);
        building.Add(descriptor, plan);
        var fields = descriptor.Fields.InFieldNumberOrder().Concat(ExtensionsOf(descriptor)).OrderBy(f => f.FieldNumber).ToList();
        var plans = new PbFieldPlan[fields.Count];
        for (var i = 0; i < plans.Length; i++)
        {
            var field = new PbFieldPlan(fields[i], i, Names);
            if (field.Type == FieldType.Message)
            {
                field.Message = Build(fields[i].MessageType, building);
            }
            else if (field.Type == FieldType.Enum)
            {
                field.Enum = EnumPlanOf(fields[i].EnumType);
            }
            plans[i] = field;
        }
        plan.SetFields(plans);
        return plan;
    }

    private PbEnumPlan EnumPlanOf(EnumDescriptor descriptor)
    {
        if (!_enumPlans.TryGetValue(descriptor, out var plan))
        {
            plan = new PbEnumPlan(descriptor, Names);
            _enumPlans.Add(descriptor, plan);
        }
        return plan;
    }

    private void ForgetPlans()
    {
        _plans.Clear();
        _enumPlans.Clear();
        _planById.Clear();
        _generation++;
    }
}
