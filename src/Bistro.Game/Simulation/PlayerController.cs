using System.Numerics;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>Walks the chef at full speed in the joystick's direction and turns it to face the way it goes.</summary>
public sealed class PlayerController : Component
{
    public Joystick? joystick;
    public CharacterMover controller = null!;
    public AnimationFlags? anim;
    public float speed = 6f;
    public float gravity = 20f;
    public Vector3 moveDirection;

    public override void OnStart()
    {
        controller ??= GetComponent<CharacterMover>()!;
        anim ??= GetComponentInChildren<AnimationFlags>();
    }

    public override void OnTick()
    {
        if (Economy.Current.PopUpOpen) return;
        var d = joystick?.direction ?? Vector2.Zero;
        float dt = World.Time.DeltaTime;
        if (controller.IsGrounded)
        {
            moveDirection = new Vector3(d.X, 0, d.Y);
            if (moveDirection.LengthSquared() >= 1e-10f)
                transform.Rotation = MathUtil.LookRotation(moveDirection, Vector3.UnitY);
            moveDirection *= speed;
        }
        moveDirection.Y -= gravity * dt;
        controller.Move(moveDirection * dt);
        anim?.SetBool("Run", d.LengthSquared() >= 1e-10f);
    }

    /// <summary>Steps the chef aside, out of a table or waiter spot that just appeared.</summary>
    public void SidePos() => controller.Move(new Vector3(2.5f, 0, 0));
}
