using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Ui;

namespace Bistro.Game.Autoplay;

// The world map: once a restaurant has nothing left to buy, the player moves on to the next one when it is open.
public sealed partial class AutoPlayer
{
    /// <summary>Game seconds between two looks at the map while the next restaurant is still locked.</summary>
    public const double MapPause = 600;

    private double _nextMapLook;
    private bool _mapAsked;
    private BuyPoint? _leftToBuy;

    /// <summary>Restaurants the player moved to through the map's buttons.</summary>
    public int RestaurantsSwitched { get; private set; }

    /// <summary>The map button when the restaurant is fully bought and the next one may be open.</summary>
    private UiButton? MapButton(CanvasUiManager hud, double now)
    {
        if (now < _nextMapLook || UserDataManager._curCity >= 4 || hud.worldMapButton == null) return null;
        // Looked at twice a minute at most. A buy point found before that is not destroyed is still in the scene (an
        // object leaves it only destroyed), so the whole scene is walked only once that one is gone.
        _nextMapLook = now + 30;
        if (_leftToBuy is { IsDestroyed: false }) return null;
        _leftToBuy = null;
        _points.Clear();
        foreach (var root in _world.Roots) root.CollectInChildren(_points, includeInactive: true);
        foreach (var bp in _points)
            if (!bp.IsDestroyed) { _leftToBuy = bp; break; }
        _points.Clear();
        if (_leftToBuy != null) return null;
        _mapAsked = true;
        return hud.worldMapButton;
    }

    /// <summary>On the open map: the next restaurant's button when it can be pressed, else the close.</summary>
    private UiButton? AnswerMap(WorldMapPanel map, double now)
    {
        if (_mapAsked)
        {
            _mapAsked = false;
            foreach (var city in map.cities)
            {
                if (city.CityNO != UserDataManager._curCity + 1) continue;
                if (city.switchButton is { interactable: true } go && go.gameObject.ActiveInHierarchy)
                {
                    RestaurantsSwitched++;
                    return go;
                }
            }
            _nextMapLook = now + MapPause;
        }
        return map.closeButton;
    }
}
