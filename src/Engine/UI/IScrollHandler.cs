namespace Engine.UI;

/// <summary>The wheel turned while the pointer was over this object (or one below it without a handler of its own).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
