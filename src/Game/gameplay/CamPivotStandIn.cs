namespace Game.Gameplay;

/// <summary>
/// Stand-in for the camera pivot's reset of its intro texts, which the final fall calls and which is not in this
/// branch yet. The pivot's own member takes precedence over this extension; the file goes when it arrives.
/// </summary>
internal static class CamPivotStandIn
{
    extension(QL_CamPivot pivot)
    {
        public void DrawTextInit()
        {
        }
    }
}
