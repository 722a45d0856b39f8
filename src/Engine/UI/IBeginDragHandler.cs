namespace Engine.UI;

/// <summary>A press on this object moved past the drag threshold (or moved at all without one).</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
