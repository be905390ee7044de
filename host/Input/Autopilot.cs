using Runner.Game;
using Runner.Platform;

namespace Runner.Host.Input;

/// <summary>
/// Plays a runner level as a decent player would, through the same pointer a person uses: it taps the visible
/// button (start, next level), then holds the pointer and drags it (or the on-screen stick) toward the lane that
/// has the most pickups ahead and no gate or hole in the way. In an arena it fights (<see cref="ArenaPilot"/>). It
/// reads the scene only to decide; everything it does reaches the game as frames of pointer input.
/// </summary>
public sealed class Autopilot : IFrameSource
{
    /// <summary>How far ahead, in metres along the track, gates, holes and pickups are weighed.</summary>
    public const float LookAhead = 16f;

    /// <summary>The widest offset from the centre line the autopilot aims for.</summary>
    public const float MaxAim = 2.2f;

    // Half the width of the player and its tower, plus a little room for the tower's sway.
    private const float Clearance = 0.75f;
    private const int FramesBeforeTap = 20;
    private const int FramesBetweenTaps = 30;
    // A button is read before it is pressed, as a player would: a panel's score counting up, its stars, its total.
    private const int FramesReadingButton = 110;

    private readonly World _world;
    private readonly int _width, _height;
    private readonly float _dt;

    private Scene? _scene;
    private AddChar? _player;
    private Spline? _track;
    private ArenaPilot? _arena;
    private readonly List<(Collider Collider, float Near, float Far, float Lo, float Hi)> _hazards = new();
    private readonly List<(SceneObject Pickup, float Distance, float Offset)> _pickups = new();
    private int _sceneFrames, _sinceTap;
    private bool _pressed, _releaseNext, _dragging;
    private Vec2 _position;

    private readonly AutopilotSkill _skill;
    private readonly Rng _wander;
    private readonly float[] _seen;
    private int _seenCount, _seenNext, _wanderFrame, _seenButtonFrames;
    private UiButton? _seenButton;
    private float _wanderFrom, _wanderTo;

    public Autopilot(World world, int width = 1280, int height = 720, float frameTime = 1f / 60f, AutopilotSkill? skill = null)
    {
        _world = world;
        _width = width;
        _height = height;
        _dt = frameTime;
        _position = new Vec2(width / 2f, height * 0.7f);
        _skill = skill ?? AutopilotSkill.Perfect;
        _wander = new Rng(_skill.Seed);
        _seen = new float[Math.Max(0, _skill.ReactionFrames) + 1];
    }

    public AutopilotSkill Skill => _skill;

    /// <summary>The offset from the centre line it steers toward now.</summary>
    public float Aim { get; private set; }

    /// <summary>What it does in an arena now ("fire", "dodge", ...), empty elsewhere.</summary>
    public string ArenaAction => _arena?.Doing ?? "";

    /// <summary>Buttons it has tapped, by object name, in order.</summary>
    public List<string> Taps { get; } = new();

    public bool Next(out FrameInput input)
    {
        Decide();
        input = new FrameInput(_dt, _pressed, _position, _width, _height);
        return true;
    }

    private void Decide()
    {
        if (!ReferenceEquals(_scene, _world.Scene)) Rescan();
        // What a level lays out in its creation calls exists only once its first frame has run: look again then.
        else if (_sceneFrames == 1) ScanCourse();
        _sceneFrames++;
        _sinceTap++;

        if (_releaseNext)
        {
            // The second frame of a tap: let go where it was pressed.
            _releaseNext = false;
            _pressed = false;
            return;
        }

        if (_arena is { Fighting: true })
        {
            _arena.Decide(ref _pressed, ref _position);
            return;
        }
        if (_arena != null && _pressed)
        {
            // The fight is over: let go before looking for a button.
            _pressed = false;
            return;
        }

        var running = IsRunning(out var stick);
        if (running && _player != null && _track != null)
        {
            Steer(stick);
            return;
        }
        if (_dragging)
        {
            _dragging = false;
            _pressed = false;
            return;
        }
        var found = FindButton();
        if (!ReferenceEquals(found, _seenButton))
        {
            _seenButton = found;
            _seenButtonFrames = 0;
        }
        _seenButtonFrames++;
        if (_sceneFrames < FramesBeforeTap || _sinceTap < FramesBetweenTaps) return;
        if (found is { } button && _seenButtonFrames > FramesReadingButton)
        {
            _position = button.GetScreenRect(_width, _height).Centre;
            _pressed = true;
            _releaseNext = true;
            _sinceTap = 0;
            Taps.Add(button.Object.Name);
        }
    }

    private void Rescan()
    {
        _scene = _world.Scene;
        _sceneFrames = 0;
        _sinceTap = FramesBetweenTaps;
        _pressed = _releaseNext = _dragging = false;
        _arena = ArenaPilot.For(_world, _width, _height);
        ScanCourse();
    }

    private void ScanCourse()
    {
        _seenCount = _seenNext = 0;
        _hazards.Clear();
        _pickups.Clear();
        _player = _scene!.FindFirst<AddChar>();
        _track = _player?.Get<SplineFollower>()?.Spline;
        if (_track is null) return;
        // Gates, holes and pickups stand still: where they are along the track is worked out once.
        foreach (var c in _scene.FindAll<Collider>(includeInactive: true))
            if ((c.Object.CompareTag(CharChilds.BlockTag) || c.Object.CompareTag(AddChar.DeadAreaTag)) &&
                Span(_track, c, out var near, out var far, out var lo, out var hi))
                _hazards.Add((c, near, far, lo, hi));
        foreach (var o in _scene.FindAllWithTag(AddChar.PickupTag))
        {
            var pos = o.Transform.Position;
            var d = _track.GetNearestDistance(pos);
            _track.Sample(d, out var c, out _, out var r);
            _pickups.Add((o, d, Vec3.Dot(pos - c, r)));
        }
    }

