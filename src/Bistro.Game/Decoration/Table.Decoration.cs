using System.Collections;
using Bistro.Game.Decoration;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>A table's styles: one object per style, one shown at a time, the room's choice.</summary>
public sealed partial class Table
{
    public List<GameObject> decorate_tables = new();

    private static readonly WaitSeconds StyleSettle = new(0.25f);

    // On every showing, not only the first: the baker shows and hides locked tables while the scene is built.
    public override void OnShown()
    {
        RoomContents.Changed(World);
        StartRoutine(ApplyStoredStyle());
    }

    private IEnumerator ApplyStoredStyle()
    {
        yield return StyleSettle;
        OnSetTableAppearance(DecorKeys.InUse(World.Prefs, DECORATE_TYPE.ROOM_TABLE, DecorKeys.City, roomNo, decorate_tables.Count));
    }

    public void OnSetTableAppearance(int index) => ShowStyle(index, punch: true);

    public void ShowStyle(int index, bool punch) => DecorVariants.Show(decorate_tables, index, punch);
}
