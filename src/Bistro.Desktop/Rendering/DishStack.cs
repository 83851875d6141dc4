using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Keeps the stack on the chef's back readable: the bottom <see cref="MaxDrawn"/> dishes are drawn, the rest are
/// left out, and a badge above the stack counts them all ("×31"). How many the chef carries is not limited.
/// </summary>
internal sealed class DishStack
{
    public const int MaxDrawn = 8;

    // Above the top drawn dish, clear of the plate.
    private static readonly Vector3 BadgeLift = new(0, 0.42f, 0);

    private readonly HashSet<GameObject> _hidden = new();
    private readonly Dictionary<int, string> _texts = new();

    /// <summary>The badge's text, or null while every dish is drawn.</summary>
    public string? Badge { get; private set; }

    /// <summary>Where the badge is centred, in game coordinates.</summary>
    public Vector3 BadgeAt { get; private set; }

    public void Clear()
    {
        _hidden.Clear();
        Badge = null;
    }

    /// <param name="carried">The dishes on the back, bottom first.</param>
    public void Update(List<GameObject> carried)
    {
        _hidden.Clear();
        Badge = null;
        if (carried.Count <= MaxDrawn) return;
        for (int i = MaxDrawn; i < carried.Count; i++) _hidden.Add(carried[i]);
        BadgeAt = carried[MaxDrawn - 1].Transform.Position + BadgeLift;
        Badge = Text(carried.Count);
    }

    /// <summary>Whether <paramref name="obj"/> is a dish left out of the drawing.</summary>
    public bool Hides(GameObject obj) => _hidden.Count > 0 && _hidden.Contains(obj);

    /// <summary>The count badge for <paramref name="count"/> dishes (made once per count).</summary>
    public string Text(int count)
    {
        if (!_texts.TryGetValue(count, out var text)) _texts[count] = text = "×" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
