using System.Collections;
using Engine;

namespace TorvaneGames;

/// <summary>The button that opens the scroll promotion; usable only when the campaign has apps for its tabs.</summary>
public class ScrollCrossPromotionButton : Button
{
    protected override void Start()
    {
        base.Start();
        // In the editor without playing there is no connector to wait for.
        if (Application.isEditor && !Application.isPlaying) return;
        StartCoroutine(WaitForConnector());
    }

    private IEnumerator WaitForConnector()
    {
        SetUsable(false);
        var connector = ServerConnector.Instance;
        while (connector == null)
        {
            yield return null;
            connector = ServerConnector.Instance;
        }
        yield return StartCoroutine(connector.WaitForGetPromotion());
        SetUsable(connector.CanCallScrollPromotion);
    }

    private void SetUsable(bool usable)
    {
        interactable = usable;
        if (targetGraphic != null) targetGraphic.enabled = usable;
    }
}
