using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// A short line that pops up under the top bar to confirm a purchase ("Table bought!"), one at a time: a line said
/// while another shows waits its turn. It takes no presses.
/// </summary>
public sealed class Toast : Component
{
    public const float ShowSeconds = 1.8f;
    private const int MaxWaiting = 3;

    public GameObject pill = null!;
    public UiLabel text = null!;

    private readonly Queue<string> _waiting = new();
    private double _hideAt;

    /// <summary>The line on screen now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Raised with every line as it appears (for tests and the log).</summary>
    public event Action<string>? Shown;

    /// <summary>Says <paramref name="message"/> on the HUD of the running scene, if there is one.</summary>
    public static void Say(string message) => CanvasUiManager.instace?.toast?.Show(message);

    // The simulation's notices (a buy point paid, a waiter hired) come through the world, not through the HUD.
    public override void OnCreate() => Notice.Listen(World, Show);

    public override void OnDestroyed() => Notice.StopListening(World, Show);

    public void Show(string message)
    {
        // The same line twice in a row (two upgrades in a breath) shows once, a little longer.
        if (message == Current) { _hideAt = World.Time.UnscaledTime + ShowSeconds; return; }
        if (Current != null)
        {
            if (_waiting.Count < MaxWaiting) _waiting.Enqueue(message);
            return;
        }
        Pop(message);
    }

    private void Pop(string message)
    {
        Current = message;
        text.text = message;
        _hideAt = World.Time.UnscaledTime + ShowSeconds;
        pill.SetActive(true);
        var t = pill.Transform;
        World.Tweens.Kill(t);
        t.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        t.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
        World.Log.Info("Toast: ", message);
        Shown?.Invoke(message);
    }

    public override void OnTick()
    {
        if (Current == null) return;
        // A full-screen ad over the game (one follows a new room) holds the toast until the player can see it.
        if (World.GetService<AdStage>()?.Current != null) _hideAt = Math.Max(_hideAt, World.Time.UnscaledTime + ShowSeconds * 0.5);
        if (World.Time.UnscaledTime < _hideAt) return;
        Current = null;
        pill.SetActive(false);
        if (_waiting.Count > 0) Pop(_waiting.Dequeue());
    }
}
