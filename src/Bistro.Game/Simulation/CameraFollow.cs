using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>Keeps the camera behind and above the chef with a critically damped follow; its rotation never changes.</summary>
public sealed class CameraFollow : Component
{
    public static CameraFollow? Main { get; private set; }

    public float distance = 9f;
    public float height = 13f;
    public float smoothness = 0.25f;
    public Transform? camTarget;
    public Vector3 velocity;

    public override void OnCreate() => Main = this;

    public override void OnDestroyed()
    {
        if (Main == this) Main = null;
    }

    public override void OnLateTick()
    {
        if (camTarget == null || camTarget.GameObject.IsDestroyed) return;
        var t = camTarget.Position;
        var goal = new Vector3(t.X, t.Y + height, t.Z - distance);
        transform.Position = SmoothDamp(transform.Position, goal, ref velocity, smoothness, World.Time.DeltaTime);
    }

    /// <summary>Critically damped spring towards <paramref name="target"/>, with no speed limit.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the goal.
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
