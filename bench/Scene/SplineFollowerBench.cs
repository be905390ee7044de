/*
 * Builds one world whose followers share a single curved track, then measures two things on it.
 * PositionAndRight queries the spline alone, without stepping the world. Frame advances that
 * world, so followers carry on from where the previous call left them.
 */
using BenchmarkDotNet.Attributes;
using Runner.Platform;

namespace Runner.Bench.Scene;

/// <summary>
/// Spline look-ups on a 40-point track and whole engine frames (each holding one physics step) of many followers
/// travelling it with a sideways offset, with a chain-tailed leader, a virtual camera and a render camera.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SplineFollowerBench
{
    private World _world = null!;
    private Spline _spline = null!;
    private float _d;

    [Params(1000)]
    public int Followers;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Time.FixedDelta = 1f / 60f;
        var points = new Vec3[40];
        // The points weave up to 8 units sideways while z climbs by 5; point 10 is about (-6.05,
        // 0, 50).
        for (var i = 0; i < points.Length; i++) points[i] = new Vec3(MathF.Sin(i * 0.4f) * 8f, 0f, i * 5f);
        _spline = _world.CreateObject("Track").AddComponent<Spline>();
        _spline.Points = points;
        for (var i = 0; i < Followers; i++)
        {
            var f = _world.CreateObject("Runner" + i).AddComponent<SplineFollower>();
            f.Spline = _spline;
            // Seven speeds and five offsets repeat as a pair only after 35 followers; follower 12
            // gets speed 10 and offset 0.
            f.FollowSpeed = 5f + i % 7;
            f.MotionOffset = new Vec2((i % 5) - 2f, 0f);
            f.EndBehaviour = SplineEndBehaviour.PingPong;
            if (i == 0)
            {
                var parent = f.Transform;
                for (var k = 0; k < 4; k++)
                {
                    var link = _world.CreateObject("Link" + k, parent);
                    link.Transform.LocalPosition = new Vec3(0, 0, -0.5f);
                    // Nesting each link under the last puts the fourth 2 units behind the leader.
                    parent = link.Transform;
                }
                f.Object.AddComponent<ChainAnimation>();
                var cam = _world.CreateObject("Cam").AddComponent<VirtualCamera>();
                cam.Follow = f.Transform;
                cam.LookAt = f.Transform;
            }
        }
        _world.CreateObject("Main Camera").AddComponent<RenderCamera>();
        for (var i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public Vec3 PositionAndRight()
    {
        _d += 0.37f;
        // Starting over at 0 keeps the sampled distance within the track's length.
        if (_d > _spline.Length) _d = 0f;
        return _spline.GetPosition(_d) + _spline.GetRight(_d);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
