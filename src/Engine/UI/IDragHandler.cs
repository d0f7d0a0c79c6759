/*
 * Lets a component follow a drag in progress from the pointer's data.
 */
namespace Engine;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
