namespace Engine.UI;

/// <summary>A press began that may turn into a drag of this object; set UseDragThreshold to false to drag from the first move.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
