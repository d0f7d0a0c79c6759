namespace Engine;

/// <summary>Sent to the nearest handler up the hierarchy from the object under the pointer when the wheel turns.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
