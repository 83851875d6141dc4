using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

/// <summary>A world with one canvas, and helpers to place elements and drive the mouse frame by frame.</summary>
internal sealed class UiFixture
{
    public readonly World World;
    public readonly GameObject Canvas;
    public readonly Logger Log = TestLog.New();

    public UiFixture(float screenWidth = 750f, float screenHeight = 1334f)
    {
        World = new World(new WorldOptions { Seed = 1, Log = Log });
        World.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = World.CreateObject("Canvas");
        Canvas.AddComponent<UiCanvas>();
    }

    public UiSystem Ui => UiSystem.Of(World);

    public GameObject NewCanvas(string name, int sortOrder)
    {
        var go = World.CreateObject(name);
        go.AddComponent<UiCanvas>().sortOrder = sortOrder;
        return go;
    }

    /// <summary>An element anchored and pivoted at its parent's bottom-left, so <paramref name="r"/> is its rectangle in the parent.</summary>
    public UiRect Rect(string name, GameObject? parent, RectF r)
    {
        var go = World.CreateObject(name, (parent ?? Canvas).Transform);
        return go.AddComponent<UiRect>().Place(Vector2.Zero, r.Min, r.Size);
    }

    public UiImage Image(string name, GameObject? parent, RectF r)
    {
        var rect = Rect(name, parent, r);
        return rect.gameObject.AddComponent<UiImage>();
    }

    public UiButton Button(string name, GameObject? parent, RectF r, Action onClick)
    {
        var image = Image(name, parent, r);
        var b = image.gameObject.AddComponent<UiButton>();
        b.onClick += onClick;
        return b;
    }

    /// <summary>A canvas point as a window pixel.</summary>
    public Vector2 Screen(Vector2 canvas) => UiCanvas.CanvasToScreen(canvas, World.Input.ScreenSize);

    /// <summary>One frame with the mouse at a canvas point.</summary>
    public void Frame(Vector2 canvasPoint, bool held)
    {
        World.Input.BeginFrame();
        World.Input.SetMouse(Screen(canvasPoint), held);
        World.Step(1f / 60f);
    }

    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        Ui.BuildDrawList(list);
        return list;
    }
}
