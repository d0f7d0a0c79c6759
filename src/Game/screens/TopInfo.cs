namespace Game.Screens;

/// <summary>The sample top bar under the UI root; the screen manager hides it at every screen change.</summary>
public sealed class TopInfo : IBaseUi
{
    public void SetActive(bool isActive) => gameObject.SetActive(isActive);
}
