/*
 * Lets a component react when a pressed button is let go.
 */
namespace Engine;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
