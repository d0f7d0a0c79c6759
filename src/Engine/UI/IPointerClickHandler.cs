/*
 * Lets a component answer clicks; InputField starts editing on a left one.
 */
namespace Engine;

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
