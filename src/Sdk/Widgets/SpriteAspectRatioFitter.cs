using Engine;

namespace TorvaneGames.TwoD;

/// <summary>
/// Scales a world-space sprite (a background, usually) so that it fits inside an orthographic camera's view or
/// covers all of it, whatever the screen's aspect ratio.
/// </summary>
public class SpriteAspectRatioFitter : Behaviour
{
    public enum AspectMode
    {
        FitInCamera = 0,
        EnvelopeCamera = 1,
    }

    [SerializeField] public bool setupOnStart;
    [SerializeField] public AspectMode aspectMode;
    [SerializeField] public Camera? targetCamera;
    [SerializeField] public string targetCameraTag = "";

    protected override void Awake()
    {
        if (targetCamera != null || string.IsNullOrEmpty(targetCameraTag)) return;
        var tagged = GameObject.FindWithTag(targetCameraTag);
        if (tagged != null) targetCamera = tagged.GetComponent<Camera>();
    }

    protected override void Start()
    {
        if (setupOnStart) UpdateScaler();
    }

    public void UpdateScaler()
    {
        var sr = GetComponent<SpriteRenderer>();
        // Without a camera there is no view to fit.
        if (sr == null || targetCamera == null) return;
        if (aspectMode != AspectMode.FitInCamera && aspectMode != AspectMode.EnvelopeCamera) return;
        var size = sr.bounds.size;
        var scale = transform.localScale;
        if (scale.x == 0f || scale.y == 0f || Screen.height <= 0) return;
        // Measured at the sprite's own scale, so fitting twice gives the same scale as fitting once.
        var w = size.x / Mathf.Abs(scale.x);
        var h = size.y / Mathf.Abs(scale.y);
        if (w <= 0f || h <= 0f) return;
        var aspect = Screen.width / (float)Screen.height;
        var a = h * 0.5f;
        var b = w * 0.5f / aspect;
        var s = targetCamera.orthographicSize;
        s = aspectMode == AspectMode.EnvelopeCamera ? s / Mathf.Min(a, b) : s / Mathf.Max(a, b);
        transform.localScale = new Vector3(s, s, s);
    }
}
