namespace Bistro.Game.Decoration;

/// <summary>The four ways a room can be restyled; also the tab number of the decoration panel.</summary>
public enum DECORATE_TYPE
{
    ROOM_FLOOR = 0,
    ROOM_WALL = 1,
    ROOM_FLOWERPOT = 2,
    ROOM_TABLE = 3,
}
