/*
 * Lets a component react when the pointer leaves it.
 */
namespace Engine;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
