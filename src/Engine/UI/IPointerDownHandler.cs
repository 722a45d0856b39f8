namespace Engine.UI;

/// <summary>A press began over this object (the nearest object with this handler, from the hit object up).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
