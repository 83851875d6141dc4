/*
 * Runs sequences of views through StillRoom.PlanFor and checks whether each frame draws the room,
 * takes a picture of it or copies the picture kept. The plan depends on earlier calls: a new view
 * is drawn, the same view on the next frame is captured, and from then on it is copied, even after
 * a moment spent on another view. Runs holds the sequences, and RunNames hands just their keys to
 * the theory, which looks the steps up again.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Plan = Bistro.Desktop.Rendering.StillRoom.Plan;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class StillRoomTests
{
    /// <summary>
    /// The base view; the steps change chosen fields of it through with, and a change to one of
    /// those makes another view.
    /// </summary>
    private static readonly StillRoom.View Still = new(new Vector3(0, 9, -7), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f), 42f, 0.3, 100, 540, 960, 0xBCE3C3, 1);

    // Each step: the view the frame shows, and what it must do about the room.
    private static readonly Dictionary<string, (StillRoom.View View, Plan Plan)[]> Runs = new()
    {
        { "a still camera takes the picture on its second frame and copies it after", [(Still, Plan.Draw), (Still, Plan.Capture), (Still, Plan.Copy), (Still, Plan.Copy)] },
        { "a moving camera never takes one", [(Still, Plan.Draw), (Still with { Eye = new Vector3(0.01f, 9, -7) }, Plan.Draw), (Still with { Eye = new Vector3(0.02f, 9, -7) }, Plan.Draw)] },
        { "a camera that moved and came back copies the picture kept", [(Still, Plan.Draw), (Still, Plan.Capture), (Still with { FovY = 40f }, Plan.Draw), (Still, Plan.Copy)] },
        { "a turn, another size or a repainted room is a new view", [(Still, Plan.Draw), (Still, Plan.Capture),
            (Still with { Rotation = Quaternion.Identity }, Plan.Draw), (Still with { Rotation = Quaternion.Identity }, Plan.Capture),
            (Still with { Width = 1280, Height = 720 }, Plan.Draw), (Still with { Width = 1280, Height = 720 }, Plan.Capture),
            (Still with { Width = 1280, Height = 720, Bake = 2 }, Plan.Draw), (Still with { Width = 1280, Height = 720, Bake = 2 }, Plan.Capture),
            (Still with { Width = 1280, Height = 720, Bake = 2, Background = 0x112233 }, Plan.Draw)] },
        { "a picture taken before a repaint is not copied after it", [(Still, Plan.Draw), (Still, Plan.Capture), (Still with { Bake = 2 }, Plan.Draw), (Still with { Bake = 2 }, Plan.Capture), (Still with { Bake = 2 }, Plan.Copy)] },
    };

    public static TheoryData<string> RunNames => new(Runs.Keys);

    [Theory]
    [MemberData(nameof(RunNames))]
    public void TheRoomIsCopiedOnlyForTheViewItWasDrawnFor(string run)
    {
        var steps = Runs[run];
        using var still = new StillRoom();
        for (int i = 0; i < steps.Length; i++) Assert.True(steps[i].Plan == still.PlanFor(steps[i].View, 7), $"{run}: frame {i + 1}");
    }

    [Fact]
    public void DrawingStraightToTheWindowAlwaysDrawsTheRoom()
    {
        using var still = new StillRoom();
        // With 7 in place of 0, these four identical views would give Draw, Capture, Copy, Copy.
        for (int i = 0; i < 4; i++) Assert.Equal(Plan.Draw, still.PlanFor(Still, 0));
    }
}
