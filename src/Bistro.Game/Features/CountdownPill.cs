using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// A countdown pill that is also its offer's button: while no time runs only its round picture shows, so it keeps
/// clear of the floor beside it; while time runs it opens to the countdown.
/// </summary>
public sealed class CountdownPill : Component
{
    public const float IdleWidth = 56f, RunningWidth = 210f;

    public UiLabel label = null!;
    private UiRect? _rect;
    private bool? _idle;

    public override void OnTick()
    {
        bool idle = label.text == CanvasUiManager.IdleCountdown;
        if (idle == _idle) return;
        _idle = idle;
        _rect ??= GetComponent<UiRect>();
        if (_rect == null) return;
        float w = idle ? IdleWidth : RunningWidth;
        _rect.sizeDelta = new Vector2(w, _rect.sizeDelta.Y);
        label.gameObject.SetActive(!idle);
    }
}
