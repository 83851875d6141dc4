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
    }
}
