using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>The bubble over a seated customer's head showing the ordered dish's picture.</summary>
public sealed class OrderBubble : Component
{
    /// <summary>Name of the dish picture.</summary>
    public string sprite = "";

    /// <summary>Shows the bubble with <paramref name="picture"/> in it, published to the window as the look's inset dish.</summary>
    // The model names of the few dishes, made once each.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Insets = new();

    public void Show(string picture)
    {
        sprite = picture;
        var look = GetComponent<Renderable>();
        if (look != null) look.Inset = picture.Length == 0 ? null : Insets.GetOrAdd(picture, static p => "dish:" + p);
        gameObject.SetActive(true);
    }
}
