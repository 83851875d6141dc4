using Bistro.Game.Ads;
using Bistro.Game.Scene;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// Keeps a watch-a-video button pressable only while a video can be shown, so a press never silently does nothing;
/// while it is grey its caption says why.
/// </summary>
public sealed class VideoButton : Component
{
    public const string NoVideoText = "No video ready, try again soon";
    /// <summary>The same on a button too small to hold the whole line readably.</summary>
    public const string NoVideoShortText = "No video yet";
    /// <summary>The same on the smallest buttons (a decoration card's), which give it their whole face.</summary>
    public const string NoVideoTinyText = "No video";
    private const float NarrowWidth = 240f, TinyWidth = 160f;

    private UiButton? _button;
    private UiLabel? _caption, _why;
    private GameObject? _icon;
    private bool? _shownReady;

    /// <summary>What the grey button says instead of its caption.</summary>
    public string WhyText => _why?.text ?? "";

    /// <summary>The explanation is on show (the button is grey).</summary>
    public bool SaysWhy => _why != null && _why.gameObject.ActiveSelf;

    public override void OnCreate() => _button = GetComponent<UiButton>();

    public override void OnStart()
    {
        _caption = transform.Find("Caption")?.GameObject.GetComponent<UiLabel>();
        var own = GetComponent<UiRect>();
        if (own == null) return;
        var capRect = _caption?.gameObject.GetComponent<UiRect>();
        bool tiny = own.sizeDelta.X < TinyWidth, narrow = own.sizeDelta.X < NarrowWidth;
        // A tiny button gives the line its whole face, its video icon stepping aside meanwhile.
        if (tiny) _icon = transform.Find("Icon")?.GameObject;
        var at = capRect != null && !tiny
            ? Place.At(UiKit.Centre, capRect.anchoredPosition.X, 0, capRect.sizeDelta.X, capRect.sizeDelta.Y)
            : Place.At(UiKit.Centre, 0, 0, own.sizeDelta.X - 12, own.sizeDelta.Y - 6);
        float size = (_caption?.fontSize ?? 30f) * (narrow ? 0.8f : 0.62f);
        string text = tiny ? NoVideoTinyText : narrow ? NoVideoShortText : NoVideoText;
        _why = UiKit.Label(World, transform, "NoVideo", text, at, size, UiColor.White);
        _why.wrap = true;
        _why.outline = true;
        _why.outlineColor = UiKit.Ink.WithAlpha(0.35f);
        // Never below the size the HUD keeps readable at the smallest window.
        _why.minFontSize = MathF.Max(HudBuilder.SmallestFontSize, size * 0.6f);
        _why.gameObject.SetActive(false);
    }

    public override void OnTick()
    {
        if (_button == null) return;
        var ads = ZADManager_ver1.instance;
        bool ready = ads != null && ads.IsAnyRewardedVideoReady();
        _button.interactable = ready;
        if (ready == _shownReady || _why == null) return;
        _shownReady = ready;
        _why.gameObject.SetActive(!ready);
        _caption?.gameObject.SetActive(ready);
        _icon?.SetActive(ready);
    }
}
