/*
 * Builds the whole scene in the constructor, lets the caller's tweak change it, and steps one
 * frame so that start-up work is done before a test looks at anything. Tests then place trigger
 * boxes with Touch, Pickup or Block, call Frame to let the contacts arrive, and read the result
 * through Shown, ScoreText, FallingFigures or the public fields. That order matters: reading
 * before Frame still gives the state from before the contact.
 */
using Runner.Game;

namespace Game.Tests.Crowd;

/// <summary>
/// A player on a straight track carrying a tower of three slots (each the child of the one before), with the
/// collector's displays, camera, vacuum and candy box. The run is off unless asked for, so the player stays put. Contacts are made by placing tagged trigger boxes on the
/// player or on a slot and stepping. Frames are 0.02 s: one physics step each.
/// </summary>
internal sealed class CrowdRig
{
    public const float Step = 0.02f;
    /// <summary>
    /// The position is the colour number used by pickups: 0 is Red, 1 Blue, 2 Green. The character
    /// and fall templates are made in this same order, so their indexes agree.
    /// </summary>
    public static readonly string[] Colours = { "Red", "Blue", "Green" };

    public readonly TestWorld W = new();
    /// <summary>
    /// These fields are filled inside the scene callback, so they are set once the constructor
    /// returns, and also when tweak runs, as it comes last in that callback.
    /// </summary>
    public SceneObject Player = null!;
    public AddChar Collector = null!;
    public CharChilds[] Slots = null!;
    public ParticleEffect KnockEffect = null!;
    public SceneObject[] FallTemplates = null!;
    public SplineFollower Follower = null!;

    public World World => W.World;

    /// <summary>
    /// The only state is Idle and it has no transitions, so nothing in the controller uses up a
    /// trigger and a test can still read it after the step.
    /// </summary>
    public static AnimationController Triggers(params string[] names)
    {
        var c = new AnimationController();
        foreach (var n in names) c.AddParameter(n, AnimatorParameterType.Trigger);
        c.AddLayer("Base").AddState("Idle");
        return c;
    }

    public CrowdRig(Action<CrowdRig, World>? tweak = null, bool withMoveLimit = true, bool withBody = true, int candies = 3, bool running = false)
    {
        W.LoadScene("Level01", world =>
        {
            var track = world.CreateObject("Track").AddComponent<Spline>();
            // The track runs 500 units along Z, well past the last object at 100, so a running
            // player does not reach its end in a short test.
            track.Points = [new Vec3(0, 0, 0), new Vec3(0, 0, 500)];

            var charTemplates = Colours.Select(c => world.CreateTemplate(c)).ToArray();
            FallTemplates = Colours.Select(c =>
            {
                // The "Fall" ending is what FallingFigures looks for, so the two must change
                // together.
                var t = world.CreateTemplate(c + "Fall");
                t.AddComponent<BoxCollider>().Size = new Vec3(0.3f);
                t.AddComponent<RigidBody>();
                return t;
            }).ToArray();

            KnockEffect = world.CreateObject("KnockFx").AddComponent<ParticleEffect>();
            var touchFx = world.CreateObject("TouchFx").AddComponent<ParticleEffect>();
            var score = world.CreateObject("Score").AddComponent<UiText>();
            var failed = world.CreateObject("Failed");
            failed.AddComponent<UiPanel>();
            // Hidden from the start, so that a test can tell when the collector shows it.
            failed.SetActive(false);

            Player = world.CreateObject("Player");
            Player.Tag = "Player";
            if (withBody)
            {
                var body = Player.AddComponent<RigidBody>();
                // There is no ground in the scene, so gravity would pull the player away from the
                // track.
                body.UsesGravity = false;
            }
            Player.AddComponent<BoxCollider>().Size = new Vec3(1f);
            Follower = Player.AddComponent<SplineFollower>();
            Follower.Spline = track;
            var swerve = Player.AddComponent<SwerveMovementWithSpline>();
            swerve.GameStart = running;
            if (withMoveLimit)
            {
                // Without this block there is no MoveLimit and no joystick either, which is how a
                // test gets a player whose steering cannot be stopped.
                var limit = Player.AddComponent<MoveLimit>();
                limit.StartGame = true;
                limit.Controller = world.CreateObject("Stick").AddComponent<Joystick>();
                limit.MinLimit = new Vec3(-2, 0, 0);
                limit.MaxLimit = new Vec3(2, 0, 0);
            }
            var anim = Player.AddComponent<Animator>();
            anim.Controller = Triggers(AddChar.TouchTrigger);
            var chain = Player.AddComponent<ChainAnimation>();
            var vcam = world.CreateObject("VCam").AddComponent<VirtualCamera>();
            vcam.Follow = Player.Transform;

            // Added before the slots because each slot needs it as its Center; it finds the slots
            // itself once the world steps.
            Collector = Player.AddComponent<AddChar>();
            Slots = new CharChilds[3];
            var parent = Player.Transform;
            for (var i = 0; i < 3; i++)
            {
                var slotObject = world.CreateObject("Slot" + i, parent);
                // Each offset is relative to the slot below, so the slots stand 2, 3.5 and 5 above
                // the player. The gaps keep a box of size 0.5 placed on one slot away from its
                // neighbours and from the player.
                slotObject.Transform.LocalPosition = new Vec3(0, i == 0 ? 2f : 1.5f, 0);
                var col = slotObject.AddComponent<BoxCollider>();
                col.Size = new Vec3(0.5f);
                col.IsTrigger = true;
                var slot = slotObject.AddComponent<CharChilds>();
                slot.Center = Collector;
                // ToArray gives each slot an array of its own, so replacing an entry in one slot
                // leaves the others alone. The templates inside are shared.
                slot.Char = charTemplates.ToArray<SceneObject?>();
                slot.CandyManFallDown = FallTemplates.ToArray<SceneObject?>();
                slot.Particle = KnockEffect;
                slot.Currentint = i;
                Slots[i] = slot;
                // The next slot becomes a child of this one, so deactivating Slot1 also takes
                // Slot2 out of the active hierarchy.
                parent = slotObject.Transform;
            }

            chain.Links = Slots.Select(x => x.Transform).ToArray();
            var rig = world.CreateObject("CameraRig", Player.Transform);
            rig.Transform.LocalPosition = new Vec3(0, 4, -8);

            var vacuum = world.CreateObject("Vacuum");
            vacuum.Transform.Position = new Vec3(0, 0, 80);
            vacuum.AddComponent<Animator>().Controller = Triggers(AddChar.OpenTrigger);
            var box = world.CreateObject("CandyBox");
            box.Transform.Position = new Vec3(0, 0, 90);
            box.AddComponent<Animator>().Controller = Triggers(AddChar.OpenTrigger);
            var boxCandies = new MeshRenderer?[candies];
            for (var i = 0; i < candies; i++)
            {
                boxCandies[i] = world.CreateObject("Candy" + i, box.Transform).AddComponent<MeshRenderer>();
                // The candies start invisible, so an enabled renderer later means that the box has
                // been filled that far.
                boxCandies[i]!.Enabled = false;
            }
            var aim = world.CreateObject("AimPoint");
            aim.Transform.Position = new Vec3(0, 1, 95);
            var snap = world.CreateObject("SnapPoint");
            snap.Transform.Position = new Vec3(0, 0, 100);

            var c = Collector;
            c.DeadObject = failed;
            c._Controller = swerve;
            c.Camera = rig;
            c.PlayerAnim = anim;
            c.Anim = chain;
            c.TouchParticle = touchFx;
            c.ScoreText = score;
            c.PlayerVacuumObject = vacuum;
            c.PlayerVacuum = vacuum.Get<Animator>();
            c.LastCameraAimPoint = aim.Transform;
            c.CandyBox = box.Get<Animator>();
            c._Camera = vcam;
            c.BoxCharacters = boxCandies;
            c.VaccumSnapPoint = snap.Transform;
            c._SplineFollower = Follower;
            // Runs after all references are set and before the first frame, so a test can clear or
            // replace any of them and start-up code sees the change.
            tweak?.Invoke(this, world);
        });
        // After this first frame the slots are discovered and hold their own hidden copies, and
        // the score text reads 0.
        Frame();
    }

