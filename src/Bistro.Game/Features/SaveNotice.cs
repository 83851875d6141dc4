using Bistro.Platform.Runtime;
using Bistro.Platform.Storage;

namespace Bistro.Game.Features;

/// <summary>Says once, for a few seconds, that progress cannot be saved (the disk is full or cannot be written); play goes on.</summary>
public sealed class SaveNotice : Component
{
    public const string Text = "Progress cannot be saved: the disk is full or cannot be written";
    public const float ShowSeconds = 8f;

    public GameObject notice = null!; // filled by HudBuilder

    private SaveStatus? _status;
    private double _hideAt = -1;

    public override void OnStart()
    {
        _status = World.GetService<SaveStatus>();
        notice.SetActive(false);
    }

    public override void OnTick()
    {
        if (_hideAt >= 0)
        {
            if (World.Time.UnscaledTime >= _hideAt) Hide();
            return;
        }
        if (_status is not { CannotSave: true } || World.GetService<SaidMarker>() != null) return;
        World.SetService(new SaidMarker());
        World.Log.Info("Telling the player that progress cannot be saved: " + _status.Reason);
        notice.SetActive(true);
        _hideAt = World.Time.UnscaledTime + ShowSeconds;
    }

    private void Hide()
    {
        notice.SetActive(false);
        _hideAt = double.MaxValue;
    }

    /// <summary>The notice has been shown in this world: once per run, not per scene (a switch builds the HUD again).</summary>
    private sealed class SaidMarker;
}
