using Engine;

namespace TorvaneGames.Utility;

/// <summary>A Catmull-Rom spline through the current positions of its control points (at least two).</summary>
public class CatmullRomSpline : Behaviour
{
    public Transform[] controlPointsList = [];
    public bool isLooping = true;

    /// <summary>From point 1 (t = 0) to point N - 1 (t = 1), each of the N - 2 segments taking an equal share of t.</summary>
    public Vector3 GetPath(float t)
    {
        var n = controlPointsList.Length;
        var s = (n - 2) * t;
        var i = (int)MathF.Floor(s);
        var p0 = controlPointsList[ClampListPos(i)].position;
        var p1 = controlPointsList[i + 1].position;
        var p2 = controlPointsList[ClampListPos(i + 2)].position;
        var p3 = controlPointsList[ClampListPos(i + 3)].position;
        return GetCatmullRomPosition(s - i, p0, p1, p2, p3);
    }

    /// <summary>
    /// The editor's refresh: draws every segment in white; without looping the segments from the first point and
    /// the last two are left out. Nothing at run time calls it.
    /// </summary>
    public void OnDrawGizmos()
    {
        var n = controlPointsList.Length;
        for (var i = 0; i < n; i++)
        {
            if (!isLooping && (i == 0 || i == n - 2 || i == n - 1)) continue;
            DisplayCatmullRomSpline(i);
        }
    }

    /// <summary>Draws the segment from point <paramref name="pos"/> to the next as 5 straight pieces.</summary>
    public void DisplayCatmullRomSpline(int pos)
    {
        var p0 = controlPointsList[ClampListPos(pos - 1)].position;
        var p1 = controlPointsList[pos].position;
        var p2 = controlPointsList[ClampListPos(pos + 1)].position;
        var p3 = controlPointsList[ClampListPos(pos + 2)].position;
        var from = p1;
        for (var i = 1; i <= 5; i++)
        {
            var to = GetCatmullRomPosition(i / 5f, p0, p1, p2, p3);
            Debug.DrawLine(from, to, Color.white);
            from = to;
        }
    }

    public int ClampListPos(int pos)
    {
        var n = controlPointsList.Length;
        if (pos < 0) return n - 1;
        if (pos > n) return 1;
        if (pos == n) return 0;
        return pos;
    }

    /// <summary>The uniform segment from p1 (t = 0) to p2 (t = 1).</summary>
    public Vector3 GetCatmullRomPosition(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var a = 2f * p1;
        var b = p2 - p0;
        var c = 2f * p0 - 5f * p1 + 4f * p2 - p3;
        var d = -p0 + 3f * p1 - 3f * p2 + p3;
        return 0.5f * (a + b * t + c * (t * t) + d * (t * t * t));
    }
}
