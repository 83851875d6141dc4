using System.Collections;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>Creates a room's customers: an opening wave of one a second, then one for each that leaves.</summary>
public sealed class CustomerSpawner : Component
{
    public int tablesCount;
    public GameObject customerPrefab = null!;
    public Transform spawnPos = null!;
    public Transform exitTransform = null!;
    /// <summary>Order-bubble pictures, parallel to <see cref="foodNames"/>.</summary>
    public string[] orderedFoodSprites = Array.Empty<string>();
    public string[] foodNames = Array.Empty<string>();

    private static readonly WaitSeconds HalfSecond = new(0.5f);

    private Transform Room => transform.Parent ?? transform;

    public override void OnShown() => RoomContents.Changed(World);

    public override void OnHidden() => RoomContents.Changed(World);

    public override void OnStart()
    {
        tablesCount = Room.GameObject.GetComponentsInChildren<Table>().Count;
        InvokeRepeating(_spawnCall ??= SpawnCustomer, 1f, 1f);
    }

    public void SpawnCustomer()
    {
        CreateCustomer();
        CountTowardsWave();
    }

    // Every customer made fills one table of the opening wave, whoever asked for it; once none is left the wave
    // stops. The count never goes below zero, so an extra customer can never step past the stop and keep it going.
    [OwnCall] private Action? _spawnCall;

    private void CountTowardsWave()
    {
        tablesCount = Math.Max(0, tablesCount - 1);
        if (tablesCount == 0) CancelInvoke(_spawnCall ??= SpawnCustomer);
    }

    /// <summary>
    /// A table opened during play gets its own customer. The opening wave only counted the tables there at start,
    /// so the new customer must not shorten it, or the room would keep one table empty for good.
    /// </summary>
    public void SpawnCustomerForNewTable()
    {
        tablesCount += 1;
        SpawnCustomer();
    }

    /// <summary>Half a second from now, <paramref name="count"/> extra customers; they count towards the opening wave.</summary>
    public void SpawnCustomerOnce(int count)
    {
        for (int i = 0; i < count; i++) StartRoutine(DelaySpawnCustomer());
    }

    public IEnumerator DelaySpawnCustomer()
    {
        yield return HalfSecond;
        CreateCustomer();
        CountTowardsWave();
    }

    private void CreateCustomer()
    {
        var go = World.Instantiate(customerPrefab, spawnPos.Position, spawnPos.Rotation);
        go.Transform.SetParent(Room, true);
        go.GetComponent<Customer>()!.exitTransform = exitTransform;
    }
}
