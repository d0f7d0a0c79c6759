namespace Engine;

/// <summary>The physics of the current engine.</summary>
public static class Physics
{
    /// <summary>Below this horizontal distance a launch goes straight up.</summary>
    public const float MinHorizontalDistance = 1e-3f;

    private static PhysicsWorld World => EngineContext.Current.WorldPhysics;

    /// <summary>World gravity, (0, -9.81, 0) unless changed; each engine has its own.</summary>
    public static Vector3 gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// The launch velocity that carries a body from <paramref name="start"/> to <paramref name="end"/> in
    /// <paramref name="time"/> seconds under the world's gravity: (end − start) / time − gravity · time / 2. A target
    /// closer than <see cref="MinHorizontalDistance"/> sideways gives no sideways speed.
    /// </summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 end, float time)
        => LaunchVelocity(start, end, time, World.Gravity);

    /// <summary>The launch velocity under the given gravity (see the overload without it).</summary>
    public static Vector3 LaunchVelocity(Vector3 start, Vector3 end, float time, Vector3 gravity)
    {
        if (!(time > 0f) || float.IsInfinity(time))
        {
            Debug.LogError("A launch velocity needs a flight time above 0 seconds; the body is not launched.");
            return Vector3.zero;
        }
        var d = end - start;
        var v = d / time - gravity * (0.5f * time);
        // Gravity is vertical here, so "sideways" is the plane across it.
        var up = gravity.sqrMagnitude > 0f ? -gravity.normalized : Vector3.up;
        var side = d - up * Vector3.Dot(d, up);
        if (side.magnitude < MinHorizontalDistance)
        {
            var vertical = Vector3.Dot(v, up);
            v = up * vertical;
        }
        return v;
    }
}
