/*
 * Each showing starts a routine that waits half a second and only then reads the current city and
 * switches the scenery to it.
 */
using System.Collections;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>Scenery that belongs to one restaurant: element i shows only in restaurant i + 1.</summary>
public sealed class SceneDefault : Component
{
    public Renderable?[] spriteRenderers = Array.Empty<Renderable?>();
    public GameObject?[] gameObjects = Array.Empty<GameObject?>();

    private static readonly WaitSeconds Settle = new(0.5f);

    public override void OnShown() => StartRoutine(ApplyLater());

    private IEnumerator ApplyLater()
    {
        yield return Settle;
        Apply(UserDataManager._curCity);
    }

    public void Apply(int city)
    {
        for (int i = 0; i < spriteRenderers.Length; i++)
            if (spriteRenderers[i] is { } r) r.enabled = city == i + 1;
        // Empty slots are skipped. City 2 turns on index 1 and turns the others off; city 0
        // matches no index, so everything goes dark.
        for (int i = 0; i < gameObjects.Length; i++)
            gameObjects[i]?.SetActive(city == i + 1);
    }
}
