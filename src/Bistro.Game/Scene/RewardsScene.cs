using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using static Bistro.Game.Scene.RestaurantLayout;

namespace Bistro.Game.Scene;

/// <summary>The video rewards' part of the restaurant: the VIP waiter's spot and the camera's two screen flashes.</summary>
public static class RewardsScene
{
    /// <summary>The double-speed boost's flashes: a cool glow and a warm one taking turns.</summary>
    public static void AddScreenFlashes(GameObject camera)
    {
        var first = camera.AddComponent<ScreenFlash>();
        first.Color = 0x7FE8FF;
        first.Strength = 0.7f;
        first.Reach = 0.34f;
        first.Period = 0.7f;
        var second = camera.AddComponent<ScreenFlash>();
        second.Color = 0xFFFFFF;
        second.Strength = 0.55f;
        second.Period = 0.7f;
        second.Phase = 0.5f;
        second.Reach = 0.16f;
    }

    /// <summary>The VIP waiter's spot in the first room: a gold mat with its sign; stepping on it brings up the offer.</summary>
    public static VIPWaiterSpawner VipWaiterSpot(World world, RestaurantLayout layout, GameObject room, CanvasUiManager hud)
    {
        var data = layout.vipWaiterSpot!;
        var go = world.CreateObject("VIPWaiterSpawner", room.Transform);
        go.Transform.Position = V(data.at);
        var mat = world.CreateObject("Mat", go.Transform);
        mat.Tag = "VIPWaiterSpawner";
        mat.AddComponent<ContactVolume>().SetBox(new Vector3(0, 0.3f, 0), new Vector3(1.5f, 0.6f, 1.5f));
        var look = mat.AddComponent<Renderable>();
        look.Model = "waiter_spot";
        look.Color = 0xFFC83D;
        look.Accent = 0x7E57C2;
        var sign = world.CreateObject("Sign", go.Transform).AddComponent<Label3D>();
        sign.text = "VIP";
        sign.flat = false;
        sign.size = 0.5f;
        sign.color = 0xFFD54F;
        sign.offset = new Vector3(0, 1.55f, 0.75f);
        var spot = go.AddComponent<VIPWaiterSpawner>();
        spot.waiterSpawner = room.GetComponentInChildren<WaiterSpawner>(true);
        spot.openOffer = () => hud.OnPopupPanel((int)PANEL.PANEL_VIP_WAITER);
        if (hud.vipHireButton != null)
        {
            spot._hireButtonObj = hud.vipHireButton.gameObject;
            hud.vipHireButton.onClick = spot.OpenPanel;
        }
        if (hud.luckySpinPanel != null) hud.luckySpinPanel.vIPWaiterSpawner = spot;
        return spot;
    }
}
