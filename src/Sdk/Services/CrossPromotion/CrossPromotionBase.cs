using System.Collections;
using Engine;

namespace TorvaneGames;

/// <summary>
/// Base of the cross-promotion views: when enabled, waits for the connector's campaign fetch, takes the view's
/// list from it and shows it.
/// </summary>
public abstract class CrossPromotionBase : Behaviour
{
    public const string NoAppDataMessage = "크로스 프로모션 앱 데이터가 없음.";

    public bool isAutoConnect = true;

    protected PromotionState _promotionState = PromotionState.None;

    public PromotionState PromotionState => _promotionState;

    protected override void OnEnable()
    {
        if (isAutoConnect) StartCoroutine(Show());
    }

    /// <summary>Takes the view's list from the connector; true when there is something to show.</summary>
    public abstract bool GetAppList();

    public abstract IEnumerator ShowAppList();

    public IEnumerator Show()
    {
        if (_promotionState == PromotionState.ResponsePromotionData)
        {
            yield return StartCoroutine(ShowAppList());
            yield break;
        }
        var connector = ServerConnector.Instance;
        // No connector in the scene: there will never be a campaign, so wait for one to appear.
        while (connector == null)
        {
            yield return null;
            connector = ServerConnector.Instance;
        }
        yield return StartCoroutine(connector.WaitForGetPromotion());
        _promotionState = PromotionState.RequestPromotionApps;
        if (GetAppList()) _promotionState = PromotionState.ResponsePromotionData;
        // A view with nothing to show may have switched itself off; an inactive object can start no routine.
        if (!isActiveAndEnabled) yield break;
        yield return StartCoroutine(ShowAppList());
    }
}
