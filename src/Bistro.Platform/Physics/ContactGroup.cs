using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>
/// Makes its object and everything below it one rigid body for contacts: volumes inside the group never meet each
/// other (a contact between two of them ends once they share the group), and the rest of the world meets the group
/// through one box around all of it, so a stack of carried things costs about as much as one volume.
/// The nearest group above a volume is the one it belongs to.
/// </summary>
public sealed class ContactGroup : Component
{
    // Registration with the physics world; a clone copies these, so they count only while Owner is this group.
    internal object? Owner;
    internal PhysicsWorld? Physics;
    internal int Index = -1;

    internal bool IsRegisteredWith(PhysicsWorld physics) => ReferenceEquals(Owner, this) && ReferenceEquals(Physics, physics);

    /// <inheritdoc />
    public override void OnShown() => PhysicsWorld.Of(World).Register(this);

    /// <inheritdoc />
    public override void OnHidden() => World.GetSystem<PhysicsWorld>()?.Unregister(this);

    /// <inheritdoc />
    public override void OnDestroyed() => World.GetSystem<PhysicsWorld>()?.Unregister(this);
}
