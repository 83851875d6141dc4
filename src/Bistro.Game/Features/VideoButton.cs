using Bistro.Game.Ads;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// Keeps a watch-a-video button pressable only while a video can be shown, so a press never silently does nothing.
/// </summary>
public sealed class VideoButton : Component
{
    private UiButton? _button;

    public override void OnCreate() => _button = GetComponent<UiButton>();

    public override void OnTick()
    {
        if (_button == null) return;
        var ads = ZADManager_ver1.instance;
        _button.interactable = ads != null && ads.IsAnyRewardedVideoReady();
    }
}
