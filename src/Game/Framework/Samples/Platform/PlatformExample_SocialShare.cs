/*
 * Each button writes its name to the status line and then hands the post to the platform facade.
 * The general screenshot post does more: it shows an optional icon, anchors it by the configured
 * anchor and gap, and passes a callback that hides the icon again. Opening the panel also hides
 * the icon, so it is visible only from that button press until the callback or the next opening.
 */
using Engine;

namespace Game.Framework.Samples;

/// <summary>The social-share panel: posts through the facade and an overlay icon placed for the screenshot.</summary>
public sealed class PlatformExample_SocialShare : PlatformExamplePanel
{
    public Texture2D? textureForPost;
    public RawImage? addIcon;
    public BF_Enum.eAnchor addIconAnchor;
    public Vector2 addIconGapPosition;

    public override void Open()
    {
        base.Open();
        SetIconActive(false);
    }

    public void BtnPostTwitter()
    {
        SetInfo("PostTwitter");
        BF_Platform.Instance.PostTwitter("twitter post");
    }

    public void BtnPostTwitterWithScreenShot()
    {
        SetInfo("PostTwitterWithScreenShot");
        BF_Platform.Instance.PostTwitterWithScreenShot();
    }

    public void BtnPostFB()
    {
        SetInfo("PostFB");
        BF_Platform.Instance.PostFB("facebook post");
    }

    public void BtnPostFBWithScreenShot()
    {
        SetInfo("PostFBWithScreenShot");
        BF_Platform.Instance.PostFBWithScreenShot();
    }

    public void BtnPostFBWithTexture()
    {
        SetInfo("PostFBWithTexture");
        BF_Platform.Instance.PostFBWithTexture("facebook post texture", textureForPost);
    }

    public void BtnPostWithScreenShot()
    {
        SetInfo("PostWithScreenShot");
        // The icon has to be shown and placed before the facade is called, so that it can appear
        // in the screenshot; hiding it is left to the callback, not done after the call.
        SetIconActive(true);
        if (addIcon != null) ChangeRectTrasformAnchor(addIcon.rectTransform, addIconAnchor, addIconGapPosition.x, addIconGapPosition.y);
        BF_Platform.Instance.PostWithScreenShot(CallBackPostWithScreenShot);
    }

    public void CallBackPostWithScreenShot() => SetIconActive(false);

    private void SetIconActive(bool on)
    {
        if (addIcon != null) addIcon.gameObject.SetActive(on);
    }

    /// <summary>Places the rect in a corner or at an edge of its parent, inset by half its size plus the gap.</summary>
    public static void ChangeRectTrasformAnchor(RectTransform rect, BF_Enum.eAnchor anchor, float gapX, float gapY)
    {
        // The size is read before the anchors move, because for a stretched rect it depends on the
        // parent and the anchors.
        var size = rect.rect.size;
        var dx = size.x * 0.5f + gapX;
        var dy = size.y * 0.5f + gapY;
        // Offsets point inward from the anchor point. A 100 by 60 rect with gaps 10 and 20 gives
        // dx 60 and dy 50; TopRight then puts its centre at (-60, -50), leaving 10 free at the
        // right and 20 at the top. Centred axes ignore their gap.
        var (point, position) = anchor switch
        {
            BF_Enum.eAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(dx, -dy)),
            BF_Enum.eAnchor.TopCenter => (new Vector2(0.5f, 1f), new Vector2(0f, -dy)),
            BF_Enum.eAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(-dx, -dy)),
            BF_Enum.eAnchor.Left => (new Vector2(0f, 0.5f), new Vector2(dx, 0f)),
            BF_Enum.eAnchor.Center => (new Vector2(0.5f, 0.5f), Vector2.zero),
            BF_Enum.eAnchor.Right => (new Vector2(1f, 0.5f), new Vector2(-dx, 0f)),
            BF_Enum.eAnchor.BottomLeft => (new Vector2(0f, 0f), new Vector2(dx, dy)),
            BF_Enum.eAnchor.BottomCenter => (new Vector2(0.5f, 0f), new Vector2(0f, dy)),
            BF_Enum.eAnchor.BottomRight => (new Vector2(1f, 0f), new Vector2(-dx, dy)),
            _ => (Vector2.zero, Vector2.zero),
        };
        rect.anchorMin = point;
        rect.anchorMax = point;
        // The half-size offsets assume a centred pivot. A value the enum does not define gets a
        // zero pivot, which sets the rect's lower-left corner on the parent's.
        rect.pivot = Enum.IsDefined(anchor) ? new Vector2(0.5f, 0.5f) : Vector2.zero;
        // With both anchors on one point, sizeDelta is the full size, so this restores the size
        // measured at the start.
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
