using Engine;

namespace TorvaneGames.Utility;

/// <summary>Keeps its UI element over a scene object as the camera sees it, every frame.</summary>
public class FollowTarget : Behaviour
{
    public Transform? targetObject;
    public Camera? targetCamera;
    public Vector2 offset;

    private RectTransform? _rectTransform;
    private Canvas? _canvas;

    protected override void Start()
    {
        _rectTransform = transform as RectTransform;
        _canvas = _rectTransform == null ? null : _rectTransform.GetCanvas();
    }

    protected override void Update()
    {
        if (_rectTransform == null || _canvas == null || targetObject == null || targetCamera == null) return;
        _rectTransform.anchoredPosition = _canvas.WorldToCanvasPosition(targetObject.position, targetCamera) + offset;
    }
}
