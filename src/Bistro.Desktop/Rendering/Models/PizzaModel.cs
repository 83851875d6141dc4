/*
 * Adds the pizza to a MeshBuilder between DishPlate.Begin and DishPlate.End as thin overlapping
 * layers, the sauce, cheese and toppings each sunk a little into what lies beneath.
 */
using System.Numerics;

namespace Bistro.Desktop.Rendering.Models;

/// <summary>A round pizza on a plate: golden crust, tomato, cheese in the main colour, pepperoni in the accent colour and basil.</summary>
internal static class PizzaModel
{
    public static void Build(MeshBuilder b, in ModelLook look)
    {
        var dish = DishPlate.Begin(b, look);
        float y = DishPlate.Top;
        var crust = ModelLook.Rgb(0xD68A3C);
        Span<Vector2> dough = [new(0, y), new(0.178f, y), new(0.19f, y + 0.016f), new(0.178f, y + 0.032f), new(0.162f, y + 0.026f), new(0, y + 0.026f)];
        b.Lathe(Vector3.Zero, dough, crust, 14, 70f);
        b.Cylinder(new Vector3(0, y + 0.022f, 0), 0.165f, 0.006f, ModelLook.Rgb(0xD9482B), 14);
        // The sauce tops out at y + 0.028 and the cheese at y + 0.031, the value of top below; the
        // narrower cheese leaves a 0.013 ring of sauce showing.
        b.Cylinder(new Vector3(0, y + 0.024f, 0), 0.152f, 0.007f, look.Color, 14);
        float top = y + 0.031f;
        ReadOnlySpan<Vector2> pepperoni = [new(0, 0), new(0.09f, 0.04f), new(-0.08f, 0.06f), new(0.03f, -0.1f), new(-0.07f, -0.07f), new(0.09f, -0.06f), new(-0.01f, 0.11f)];
        // Each point's Y is used as Z. Slices start 0.002 inside the cheese, so their faces don't
        // coincide with its top, and rise 0.004 above it.
        foreach (var p in pepperoni) b.Cylinder(new Vector3(p.X, top - 0.002f, p.Y), 0.028f, 0.006f, look.Accent, 8);
        var basil = ModelLook.Rgb(0x3FA34D);
        ReadOnlySpan<Vector2> leaves = [new(0.045f, -0.04f), new(-0.05f, 0.01f), new(0.02f, 0.07f)];
        foreach (var p in leaves) b.Sphere(new Vector3(p.X, top + 0.002f, p.Y), new Vector3(0.018f, 0.004f, 0.011f), basil, 2, 4);
        DishPlate.End(b, dish);
    }
}
