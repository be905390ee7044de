using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A slot of the carried crowd: one hidden character per colour, of which it shows the one it is given.
/// An obstacle knocks it and the full slots below it: their characters fall away as loose figures.
/// </summary>
public class CharChilds : SceneBehaviour, ILevelDataCheck
{
    public const string BlockTag = "Block";

    /// <summary>Speed, in metres a second, a knocked figure is thrown up off its slot: a hop, not a flight.</summary>
    public float ThrowUp = 2.5f;

    /// <summary>Speed a knocked figure is thrown out to the side, toward the verge.</summary>
    public float ThrowSideways = 3f;

    /// <summary>The share of the runner's speed a knocked figure keeps, so it tumbles down beside the road rather than flying back past the camera.</summary>
    public float KeepRunning = 0.5f;

    /// <summary>Turn rate, in radians a second, of a knocked figure's tumble.</summary>
    public float Tumble = 7f;

    public AddChar? Center;
    public bool SlotFull;

    /// <summary>One character per colour index; replaced before the first frame by the slot's own hidden copies.</summary>
    public SceneObject?[] Char = Array.Empty<SceneObject?>();

    /// <summary>One falling-figure template per colour index.</summary>
    public SceneObject?[] CandyManFallDown = Array.Empty<SceneObject?>();

    public ParticleEffect? Particle;

    /// <summary>The score the collector is set to when this slot is knocked.</summary>
    public int Currentint;

    private SceneObject? CurrentChar;
    private int CurrentColorId;

    /// <summary>Loose figures made at start for each colour, thrown in turn and back once their timed removal put them away.</summary>
    public const int FiguresPerColour = 2;

    private (SceneObject? Template, List<SceneObject> Copies)[] _figures = [];
    // What a knock walks: the slot and its active descendants, with room for the whole subtree made at start.
    private readonly List<Transform> _walk = new(16);

    /// <summary>The character shown, or last shown while the slot is empty.</summary>
    public SceneObject? ShownCharacter => CurrentChar;

    public int ShownColor => CurrentColorId;

    protected override void OnStart()
    {
        for (var i = 0; i < Char.Length; i++)
        {
            var template = Require(Char[i]);
            // The copy keeps the rotation the template shows, also when the template sits inside a turned slot.
            var copy = Instantiate(template, Transform.Position, template.Transform.Rotation);
            Char[i] = copy;
            copy.Transform.SetParent(Transform, keepWorldPose: true);
            copy.SetActive(false);
        }
        // A knock walks what is active under the slot, at most the whole subtree (every character and its limbs).
        _walk.EnsureCapacity(HierarchyWalk.CountAll(Transform));
        // The loose figures are made now, so a knock in play only switches them on.
        _figures = new (SceneObject?, List<SceneObject>)[CandyManFallDown.Length];
        for (var i = 0; i < CandyManFallDown.Length; i++)
        {
            var template = CandyManFallDown[i];
            _figures[i] = (template, new List<SceneObject>(FiguresPerColour * 2));
            if (template is null || template.IsDestroyed) continue;
            for (var k = 0; k < FiguresPerColour; k++) _figures[i].Copies.Add(MakeFigure(template));
        }
    }

    /// <summary>Its copies are made at the start: a character per colour and a few loose figures per colour, each with its children.</summary>
    public void CheckLevelData(LevelDataCheck check)
    {
        long characters = 0, figures = 0;
        foreach (var c in Char) characters += LevelDataCheck.ObjectsIn(c);
        foreach (var f in CandyManFallDown) figures += FiguresPerColour * LevelDataCheck.ObjectsIn(f);
        check.Makes(characters, nameof(Char));
        check.Makes(figures, nameof(CandyManFallDown));
    }

    private SceneObject MakeFigure(SceneObject template)
    {
        var figure = Instantiate(template, Transform.Position, template.Transform.Rotation);
        figure.SetActive(false);
        // Its timed removal puts it away for the next throw instead of destroying it.
        if (figure.Get<DestroySelf>() is { } removal)
        {
            removal.DestroyTotally = false;
            // Copied active, it was enabled and its removal is already counting: that count starts at the throw.
            removal.CancelCalls(nameof(DestroySelf.DestroySelfNow));
        }
        World.Physics().Prepare(figure);
        return figure;
    }

