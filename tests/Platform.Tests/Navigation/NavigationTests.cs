/*
 * Checks how agents find and walk paths over a flat surface with box-shaped walls, and how the
 * path service answers and shares out requests. Except for the crowd test, which lays its own
 * larger floor, the tests take their world from Map, then add agents, step once and only then ask
 * for paths or query the surface. SetDestination merely files a request: the path appears during a
 * later step, so the number of steps between asking and asserting matters. Length measures a found
 * path, and Shortest works out an independent optimum to hold it against.
 */
namespace Runner.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 surface at the origin with box obstacles given as (centre x, centre z, size x, size z).</summary>
    private static (TestWorld, NavSurface) Map(params (float X, float Z, float W, float D)[] boxes)
    {
        // Obstacles keep their given size here; the agent radius of 0.5 is what widens them for
        // paths. A wall of 12 by 1 at the origin therefore blocks agent centres within 6.5 in x
        // and 1 in z, the figures behind the distances expected further down.
        var w = new TestWorld();
        var s = w.Add<NavSurface>("Floor");
        s.Size = new Vec2(20, 20);
        s.CellSize = 0.25f;
        s.AgentRadius = 0.5f;
        foreach (var b in boxes)
        {
            var o = w.Add<NavObstacle>("Wall");
            o.Transform.Position = new Vec3(b.X, 0.5f, b.Z);
            o.Size = new Vec3(b.W, 1, b.D);
        }
        return (w, s);
    }

    private static float Length(IReadOnlyList<Vec3> path)
    {
        // Sums the legs between neighbouring corners, so a path of no corners or a single one has
        // length 0.
        var l = 0f;
        for (var i = 1; i < path.Count; i++) l += Vec3.Distance(path[i - 1], path[i]);
        return l;
    }

    /// <summary>The true shortest path on the surface around boxes grown by r: a visibility graph over their corners.</summary>
    private static float Shortest(Vec2 a, Vec2 b, float r, (float X, float Z, float W, float D)[] boxes)
    {
        // Each box becomes a rectangle in x and z, widened by r on all four sides, so the agent
        // can be treated as a point. The Y of these Vec2 values holds the world's z.
        var rects = boxes.Select(x => (Min: new Vec2(x.X - x.W / 2 - r, x.Z - x.D / 2 - r), Max: new Vec2(x.X + x.W / 2 + r, x.Z + x.D / 2 + r))).ToArray();
        // Start and goal must stay at indices 0 and 1: the search below begins at dist[0] and
        // returns dist[1].
        var nodes = new List<Vec2> { a, b };
        foreach (var (min, max) in rects)
        {
            // Corners are nudged outward by a thousandth so that rounding cannot put them inside
            // their own rectangle, which would hide them from every other node.
            const float e = 1e-3f;
            nodes.Add(new Vec2(min.X - e, min.Y - e));
            nodes.Add(new Vec2(max.X + e, min.Y - e));
            nodes.Add(new Vec2(min.X - e, max.Y + e));
            nodes.Add(new Vec2(max.X + e, max.Y + e));
        }
        // Tests 401 evenly spaced points instead of solving for intersections; on a leg 20 long
        // they lie 0.05 apart, so only a sliver of a corner can slip between two. The comparisons
        // with the rectangles are strict, which lets a leg run exactly along an edge. A corner
        // node off the surface fails at its own end point and so is never used.
        bool Visible(Vec2 p, Vec2 q)
        {
            for (var i = 0; i <= 400; i++)
            {
                var t = Vec2.Lerp(p, q, i / 400f);
                // The surface ends at 10 units from the centre.
                if (MathF.Abs(t.X) > 10f || MathF.Abs(t.Y) > 10f) return false;
                foreach (var (min, max) in rects)
                    if (t.X > min.X && t.X < max.X && t.Y > min.Y && t.Y < max.Y) return false;
            }
            return true;
        }
        // Dijkstra's search without a queue, good enough for a handful of nodes. Unreached nodes
        // hold float.MaxValue, and adding a leg to that rounds back to float.MaxValue, so a goal
        // nobody can reach returns that value.
        var dist = Enumerable.Repeat(float.MaxValue, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        dist[0] = 0;
        for (var k = 0; k < nodes.Count; k++)
        {
            var u = -1;
            // Picks the nearest unfinished node. The outer loop runs once per node and finishes
            // one each time, so a candidate is left on every pass and u cannot stay at -1.
            for (var i = 0; i < nodes.Count; i++) if (!done[i] && (u < 0 || dist[i] < dist[u])) u = i;
            done[u] = true;
            for (var v = 0; v < nodes.Count; v++)
                if (!done[v] && Visible(nodes[u], nodes[v]))
                    dist[v] = MathF.Min(dist[v], dist[u] + Vec2.Distance(nodes[u], nodes[v]));
        }
        return dist[1];
    }

    /// <summary>
    /// The name only labels failures. The gap map leaves x from 4.5 to 7.5 open to an agent's
    /// centre: its walls end at 4 and begin at 8, each widened by 0.5. The staggered walls leave
    /// openings on opposite sides, which forces an S-shaped route.
    /// </summary>
    public static TheoryData<string, (float X, float Z, float W, float D)[]> Maps => new()
    {
        { "open field", [] },
        { "wall across the middle", [(0, 0, 12, 1)] },
        { "wall with a gap on the right", [(-3, 0, 14, 1), (8.5f, 0, 1, 1)] },
        { "two staggered walls", [(-3, -3, 14, 1), (3, 3, 14, 1)] },
        { "pillar field", [(-4, -2, 2, 2), (0, 1, 2, 2), (4, -1, 2, 2), (1, -5, 3, 1)] },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Paths_go_around_obstacles_within_a_fifth_of_the_shortest(string map, (float X, float Z, float W, float D)[] boxes)
    {
        var (w, _) = Map(boxes);
        var agent = w.Add<NavAgent>("Agent");
        agent.Transform.Position = new Vec3(-6, 0, -8);
        w.Step();
        // True means the request was accepted, not that a path exists yet; the path is worked out
        // in the next step, hence the pending check on either side of it.
        Assert.True(agent.SetDestination(new Vec3(6, 0, 8)), map);
        Assert.True(agent.PathPending);
        w.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.PathComplete, map);
        var len = Length(agent.Corners);
        // The radius passed here must equal the AgentRadius set in Map, or the two lengths would
        // belong to different obstacles.
        var best = Shortest(new Vec2(-6, -8), new Vec2(6, 8), 0.5f, boxes);
        // The two bounds catch opposite faults: a detour and a shortcut through a wall. In the
        // open field the shortest way is 20, from 12 across and 16 along, so lengths from 19 to 24
        // pass.
        Assert.True(len <= best * 1.2f, $"{map}: path {len:F2} vs shortest {best:F2}");
        Assert.True(len >= best * 0.95f, $"{map}: path {len:F2} cuts through an obstacle (shortest {best:F2})");
    }

    [Fact]
    public void An_agent_walks_its_path_and_stops_at_the_stopping_distance()
    {
        var (w, _) = Map((0, 0, 12, 1));
        var agent = w.Add<NavAgent>("Agent");
        agent.Transform.Position = new Vec3(0, 0, -5);
        agent.StoppingDistance = 1f;
        w.Step();
        agent.SetDestination(new Vec3(0, 0, 5));
        w.Step(2);
        var start = agent.RemainingDistance;
        // The straight line is 10 long and crosses the wall. The way round its end at 6.5 is about
        // 17.3, so anything above 10 shows that the remaining distance is measured along the path.
        Assert.True(start > 10f, $"around the wall, got {start}");
        w.Run(12f);
        // The agent should halt about 1 short of the goal. The lower bound catches one that walks
        // on past its stopping distance, the upper one that gives up early.
        Assert.InRange(agent.RemainingDistance, 0.5f, 1.05f);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.True(Vec3.Distance(agent.Transform.Position, new Vec3(0, 0, 5)) <= 1.1f);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_point()
    {
        // A closed box around the goal.
        var (w, _) = Map((5, 3, 6, 0.5f), (5, 7, 6, 0.5f), (2, 5, 0.5f, 4.5f), (8, 5, 0.5f, 4.5f));
        var agent = w.Add<NavAgent>("Agent");
        agent.Transform.Position = new Vec3(-5, 0, -5);
        w.Step();
        // A goal that cannot be reached is still accepted; only PathComplete tells the caller that
        // the path falls short.
        Assert.True(agent.SetDestination(new Vec3(5, 0, 5)));
        w.Step();
        Assert.False(agent.PathComplete);
        Assert.True(agent.HasPath);
        var end = agent.Corners[^1];
        // With the walls widened by 0.5, the closest outside point is 2.75 from the goal across
        // the near wall and 3.75 across the left one, so an end within 4 lies right against the
        // enclosure.
        Assert.True(Vec3.Distance(end, new Vec3(5, 0, 5)) < 4f, $"ends at {end}");
        w.Run(10f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Paths_beyond_the_frame_budget_stay_pending_until_a_later_frame()
    {
        var (w, _) = Map((0, 0, 12, 1));
        w.World.GetService<NavigationService>().MaxPathsPerFrame = 2;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 5; i++)
        {
            var a = w.Add<NavAgent>("Agent" + i);
            a.Transform.Position = new Vec3(-4 + 2 * i, 0, -5);
            agents.Add(a);
        }
        w.Step();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vec3(0, 0, 5)));
        var pending = new List<int>();
        for (var f = 0; f < 3; f++)
        {
            w.Step();
            pending.Add(agents.Count(a => a.PathPending));
        }
        // Five requests at two a frame leave 3, then 1, then none waiting.
        Assert.Equal([3, 1, 0], pending);
        // Every one got its path around the wall, the late ones a frame or two later.
        Assert.All(agents, a => Assert.True(a.HasPath && a.RemainingDistance > 9f));
    }

    [Fact]
    public void Requests_past_the_budget_are_served_in_the_order_made_and_none_waits_longer_than_its_turn()
    {
        var (w, _) = Map((0, 0, 12, 1));
        w.World.GetService<NavigationService>().MaxPathsPerFrame = 2;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
        {
            var a = w.Add<NavAgent>("Agent" + i);
            a.Transform.Position = new Vec3(-5 + 2 * i, 0, -5);
            // Stopped agents still receive paths but hold their places, so the starting points
            // stay the same through all the rounds.
            a.IsStopped = true;
            agents.Add(a);
        }
        w.Step();
        // Agent indices in the order of their new requests; the first `served` entries have been
        // answered. A re-aim while waiting adds no entry and leaves the asking frame alone, so the
        // wait counts from the first request.
        var made = new List<int>();
        var served = 0;
        var asked = new int[6];
        for (var f = 0; f < 40; f++)
        {
            // Every agent with its path asks again at once; the first also re-aims every frame while it waits,
            // which must neither move it up the queue nor lose its place.
            for (var i = 0; i < 6; i++)
            {
                var a = agents[i];
                if (!a.PathPending)
                {
                    a.ResetPath();
                    a.SetDestination(new Vec3(-4 + (f + i) % 8, 0, 5));
                    made.Add(i);
                    asked[i] = f;
                }
                else if (i == 0) a.SetDestination(new Vec3(f % 8 - 4, 0, 6));
            }
            // Taken before the step, so that an agent counts as served only if this very step
            // ended its wait.
            var pending = agents.Select(a => a.PathPending).ToArray();
            w.Step();
            var now = Enumerable.Range(0, 6).Where(i => pending[i] && !agents[i].PathPending).ToHashSet();
            Assert.Equal(2, now.Count);
            // Compared as sets: the order between the two served in one frame is left open, the
            // order between frames is not. Frame 0 answers agents 0 and 1, which ask again in
            // frame 1 behind 2 to 5 and are answered in frame 3, two frames later.
            Assert.Equal(made.Skip(served).Take(2).ToHashSet(), now);
            served += 2;
            // Six agents through two paths a frame: nobody waits more than three frames.
            foreach (var i in now) Assert.True(f - asked[i] < 3, $"agent {i} asked at {asked[i]}, served at {f}");
        }
        // Four requests are still waiting after the loop, and two frames clear them.
        w.Step(3);
        Assert.All(agents, a => Assert.True(a.HasPath && a.PathComplete));
    }

    /// <summary>
    /// The last number picks the disturbance: 0 for none, 1 for every fifth agent switched off at
    /// frame 40 and on again at frame 90, 2 for every seventh agent placed far outside the floor.
    /// </summary>
    public static TheoryData<string, float, float, int> Crowds => new()
    {
        { "one radius, tight pack", 0.5f, 0.5f, 0 },
        { "mixed radii", 0.2f, 1.5f, 0 },
        { "agents leaving and coming back", 0.5f, 0.8f, 1 },
        { "some agents far off the surface", 0.4f, 0.6f, 2 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void The_neighbour_grid_moves_a_crowd_exactly_as_a_walk_over_every_pair(string crowd, float minRadius, float maxRadius, int twist)
    {
        Vec3[] Play(bool allPairs)
        {
            // Both runs use the same seed and draw random numbers in the same order, so they start
            // from identical crowds and differ only in how neighbours are found.
            var w = new TestWorld(seed: 9);
            var s = w.Add<NavSurface>("Floor");
            s.Size = new Vec2(40, 40);
            s.CellSize = 0.5f;
            var nav = w.World.GetService<NavigationService>();
            nav.SeparationFromAllPairs = allPairs;
            // Well above the 160 agents, so the frame budget delays nobody's path.
            nav.MaxPathsPerFrame = 1000;
            var agents = new List<NavAgent>();
            for (var i = 0; i < 160; i++)
            {
                var a = w.Add<NavAgent>("Agent" + i);
                var far = twist == 2 && i % 7 == 0;
                a.Transform.Position = far ? new Vec3(5000f + i, 0, -3e7f) : new Vec3(w.World.Rng.Range(-6f, 6f), 0, w.World.Rng.Range(-6f, 6f));
                a.Radius = w.World.Rng.Range(minRadius, maxRadius);
                agents.Add(a);
            }
            w.Step();
            // They all converge on two points, so the packs grow dense and push hard.
            for (var i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vec3(i % 2 == 0 ? 2f : -2f, 0, 0));
            for (var f = 0; f < 150; f++)
            {
                if (twist == 1 && f == 40) for (var i = 0; i < agents.Count; i += 5) agents[i].Enabled = false;
                if (twist == 1 && f == 90) for (var i = 0; i < agents.Count; i += 5) agents[i].Enabled = true;
                w.Step();
            }
            Assert.Empty(w.Errors);
            return agents.Select(a => a.Transform.Position).ToArray();
        }

        var grid = Play(allPairs: false);
        var reference = Play(allPairs: true);
        // Compared without tolerance. Float sums depend on the order of their terms, so merely
        // adding up the same neighbours in another order could fail here.
        for (var i = 0; i < grid.Length; i++) Assert.True(grid[i] == reference[i], $"{crowd}: agent {i} at {grid[i]}, reference {reference[i]}");
        // The crowd did push itself apart: no two near agents stand on one spot.
        var closest = float.MaxValue;
        for (var i = 0; i < grid.Length; i++)
            for (var j = i + 1; j < grid.Length; j++)
                closest = MathF.Min(closest, Vec3.Distance(grid[i], grid[j]));
        Assert.True(closest > 0.05f, $"{crowd}: closest pair {closest}");
    }

    [Fact]
    public void Surfaces_are_baked_as_the_level_starts_so_the_first_paths_in_play_allocate_nothing()
    {
        // Builds a fresh world on each call, so the paths measured are the first ones there. The
        // count begins after the opening step, which leaves setup and baking out, and ends before
        // the assertions, which allocate themselves. It covers the calling thread only.
        long FirstPaths()
        {
            var (w, _) = Map((0, 0, 12, 1), (-5, 5, 2, 2));
            var agents = new List<NavAgent>();
            for (var i = 0; i < 8; i++)
            {
                var a = w.Add<NavAgent>("Agent" + i);
                a.Transform.Position = new Vec3(-6 + i, 0, -5);
                agents.Add(a);
            }
            w.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var a in agents) a.SetDestination(new Vec3(4, 0, 6));
            w.Step(30);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(agents, a => Assert.True(a.HasPath && a.PathComplete));
            return bytes;
        }
        Assert.Equal(0, Allocations.FewestOfFresh(FirstPaths));
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_and_resumes_it()
    {
        var (w, _) = Map();
        var agent = w.Add<NavAgent>("Agent");
        agent.Transform.Position = new Vec3(0, 0, -5);
        w.Step();
        agent.SetDestination(new Vec3(0, 0, 5));
        w.Run(0.5f);
        agent.IsStopped = true;
        var at = agent.Transform.Position;
        var left = agent.RemainingDistance;
        w.Run(1f);
        Assert.Equal(at, agent.Transform.Position);
        // Standing still must not shorten or drop the path: the distance left is the same a second
        // later, and clearing the flag is enough to go on without a new request.
        Assert.Equal(left, agent.RemainingDistance, 4);
        Assert.Equal(Vec3.Zero, agent.Velocity);
        agent.IsStopped = false;
        w.Run(6f);
        Assert.True(agent.RemainingDistance < 0.05f);
    }

    [Fact]
    public void Off_the_mesh_an_agent_answers_without_throwing()
    {
        var (w, _) = Map();
        var agent = w.Add<NavAgent>("Agent");
        agent.Transform.Position = new Vec3(50, 0, 50);
        w.Step();
        Assert.False(agent.IsOnNavMesh);
        // The goal is walkable; the request is refused because the agent itself stands 40 beyond
        // the edge in both directions.
        Assert.False(agent.SetDestination(Vec3.Zero));
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        agent.IsStopped = true;
        w.Step(3);
        Assert.Equal(new Vec3(50, 0, 50), agent.Transform.Position);
        Assert.Equal(Vec3.Zero, agent.DesiredVelocity);
    }

    /// <summary>
    /// The box of 0.1 blocks points within 0.55 of the centre once widened. From z = 0.1 the edge
    /// is 0.45 away, too far for a reach of 0.3. From x = 10.6 the answer is 9.875, the centre of
    /// the last 0.25 cell before the edge at 10, which is 0.725 away.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, true, 0, 0)]
    [InlineData(0, 0.5f, 1, true, 0, 0)]
    [InlineData(0, 0.1f, 0.3f, false, 0, 0)]
    [InlineData(15, 0, 2, false, 0, 0)]
    [InlineData(10.6f, 0, 1, true, 9.875f, 0)]
    public void Nearest_walkable_point(float x, float z, float max, bool found, float hx, float hz)
    {
        var (w, _) = Map((0, 0, 0.1f, 0.1f));
        var nav = w.World.GetService<NavigationService>();
        w.Step();
        var ok = nav.SamplePosition(new Vec3(x, 0, z), max, out var hit);
        Assert.Equal(found, ok);
        // A row with 0, 0 as its expected point checks only that something was found, since around
        // the box several points are equally near.
        if (found && (hx != 0 || hz != 0)) Assert.True(Vec3.Distance(new Vec3(hx, 0, hz), hit) < 0.2f, $"{hit}");
        if (found) Assert.True(w.World.GetService<NavigationService>().SurfaceAt(hit) != null);
    }
}
