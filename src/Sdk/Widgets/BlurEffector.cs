using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// Fades a full-screen blur behind a popup in and out: it enables the image and raises its material's "_Size"
/// from 0 to <see cref="blurMax"/> over <see cref="duration"/>, or lowers it back and disables the image, in
/// unscaled time, so it also runs while the game is paused.
/// </summary>
public class BlurEffector : Behaviour
{
    private const string SizeProperty = "_Size";

    [SerializeField] public Image? blurImage;
    [SerializeField] public float blurMax = 1f;
    [SerializeField] public float duration = 0.3f;
    private Material? _material;
    private float _originalSize;
    private CancellationTokenSource? _cts;

    // The running fade; a new one takes over from it where the blur stands.
    private CancellationTokenSource? _fade;
    private bool _shown;

    protected override void Start()
    {
        if (blurImage != null) _material = blurImage.material;
        if (_material != null) _originalSize = _material.GetFloat(SizeProperty);
        _cts = CancellationTokenSource.CreateLinkedTokenSource(destroyCancellationToken);
        _shown = blurImage != null && blurImage.enabled;
    }

    protected override void OnDestroy()
    {
        _cts?.Cancel();
        _fade?.Cancel();
        // The material is shared with every image that uses it: give it back its own strength.
        if (_material != null) _material.SetFloat(SizeProperty, _originalSize);
    }

    /// <summary>Fades in or out unless the blur is already going that way.</summary>
    public void Activate(bool active)
    {
        if (active == _shown) return;
        if (active) Show();
        else Hide();
    }

    public void Show() => ShowBlur().Forget();

    public void Hide() => HideBlur().Forget();

    public async Task ShowBlur()
    {
        var fade = BeginFade(out var from, 0f);
        _shown = true;
        if (blurImage != null) blurImage.enabled = true;
        await ProcessBlur(from, blurMax, fade.Token);
        EndFade(fade);
    }

    public async Task HideBlur()
    {
        var fade = BeginFade(out var from, blurMax);
        // Read now: a fade that takes over disposes this one's source.
        var token = fade.Token;
        _shown = false;
        await ProcessBlur(from, 0f, token);
        if (token.IsCancellationRequested) return;
        EndFade(fade);
        if (blurImage != null) blurImage.enabled = false;
    }

    public Task ProcessBlur(float a, float b) => ProcessBlur(a, b, _cts?.Token ?? destroyCancellationToken);

    private async Task ProcessBlur(float a, float b, CancellationToken token)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (token.IsCancellationRequested) return;
            elapsed += Time.unscaledDeltaTime;
            if (_material != null) _material.SetFloat(SizeProperty, Mathf.Lerp(a, b, Mathf.Min(elapsed / duration, 1f)));
            try
            {
                await GameTask.Delay(0.001f, true, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>Stops a running fade: the new one starts where the blur stands; after a finished fade it starts from <paramref name="start"/>.</summary>
    private CancellationTokenSource BeginFade(out float from, float start)
    {
        from = start;
        if (_fade != null)
        {
            _fade.Cancel();
            _fade.Dispose();
            if (_material != null) from = _material.GetFloat(SizeProperty);
        }
        _fade = CancellationTokenSource.CreateLinkedTokenSource(_cts?.Token ?? destroyCancellationToken);
        return _fade;
    }

    private void EndFade(CancellationTokenSource fade)
    {
        if (!ReferenceEquals(_fade, fade)) return;
        _fade = null;
        fade.Dispose();
    }
}