    private bool IsRunning(out Joystick? stick)
    {
        stick = null;
        if (_player is null || _player.IsDestroyed) return false;
        if (_player._Controller is { GameStart: true }) return true;
        if (_player.Get<MoveLimit>() is { StartGame: true } limit)
        {
            stick = limit.Controller;
            return stick != null && stick.IsActiveAndEnabled;
        }
        return false;
    }

    private void Steer(Joystick? stick)
    {
        var track = _track!;
        var at = _player!.Transform.Position;
        var d0 = track.GetNearestDistance(at);
        track.Sample(d0, out var centre, out _, out var right);
        var offset = Vec3.Dot(at - centre, right);
        Aim = Delayed(ChooseAim(d0, offset)) + Wander();

        if (stick != null)
        {
            // Hold the stick and lean it in proportion to the distance still to go.
            var rect = stick.GetScreenRect(_width, _height);
            var lean = Math.Clamp((Aim - offset) * 2.5f, -1f, 1f);
            if (!_dragging)
            {
                _position = rect.Centre;
                _pressed = _dragging = true;
                return;
            }
            _position = rect.Centre + new Vec2(lean * MathF.Min(rect.Width, rect.Height) * 0.5f * MathF.Max(stick.HandleRange, 1e-3f), 0f);
            return;
        }

        if (!_dragging)
        {
            _position = new Vec2(_width / 2f, _height * 0.7f);
            _pressed = _dragging = true;
            return;
        }
        // A drag of dx pixels moves the offset by dx x step x gain; cover most of the gap each frame.
        var swerve = _player._Controller!;
        var perPixel = MathF.Max(_world.Time.FixedDelta * swerve.swerveSpeed, 1e-5f);
        var dx = (Aim - offset) * 0.25f / perPixel;
        _position = new Vec2(Math.Clamp(_position.X + dx, 0f, _width - 1f), _position.Y);
    }

    /// <summary>The aim chosen the skill's reaction time ago (the first one chosen until that much has passed).</summary>
    private float Delayed(float chosen)
    {
        _seen[_seenNext] = chosen;
        _seenNext = (_seenNext + 1) % _seen.Length;
        if (_seenCount < _seen.Length) _seenCount++;
        return _seenCount < _seen.Length ? _seen[0] : _seen[_seenNext];
    }

    /// <summary>The skill's unsteadiness: an offset gliding between fresh random draws within its noise.</summary>
    private float Wander()
    {
        if (_skill.Noise <= 0f) return 0f;
        if (_wanderFrame % AutopilotSkill.NoiseFrames == 0)
        {
            _wanderFrom = _wanderTo;
            _wanderTo = _wander.Range(-_skill.Noise, _skill.Noise);
        }
        var t = (_wanderFrame % AutopilotSkill.NoiseFrames + 1) / (float)AutopilotSkill.NoiseFrames;
        _wanderFrame++;
        return _wanderFrom + (_wanderTo - _wanderFrom) * t;
    }

    /// <summary>The offset with the best pickups ahead among those clear of every gate and hole that is near.</summary>
    private float ChooseAim(float d0, float offset)
    {
        var best = offset;
        var bestScore = float.NegativeInfinity;
        for (var i = -22; i <= 22; i++)
        {
            var candidate = i * (MaxAim / 22f);
            var score = -0.15f * MathF.Abs(candidate - offset);
            foreach (var h in _hazards)
            {
                if (h.Collider.IsDestroyed || !h.Collider.IsActiveAndEnabled) continue;
                if (h.Far < d0 - 0.5f || h.Near > d0 + LookAhead) continue;
                if (candidate > h.Lo - Clearance && candidate < h.Hi + Clearance)
                    score -= 1000f / (1f + MathF.Max(0f, h.Near - d0));
            }
            foreach (var p in _pickups)
            {
                if (p.Distance < d0 || p.Distance > d0 + LookAhead) continue;
                if (p.Pickup.IsDestroyed || !p.Pickup.IsActiveInHierarchy) continue;
                if (MathF.Abs(candidate - p.Offset) < 0.55f) score += 3f / (1f + 0.3f * (p.Distance - d0));
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The stretch of track (distances) and of offsets that a box collider covers.</summary>
    private static bool Span(Spline track, Collider collider, out float near, out float far, out float lo, out float hi)
    {
        near = far = lo = hi = 0f;
        if (collider is not BoxCollider box) return false;
        var t = box.Transform;
        var half = box.Size * 0.5f;
        var mid = t.TransformPoint(box.Center);
        var d = track.GetNearestDistance(mid);
        track.Sample(d, out var c, out var tangent, out var right);
        near = lo = float.MaxValue;
        far = hi = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vec3((k & 1) == 0 ? -half.X : half.X, 0f, (k & 2) == 0 ? -half.Z : half.Z);
            var w = t.TransformPoint(box.Center + corner) - c;
            var o = Vec3.Dot(w, right);
            var a = d + Vec3.Dot(w, tangent);
            lo = MathF.Min(lo, o);
            hi = MathF.Max(hi, o);
            near = MathF.Min(near, a);
            far = MathF.Max(far, a);
        }
        return true;
    }

    private UiButton? FindButton()
    {
        foreach (var b in _world.Scene.FindAll<UiButton>())
            if (b.IsVisible && b.Interactable && b.Canvas is { IsVisible: true }) return b;
        return null;
    }
}
