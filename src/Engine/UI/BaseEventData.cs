/*
 * Carries a used flag that stays set from Use until Reset, and passes reads and writes of the
 * selection through to the event system given at construction.
 */
namespace Engine;

/// <summary>The data every UI event carries.</summary>
public class BaseEventData
{
    private readonly EventSystem? _eventSystem;
    private bool _used;

    public BaseEventData(EventSystem? eventSystem) => _eventSystem = eventSystem;

    public virtual bool used => _used;

    public virtual void Use() => _used = true;

    public virtual void Reset() => _used = false;

    public GameObject? selectedObject
    {
        get => _eventSystem == null ? null : _eventSystem.currentSelectedGameObject;
        set
        {
            // Without an event system the write is dropped, just as a read gives null.
            if (_eventSystem != null) _eventSystem.SetSelectedGameObject(value, this);
        }
    }
}
