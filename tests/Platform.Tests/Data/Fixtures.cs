/*
 * Declares components, data assets and small value types that level data can fill in, with little
 * behaviour of their own. AllKinds and Bounded vary the member types and range attributes, while
 * Refs and ScoreAsset hold references to objects, components and assets. Emitter and PairEmitter
 * expose events; Receiver and PairReceiver supply methods that append a line to their Calls list,
 * so a test can read which overload ran, with what argument and in what order.
 */
namespace Runner.Platform.Tests.Data;

// Types the level-data tests name in their YAML.

public enum Mood { Calm, Angry, Sleepy }

/// <summary>
/// Values are powers of two so that they combine without overlap: Left with Top is 5.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

[Serializable]
public sealed class Waypoint
{
    public string Label = "";
    public Vec3 At;
    public float Wait = 1f;
    public Marker? Marker;
}

[Serializable]
public struct Range
{
    public float Min;
    public float Max;
}

public sealed class AllKinds : SceneBehaviour
{
    public bool Flag;
    public int Count;
    /// <summary>
    /// The bounds lie outside the range of int (about 2.1e9), so a value near them survives only if
    /// it is handled as a long.
    /// </summary>
    [LevelRange(-1e10, 1e10)] public long Big;
    public byte Small;
    public float Speed;
    public double Precise;
    public string? Text = "default";
    public Mood Mood;
    public Sides Sides;
    public Vec2 Offset;
    public Vec3 Where;
    public Quat Turn = Quat.Identity;
    public Rgba Colour;
    public Rgba Tint;
    public LayerBits Mask;
    public int[] Numbers = [];
    public List<string> Names = new();
    public Waypoint? Point;
    public List<Waypoint> Route = new();
    public Range Limits;
    public float? Maybe;

    /// <summary>
    /// Private, so it is the attribute that marks it as level data; tests read the result through
    /// Secret.
    /// </summary>
    [LevelData] private int _secret = 0;

    [LevelData] internal float Hidden { get; set; }

    [NotLevelData] public int NotForLevels;

    public int Secret => _secret;
}

/// <summary>Fields with the ranges level data may give them.</summary>
public sealed class Bounded : SceneBehaviour
{
    [LevelRange(1, 1000)] public int Count = 1;
    [LevelRange(0.01, 60)] public float Seconds = 1f;
    [LevelRange(0, 10)] public Vec3 Size = Vec3.One;
    [LevelRange(0, 5)] public List<int> Counts = new();
    public float Free;
    public Vec2 FreeAt;
    public int FreeCount;
    public string Label = "";
    [LevelSceneName] public string Next = "";
}

public sealed class Marker : SceneBehaviour
{
    public int Id;
}

public sealed class Refs : SceneBehaviour
{
    public SceneObject? Target;
    public Transform? Anchor;
    public Marker? Marker;
    public Marker? ByType;
    public SceneBehaviour? AnyBehaviour;
    public ScoreAsset? Score;
    public DataAsset? AnyAsset;
    public SceneObject? Template;
    public Marker? TemplateMarker;
    public Marker[] Markers = [];
}

public sealed class Receiver : SceneBehaviour
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");

    /// <summary>
    /// The overloads differ only in parameter type, and the quotes tell them apart in Calls: the
    /// number 5 gives "Take 5", the text 5 gives "Take '5'".
    /// </summary>
    public void Take(int n) => Calls.Add("Take " + n);

    public void Take(string s) => Calls.Add("Take '" + s + "'");

    public void Flag(bool b) => Calls.Add("Flag " + b);

    public void Point(Vec3 v) => Calls.Add("Point " + v.X + "," + v.Y + "," + v.Z);

    /// <summary>
    /// A null argument is recorded as "Obj null", so a call without an object still leaves a trace.
    /// </summary>
    public void Obj(SceneObject? o) => Calls.Add("Obj " + (o?.Name ?? "null"));

    public void Scored(float f) => Calls.Add("Scored " + f);

    public float Level { get; set; }

    /// <summary>
    /// Returns a value and adds nothing to Calls, unlike the void methods above.
    /// </summary>
    public int Doubled(int n) => 2 * n;
}

public sealed class Emitter : SceneBehaviour
{
    public MulticastEvent OnFire = new();
    public MulticastEvent<float> OnScore = new();
    /// <summary>
    /// Starts as null, whereas the two events above start with an instance.
    /// </summary>
    public MulticastEvent? Lazy;

    public void Fire() => OnFire.Invoke();
}

public sealed class ScoreAsset : DataAsset
{
    public int Value;
    public ScoreAsset? Next;
    public SceneObject? Prefab;
    /// <summary>
    /// Goes up by one per OnLoaded call, so a repeated load notification shows as 2 rather than
    /// passing unnoticed.
    /// </summary>
    public int LoadedCalls;

    protected override void OnLoaded() => LoadedCalls++;
}

public sealed class ListAsset : DataAsset
{
    public List<ScoreAsset> Items = new();
}

/// <summary>
/// A non-generic class closed over int, so the argument type has to be found on its base class.
/// </summary>
public sealed class CountEvent : MulticastEvent<int>;

public sealed class PairEmitter : SceneBehaviour
{
    public CountEvent OnCount = new();
    public MulticastEvent<string, int> OnPair = new();
}

public sealed class PairReceiver : SceneBehaviour
{
    public readonly List<string> Calls = new();

    public void Count(int n) => Calls.Add("Count " + n);

    public void Pair(string s, int n) => Calls.Add("Pair " + s + " " + n);

    /// <summary>
    /// Takes object, so an int argument arrives boxed: 3 is recorded as "Any 3".
    /// </summary>
    public void Any(object o) => Calls.Add("Any " + o);
}

/// <summary>A component that cannot play without its marker.</summary>
public sealed class Needs : SceneBehaviour
{
    [LevelRequired] public Marker? Marker;
}
