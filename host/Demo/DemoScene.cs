/*
 * Builds a playable demo level entirely in code and offers it as a scene source under one name.
 * Build lays the ground and track, then makes the player with its camera and sparks, then the
 * screen, and last the course. The player comes before the screen because the score text made
 * there is handed to the player's DemoRunner, which rewrites it as the run goes on. Nearly every
 * visible solid goes through Shape, and the course takes its variety from the world's random
 * source, so the order of its draws decides the layout.
 */
using Runner.Platform;

namespace Runner.Host.Demo;

/// <summary>
/// A scene built in code that shows what the renderer draws without any level file: a track, a runner that a
/// drag steers, and rows of coloured figures and blocks placed by the seeded random source. `--scene Showcase`.
/// </summary>
public static class DemoScene
{
    public const string Name = "Showcase";

    public static readonly Rgba PlayerColour = new(0.15f, 0.35f, 0.95f);

    /// <summary>
    /// Build is passed as a delegate, not called here, so nothing is made until the source is given
    /// a world to fill.
    /// </summary>
    public static CodeSceneSource Source() => new CodeSceneSource().Add(Name, Build);

    public static void Build(World world)
    {
        Shape(world, "Ground", MeshKind.Plane, new Rgba(0.36f, 0.66f, 0.33f), new Vec3(0, 0, 90), new Vec3(6, 1, 22));
        Shape(world, "Track", MeshKind.Cube, new Rgba(0.62f, 0.6f, 0.58f), new Vec3(0, 0.05f, 90), new Vec3(6, 0.1f, 200));

        var player = Runner(world);
        // The component is there because Runner has just added it. Until Score is set, DemoRunner
        // moves the player but skips the text.
        player.Get<DemoRunner>()!.Score = Screen(world);
        Course(world);
    }

    // The runner, the camera that follows it and the sparks at its feet.
    private static SceneObject Runner(World world)
    {
        var player = Shape(world, "Player", MeshKind.Capsule, PlayerColour, new Vec3(0, 1.1f, 0), Vec3.One);
        player.Tag = "Player";
        player.AddComponent<DemoRunner>();
        player.AddComponent<CapsuleCollider>().IsTrigger = true;

        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<RenderCamera>().Background = new Rgba(0.53f, 0.76f, 0.94f);
        var follow = world.CreateObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.LookAt = player.Transform;
        // Above and behind a runner that moves towards positive Z, while the look offset below
        // aims five units ahead of it.
        follow.FollowOffset = new Vec3(0, 5, -8);
        follow.LookAtOffset = new Vec3(0, 0, 5);

        var sparks = world.CreateObject("Sparks", player.Transform).AddComponent<ParticleEffect>();
        // The player stands at height 1.1 with unit scale, so this puts the sparks at about 0.2,
        // just behind it.
        sparks.Transform.LocalPosition = new Vec3(0, -0.9f, -0.6f);
        sparks.Looping = true;
        sparks.PlayOnStart = true;
        sparks.BurstCount = 0;
        // With no burst, the steady rate alone feeds the effect: 40 a second living 0.8 seconds
        // keeps about 32 alive.
        sparks.Rate = 40;
        sparks.Lifetime = 0.8f;
        sparks.StartSpeed = 2.5f;
        sparks.SpreadAngle = 35;
        sparks.StartSize = 0.18f;
        sparks.EndSize = 0.05f;
        sparks.Gravity = 6;
        sparks.StartColour = new Rgba(1f, 0.85f, 0.3f);
        sparks.EndColour = new Rgba(1f, 0.3f, 0.1f, 0f);
        return player;
    }

    // The screen: the score in a bar at the top, a stick and a button. Returns the score's text.
    private static UiText Screen(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var bar = world.CreateObject("Top Bar", canvas.Transform).AddComponent<UiPanel>();
        bar.Anchor = UiAnchor.Top;
        bar.Size = new Vec2(360, 64);
        bar.Position = new Vec2(0, 16);
        bar.Colour = new Rgba(0.05f, 0.08f, 0.15f, 0.55f);
        var score = world.CreateObject("Score", bar.Transform).AddComponent<UiText>();
        score.Anchor = UiAnchor.Stretch;
        score.FontSize = 40;
        score.Text = "Score 0";
        var stick = world.CreateObject("Joystick", canvas.Transform).AddComponent<Joystick>();
        stick.Axes = JoystickAxes.Horizontal;
        var button = world.CreateObject("Restart", canvas.Transform).AddComponent<UiButton>();
        button.Anchor = UiAnchor.TopRight;
        button.Position = new Vec2(-24, 24);
        button.Size = new Vec2(180, 56);
        button.Label = "Restart";
        return score;
    }

