/*
 * Lets a component answer a submit; InputField toggles its edit with it.
 */
namespace Engine;

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
