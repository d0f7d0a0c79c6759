/*
 * Lets a component settle its state when a drag is over.
 */
namespace Engine;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
