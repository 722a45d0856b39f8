namespace Engine.Tasks;

/// <summary>A plain wait on one condition; a condition that throws faults the task with that exception.</summary>
internal sealed class ConditionWaiter : FrameWaiter
{
    private readonly WaitCondition _condition;

    public ConditionWaiter(in FrameStamp now, WaitCondition condition, CancellationToken token)
        : base(now, token)
    {
        _condition = condition;
    }

    protected override bool Check(in FrameStamp now)
    {
        try
        {
            if (!_condition.IsMet(now))
            {
                return false;
            }
        }
        catch (Exception e)
        {
            TrySetException(e);
            return true;
        }
        TrySetResult();
        return true;
    }
}
