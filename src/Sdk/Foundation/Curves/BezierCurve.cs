using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// A cubic Bézier curve on saved points: A (start), B (start control), C (end control), D (end). The points are
/// copied from the four objects in the editor; moving the objects at run time does not change the curve.
/// </summary>
public class BezierCurve : Behaviour
{
    public Transform? startPoint;
    public Transform? endPoint;
    public Transform? controlPointStart;
    public Transform? controlPointEnd;

    public Vector3 A;
    public Vector3 B;
    public Vector3 C;
    public Vector3 D;

    /// <summary>
    /// The editor's refresh: saves the four objects' current world positions as A to D, then draws the curve in
    /// white as 50 straight pieces and the two control arms (A to B, C to D) in green. Nothing at run time calls it.
    /// </summary>
    public void OnDrawGizmos()
    {
        if (startPoint == null || controlPointStart == null || controlPointEnd == null || endPoint == null) return;
        A = startPoint.position;
        B = controlPointStart.position;
        C = controlPointEnd.position;
        D = endPoint.position;
        var from = A;
        for (var i = 1; i <= 50; i++)
        {
            var to = GetPath(i / 50f);
            Debug.DrawLine(from, to, Color.white);
            from = to;
        }
        Debug.DrawLine(A, B, Color.green);
        Debug.DrawLine(C, D, Color.green);
    }

    public Vector3 GetPath(float t) => DeCasteljausAlgorithm(t);

    public Vector3 DeCasteljausAlgorithm(float t)
    {
        var u = 1f - t;
        var e = u * A + t * B;
        var f = u * B + t * C;
        var g = u * C + t * D;
        var h = u * e + t * f;
        var k = u * f + t * g;
        return u * h + t * k;
    }
}
