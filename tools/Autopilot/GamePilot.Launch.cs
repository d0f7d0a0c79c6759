namespace Autopilot;

/// <summary>Jets and boosts as steps of the route: a hop onto one carries the robot over a gap no bounce crosses.</summary>
public sealed partial class GamePilot
{
    private int[] _launchCost = new int[256];

    /// <summary>Fewest hops to the end from a launcher on a held line (by index), <paramref name="carry"/> lines at most; unreachable when the line has none.</summary>
    private void UpdateLaunchCost(int i, int line, int lines, int end, int carry)
    {
        if (_launchCost.Length < lines) _launchCost = new int[Math.Max(lines, _launchCost.Length * 2)];
        var best = Unreachable;
        if (carry > 0 && line < end)
            for (var next = i + 1; next <= Math.Min(lines - 1, i + carry); next++)
                best = Math.Min(best, Arrival(next, 0));
        _launchCost[i] = best >= Unreachable ? Unreachable : best + 1;
    }

    /// <summary>
    /// Fewest hops to the end from landing on a held line (by index), on a block or a launcher, by a hop of that
    /// many lines (a flight's landing counts as from a standstill).
    /// </summary>
    private int Arrival(int i, int hop) => Math.Min(_cost[i * ArrivalHops + Math.Clamp(hop, 0, ArrivalHops - 1)], _launchCost[i]);

    private int LaunchLineCost(int line)
    {
        var i = line - _field.FirstLine;
        return i < 0 || i >= _field.EndLine - _field.FirstLine ? Unreachable : _launchCost[i];
    }
}
