using Runner.Game;
using Runner.Platform;

namespace Runner.Host.Input;

/// <summary>
/// Plays a runner level as a decent player would, through the same pointer a person uses: it taps the visible
/// button (start, next level), then holds the pointer and drags it (or the on-screen stick) along the line it plans
/// over the course ahead: the line that reaches the end of what it sees with the highest score, so the most pickups
/// that a gate will not knock off again, through no hole and past every gate it can get by. Gates, holes and
/// walls that a tween moves are planned where the tween will have them when the runner gets there. In an arena
/// it fights (<see cref="ArenaPilot"/>). It reads the scene only to decide; everything it does reaches the game as
/// frames of pointer input.
/// </summary>
public sealed class Autopilot : IFrameSource
{
    /// <summary>The widest offset from the centre line the autopilot aims for.</summary>
    public const float MaxAim = 2.2f;

    /// <summary>Metres along the track between two rows of the plan, and across it between two of its lanes.</summary>
    public const float PlanStep = 0.5f, PlanLane = 0.1f;

    // Half the width of the player and its tower plus a little room for the tower's sway and the steering's lag:
    // across the track, and along it.
    private const float Clearance = 0.8f, ClearanceAlong = 0.7f;
    // A pickup nearer than this to the runner's centre, across the track, is taken.
    private const float Reach = 0.5f;
    // Sideways speed the plan allows, in metres per second: what the drag's pursuit keeps up with; on a stick a
    // share of its full speed.
    private const float DragSideSpeed = 7f, StickShare = 0.7f;
    // Rows this near a hazard, in seconds of running ahead of it and metres beside it, cost a little: of lines that
    // score alike, the one that is in its lane early and keeps off the edges of what it passes is taken.
    private const float RiskSeconds = 0.3f, RiskBeside = 0.35f, RiskCost = 0.06f;
    // The plan is made again every few frames; the runner follows the line a few frames ahead of where it is.
    private const int FramesBetweenPlans = 3;
    private const float LeadSeconds = 0.03f;
    private const int FramesTrailing = 2;
    private const float OffLine = 0.6f;
    // The tower's slots as the course lays its gates: the first above the runner's feet, then one every step.
    private const float SlotHalf = 0.3f;
    private const int Lanes = (int)(2 * MaxAim / PlanLane + 1.5f);
    private const int FramesBeforeTap = 20;
    private const int FramesBetweenTaps = 30;
    // A button is read before it is pressed, as a player would: a result panel's score counting up, its stars and
    // its total take longer than the start prompt. The start keeps its moment, so a level's moving parts are where
    // they were at the start for every autopilot run whatever the panels do.
    private const int FramesReadingButton = 50, FramesReadingPanel = 110;
    private const int FramesBetweenPickupScans = 30;

    private readonly World _world;
    private int _readingFrames = FramesReadingButton;
    private readonly int _width, _height;
    private readonly float _dt;

    private Scene? _scene;
    private AddChar? _player;
    private Spline? _track;
    private ArenaPilot? _arena;
    private readonly List<Hazard> _hazards = new();
    private readonly List<(SceneObject Pickup, float Distance, float Offset)> _pickups = new();
    private int _sceneFrames, _sinceTap, _sincePlan = FramesBetweenPlans;
    private bool _pressed, _releaseNext, _dragging;
    private Vec2 _position;
    private float _finishAt, _slotBase = 1.5f, _slotStep = 0.65f;
    private int _slots = 8;

    private readonly AutopilotSkill _skill;
    private readonly Rng _wander;
    private readonly float[] _seen;
    private int _seenCount, _seenNext, _wanderFrame, _seenButtonFrames;
    private UiButton? _seenButton;
    private float _wanderFrom, _wanderTo;

    // The plan: for each row ahead the best score reaching each lane, the lane it came from, and what the row holds.
    private int[] _best = [], _next = [], _gain = [], _knock = [];
    private float[] _cost = [], _nextCost = [], _risk = [];
    private short[] _from = [];
    private readonly float[] _line = new float[4096];
    private int _lineRows;
    private float _lineFrom;

