namespace ChainActionNS;

/// <summary>Pauses the chain; its <see cref="Callback"/> registers the listeners that resume it.</summary>
public sealed class ChainActionItemListenEvent : ChainActionItem
{
    public Action? Callback;

    public override ChainActionItemType Type => ChainActionItemType.ListenEvent;

    public override bool ExecuteInternal => false;
}
