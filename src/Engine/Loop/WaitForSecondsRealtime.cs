namespace Engine;

/// <summary>Waits this many seconds of unscaled time: goes on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double _until = double.NaN;

    public WaitForSecondsRealtime(float time) => waitTime = time;

    public float waitTime { get; set; }

    public override bool keepWaiting
    {
        get
        {
            var now = Time.unscaledTimeAsDouble;
            if (double.IsNaN(_until)) _until = now + waitTime;
            if (now < _until - TimeState.Tolerance) return true;
            _until = double.NaN;
            return false;
        }
    }

    public override void Reset() => _until = double.NaN;
}
