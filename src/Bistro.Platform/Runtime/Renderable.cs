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

    /// <summary>
    /// A spin that only looks (a bill tumbling on the floor), drawn from the game clock instead of played as a tween:
    /// while <see cref="SpinSeconds"/> is above 0 the look turns from its transform's rotation to the Euler angles
    /// <see cref="SpinDegrees"/> every <see cref="SpinSeconds"/>, counted from game time <see cref="SpinSince"/>.
    /// Nothing the game reads moves, so a spinning thing costs no work a frame.
    /// </summary>
    public Vector3 SpinDegrees;

    /// <summary>Length of one turn of the spin in game seconds; 0 for none.</summary>
    public float SpinSeconds;

    /// <summary>Game time the spin started at.</summary>
    public double SpinSince;

    /// <summary>Starts the spin at game time <paramref name="now"/>.</summary>
    public void StartSpin(Vector3 degrees, float seconds, double now)
    {
        SpinDegrees = degrees;
        SpinSeconds = seconds;
        SpinSince = now;
    }

    /// <summary>Ends the spin, leaving the transform turned as the spin showed it at game time <paramref name="now"/>.</summary>
    public void StopSpin(double now)
    {
        if (SpinSeconds <= 0f) return;
        transform.Rotation = DrawnRotation(now);
        SpinSeconds = 0f;
    }

    /// <summary>The rotation to draw at game time <paramref name="time"/>: the transform's, turned by the spin.</summary>
    public Quaternion DrawnRotation(double time)
    {
        var rest = transform.Rotation;
        if (SpinSeconds <= 0f) return rest;
        double turns = (time - SpinSince) / SpinSeconds;
        float progress = (float)(turns - Math.Floor(turns));
        var start = MathUtil.ToEuler(rest);
        return Tweening.TweenMath.Euler(start + (SpinDegrees - start) * progress);
    }
}
