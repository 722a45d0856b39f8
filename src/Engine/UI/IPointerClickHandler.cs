namespace Engine.UI;

/// <summary>A press and release on this object: sent right after the pointer-up, in the same frame, when the release is over the object that got the press.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