    // Lane lines, rows of figures and blocks placed by the seeded random source, trees on both sides.
    private static void Course(World world)
    {
        var line = world.CreateObject("Lane").AddComponent<LineRenderer>();
        line.Points = [new Vec3(-3, 0.12f, 0), new Vec3(-3, 0.12f, 190)];
        line.Width = 0.15f;
        line.Colour = new Rgba(1f, 1f, 1f);
        var line2 = world.CreateObject("Lane").AddComponent<LineRenderer>();
        line2.Points = [new Vec3(3, 0.12f, 0), new Vec3(3, 0.12f, 190)];
        line2.Width = 0.15f;
        line2.Colour = new Rgba(1f, 1f, 1f);

        Rgba[] colours = [new(0.95f, 0.3f, 0.3f), new(0.98f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.9f), new(0.2f, 0.8f, 0.8f), new(1f, 0.55f, 0.15f)];
        var rng = world.Rng;
        for (var row = 0; row < 30; row++)
        {
            // Rows stand at 10, 16, 22 and so on up to 184. DemoRunner counts its score from the
            // same start and spacing, so change both together.
            var z = 10 + row * 6;
            // Rows 3, 7, 11 up to 27 hold a single block and take one random draw; the others take
            // two draws per figure, colour first. Adding or reordering a draw shifts everything
            // placed after it, trees included.
            if (row % 4 == 3)
            {
                var block = Shape(world, "Block", MeshKind.Cube, new Rgba(0.75f, 0.1f, 0.12f), new Vec3(rng.Range(-2f, 2f), 0.8f, z), new Vec3(1.5f, 1.5f, 0.6f));
                block.Tag = "Block";
                block.AddComponent<BoxCollider>();
                continue;
            }
            for (var k = 0; k < 3; k++)
            {
                var colour = colours[rng.Range(0, colours.Length)];
                // Figures stand at X -2, 0 and 2, the middle one a sphere. They get no collider,
                // since the score comes from distance and not from touch.
                var o = Shape(world, "Char", k == 1 ? MeshKind.Sphere : MeshKind.Capsule, colour,
                    new Vec3(-2 + k * 2, k == 1 ? 0.6f : 0.7f, z + rng.Range(-1f, 1f)), k == 1 ? new Vec3(1.1f) : new Vec3(0.6f, 0.35f, 0.6f));
                o.Tag = "Char";
            }
        }
        for (var i = 0; i < 24; i++)
        {
            // Even trees go left and odd ones right, at least 5 from the centre and so clear of
            // the lane lines at 3.
            var x = (i % 2 == 0 ? -1 : 1) * rng.Range(5f, 9f);
            var tree = Shape(world, "Tree", MeshKind.Cylinder, new Rgba(0.45f, 0.3f, 0.18f), new Vec3(x, 1f, i * 9f), new Vec3(0.5f, 1f, 0.5f));
            var crown = Shape(world, "Crown", MeshKind.Sphere, new Rgba(0.2f, 0.55f, 0.25f), Vec3.Zero, Vec3.One);
            crown.Transform.SetParent(tree.Transform, keepWorldPose: false);
            crown.Transform.LocalPosition = new Vec3(0, 1.9f, 0);
            // Undoes the trunk's uneven scale: 4.4 × 0.5 across and 2.2 × 1 upwards both give 2.2,
            // so the crown stays round. Change it along with the trunk's scale.
            crown.Transform.LocalScale = new Vec3(4.4f, 2.2f, 4.4f);
        }
    }

    /// <summary>
    /// Makes an object with no parent given, so the local position serves as the world position; a
    /// caller that parents it afterwards, as the crown does, must set the local values again.
    /// </summary>
    private static SceneObject Shape(World world, string name, MeshKind shape, Rgba colour, Vec3 position, Vec3 scale)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = shape;
        r.Material.Colour = colour;
        return o;
    }
}
