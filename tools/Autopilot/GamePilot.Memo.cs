namespace Autopilot;

/// <summary>
/// What the pilot works out again every frame from inputs that mostly carry on from the last: a descent and a
/// speed curve are the same sequence a step further on. Each is kept with its inputs, bit for bit, and served
/// only where recomputing it would run the very same operations on the very same values.
/// </summary>
public sealed partial class GamePilot
{
    private readonly TravelCurve _zLess = new(), _zMore = new(), _xLess = new(), _xMore = new();
    private readonly Descent _descent = new();

    /// <summary>
    /// Travel with one key held (see <see cref="Travel"/>) from one start, for any count of steps. The travel of n
    /// steps is the running sum of the speeds after each step, added left to right, so it is the travel of n - 1
    /// steps plus the n-th speed: the sums are kept as far as they were asked for, and extended.
    /// </summary>
    internal sealed class TravelCurve
    {
        private int _speed, _accel, _soft, _margin, _bleed;
        private bool _capsOff;
        private bool _known;
        // Room for the longest ask (a bounce period is at most 1000 steps) made up front, so play allocates none.
        private float[] _sums = new float[1001];
        private int _count;
        private float _v;
        private bool _capped;

        public float Travel(float speed, float accel, float soft, float margin, float bleed, bool capsOff, int steps)
        {
            if (steps <= 0) return 0f;
            int s = Bits(speed), a = Bits(accel), so = Bits(soft), m = Bits(margin), b = Bits(bleed);
            if (!_known || s != _speed || a != _accel || so != _soft || m != _margin || b != _bleed || capsOff != _capsOff)
            {
                (_speed, _accel, _soft, _margin, _bleed, _capsOff, _known) = (s, a, so, m, b, capsOff, true);
                _v = speed;
                _capped = false;
                _count = 0;
                _sums[0] = 0f;
            }
            if (steps > _count)
            {
                if (_sums.Length <= steps) Array.Resize(ref _sums, Math.Max(steps + 1, _sums.Length * 2));
                var sums = _sums.AsSpan(0, steps + 1);
                var k = _count + 1;
                var sum = sums[_count];
                var v = _v;
                if (!_capped)
                {
                    // The caps hoisted: the same sums of the same values as each step would make them.
                    float high = soft + margin, low = -soft - margin;
                    for (; k < sums.Length; k++)
                    {
                        var next = v + accel;
                        if (next > soft) next -= bleed;
                        if (next > high && !capsOff) next = high;
                        if (next < -soft) next += bleed;
                        if (next < low && !capsOff) next = low;
                        var capped = next == v;
                        v = next;
                        sum += v;
                        sums[k] = sum;
                        if (capped)
                        {
                            // Once a step leaves the speed where it was, it stays there: the rest add it again.
                            _capped = true;
                            k++;
                            break;
                        }
                    }
                }
                for (; k < sums.Length; k++)
                {
                    sum += v;
                    sums[k] = sum;
                }
                _v = v;
                _count = steps;
            }
            return _sums[steps];
        }
    }

    /// <summary>
    /// The last descent <see cref="Contact"/> followed, state by state. A start equal to one of its states
    /// has the same future: its contact comes as many steps sooner.
    /// </summary>
    internal sealed class Descent
    {
        // The start is most often the kept one's next state, or the one after: a few are kept.
        private const int Kept = 4;
        private readonly float[] _y = new float[Kept], _vy = new float[Kept];
        private readonly int[] _jet = new int[Kept], _doing = new int[Kept];
        private readonly bool[] _gravity = new bool[Kept];
        private int _g, _dt;
        private int _length;
        private int _contact;

        /// <summary>Steps to contact from the start, when it is a kept state of the last descent that found one; else -1.</summary>
        public int Find(float g, float dt, float y, float vy, bool gravity, int jetLeft, int doing)
        {
            if (Bits(g) != _g || Bits(dt) != _dt) return -1;
            int yb = Bits(y), vb = Bits(vy);
            for (var k = 0; k < _length; k++)
                if (Bits(_y[k]) == yb && Bits(_vy[k]) == vb && _gravity[k] == gravity && _jet[k] == jetLeft && _doing[k] == doing)
                    return _contact - k;
            return -1;
        }

        public void Begin(float g, float dt)
        {
            _g = Bits(g);
            _dt = Bits(dt);
            _length = 0;
        }

        /// <summary>The state checked at step <paramref name="s"/>.</summary>
        public void Record(int s, float y, float vy, bool gravity, int jetLeft, int doing)
        {
            if (s >= Kept) return;
            _y[s] = y;
            _vy[s] = vy;
            _gravity[s] = gravity;
            _jet[s] = jetLeft;
            _doing[s] = doing;
            _length = s + 1;
        }

        /// <summary>The contact came at step <paramref name="s"/>; a descent that found none within the limit keeps nothing.</summary>
        public void End(int s, bool found)
        {
            _contact = s;
            if (!found) _length = 0;
        }
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
