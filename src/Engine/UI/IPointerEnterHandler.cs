/*
 * Lets a component react when the pointer comes over it.
 */
namespace Engine;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