    public CrowdRig Frame(int n = 1)
    {
        W.Step(n, Step);
        return this;
    }

    /// <summary>A static trigger box with that tag, placed over the given point; contacts arrive in the next step.</summary>
    public SceneObject Touch(string tag, Vec3 at, int? colour = null, float size = 0.5f, bool withBody = false)
    {
        var o = World.CreateObject(tag + "Thing");
        o.Tag = tag;
        o.Transform.Position = at;
        var col = o.AddComponent<BoxCollider>();
        col.Size = new Vec3(size);
        col.IsTrigger = true;
        // A colour of 0 still adds the component, since only null means no colour.
        if (colour is { } c) o.AddComponent<CandyColor>().CurrentColor = c;
        if (withBody)
        {
            var body = o.AddComponent<RigidBody>();
            // Kinematic and without gravity, the box stays where it was placed.
            body.IsKinematic = true;
            body.UsesGravity = false;
        }
        return o;
    }

    /// <summary>
    /// Uses the player's position at the time of the call. The colour is not checked, so an invalid
    /// one reaches the collector as it is.
    /// </summary>
    public SceneObject Pickup(int colour) => Touch(AddChar.PickupTag, Player.Transform.Position, colour);

    /// <summary>
    /// The slot must be 0, 1 or 2, and the box does not follow if the slot moves afterwards.
    /// </summary>
    public SceneObject Block(int slot) => Touch(CharChilds.BlockTag, Slots[slot].Transform.Position);

    /// <summary>Each slot's shown colour name, or "-" when empty; e.g. "Green,Red,-".</summary>
    public string Shown() => string.Join(",", Slots.Select(s =>
        s.SlotFull ? (s.ShownCharacter is { IsActive: true } c ? c.Name : "?") : "-"));

    public string ScoreText => Collector.ScoreText!.Text;

    /// <summary>
    /// Counts only active scene roots whose names end in "Fall", so a figure that is parented to
    /// something, hidden or destroyed drops out of the count.
    /// </summary>
    public int FallingFigures => World.Scene.Roots.Count(r => r.Name.EndsWith("Fall") && !r.IsDestroyed && r.IsActive);
}
