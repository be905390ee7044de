using Runner.Platform;
using Zenk_Tools.Inputs;
using Zenk_Tools.Interactions;

namespace Runner.Host.Input;

/// <summary>
/// The autopilot's way of fighting in a top-down arena, with the pointer only: it steps out of the path of bolts
/// coming at it and away from enemies that come too close (holding the pointer down where it wants to go), and
/// otherwise keeps the pointer on the enemy the area selector lights up and taps to fire once it is lit. Its skill
/// says how late it notices a bolt, how far its aim strays, how near it lets an enemy come and how fast it taps.
/// </summary>
internal sealed class ArenaPilot
{
    /// <summary>Further than this the target is walked toward.</summary>
    public const float MaxRange = 17f;

    // A bolt passing nearer than this to the player's centre would hit it (its capsule and the bolt's own size, and some room).
    private const float BoltMiss = 1.2f;
    private const float BoltLookAhead = 11f;
    private const float Bound = 12.5f;
    private const int FramesUnseenBeforeApproach = 90;
    private const int MinWalkFrames = 24;

    private readonly World _world;
    private readonly int _width, _height;
    private readonly PointerAim _aim;
    private readonly Zenk_RaycastAreaSelector? _selector;
    private readonly Transform _player;
    private readonly List<(SceneObject Enemy, Zenk_Health Health)> _enemies = new();
    private readonly AutopilotSkill _skill;
    private readonly Rng _stray;
    // Bolts in flight and the frame each was first seen: one is dodged only once the skill's reaction has passed.
    private readonly SceneObject?[] _bolts = new SceneObject?[64];
    private readonly int[] _boltSeen = new int[64];
    private Vec3 _strayFrom, _strayTo;

    private int _sinceShot, _unseen, _walkFrames, _frame;
    private bool _tapping, _approaching;
    private Vec3? _walkTo;

    private ArenaPilot(World world, int width, int height, PointerAim aim, AutopilotSkill skill)
    {
        _world = world;
        _skill = skill;
        _stray = new Rng(skill.Seed + 101);
        _sinceShot = skill.ShotFrames;
        _width = width;
        _height = height;
        _aim = aim;
        _player = aim.TurnThis ?? aim.Transform;
        _selector = world.Scene.FindFirst<Zenk_RaycastAreaSelector>(includeInactive: true);
        foreach (var c in world.Scene.FindAll<Zenk_Tools.AI.StateController>(includeInactive: true))
            if (c.Object.Get<Zenk_Health>() is { } h) _enemies.Add((c.Object, h));
    }

    /// <summary>The arena pilot of the scene now loaded, or null when the scene is no arena (no pointer aim, no enemies).</summary>
    public static ArenaPilot? For(World world, int width, int height, AutopilotSkill skill)
    {
        if (world.Scene.FindFirst<PointerAim>(includeInactive: true) is not { } aim) return null;
        var pilot = new ArenaPilot(world, width, height, aim, skill);
        return pilot._enemies.Count > 0 ? pilot : null;
    }

    /// <summary>Whether the fight is on: the player's aim is live.</summary>
    public bool Fighting => !_aim.IsDestroyed && _aim.IsActiveAndEnabled;

    /// <summary>What it is doing now, for traces: "dodge", "retreat", "approach", "aim" or "fire".</summary>
    public string Doing { get; private set; } = "";

    public void Decide(ref bool pressed, ref Vec2 position)
    {
        _sinceShot++;
        _frame++;
        if (_tapping)
        {
            // The second frame of a shot: let go where it was pressed.
            _tapping = false;
            pressed = false;
            return;
        }
        var at = Flat(_player.Position);
        var target = Target(at);

        if (_walkTo is { } going && _walkFrames < MinWalkFrames && Vec3.Distance(at, going) > 0.5f)
        {
            _walkFrames++;
            Hold(going, ref pressed, ref position);
            return;
        }
        _walkTo = null;

        if (Threat(at) is { } dodge)
        {
            Walk(dodge, "dodge", ref pressed, ref position);
            return;
        }
        if (target is { } enemy)
        {
            var e = Flat(enemy.Transform.Position);
            var d = Vec3.Distance(at, e);
            var lit = _selector is { } s && ReferenceEquals(s.SelectedObject, enemy);
            _unseen = lit ? 0 : _unseen + 1;
            if (d > MaxRange || _unseen > FramesUnseenBeforeApproach) _approaching = true;
            if (lit && d <= MaxRange) _approaching = false;
            // Out of range or out of sight (a crate or wall between): walk toward it, round what is in the way,
            // until it lights up. An enemy that cannot be seen cannot aim either, so nearness does not matter then.
            if (_approaching)
            {
                Walk(e, "approach", ref pressed, ref position);
                return;
            }
            if (d < _skill.KeepAway)
            {
                Walk(Away(at, e), "retreat", ref pressed, ref position);
                return;
            }
            position = Pixel(enemy.Transform.Position + Stray() + new Vec3(0f, _aim.PlaneHeight, 0f));
            if (pressed)
            {
                // Let go of a walk before aiming, so the next press is a shot and not a step.
                pressed = false;
                Doing = "aim";
                return;
            }
            if (lit && _sinceShot >= _skill.ShotFrames)
            {
                pressed = _tapping = true;
                _sinceShot = 0;
                Doing = "fire";
                return;
            }
            Doing = "aim";
            return;
        }
        pressed = false;
        Doing = "";
    }

