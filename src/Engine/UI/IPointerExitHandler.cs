namespace Engine.UI;

/// <summary>The pointer left this object and its descendants.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
