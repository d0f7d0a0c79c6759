namespace Engine;

/// <summary>A controller that places its object's children.</summary>
public interface ILayoutGroup : ILayoutController
{
}
