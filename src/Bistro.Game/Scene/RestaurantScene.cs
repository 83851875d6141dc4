using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Scene;

/// <summary>Builds the restaurant scene: managers, the HUD and the room.</summary>
public static class RestaurantScene
{
    public static void Build(World world, GameContent content)
    {
        // Long-lived managers are made with the first scene only and kept alive across reloads.
        if (ZADManager_ver1.instance == null)
            world.CreateObject("AdManager").AddComponent<ZADManager_ver1>();

        world.CreateObject("Floor").Tag = "Floor";
        world.CreateObject("Audio").AddComponent<AudioManager>();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<CanvasUiManager>();
        canvas.AddComponent<DoubleBuffPanel>();
        var bonus = world.CreateObject("FloatingBonus", canvas.Transform);
        bonus.AddComponent<RandomMoveOnUI>();
        bonus.SetActive(false);
        world.CreateObject("TaskManager").AddComponent<UQRTask_Config_ver1>();
        var gm = world.CreateObject("GameManager").AddComponent<GameManager>();
        gm.cashierGameObject = bonus;
    }
}