    /// <summary>A figure of the template put away, or a new one when all are still falling.</summary>
    private SceneObject TakeFigure(int colour, SceneObject template)
    {
        if (colour >= _figures.Length) Array.Resize(ref _figures, CandyManFallDown.Length);
        ref var stock = ref _figures[colour];
        // A template changed since the start gets figures of its own.
        if (stock.Template != template || stock.Copies is null) stock = (template, new List<SceneObject>(FiguresPerColour * 2));
        var copies = stock.Copies;
        for (var k = 0; k < copies.Count; k++)
            if (!copies[k].IsDestroyed && !copies[k].IsActive) return copies[k];
        for (var k = copies.Count - 1; k >= 0; k--)
            if (copies[k].IsDestroyed) copies.RemoveAt(k);
        var made = MakeFigure(template);
        copies.Add(made);
        return made;
    }

    /// <summary>Whether this slot has a character of that colour to show.</summary>
    public bool CanShow(int i) => i >= 0 && i < Char.Length && Char[i] is { IsDestroyed: false };

    public void ActivatedCharacter(int i)
    {
        if (!CanShow(i))
        {
            // A colour outside the table would leave the slot claimed with nothing in it.
            Log.Warning($"Slot '{Object.Name}' has no character of colour {i} ({Char.Length} colours); nothing shown.", this);
            return;
        }
        var c = Char[i]!;
        c.SetActive(true);
        CurrentChar = c;
        CurrentColorId = i;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(BlockTag)) CollisionDamage();
    }

    public void CollisionDamage()
    {
        HierarchyWalk.ActiveTransforms(Transform, _walk);
        for (var i = 0; i < _walk.Count; i++)
        {
            var slot = _walk[i].Object.Get<CharChilds>();
            if (slot is null || !slot.SlotFull) continue;
            slot.SlotFull = false;
            // Every freed slot drops a figure of the knocked slot's colour, whatever colour it was showing itself.
            slot.SetFreeCharacter(CurrentColorId);

            var effect = Require(Particle, "particle effect");
            effect.Transform.Position = Transform.Position;
            effect.Play();
            var center = Require(Center, "collector (Center)");
            center.Score = Currentint;
            Require(center.ScoreText, "score text").SetNumber(Currentint);
        }
    }

    public void SetFreeCharacter(int i)
    {
        var shown = Require(CurrentChar, "shown character");
        shown.SetActive(false);
        if (i < 0 || i >= CandyManFallDown.Length)
        {
            // A colour outside the table: the slot is emptied all the same, only the figure is missing.
            Log.Warning($"Slot '{Object.Name}' has no falling figure of colour {i} ({CandyManFallDown.Length} colours); none is thrown.", this);
            return;
        }
        var template = Require(CandyManFallDown[i]);
        var figure = TakeFigure(i, template);
        var body = figure.Get<RigidBody>();
        // Thrown from rest where the character stood, as a fresh copy would be.
        figure.Transform.Position = shown.Transform.Position;
        figure.Transform.Rotation = shown.Transform.Rotation;
        if (body != null) body.Velocity = body.AngularVelocity = Vec3.Zero;
        figure.SetActive(true);
        var thrown = Require(body, "rigid body on the falling figure");
        // Out to alternate sides, by the slot's place in the tower, so a knock of several spreads them both ways.
        var side = Currentint % 2 == 0 ? 1f : -1f;
        var runner = Center is { IsDestroyed: false } c ? c.Transform : Transform;
        var running = Center?._Controller is { IsDestroyed: false } steering ? steering.FollowSpeed : 0f;
        thrown.Velocity = MathX.Up * ThrowUp + runner.Right * (side * ThrowSideways) + runner.Forward * (running * KeepRunning);
        thrown.AngularVelocity = runner.Forward * (-side * Tumble);
    }
}
