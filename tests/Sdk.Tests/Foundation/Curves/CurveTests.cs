/*
 * Checks the points that the two curve components compute, the debug lines they draw, and a
 * component that follows another object's transform. Objects are created and changed inside
 * `_host.Run`, where the engine is current, and the follower is also carried through frames with
 * `_host.Step`. The curve tests compare computed points with the control points they must pass
 * through, and the drawing tests clear the shared debug lines first so that only their own are
 * counted.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Curves;

public sealed class CurveTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares each coordinate to four decimals, as the curves are computed in floats and need not
    /// hit a point exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.z, actual.z, 4);
    }

    [Fact]
    public void The_bezier_curve_runs_from_A_to_D_on_its_saved_points()
    {
        _host.Run(() =>
        {
            var curve = new GameObject("Curve").AddComponent<BezierCurve>();
            curve.A = new Vector3(0, 0, 0);
            curve.B = new Vector3(1, 2, 0);
            curve.C = new Vector3(3, 2, 0);
            curve.D = new Vector3(4, 0, 1);
            // The object is moved but no refresh follows, so the path must still start at the
            // saved A and not at (50, 50, 50).
            curve.startPoint = new GameObject("moved").transform;
            curve.startPoint.position = new Vector3(50, 50, 50);
            Near(curve.A, curve.GetPath(0));
            Near(curve.D, curve.GetPath(1));
            // At one half the cubic's weights are 1/8, 3/8, 3/8 and 1/8, which gives (2, 1.5,
            // 0.125) for these points.
            Near((curve.A + 3 * curve.B + 3 * curve.C + curve.D) / 8, curve.GetPath(0.5f));
        });
    }

    [Fact]
    public void The_bezier_refresh_saves_the_objects_positions_and_draws_the_curve_and_its_arms()
    {
        _host.Run(() =>
        {
            var curve = new GameObject("Curve").AddComponent<BezierCurve>();
            Transform At(Vector3 p)
            {
                var t = new GameObject("P").transform;
                t.position = p;
                return t;
            }
            curve.startPoint = At(new Vector3(0, 0, 0));
            curve.controlPointStart = At(new Vector3(1, 2, 0));
            curve.controlPointEnd = At(new Vector3(3, 2, 0));
            curve.endPoint = At(new Vector3(4, 0, 1));
            var lines = EngineContext.Current.DebugLines;
            lines.Clear();

            // Drawing is also what copies the four objects' positions into A to D; GetPath reads
            // only those copies.
            curve.OnDrawGizmos();
            Assert.Equal((new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(3, 2, 0), new Vector3(4, 0, 1)), (curve.A, curve.B, curve.C, curve.D));
            var drawn = lines.Lines.ToArray();
            // Fifty pieces of the curve and then two arms, A to B and C to D.
            Assert.Equal(52, drawn.Length);
            Assert.All(drawn[..50], l => Assert.Equal(Color.white, l.Color));
            Near(curve.A, drawn[0].Start);
            // Piece 24 counted from zero is the 25th of 50, so it ends at 25/50, the middle of the
            // path.
            Near(curve.GetPath(0.5f), drawn[24].End);
            Near(curve.D, drawn[49].End);
            // Each piece begins exactly where the one before ended, so the drawn curve has no
            // gaps.
            for (var i = 1; i < 50; i++) Assert.Equal(drawn[i - 1].End, drawn[i].Start);
            Assert.Equal(new DebugLine(curve.A, curve.B, Color.green), drawn[50]);
            Assert.Equal(new DebugLine(curve.C, curve.D, Color.green), drawn[51]);

            // Between refreshes the curve keeps its saved points.
            curve.endPoint.position = new Vector3(9, 9, 9);
            Near(new Vector3(4, 0, 1), curve.GetPath(1));
            curve.OnDrawGizmos();
            Near(new Vector3(9, 9, 9), curve.GetPath(1));
        });
    }

    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(false, new[] { 1, 2 })]
    public void The_spline_draws_its_segments_in_five_pieces_each(bool looping, int[] segments)
    {
        _host.Run(() =>
        {
            var spline = new GameObject("Spline").AddComponent<CatmullRomSpline>();
            spline.isLooping = looping;
            spline.controlPointsList = Enumerable.Range(0, 5).Select(i =>
            {
                var t = new GameObject("P" + i).transform;
                t.position = new Vector3(i, i * i, 0);
                return t;
            }).ToArray();
            var lines = EngineContext.Current.DebugLines;
            lines.Clear();

            spline.OnDrawGizmos();
            var drawn = lines.Lines.ToArray();
            // Five pieces a segment: 25 lines when looping, 10 when open.
            Assert.Equal(segments.Length * 5, drawn.Length);
            Assert.All(drawn, l => Assert.Equal(Color.white, l.Color));
            for (var k = 0; k < segments.Length; k++)
            {
                var i = segments[k];
                Near(spline.controlPointsList[i].position, drawn[k * 5].Start);
                // For the last looping segment i + 1 is 5, which wraps to 0, so the loop closes at
                // the first point.
                Near(spline.controlPointsList[spline.ClampListPos(i + 1)].position, drawn[k * 5 + 4].End);
            }
        });
    }

    [Fact]
    public void The_spline_through_five_points_runs_from_the_second_to_the_last()
    {
        _host.Run(() =>
        {
            var spline = new GameObject("Spline").AddComponent<CatmullRomSpline>();
            spline.controlPointsList = Enumerable.Range(0, 5).Select(i =>
            {
                var t = new GameObject("P" + i).transform;
                t.position = new Vector3(i, i * i, 0);
                return t;
            }).ToArray();
            Near(new Vector3(1, 1, 0), spline.GetPath(0));
            // From the second point to the last there are three segments, so a third of the way is
            // the end of the first, the point (2, 4, 0).
            Near(new Vector3(2, 4, 0), spline.GetPath(1f / 3f));
            Near(new Vector3(4, 16, 0), spline.GetPath(1));
            // A position beyond 1 is not clamped but runs past the end of the points.
            Assert.ThrowsAny<IndexOutOfRangeException>(() => spline.GetPath(1.5f));

            // An index one step below the list becomes the last, 4, and those past the end wrap
            // round: 5 to 0 and 6 to 1.
            Assert.Equal([4, 4, 0, 0, 1], new[] { spline.ClampListPos(-1), spline.ClampListPos(4), spline.ClampListPos(5), spline.ClampListPos(0), spline.ClampListPos(6) });
            var p = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 3, 0) };
            // A segment runs between the two middle points; the outer two only shape its bend.
            Near(p[1], spline.GetCatmullRomPosition(0, p[0], p[1], p[2], p[3]));
            Near(p[2], spline.GetCatmullRomPosition(1, p[0], p[1], p[2], p[3]));
        });
    }

    [Fact]
    public void A_follower_tracks_only_its_axes_and_never_drifts_on_the_others()
    {
        var (target, follower) = _host.Run(() =>
        {
            var t = new GameObject("Target").transform;
            t.position = new Vector3(10, 20, 30);
            t.rotation = Quaternion.Euler(0, 45, 0);
            var f = new GameObject("Follower").AddComponent<TransformFollower>();
            f.transform.position = new Vector3(1, 2, 3);
            f.Target = t;
            // Only X is followed. The follower's x becomes 10 + 2 = 12, while y and z keep 2 and
            // 3, and the offset of 5 on y has no effect.
            f.PositionAxis.X = true;
            f.OffsetPosition = new Vector3(2, 5, 0);
            return (t, f);
        });
        // Ten frames rather than one, so that an offset added anew in each frame would show as
        // drift.
        _host.Step(10);
        Near(new Vector3(12, 2, 3), follower.transform.position);
        Assert.True(Quaternion.Angle(target.rotation, follower.transform.rotation) < 0.01f);

        _host.Run(() =>
        {
            follower.LookAt = true;
            follower.PositionAxis.Z = true;
            follower.OffsetPosition = new Vector3(0, 0, -10);
            // Applies the new settings at once, with no frame stepped in between.
            follower.Refresh();
        });
        // Z is now followed too, 30 - 10 = 20, and x has lost its offset and is 10.
        Near(new Vector3(10, 2, 20), follower.transform.position);
        // The direction from the follower at (10, 2, 20) to the target at (10, 20, 30) is (0, 18,
        // 10).
        Near(new Vector3(0, 18, 10).normalized, follower.transform.forward);

        // Without a target it stays where it was, facing the same way.
        var rotation = follower.transform.rotation;
        _host.Run(() =>
        {
            follower.Target = null;
            // The old target is moved far away, so a follower still tied to it would be seen to
            // move or turn.
            target.position = new Vector3(-50, -50, -50);
        });
        _host.Step(3);
        Near(new Vector3(10, 2, 20), follower.transform.position);
        Assert.True(Quaternion.Angle(rotation, follower.transform.rotation) < 0.01f);
        // An exception logged during the frames fails the test as well.
        Assert.Empty(_host.Lines(LogType.Exception));
    }
}
