using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bistro.Platform.Navigation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Bench;

/// <summary>One contact step with 60 moving volumes among 300 static ones on a restaurant-sized floor.</summary>
[MemoryDiagnoser]
public class ContactBench
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private readonly List<Transform> _movers = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        // Tables, counters, buy points and the like: 300 boxes on a 30 x 40 m floor.
        for (int i = 0; i < 300; i++)
        {
            var obj = _world.CreateObject("static" + i);
            obj.Transform.Position = new Vector3(-15f + (i % 15) * 2f + 1f, 0.5f, -20f + (i / 15) * 2f + 1f);
            obj.AddComponent<ContactVolume>().SetBox(Vector3.Zero, new Vector3(0.8f, 1f, 0.8f));
        }
        // Customers, waiters, dishes in flight: 60 spheres walking circles.
        for (int i = 0; i < 60; i++)
        {
            var obj = _world.CreateObject("mover" + i);
            obj.AddComponent<ContactVolume>().SetSphere(new Vector3(0f, 0.5f, 0f), 0.4f);
            _movers.Add(obj.Transform);
        }
        _physics = PhysicsWorld.Of(_world);
        for (int i = 0; i < 100; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _movers.Count; i++)
        {
            float a = _step * 0.02f + i;
            _movers[i].Position = new Vector3(-12f + (i % 10) * 2.7f + MathF.Cos(a) * 1.5f, 0f, -17f + (i / 10) * 6f + MathF.Sin(a) * 1.5f);
        }
        _physics.Step();
    }
}

/// <summary>Navigation with 30 agents walking between tables on a 30 x 40 m floor, and single path searches.</summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private World _world = null!;
    private IWorldSystem _nav = null!;
    private NavGrid _grid = null!;
    private readonly List<NavAgent> _agents = new();
    private readonly List<Vector3> _corners = new();
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        _world.CreateObject("floor").AddComponent<WalkableArea>().Set(Vector3.Zero, new Vector2(30f, 40f));
        // Rows of tables with an aisle, and a counter wall with one way through.
        for (int i = 0; i < 40; i++)
        {
            var table = _world.CreateObject("table" + i);
            table.Transform.Position = new Vector3(-11f + (i % 8) * 3f, 0.4f, -14f + (i / 8) * 4f);
            table.AddComponent<SolidBox>().Set(Vector3.Zero, new Vector3(1.2f, 0.8f, 1.2f));
        }
        var wall = _world.CreateObject("counter");
        wall.Transform.Position = new Vector3(-2f, 0.5f, 8f);
        wall.AddComponent<SolidBox>().Set(Vector3.Zero, new Vector3(24f, 1f, 0.6f));
        _grid = NavGrid.Bake(_world);
        for (int i = 0; i < 30; i++)
        {
            var obj = _world.CreateObject("agent" + i);
            obj.Transform.Position = new Vector3(-13f + (i % 10) * 2.8f, 0f, 17f - (i / 10) * 1.5f);
            _agents.Add(obj.AddComponent<NavAgent>());
        }
        _nav = NavSystem.Of(_world);
        for (int i = 0; i < 200; i++) Step();
    }

    private Vector3 Target(int agent, int round) =>
        round % 2 == 0
            ? new Vector3(-11f + ((agent * 7 + round) % 8) * 3f + 0.9f, 0f, -14f + ((agent + round) % 5) * 4f)
            : new Vector3(-13f + (agent % 10) * 2.8f, 0f, 17f - (agent / 10) * 1.5f);

    /// <summary>One frame of all agents (0.02 s); every agent that has arrived is sent on.</summary>
    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.pathPending) continue;
            if (!a.hasPath || a.velocity == Vector3.Zero) a.SetDestination(Target(i, _step / 400 + i));
        }
        _nav.AfterLateTick(0.02f);
    }

    /// <summary>A customer's usual walk: from the door to a chair a few tables in.</summary>
    [Benchmark]
    public int PathToATable()
    {
        _grid.FindPath(new Vector3(-1f, 0f, -19.5f), new Vector3(2.9f, 0f, -6f), _corners);
        return _corners.Count;
    }

    /// <summary>A path from one corner of the floor to the other, round the tables and through the counter's gap.</summary>
    [Benchmark]
    public int PathAcrossTheFloor()
    {
        _grid.FindPath(new Vector3(-14f, 0f, 19f), new Vector3(14f, 0f, -19f), _corners);
        return _corners.Count;
    }
}
