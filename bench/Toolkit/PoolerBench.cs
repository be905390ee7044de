/*
 * Measures a full round trip through an object pool plus one world frame. Setup wires a pooler and
 * a spawner to the same center, with the template as the link between the pooled item and what is
 * spawned. It then runs the benchmark method itself as warm-up, so the measured rounds repeat work
 * already done.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;
using Zenk_Tools.Bridge;
using Zenk_Tools.Tools;

namespace Runner.Bench.Toolkit;

/// <summary>
/// A pooled spawner takes every one of 10,000 pooled copies (each with an updating behaviour), places and
/// activates them, hands them all back, and the world runs a frame. After warm-up this allocates nothing.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class PoolerBench
{
    public sealed class Spin : SceneBehaviour
    {
        public float Angle;

        protected override void OnUpdate() => Angle += 1f;
    }

    private World _world = null!;
    private Zenk_Instantiate_Pooler _spawner = null!;

    [Params(10_000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var template = _world.CreateTemplate("Coin");
        template.AddComponent<Spin>();
        var center = new Zenk_PoolerManagerCenter();
        _world.LoadScene("Bench", w =>
        {
            var pooler = w.CreateObject("Pooler").AddComponent<Zenk_ObjectPooler>();
            pooler.PoolerManagerCenter = center;
            // Pool size and number of spawn points both come from Count, so there is one copy for
            // each point.
            pooler.itemsToPool.Add(new ObjectPoolItem { objectToPool = template, amountToPool = Count });
            var points = new Transform?[Count];
            for (var i = 0; i < Count; i++)
            {
                points[i] = w.CreateObject("P" + i).Transform;
                // Integer division makes rows of 100: point 250 lands at (50, 0, 2).
                points[i]!.Position = new Vec3(i % 100, 0, i / 100);
            }
            _spawner = w.CreateObject("Spawner").AddComponent<Zenk_Instantiate_Pooler>();
            _spawner.PoolerCenter = center;
            _spawner.SpawnThisObject = template;
            _spawner.SpawnPoint = points;
        });
        _world.Step(1f / 60f, 2);
        for (var i = 0; i < 3; i++) TakeAndReturn();
        // Capacity is what gets tested because the last round has already handed its copies back.
        if (_spawner.SpawnedObject.Capacity < Count) throw new InvalidOperationException("warm-up did not spawn every copy");
    }

    [Benchmark]
    public void TakeAndReturn()
    {
        // Each call must return what it took, or the next one would start with a drained pool.
        _spawner.SpawnIt();
        _spawner.RemoveThem();
        _world.Step(1f / 60f);
    }
}
