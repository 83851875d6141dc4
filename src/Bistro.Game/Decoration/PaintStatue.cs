using Bistro.Game.Simulation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>
/// The decoration point of a room: stepping on it or tapping it opens the decoration panel for the room. Its trigger
/// is off while the panel is open and comes back once the chef has stepped off, so closing never reopens it at once.
/// </summary>
public sealed class PaintStatue : Component
{
    public int roomNo;
    public ContactVolume? boxCollider;
    private bool _waitingForStepOff;

    public override void OnShown() => boxCollider ??= GetComponent<ContactVolume>() ?? GetComponentInChildren<ContactVolume>(true);

    public void OnOpenRootViewManager()
    {
        if (boxCollider is { IsEnabled: false }) return;
        RoomViewManager.instance?.OnShowRootViewPanel(roomNo, this);
    }

    /// <summary>The panel closed: the trigger returns when the chef no longer stands on the point.</summary>
    public void OnPanelClosed()
    {
        _waitingForStepOff = true;
        if (!ChefOnPoint()) Restore();
        else ResumeTicks();
    }

    // Out of the ticks unless waiting for the chef to step off (the only thing a tick does).
    public override void OnTick()
    {
        if (_waitingForStepOff && !ChefOnPoint()) Restore();
        if (!_waitingForStepOff) PauseTicks();
    }

    private void Restore()
    {
        _waitingForStepOff = false;
        if (boxCollider != null) boxCollider.IsEnabled = true;
    }

    public bool WaitingForStepOff => _waitingForStepOff;

    private bool ChefOnPoint()
    {
        var chef = PlayerManager.instance;
        if (chef == null || chef.IsDestroyed || boxCollider == null) return false;
        var chefVolume = chef.GetComponent<ContactVolume>();
        if (chefVolume == null) return false;
        // The point's box stands unturned; the chef's turns with the chef, so it counts as wide as its diagonal.
        var a = boxCollider.transform.Position + boxCollider.Center;
        var b = chef.transform.Position + chefVolume.Center;
        float chefReach = new System.Numerics.Vector2(chefVolume.Size.X, chefVolume.Size.Z).Length() * 0.5f;
        var reach = boxCollider.Size * 0.5f + new System.Numerics.Vector3(chefReach);
        return MathF.Abs(a.X - b.X) < reach.X && MathF.Abs(a.Z - b.Z) < reach.Z;
    }
}
