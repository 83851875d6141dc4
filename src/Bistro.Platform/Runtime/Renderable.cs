using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>
/// What the renderer draws for an object: a model from the renderer's procedural library, by name
/// ("floor", "wall", "table", "chair", "customer", "dish:burger", "bill", ...), with a size and colours.
/// The renderer may keep its own cached meshes in <see cref="GameObject.UserData"/>.
/// </summary>
public sealed class Renderable : Component
{
    /// <summary>Name of the model in the renderer's library.</summary>
    public string Model = "box";

    /// <summary>Size in metres (meaning depends on the model: box extents, or scale of a unit model).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Main colour as 0xRRGGBB.</summary>
    public uint Color = 0xFFFFFF;

    /// <summary>Second colour as 0xRRGGBB (trim, clothes, icing...).</summary>
    public uint Accent = 0xFFFFFF;

    /// <summary>Drawn only when true; hides the look without hiding the object.</summary>
    public bool Visible = true;

    /// <summary>Static geometry that never moves: the renderer may merge it per material.</summary>
    public bool Static;

    /// <summary>Casts a soft blob shadow on the floor.</summary>
    public bool BlobShadow;

    /// <summary>
    /// When set, the look (and its shadow) stands at this transform's place on the floor instead of its own: its x
    /// and z come from here, its height, turn and scale stay its own (a seated customer on its chair, wherever its walk
    /// stopped). The game sets and clears it; a destroyed one is ignored.
    /// </summary>
    public Transform? DrawAt;

    /// <summary>A second model drawn inside this look, by name (the dish pictured in an order bubble); null for none.</summary>
    public string? Inset;
}