    private sealed class Hazard
    {
        public required Collider Collider;
        public bool Dead;
        // Where it was when the course was scanned: along and across the track, and its height above the road.
        public float Near, Far, Lo, Hi, Low, High;
        public Vec3 Scanned;
    }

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
            if (_skill.Steers) _arena.Decide(ref _pressed, ref _position);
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
            _readingFrames = found?.GetInParent<ResultPanel>() is null ? FramesReadingButton : FramesReadingPanel;
        }
        _seenButtonFrames++;
        if (_sceneFrames < FramesBeforeTap || _sinceTap < FramesBetweenTaps) return;
        if (found is { } button && _seenButtonFrames > _readingFrames)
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
        _arena = ArenaPilot.For(_world, _width, _height, _skill);
        ScanCourse();
    }

    private void ScanCourse()
    {
        _seenCount = _seenNext = 0;
        _sincePlan = FramesBetweenPlans;
        _lineRows = 0;
        _hazards.Clear();
        _player = _scene!.FindFirst<AddChar>();
        _track = _player?.Get<SplineFollower>()?.Spline;
        if (_track is null) return;
        var course = _scene.FindFirst<CourseLayout>(includeInactive: true);
        _finishAt = course is null ? _track.Length : _track.Length - course.FinishFromEnd;
        if (course != null) (_slotBase, _slotStep, _slots) = (course.SlotBase, course.SlotStep, course.Slots);
        var feet = _player!.Transform.Position.Y;
        foreach (var c in _scene.FindAll<Collider>(includeInactive: true))
        {
            var dead = c.Object.CompareTag(AddChar.DeadAreaTag);
            if (!dead && !c.Object.CompareTag(CharChilds.BlockTag)) continue;
            if (!Span(_track, c, out var near, out var far, out var lo, out var hi, out var low, out var high)) continue;
            _hazards.Add(new Hazard
            {
                Collider = c, Dead = dead, Near = near, Far = far, Lo = lo, Hi = hi, Low = low - feet, High = high - feet,
                Scanned = c.Transform.Position,
            });
        }
        ScanPickups();
    }

    // Pickups are looked for again now and then: a spawner may have dropped more since.
    private void ScanPickups()
    {
        _pickups.Clear();
        if (_track is null) return;
        foreach (var o in _scene!.FindAllWithTag(AddChar.PickupTag))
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
        if (!_skill.Steers) return;
        var track = _track!;
        var at = _player!.Transform.Position;
        var d0 = track.GetNearestDistance(at);
        track.Sample(d0, out var centre, out _, out var right);
        var offset = Vec3.Dot(at - centre, right);
        if (_sceneFrames % FramesBetweenPickupScans == 0) ScanPickups();
        var speed = Speed(stick);
        // What it chooses now it does only after its reaction time: it plans from where it will be by then, where
        // the choices already made take it.
        // The line goes on from the last choice, not from where the runner is: the runner trails its line a little
        // and a line begun each time from behind would never be caught up with. Only a runner far off its line
        // (held back at the road's edge, say) starts a line from where it is.
        var late = speed * (_skill.ReactionFrames + FramesTrailing) * _dt;
        var from = _seenCount > 0 ? _seen[(_seenNext + _seen.Length - 1) % _seen.Length] : offset;
        if (MathF.Abs(from - offset) > OffLine + _skill.Noise + DragSideSpeed * _skill.ReactionFrames * _dt) from = offset;
        if (++_sincePlan >= FramesBetweenPlans || _lineRows == 0)
        {
            _sincePlan = 0;
            Plan(d0 + late, from, speed, stick != null);
        }
        Aim = Delayed(LineAt(d0 + late + speed * LeadSeconds, from)) + Wander();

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
        var dx = (Aim - offset) * 0.45f / perPixel;
        _position = new Vec2(Math.Clamp(_position.X + dx, 0f, _width - 1f), _position.Y);
    }

    /// <summary>Metres a second along the track: the stick's forward speed, or the spline follower's.</summary>
    private float Speed(Joystick? stick)
    {
        var v = stick != null ? _player!.Get<MoveLimit>()!.ForwardSpeed : _player!._Controller!.FollowSpeed;
        return MathF.Max(v, 0.5f);
    }

    /// <summary>The planned offset at a distance along the track; where the runner is when there is no plan.</summary>
    private float LineAt(float distance, float offset)
    {
        if (_lineRows == 0) return offset;
        var x = (distance - _lineFrom) / PlanStep;
        if (x <= 0f) return _line[0];
        var i = (int)x;
        if (i >= _lineRows - 1) return _line[_lineRows - 1];
        return _line[i] + (_line[i + 1] - _line[i]) * (x - i);
    }

    /// <summary>
    /// Plans the line from where the runner is over what the skill sees ahead, row by row: each lane of a row keeps
    /// the best score any reachable lane of the row before can bring to it (a pickup adds one, a gate the tower
    /// reaches sets the score to the slot it knocks, a hole or a dead area ends the line), and among equal scores
    /// the line that swerves least. A higher score is never worse later, so the best line to each lane is enough.
    /// </summary>
    private void Plan(float d0, float offset, float speed, bool stick)
    {
        var ahead = MathF.Min(_skill.LookAhead, MathF.Max(_finishAt - d0, PlanStep));
        var rows = Math.Clamp((int)MathF.Ceiling(ahead / PlanStep) + 1, 2, _line.Length);
        var n = Lanes;
        if (_best.Length < n)
        {
            _best = new int[n];
            _next = new int[n];
            _cost = new float[n];
            _nextCost = new float[n];
            _gain = new int[n];
            _knock = new int[n];
            _risk = new float[n];
        }
        if (_from.Length < rows * n) _from = new short[rows * n];
        var sideSpeed = stick && _player!.Get<MoveLimit>() is { } limit ? limit.XSpeed * StickShare : DragSideSpeed;
        var reach = Math.Max(1, (int)MathF.Round(sideSpeed * PlanStep / speed / PlanLane));
        var tweens = _world.FindService<TweenService>();
        var score = _player!.Score;

        var start = Math.Clamp((int)MathF.Round((offset + MaxAim) / PlanLane), 0, n - 1);
        for (var j = 0; j < n; j++)
        {
            _best[j] = j == start ? score : -1;
            _cost[j] = 0f;
        }
        for (var i = 1; i < rows; i++)
        {
            var d = d0 + i * PlanStep;
            Row(d, (d - d0) / speed, speed, tweens);
            for (var j = 0; j < n; j++)
            {
                var bestScore = -1;
                var bestCost = 0f;
                var from = -1;
                for (var k = Math.Max(0, j - reach); k <= Math.Min(n - 1, j + reach); k++)
                {
                    if (_best[k] < 0) continue;
                    var c = _cost[k] + 0.02f * Math.Abs(k - j) + _risk[j];
                    if (_best[k] > bestScore || (_best[k] == bestScore && c < bestCost)) (bestScore, bestCost, from) = (_best[k], c, k);
                }
                if (from >= 0 && _knock[j] != int.MinValue)
                {
                    if (_knock[j] >= 0 && bestScore > _knock[j]) bestScore = _knock[j];
                    bestScore += _gain[j];
                }
                else bestScore = -1;
                _next[j] = bestScore;
                _nextCost[j] = bestCost;
                _from[i * n + j] = (short)from;
            }
            (_best, _next) = (_next, _best);
            (_cost, _nextCost) = (_nextCost, _cost);
        }

        // The end of the best line, then back along it.
        var end = -1;
        for (var j = 0; j < n; j++)
            if (_best[j] >= 0 && (end < 0 || _best[j] > _best[end] || (_best[j] == _best[end] && _cost[j] < _cost[end]))) end = j;
        if (end < 0)
        {
            // Nothing ahead can be got past: keep going where it is.
            _lineRows = 0;
            return;
        }
        for (var i = rows - 1; i >= 0; i--)
        {
            _line[i] = end * PlanLane - MaxAim;
            if (i > 0) end = _from[i * n + end];
            if (end < 0) end = start;
        }
        _lineRows = rows;
        _lineFrom = d0;
    }

    /// <summary>
    /// What the row at distance d holds for each lane when the runner gets there, in <paramref name="seconds"/>:
    /// pickups taken, the lowest slot a gate knocks (-1 none) or <see cref="int.MinValue"/> where the run would end.
    /// </summary>
    private void Row(float d, float seconds, float speed, TweenService? tweens)
    {
        var n = Lanes;
        Array.Clear(_gain, 0, n);
        Array.Clear(_risk, 0, n);
        var wary = ClearanceAlong + speed * RiskSeconds;
        // A player who knows its hand wanders keeps further from the edges.
        var clear = Clearance + 0.5f * _skill.Noise;
        Array.Fill(_knock, -1, 0, n);
        var half = PlanStep / 2f;
        _track!.Sample(d, out _, out var tangent, out var right);
        foreach (var p in _pickups)
        {
            if (p.Distance < d - half || p.Distance >= d + half) continue;
            if (p.Pickup.IsDestroyed || !p.Pickup.IsActiveInHierarchy) continue;
            for (var j = Lane(p.Offset - Reach); j <= Lane(p.Offset + Reach, up: false); j++) _gain[j]++;
        }
        foreach (var h in _hazards)
        {
            if (h.Collider.IsDestroyed || !h.Collider.IsActiveAndEnabled) continue;
            if (h.Far < d - 12f || h.Near > d + 12f) continue;
            if (tweens is null || !Moved(h, seconds, tweens, out var shift))
            {
                Mark(h, d, Vec3.Zero, tangent, right, wary, clear);
                continue;
            }
            // A hazard that moves is where it will be over a little while around the runner's arrival, not at one
            // instant: the tower sways a little behind the runner and a fast door passes a slot in a few frames.
            Mark(h, d, shift, tangent, right, wary, clear);
            foreach (var early in MovingWindow)
                if (Moved(h, seconds + early, tweens, out shift)) Mark(h, d, shift, tangent, right, wary, clear);
        }
    }

    // Seconds around the arrival at which a moving hazard is looked at too.
    private static readonly float[] MovingWindow = [-0.08f, 0.08f, 0.16f];

    /// <summary>Marks the lanes of the row at distance d that the hazard, moved by shift, ends the run in or knocks, and those near it.</summary>
    private void Mark(Hazard h, float d, Vec3 shift, Vec3 tangent, Vec3 right, float wary, float clear)
    {
        var along = Vec3.Dot(shift, tangent);
        if (h.Far + along < d - ClearanceAlong || h.Near + along > d + wary) return;
        var across = Vec3.Dot(shift, right);
        var knock = int.MinValue;
        if (!h.Dead)
        {
            knock = Knocks(h.Low + shift.Y, h.High + shift.Y);
            if (knock < 0) return;
        }
        for (var j = Lane(h.Lo + across - clear - RiskBeside); j <= Lane(h.Hi + across + clear + RiskBeside, up: false); j++) _risk[j] = RiskCost;
        if (h.Near + along > d + ClearanceAlong) return;
        var from = Lane(h.Lo + across - clear);
        var to = Lane(h.Hi + across + clear, up: false);
        for (var j = from; j <= to; j++)
        {
            if (knock == int.MinValue || _knock[j] == int.MinValue) _knock[j] = int.MinValue;
            else if (_knock[j] < 0 || knock < _knock[j]) _knock[j] = knock;
        }
    }

    /// <summary>The lowest slot of the tower a block between those heights above the road touches, or -1.</summary>
    private int Knocks(float low, float high)
    {
        for (var k = 0; k < _slots; k++)
        {
            var y = _slotBase + k * _slotStep;
            if (high > y - SlotHalf && low < y + SlotHalf) return k;
        }
        return -1;
    }

    /// <summary>How far a tween will have moved the hazard (or what carries it) from where it was scanned, that many seconds on.</summary>
    private static bool Moved(Hazard h, float seconds, TweenService tweens, out Vec3 shift)
    {
        for (var t = h.Collider.Transform; t != null; t = t.Parent)
        {
            if (!tweens.PositionAhead(t, seconds, out var ahead)) continue;
            // The collider moves with what carries it: by as much as that will have moved from now, plus what it has moved since the scan.
            shift = ahead - t.Position + (h.Collider.Transform.Position - h.Scanned);
            return true;
        }
        shift = h.Collider.Transform.Position - h.Scanned;
        return shift.LengthSquared() > 1e-6f;
    }

    /// <summary>The plan's lane at an offset, rounded up (or down) into the road.</summary>
    private static int Lane(float offset, bool up = true)
    {
        var x = (offset + MaxAim) / PlanLane;
        return Math.Clamp(up ? (int)MathF.Ceiling(x) : (int)MathF.Floor(x), 0, Lanes - 1);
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

    /// <summary>The stretch of track (distances), of offsets and of heights that a box collider covers.</summary>
    private static bool Span(Spline track, Collider collider, out float near, out float far, out float lo, out float hi, out float low, out float high)
    {
        near = far = lo = hi = low = high = 0f;
        if (collider is not BoxCollider box) return false;
        var t = box.Transform;
        var half = box.Size * 0.5f;
        var mid = t.TransformPoint(box.Center);
        var d = track.GetNearestDistance(mid);
        track.Sample(d, out var c, out var tangent, out var right);
        near = lo = low = float.MaxValue;
        far = hi = high = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vec3((k & 1) == 0 ? -half.X : half.X, (k & 4) == 0 ? -half.Y : half.Y, (k & 2) == 0 ? -half.Z : half.Z);
            var p = t.TransformPoint(box.Center + corner);
            var w = p - c;
            var o = Vec3.Dot(w, right);
            var a = d + Vec3.Dot(w, tangent);
            lo = MathF.Min(lo, o);
            hi = MathF.Max(hi, o);
            near = MathF.Min(near, a);
            far = MathF.Max(far, a);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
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
