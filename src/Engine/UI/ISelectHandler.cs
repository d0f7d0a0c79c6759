/*
 * Lets a component react when it becomes the selected one.
 */
namespace Engine;

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
