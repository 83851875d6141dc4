using System.Numerics;
using Bistro.Desktop.Rendering.Models;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// The room drawn while the scene has no floor of its own: a 12 by 16 m floor with low walls, a counter at the far
/// end and round tables with chairs, all static.
/// </summary>
internal static class PlaceholderRoom
{
    public const float Width = 12f;
    public const float Depth = 16f;
    public const float WallHeight = 0.6f;
    public const float WallThickness = 0.3f;

    /// <summary>Space the room takes, for framing the camera.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds =>
        (new Vector3(-Width / 2 - WallThickness, 0, -Depth / 2 - WallThickness),
         new Vector3(Width / 2 + WallThickness, WallHeight, Depth / 2 + WallThickness));

    public static void Build(MeshBuilder b)
    {
        Place(b, "floor", Vector3.Zero, 0, new Vector3(Width + 2 * WallThickness, 0.12f, Depth + 2 * WallThickness),
            RoomPalette.FloorLight, RoomPalette.FloorDark);

        float hx = Width / 2 + WallThickness / 2, hz = Depth / 2 + WallThickness / 2;
        var along = new Vector3(Width + 2 * WallThickness, WallHeight, WallThickness);
        var side = new Vector3(WallThickness, WallHeight, Depth);
        Place(b, "wall", new Vector3(0, 0, hz), 0, along, RoomPalette.Wall, RoomPalette.WallCap);
        Place(b, "wall", new Vector3(-hx, 0, 0), 0, side, RoomPalette.Wall, RoomPalette.WallCap);
        Place(b, "wall", new Vector3(hx, 0, 0), 0, side, RoomPalette.Wall, RoomPalette.WallCap);
        // The near wall leaves a doorway in the middle for the customers.
        float door = 2.4f, piece = (along.X - door) / 2;
        var nearPiece = new Vector3(piece, WallHeight, WallThickness);
        Place(b, "wall", new Vector3(-(door + piece) / 2, 0, -hz), 0, nearPiece, RoomPalette.Wall, RoomPalette.WallCap);
        Place(b, "wall", new Vector3((door + piece) / 2, 0, -hz), 0, nearPiece, RoomPalette.Wall, RoomPalette.WallCap);

        Place(b, "counter", new Vector3(0, 0, Depth / 2 - 1.6f), 0, new Vector3(5f, 1.0f, 0.9f),
            RoomPalette.CounterBody, RoomPalette.CounterTop);

        ReadOnlySpan<Vector2> tables = [new(-3f, 3f), new(3f, 3f), new(-3f, -0.8f), new(3f, -0.8f), new(-3f, -4.6f), new(3f, -4.6f)];
        for (int i = 0; i < tables.Length; i++)
        {
            var at = new Vector3(tables[i].X, 0, tables[i].Y);
            Place(b, "table", at, 0, Vector3.One, RoomPalette.TableTop, RoomPalette.TableLeg);
            uint seat = (i & 1) == 0 ? RoomPalette.ChairTeal : RoomPalette.ChairMustard;
            // Chairs on the left and right of each table, turned to face it.
            float gap = TableModel.Radius + 0.32f;
            Place(b, "chair", at + new Vector3(-gap, 0, 0), 270, Vector3.One, seat, RoomPalette.ChairLeg);
            Place(b, "chair", at + new Vector3(gap, 0, 0), 90, Vector3.One, seat, RoomPalette.ChairLeg);
        }
    }

    private static void Place(MeshBuilder b, string model, Vector3 at, float yawDegrees, Vector3 size, uint color, uint accent)
    {
        b.Base = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);
        ModelLibrary.Build(model, b, ModelLook.Of(size, color, accent));
        b.Base = Matrix4x4.Identity;
    }
}
