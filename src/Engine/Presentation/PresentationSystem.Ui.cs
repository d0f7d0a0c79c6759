namespace Engine.Presentation;

public sealed partial class PresentationSystem
{
    private readonly List<UiDrawItem> _drawList = new(256);

    private void CaptureUi(PresentationSnapshot s)
    {
        s.UiCount = 0;
        _drawList.Clear();
        UiSystem.Of(_engine).CollectDrawList(_drawList);
        for (var i = 0; i < _drawList.Count; i++)
        {
            var item = _drawList[i];
            var g = item.graphic;
            var go = g.gameObject;
            ref var v = ref s.AddUi();
            v.Id = item.id;
            var parent = go.transform.parent;
            v.ParentId = parent is null ? 0 : parent.gameObject.GetInstanceID();
            v.DrawOrder = item.drawOrder;
            v.Kind = KindOf(go, item.kind);
            v.ScreenRect = item.worldRect;
            v.Name = go.name;
            v.Text = item.text;
            v.FontSize = g is Text t ? t.fontSize : 0f;
            v.Color = item.color;
            v.Sprite = item.spriteName;
            v.Fill = item.fillAmount;
            v.Interactable = item.interactable;
            v.Active = go.activeInHierarchy;
        }
    }

    private static UiKind KindOf(GameObject go, UiGraphicKind kind)
    {
        if (go.GetComponent<Button>() is not null) return UiKind.Button;
        if (go.GetComponent<Toggle>() is not null) return UiKind.Toggle;
        if (go.GetComponent<Slider>() is not null) return UiKind.Slider;
        if (go.GetComponent<InputField>() is not null) return UiKind.InputField;
        if (go.GetComponent<ScrollRect>() is not null) return UiKind.ScrollView;
        return kind switch
        {
            UiGraphicKind.Image => UiKind.Image,
            UiGraphicKind.RawImage => UiKind.RawImage,
            UiGraphicKind.Text => UiKind.Text,
            _ => UiKind.Panel,
        };
    }
}
