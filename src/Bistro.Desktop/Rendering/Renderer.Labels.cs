using System.Numerics;
using Bistro.Desktop.Rendering.Models;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

// What the renderer draws over the room: order bubbles, labels kept clear of the HUD, particle bursts.
internal sealed partial class Renderer
{
    private CameraRig? _rig;
    private Vector2 _screen;

    // A label in the room at `at`, half a size along the camera's right and up, moved sideways out from under the
    // HUD's controls so it can be read.
    private Vector3 ClearOfHud(Vector3 at, Vector2 half, Vector3 right, Vector3 up)
    {
        if (_rig == null || _rig.HudCovers.Count == 0) return at;
        var c = _rig.WorldToScreenPoint(at, _screen);
        if (c.Z <= 0.1f) return at;
        var side = _rig.WorldToScreenPoint(at + right * half.X, _screen);
        var top = _rig.WorldToScreenPoint(at + up * half.Y, _screen);
        float perMetre = MathF.Abs(side.X - c.X) / MathF.Max(half.X, 1e-3f);
        if (perMetre < 1e-3f) return at;
        float hw = MathF.Abs(side.X - c.X), hh = MathF.Abs(top.Y - c.Y);
        var shift = HudClearance.Shift(new RectF(c.X - hw, c.Y - hh, 2f * hw, 2f * hh), _rig.HudCovers, _screen.X);
        if (shift == Vector2.Zero) return at;
        // Screen y grows downwards, up in the room upwards on screen.
        float perMetreUp = MathF.Max(hh / MathF.Max(half.Y, 1e-3f), 1e-3f);
        return at + right * (shift.X / perMetre) - up * (shift.Y / perMetreUp);
    }

    private void DrawBubble(Renderable r)
    {
        var traits = TraitsOf(r);
        var t = r.transform;
        float bob = MathF.Sin((float)(_time % 3600.0) * 2.4f + traits.Phase) * 0.04f;
        var size = t.LossyScale * r.Size;
        var at = ClearOfHud(t.Position, new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f,
            Vector3.Transform(Vector3.UnitX, _cameraRotation), Vector3.Transform(Vector3.UnitY, _cameraRotation));
        // Always square to the camera, whichever way the customer turns.
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(_cameraRotation)
              * Matrix4x4.CreateTranslation(at + new Vector3(0, bob, 0));
        Draw(MeshFor(r), m);
        if (string.IsNullOrEmpty(r.Inset)) return;
        Draw(MeshFor(r.Inset, Vector3.One, 0xFFFFFF, 0xFFFFFF, 0, Part.Whole), BubbleModel.DishPlacement * m);
    }

    private void DrawLabels()
    {
        var right = Vector3.Transform(Vector3.UnitX, _cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, _cameraRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, _cameraRotation);
        // Text on the floor reads upwards along the camera's view, whatever its height.
        var floorUp = new Vector3(forward.X, 0, forward.Z);
        floorUp = floorUp.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(floorUp);
        var floorRight = new Vector3(floorUp.Z, 0, -floorUp.X);
        // A price label shows a number: its digits are drawn from here, never made into a string.
        Span<char> digits = stackalloc char[20];
        foreach (var label in _labels)
        {
            var text = label.Chars(digits);
            if (text.IsEmpty) continue;
            var at = label.transform.Position + label.offset;
            var color = ModelLook.Rgb(label.color);
            var half = new Vector2(label.size * 0.3f * text.Length, label.size * 0.5f);
            if (label.flat) _text.Draw(text, ClearOfHud(at, half, floorRight, floorUp), label.size, color, LabelOutline, floorRight, floorUp);
            else _text.Draw(text, ClearOfHud(at, half, right, up), label.size, color, LabelOutline, right, up);
        }

        if (_stack.Badge is { } badge)
        {
            // The count reads over the stack and the chef's head alike.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            _text.Draw(badge, ClearOfHud(_stack.BadgeAt, new Vector2(0.15f * badge.Length, 0.25f), right, up), 0.5f,
                ModelLook.Rgb(0xFFE066), LabelOutline, right, up);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
    }

    private void DrawBursts()
    {
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var burst in _bursts)
        {
            float age = burst.Age;
            if (age < 0f) continue;
            var origin = burst.transform.Position + burst.Offset;
            for (int i = 0; i < burst.Count; i++)
            {
                var piece = Confetti.At(i, age, burst.Duration);
                if (piece.Size <= 0f) continue;
                var c = origin + piece.Offset;
                var u = Vector3.Transform(new Vector3(piece.Size, 0, 0), piece.Turn);
                var v = Vector3.Transform(new Vector3(0, 0, piece.Size * 0.6f), piece.Turn);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(white);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(piece.Color.R, piece.Color.G, piece.Color.B, piece.Color.A);
                Corner(c - u - v);
                Corner(c + u - v);
                Corner(c + u + v);
                Corner(c - u + v);
                Rlgl.End();
            }
        }

        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}
