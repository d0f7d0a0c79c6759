namespace Engine;

/// <summary>Sent on press to the object that would be dragged, before the drag threshold is known.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
