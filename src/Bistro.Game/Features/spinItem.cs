using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>A prize on the lucky-spin wheel: its kind and, for cash, the amount.</summary>
public sealed class spinItem : Component
{
    public REWARD_TYPE tYPE;
    public int num;
}
