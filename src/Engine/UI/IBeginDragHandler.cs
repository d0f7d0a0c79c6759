/*
 * Lets a component be told, with the pointer's data, that a drag has begun.
 */
namespace Engine;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
