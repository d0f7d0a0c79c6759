/*
 * Copies one of three serialized settings into the CanvasScaler on the same object. Awake applies
 * the Android settings; the other two take effect only when their setter is called, and the latest
 * call wins.
 */
using Engine;

namespace TorvaneGames.Utility;

/// <summary>Gives the canvas scaler on its object a reference resolution and match mode chosen per platform.</summary>
public class PlatformCanvasScaler : Behaviour
{
    [Serializable]
    public class PlatformScaler
    {
        public int Width;
        public int Height;
        /// <summary>
        /// Expand applies until a serialized value replaces it.
        /// </summary>
        public CanvasScaler.ScreenMatchMode MatchMode = CanvasScaler.ScreenMatchMode.Expand;
    }

    [SerializeField] private PlatformScaler _androidScaler = new();
    [SerializeField] private PlatformScaler _iPhoneScaler = new();
    [SerializeField] private PlatformScaler _gameRoomScaler = new();

    protected override void Awake() => SetAndroidScaler();

    public void SetAndroidScaler() => Apply(_androidScaler);

    public void SetIPhoneScaler() => Apply(_iPhoneScaler);

    public void SetGameroomScaler() => Apply(_gameRoomScaler);

    private void Apply(PlatformScaler scaler)
    {
        var canvasScaler = GetComponent<CanvasScaler>();
        // Without a CanvasScaler on the object the call has no effect.
        if (canvasScaler == null) return;
        canvasScaler.referenceResolution = new Vector2(scaler.Width, scaler.Height);
        canvasScaler.screenMatchMode = scaler.MatchMode;
    }
}