    private void Walk(Vec3 to, string why, ref bool pressed, ref Vec2 position)
    {
        _walkTo = to;
        _walkFrames = 0;
        Doing = why;
        Hold(to, ref pressed, ref position);
    }

    private void Hold(Vec3 to, ref bool pressed, ref Vec2 position)
    {
        position = Pixel(to + new Vec3(0f, _aim.PlaneHeight, 0f));
        pressed = true;
    }

    /// <summary>The lit enemy if it is alive, else the nearest one alive.</summary>
    private SceneObject? Target(Vec3 at)
    {
        if (_selector?.SelectedObject is { } lit)
            foreach (var (enemy, health) in _enemies)
                if (ReferenceEquals(enemy, lit) && Alive(enemy, health)) return enemy;
        SceneObject? best = null;
        var bestD = float.MaxValue;
        foreach (var (enemy, health) in _enemies)
        {
            if (!Alive(enemy, health)) continue;
            var d = Vec3.DistanceSquared(at, Flat(enemy.Transform.Position));
            if (d < bestD) (best, bestD) = (enemy, d);
        }
        return best;
    }

    private static bool Alive(SceneObject enemy, Zenk_Health health) =>
        !enemy.IsDestroyed && enemy.IsActiveInHierarchy && !health.isDead;

    /// <summary>Where to step to get out of the way of the nearest bolt coming at the player, if one is.</summary>
    private Vec3? Threat(Vec3 at)
    {
        Vec3? dodge = null;
        var nearest = float.MaxValue;
        foreach (var bolt in _world.Scene.FindAllWithTag("EnemyShot"))
        {
            if (!bolt.IsActiveInHierarchy || !Noticed(bolt)) continue;
            var b = Flat(bolt.Transform.Position);
            var f = Flat(bolt.Transform.Forward);
            if (f.LengthSquared() < 1e-6f) continue;
            f = Vec3.Normalize(f);
            var rel = at - b;
            var along = Vec3.Dot(rel, f);
            if (along < -0.5f || along > BoltLookAhead) continue;
            var side = rel - f * along;
            if (side.Length() > BoltMiss || along >= nearest) continue;
            nearest = along;
            // Step across the bolt's line on the side the player already leans to; the other side if that is off the floor.
            var across = new Vec3(-f.Z, 0f, f.X);
            if (Vec3.Dot(side, across) < 0f) across = -across;
            var to = at + across * 2.2f;
            if (!Inside(to)) to = at - across * 2.2f;
            dodge = Clamp(to);
        }
        return dodge;
    }

    /// <summary>Whether the bolt has been in flight for the skill's reaction time; it is remembered from the frame it is first seen.</summary>
    private bool Noticed(SceneObject bolt)
    {
        if (_skill.ReactionFrames <= 0) return true;
        var free = -1;
        for (var i = 0; i < _bolts.Length; i++)
        {
            var b = _bolts[i];
            if (ReferenceEquals(b, bolt)) return _frame - _boltSeen[i] >= _skill.ReactionFrames;
            // A bolt put away (or gone) frees its place; a pooled one fired again is seen afresh.
            if (b is null || b.IsDestroyed || !b.IsActiveInHierarchy)
            {
                _bolts[i] = null;
                if (free < 0) free = i;
            }
        }
        if (free >= 0)
        {
            _bolts[free] = bolt;
            _boltSeen[free] = _frame;
        }
        return false;
    }

    /// <summary>How far the aim strays from the enemy now: a flat offset gliding between draws within the skill's wander.</summary>
    private Vec3 Stray()
    {
        if (_skill.Noise <= 0f) return Vec3.Zero;
        if (_frame % AutopilotSkill.NoiseFrames == 0)
        {
            _strayFrom = _strayTo;
            _strayTo = new Vec3(_stray.Range(-_skill.Noise, _skill.Noise), 0f, _stray.Range(-_skill.Noise, _skill.Noise));
        }
        var t = (_frame % AutopilotSkill.NoiseFrames + 1) / (float)AutopilotSkill.NoiseFrames;
        return _strayFrom + (_strayTo - _strayFrom) * t;
    }

    private static Vec3 Away(Vec3 at, Vec3 enemy)
    {
        var away = at - enemy;
        away = away.LengthSquared() < 1e-6f ? new Vec3(1f, 0f, 0f) : Vec3.Normalize(away);
        var to = at + away * 3f;
        // Backed against the rim: slide along it instead.
        if (!Inside(to)) to = at + new Vec3(-away.Z, 0f, away.X) * 3f;
        if (!Inside(to)) to = at + new Vec3(away.Z, 0f, -away.X) * 3f;
        return Clamp(to);
    }

    private static bool Inside(Vec3 p) => MathF.Abs(p.X) <= Bound && MathF.Abs(p.Z) <= Bound;

    private static Vec3 Clamp(Vec3 p) => new(Math.Clamp(p.X, -Bound, Bound), 0f, Math.Clamp(p.Z, -Bound, Bound));

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    private Vec2 Pixel(Vec3 world)
    {
        var size = new Vec2(_width, _height);
        if (_world.FindService<CameraService>() is { } cameras && cameras.Current.WorldToScreenPoint(world, size, out var px))
            return Vec2.Clamp(px, Vec2.Zero, size - Vec2.One);
        return size / 2f;
    }
}
