using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// A slot of the carried crowd: one hidden character per colour, of which it shows the one it is given.
/// An obstacle knocks it and the full slots below it: their characters fall away as loose figures.
/// </summary>
public class CharChilds : SceneBehaviour
{
    public const string BlockTag = "Block";

    /// <summary>Upward force, applied once, that throws a falling figure off its slot.</summary>
    public const float FallForce = 400f;

    public AddChar? Center;
    public bool SlotFull;

    /// <summary>One character per colour index; replaced before the first frame by the slot's own hidden copies.</summary>
    public SceneObject?[] Char = Array.Empty<SceneObject?>();

    /// <summary>One falling-figure template per colour index.</summary>
    public SceneObject?[] CandyManFallDown = Array.Empty<SceneObject?>();

    public ParticleEffect? Particle;
    public Transform[] Childs = Array.Empty<Transform>();

    /// <summary>The score the collector is set to when this slot is knocked.</summary>
    public int Currentint;

    private SceneObject? CurrentChar;
    private int CurrentColorId;

    /// <summary>The character shown, or last shown while the slot is empty.</summary>
    public SceneObject? ShownCharacter => CurrentChar;

    public int ShownColor => CurrentColorId;

    protected override void OnStart()
    {
        for (var i = 0; i < Char.Length; i++)
        {
            var template = Require(Char[i], $"character {i}");
            // The copy keeps the rotation the template shows, also when the template sits inside a turned slot.
            var copy = Instantiate(template, Transform.Position, template.Transform.Rotation);
            Char[i] = copy;
            copy.Transform.SetParent(Transform, keepWorldPose: true);
            copy.SetActive(false);
        }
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
        Childs = HierarchyWalk.ActiveTransforms(Transform);
        for (var i = 0; i < Childs.Length; i++)
        {
            var slot = Childs[i].Object.Get<CharChilds>();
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
        var template = Require(CandyManFallDown[i], $"falling figure {i}");
        var figure = Instantiate(template, shown.Transform.Position, shown.Transform.Rotation);
        Require(figure.Get<RigidBody>(), "rigid body on the falling figure")
            .AddForce(Transform.Up * FallForce, ForceMode.Force);
    }
}
