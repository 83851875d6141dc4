namespace Bistro.Platform.Runtime;

/// <summary>
/// What a character carries stacked on its back, bottom first, published for drawing: the window may draw only part
/// of a tall stack and count the rest.
/// </summary>
public sealed class CarriedStack : Component
{
    public List<GameObject> Items = new();
}
