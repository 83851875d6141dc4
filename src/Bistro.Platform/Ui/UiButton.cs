namespace Bistro.Platform.Ui;

/// <summary>A button: a click runs <see cref="onClick"/>.</summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>
    /// Handlers run on each click, in the order added (<c>button.onClick += Handler</c>). A clone of an object
    /// template keeps the template's handlers, so bind handlers after cloning.
    /// </summary>
    public Action? onClick;

    /// <inheritdoc />
    protected override void OnClicked()
    {
        if (onClick == null) return;
        // Each handler runs even if an earlier one fails, as each would be a separate listener.
        // Walked in place: a click makes no array of its handlers.
        foreach (var d in Delegate.EnumerateInvocationList(onClick))
            World.SafeCall(d, this);
    }
}
