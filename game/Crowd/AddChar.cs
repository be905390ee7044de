using Runner.Platform;

namespace Runner.Game;

/// <summary>
/// The game's driver on the player: fills the crowd's slots from pickups and counts the score, stops the
/// joystick steering at the dead area, and runs the end-of-level sequence at the finish line.
/// </summary>
public class AddChar : SceneBehaviour
{
    public const string DeadAreaTag = "DeadArea";
    public const string FinishLineTag = "FinishLine";
    public const string PickupTag = "Char";
    public const string TouchTrigger = "Touch";
    public const string OpenTrigger = "Open";
    public const string VacuumLogText = "Vacuumming";

    /// <summary>The level's failure display, shown at the dead area.</summary>
    public SceneObject? DeadObject;

    /// <summary>Every transform found under the collector at the last slot discovery.</summary>
    public Transform[] SlotsTemp = Array.Empty<Transform>();

    /// <summary>The slots in fill order.</summary>
    public List<SceneObject> Slots = new();

    public SwerveMovementWithSpline? _Controller;

    /// <summary>Camera rig, detached from its parent at the finish line.</summary>
    public SceneObject? Camera;

    [LevelRequired] public Animator? PlayerAnim;
    public ChainAnimation? Anim;

    /// <summary>Not used by the collector; level data may wire it elsewhere.</summary>
    public SceneObject? LevelCompleted;

    public ParticleEffect? TouchParticle;
    [LevelRequired] public UiText? ScoreText;
    public int Score;
    public SceneObject? PlayerVacuumObject;
    public Animator? PlayerVacuum;
    public Transform? LastCameraAimPoint;
    public Animator? CandyBox;

    /// <summary>Pull rate of the vacuum, per second.</summary>
    public float VacuumSpeed = 0.01f;

    public VirtualCamera? _Camera;

    /// <summary>The candies inside the box, in order.</summary>
    public MeshRenderer?[] BoxCharacters = Array.Empty<MeshRenderer?>();

    /// <summary>Real seconds between the finish line and the box opening.</summary>
    public float CandboxOpenDelay = 3f;

    public Transform? VaccumSnapPoint;
    public SplineFollower? _SplineFollower;

#pragma warning disable CS0414 // kept for level data compatibility; nothing reads it
    private float NewValue = 0f;
#pragma warning restore CS0414

    public bool VacuumUpNow;

    protected override void OnStart()
    {
        AddCharacter();
        WriteScore();
    }

    protected override void OnUpdate() => VacuumUpPlayer();

    /// <summary>Rediscovers the slots: every active object under the collector that carries a slot, in hierarchy order.</summary>
    public void AddCharacter()
    {
        Slots.Clear();
        SlotsTemp = HierarchyWalk.ActiveTransforms(Transform);
        for (var i = 0; i < SlotsTemp.Length; i++)
            if (SlotsTemp[i].Object.Get<CharChilds>() != null) Slots.Add(SlotsTemp[i].Object);
    }

    /// <summary>Fills the first free slot with colour f; with every slot full nothing happens.</summary>
    public void SlotCheckAndThenCreate(int f)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i].Get<CharChilds>();
            if (slot is null || slot.SlotFull) continue;
            if (!slot.CanShow(f))
            {
                // Marking the slot full without a character would hide an empty slot from every later pickup.
                Log.Warning($"Pickup colour {f} has no character in slot '{slot.Object.Name}'; no slot is filled.", this);
                return;
            }
            slot.SlotFull = true;
            slot.ActivatedCharacter(f);
            return;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DeadAreaTag)) OnDeadArea();
        else if (other.CompareTag(FinishLineTag)) OnFinishLine(other.Object);
        else if (other.CompareTag(PickupTag)) OnPickup(other.Object);
    }

    private void OnDeadArea()
    {
        // The run is lost at the dead area itself, whatever of the failure display follows.
        World.GetService<LevelResults>().Fail(Score);
        Require(Get<MoveLimit>(), "MoveLimit on its object").StartGame = false;
        Require(DeadObject).SetActive(true);
    }

    private void OnFinishLine(SceneObject finishLine)
    {
        // Crossing the line wins the level, whatever of the finish sequence follows.
        World.GetService<LevelResults>().Complete(Score);
        Require(Camera).Transform.SetParent(null, keepWorldPose: true);
        Require(_Controller).GameStartFunc(false);
        Require(PlayerAnim).Enabled = false;
        Require(Anim).BlendAmount = 0f;
        SetPlayerVacuumPosition();
        var openBox = _openBoxBody is { InUse: false } ? _openBoxBody : new WaitThenCall(OpenBox);
        _openBox = StartRoutine(openBox.Arm(Wait.Realtime(CandboxOpenDelay)), _openBox);
        var cam = Require(_Camera);
        cam.Follow = null;
        cam.LookAt = LastCameraAimPoint;
        finishLine.SetActive(false);
    }

    private void OnPickup(SceneObject pickup)
    {
        pickup.SetActive(false);
        SlotCheckAndThenCreate(Require(pickup.Get<CandyColor>(), "CandyColor on the pickup").CurrentColor);
        Require(PlayerAnim).SetTrigger(TouchTrigger);
        Score++;
        WriteScore();
        // Optional: an effect that was never set or has since been destroyed is skipped alike.
        if (TouchParticle is { IsDestroyed: false }) TouchParticle.Play();
    }

    private void WriteScore() =>
        Require(ScoreText).SetNumber(Score);

    /// <summary>Places the vacuum at the player and opens it, and hands the player over from physics to code.</summary>
    public void SetPlayerVacuumPosition()
    {
        Require(PlayerVacuumObject).Transform.Position = Transform.Position;
        Require(PlayerVacuum).SetTrigger(OpenTrigger);
        Require(Get<RigidBody>(), "rigid body on its object").IsKinematic = true;
    }

    // The finish's box opening is made with the level, so the finish itself allocates nothing. Real time: the box
    // opens on schedule even while the game's time is slowed or stopped.
    private WaitThenCall? _openBoxBody;
    private Routine? _openBox;

    protected override void OnPrepare()
    {
        _openBoxBody = new WaitThenCall(OpenBox);
        _openBox = PrepareRoutine();
    }

    private void OpenBox() => Require(CandyBox).SetTrigger(OpenTrigger);

    /// <summary>One frame of the vacuum pull: the player covers a fraction of its remaining way to the snap point.</summary>
    public void VacuumUpPlayer()
    {
        if (!VacuumUpNow) return;
        var t = MathX.Clamp01(Time.Delta * VacuumSpeed);
        var snap = Require(VaccumSnapPoint).Position;
        var p = Transform.Position;
        Transform.Position = p + (snap - p) * t;
        Log.Log(VacuumLogText);
    }

    public void VacuumActivate()
    {
        VacuumUpNow = true;
        Require(_SplineFollower).Enabled = false;
    }

    /// <summary>Shows the candies in the box up to the score; the others are left as they are.</summary>
    public void CheckCandyNumber()
    {
        for (var i = 0; i < BoxCharacters.Length; i++)
            if (i < Score) Require(BoxCharacters[i]).Enabled = true;
    }

    /// <summary>Loads the level after the current one in the build list.</summary>
    public void NextScene() => World.SceneLoader.Load(Scene.BuildIndex + 1);
}
