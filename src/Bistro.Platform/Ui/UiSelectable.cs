using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>
/// Something the pointer presses: a button or a toggle. A press that starts on it and ends on it clicks it, if it
/// is interactable and shown at both ends. While held with the pointer over it, it draws at
/// <see cref="pressedScale"/>; while not interactable, it and everything below it draw tinted by
/// <see cref="disabledTint"/>. Its rectangle counts for hit tests even without an image.
/// </summary>
public abstract class UiSelectable : Component
{
    /// <summary>Whether presses click it; when false it still blocks the pointer but does nothing and looks dimmed.</summary>
    public bool interactable = true;

    /// <summary>Draw scale while pressed.</summary>
    public float pressedScale = 0.95f;

    /// <summary>Tint over the element and its children while not interactable.</summary>
    public UiColor disabledTint = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>Draw scale while the mouse rests over it (and nothing is pressed).</summary>
    public float hoverScale = 1.06f;

    /// <summary>What a tooltip says it does (with its key, if it has one); null for none. Controls that show only an icon need one.</summary>
    public string? tooltip;

    /// <summary>Pressing it plays a video: the focus ring never starts on it.</summary>
    public bool costsVideo;

    /// <summary>The mouse rests over it, nothing is pressed, and it is interactable: it shows the hover look.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press began on it and the pointer is still held (wherever it is now).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Pressed and the pointer is over it: it shows the pressed look.</summary>
    public bool ShowsPressed { get; internal set; }

    /// <summary>Clicks it as a press would, if it is interactable and shown; returns whether it did.</summary>
    public bool Click()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        OnClicked();
        return true;
    }

    /// <summary>What a click does.</summary>
    protected abstract void OnClicked();

    /// <inheritdoc />
    public override void OnHidden()
    {
        IsPressed = false;
        ShowsPressed = false;
        IsHovered = false;
    }
}
