using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>The timed double-income and double-experience boosts.</summary>
public sealed class DoubleBuffPanel : Component
{
    public static DoubleBuffPanel? instance;
    public bool isDoublingCash;
    public bool isDoublingExp;

    public override void OnCreate() => instance = this;

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
