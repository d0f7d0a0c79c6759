/*
 * Lets a component react to the press itself, before any release or click.
 */
namespace Engine;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
