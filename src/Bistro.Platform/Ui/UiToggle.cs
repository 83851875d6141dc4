using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/>. The look follows the state: <see cref="graphicOn"/> is
/// shown only while on and <see cref="graphicOff"/> only while off, and the image on the toggle's own object
/// takes <see cref="onColor"/>/<see cref="offColor"/> and <see cref="onSprite"/>/<see cref="offSprite"/> when set.
/// </summary>
public sealed class UiToggle : UiSelectable
{
    private bool _isOn;

    /// <summary>Shown while on (a check mark).</summary>
    public GameObject? graphicOn;

    /// <summary>Shown while off.</summary>
    public GameObject? graphicOff;

    /// <summary>Colour of the toggle's own image while on, if set.</summary>
    public UiColor? onColor;

    /// <summary>Colour of the toggle's own image while off, if set.</summary>
    public UiColor? offColor;

    /// <summary>Picture of the toggle's own image while on, if set.</summary>
    public string? onSprite;

    /// <summary>Picture of the toggle's own image while off, if set.</summary>
    public string? offSprite;

    /// <summary>Runs with the new state whenever <see cref="isOn"/> changes, by a click or by code.</summary>
    public Action<bool>? onValueChanged;

    /// <summary>The state; setting a different value updates the look and runs <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { ApplyLook(); return; }
            _isOn = value;
            ApplyLook();
            if (onValueChanged == null || gameObject == null) return;
            foreach (var d in onValueChanged.GetInvocationList())
            {
                var handler = (Action<bool>)d;
                bool now = value;
                World.SafeCall(() => handler(now), this);
            }
        }
    }

    /// <summary>Sets the state and the look without running <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ApplyLook();
    }

    /// <summary>Brings the look in line with the state (after changing the look fields).</summary>
    public void ApplyLook()
    {
        if (gameObject == null) return;
        if (graphicOn != null && !graphicOn.IsDestroyed) graphicOn.SetActive(_isOn);
        if (graphicOff != null && !graphicOff.IsDestroyed) graphicOff.SetActive(!_isOn);
        var image = gameObject.GetComponent<UiImage>();
        if (image == null) return;
        var col = _isOn ? onColor : offColor;
        if (col.HasValue) image.color = col.Value;
        var sprite = _isOn ? onSprite : offSprite;
        if (sprite != null) image.sprite = sprite;
    }

    /// <inheritdoc />
    public override void OnShown() => ApplyLook();

    /// <inheritdoc />
    protected override void OnClicked() => isOn = !_isOn;
}
