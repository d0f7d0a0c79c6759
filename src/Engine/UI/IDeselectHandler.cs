/*
 * Lets a component react to losing the selection, as InputField does by ending its edit.
 */
namespace Engine;

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
