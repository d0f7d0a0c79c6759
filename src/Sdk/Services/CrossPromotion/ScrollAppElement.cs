using System.Collections;
using Engine;

namespace TorvaneGames;

/// <summary>An app row of the scroll promotion: icon, name and description.</summary>
public class ScrollAppElement : CampaignAppElementBase
{
    public Text? descText;
    public bool isLoaded;

    public override IEnumerator SetUp(CampaignAppDescription app)
    {
        try
        {
            yield return StartCoroutine(base.SetUp(app));
            if (descText != null) descText.text = app?.desc ?? "";
        }
        finally
        {
            // Also when the routine is stopped: the panel waits for every row.
            isLoaded = true;
        }
    }
}
