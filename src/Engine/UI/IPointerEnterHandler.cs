namespace Engine.UI;

/// <summary>The pointer came over this object or one of its descendants (sent to each newly entered object up to the common ancestor).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
