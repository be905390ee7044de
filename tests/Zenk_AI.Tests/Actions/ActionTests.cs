/*
 * Runs AI actions on a rig with a character, a controller and a player, and checks their effects
 * on bullets, triggers, rotation, health and bodies. Most tests put an action in the controller's
 * current state and step the world; others call Act or AnimController directly, so no state is
 * involved. The controller holds what actions remember between frames, such as the shot timer, the
 * picked animation and the flag for a trigger already fired. Shooter and Animated prepare the rigs
 * for the firing and animation tests.
 */
using Zenk_Tools.AI;
using static Zenk_AI.Tests.AiRig;

namespace Zenk_AI.Tests.Actions;

public class ActionTests
{
    /// <summary>
    /// The 45 degree turn differs from the character's 90, so a test can tell whose rotation a copy
    /// takes. Gravity is off so that the push alone accounts for a body's velocity.
    /// </summary>
    private static SceneObject Bullet(AiRig rig, bool body)
    {
        var t = rig.W.World.CreateTemplate("Bullet");
        t.Transform.Rotation = MathX.Euler(0, 45, 0);
        if (body)
        {
            var rb = t.AddComponent<RigidBody>();
            rb.UsesGravity = false;
            rb.Mass = 2f;
            t.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        return t;
    }

    private static AiRig Shooter(bool body, out FireAction fire, float offset)
    {
        var rig = new AiRig();
        rig.Character.Transform.Position = new Vec3(2, 0, 0);
        rig.Character.Transform.Rotation = MathX.Euler(0, 90, 0);
        // Turned by 90 degrees, the character's forward points along +X, so the local offset (0,
        // 1, 1) puts the muzzle at (3, 1, 0) in the world.
        var muzzle = rig.W.World.CreateObject("Muzzle", rig.Character.Transform);
        muzzle.Transform.LocalPosition = new Vec3(0, 1, 1);
        rig.C.SpawnDirection = [muzzle.Transform];
        // Both components are 3, which fixes the push factor at 3 for the velocity sums below.
        fire = new FireAction { FireSpeed = new Vec2(3, 3) };
        fire.Set(Bullet(rig, body), offset);
        rig.C.currentstate = StateOf("Fire", [fire]);
        return rig;
    }

    /// <summary>
    /// Looks only at scene roots, where fired copies end up; the template itself is not among them,
    /// as the count of 0 before the first shot shows.
    /// </summary>
    private static List<SceneObject> Bullets(AiRig rig) => rig.W.Scene.Roots.Where(o => o.Name.StartsWith("Bullet")).ToList();

    [Fact]
    public void Fire_leaves_one_copy_every_offset_from_the_first_spawn_point_with_the_templates_rotation()
    {
        var rig = Shooter(body: false, out _, offset: 1f);
        var counts = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            rig.W.Step(1, 0.25f);
            counts.Add(Bullets(rig).Count);
        }
        // With an offset of 1 s and steps of 0.25 s, the timer is due on the fourth and the eighth
        // step. The second shot has just left, which is why ShotTimer reads 0 at the end.
        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2], counts);
        var b = Bullets(rig)[0];
        Assert.True(Vec3.Distance(new Vec3(3, 1, 0), b.Transform.Position) < 1e-4f, b.Transform.Position.ToString());
        Assert.True(MathX.Angle(MathX.Euler(0, 45, 0), b.Transform.Rotation) < 0.01f);
        Assert.Null(b.Transform.Parent);
        Assert.Equal(0f, rig.C.ShotTimer);
    }

    [Fact]
    public void A_fired_body_is_pushed_toward_the_player_harder_the_farther_it_is()
    {
        var speeds = new List<float>();
        foreach (var distance in new[] { 5f, 10f })
        {
            var rig = Shooter(body: true, out _, offset: 0f);
            // Level with the muzzle at (3, 1, 0) and straight along Z from it, so the direction of
            // the push must be pure +Z.
            rig.Player.Transform.Position = new Vec3(3, 1, distance);
            rig.W.Step(1, 0.02f);
            var body = Bullets(rig).Single().Get<RigidBody>()!;
            // An offset of 0 would fire again on the next step; a state without actions leaves
            // just the one copy to be measured.
            rig.C.currentstate = StateOf("Hold");
            rig.W.Step(1, 0.02f);
            var v = body.Velocity;
            Assert.True(Vec3.Dot(Vec3.Normalize(v), Vec3.UnitZ) > 0.999f, v.ToString());
            speeds.Add(v.Length());
        }
        // The push is (player - copy) x 3 over one step of a 2 kg body: it grows with the distance.
        Assert.Equal(5f * 3f / 2f * 0.02f, speeds[0], 3);
        Assert.Equal(2f, speeds[1] / speeds[0], 2);
    }

    [Fact]
    public void Fire_needs_a_spawn_point_and_keeps_counting_without_one()
    {
        var rig = Shooter(body: false, out _, offset: 0f);
        rig.C.SpawnDirection = [];
        rig.W.Step(2);
        Assert.Empty(Bullets(rig));
        Assert.NotEmpty(rig.W.Errors);
    }

    /// <summary>
    /// The shot is due at 0.5 s but fails, and the timer still reads 0.75 after three steps. It is
    /// therefore reset only by a shot that leaves, and a blocked shot is tried again on later
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)] // no template
    [InlineData(true, true, false)] // a body to push and no player to push it at
    [InlineData(true, true, true)] // a body to push and a player since destroyed
    public void A_shot_that_cannot_leave_makes_no_copy_and_the_timer_keeps_counting(bool template, bool body, bool destroyedPlayer)
    {
        var rig = Shooter(body, out var fire, offset: 0.5f);
        if (!template) fire.Set(null!, 0.5f);
        if (destroyedPlayer) rig.W.World.Destroy(rig.Player);
        else rig.C.Player = null;
        rig.W.Step(3, 0.25f);
        Assert.Empty(Bullets(rig));
        Assert.Equal(0.75f, rig.C.ShotTimer, 5);
        Assert.NotEmpty(rig.W.Errors);
    }

    /// <summary>
    /// The tags match the trigger names while the state names differ, so a test can tell that an
    /// animation is recognised by its tag. No transitions are added, so nothing in the controller
    /// uses up a trigger.
    /// </summary>
    private static (AiRig, Animator) Animated()
    {
        var rig = new AiRig();
        var anim = rig.AddAnimator((ctrl, root) =>
        {
            ctrl.AddParameter("Kick", AnimatorParameterType.Trigger);
            ctrl.AddParameter("Punch", AnimatorParameterType.Trigger);
            root.AddState("Idle");
            root.AddState("KickState", 1f, tag: "Kick");
            root.AddState("PunchState", 1f, tag: "Punch");
        });
        return (rig, anim);
    }

    [Fact]
    public void Anim_action_fires_one_picked_trigger_per_entry()
    {
        var (rig, anim) = Animated();
        var act = new AnimAction();
        act.Set(["Kick", "Punch"], finish: false);
        var again = new Answer();
        var s = StateOf("Attack", [act]);
        // The state leads back to itself when the answer is true and otherwise remains, which lets
        // the test force an exit and re-entry.
        s.transitions = [To(again, s, rig.C.remainState)];
        rig.C.currentstate = s;

        rig.W.Step();
        var first = rig.C.previousAnim;
        Assert.Contains(first, new[] { "Kick", "Punch" });
        // PickedAnim is an index into the list of names, and previousAnim is the name found there.
        Assert.Equal(first, new[] { "Kick", "Punch" }[rig.C.PickedAnim]);
        Assert.True(anim.GetTrigger(first) && rig.C.OneTimeAnim);
        // Cleared by hand, so that a trigger found set after the next steps could only come from a
        // second firing.
        anim.ResetTrigger(first);
        rig.W.Step(3);
        Assert.False(anim.GetTrigger("Kick") || anim.GetTrigger("Punch")); // no second trigger in the same stay

        again.Value = true;
        rig.W.Step();   // re-entry: the exit resets the last trigger and clears the flag
        again.Value = false;
        Assert.False(rig.C.OneTimeAnim);
        rig.W.Step();   // the next frame's action picks and fires anew
        Assert.True(rig.C.OneTimeAnim);
        Assert.True(anim.GetTrigger(rig.C.previousAnim));
    }

    /// <summary>
    /// The two Kick rows lie on either side of the point near the end where an animation counts as
    /// over. With a single name in the list, the pick can only be Kick.
    /// </summary>
    [Theory]
    [InlineData("KickState", 0.95f, true)]
    [InlineData("KickState", 0.85f, false)]
    [InlineData("PunchState", 3f, false)]  // another tag: never over, whatever the time
    public void Anim_controller_watching_the_end_recognises_the_picked_animation_by_tag(string playing, float time, bool over)
    {
        var (rig, anim) = Animated();
        rig.W.Step();
        anim.Play(playing, 0, time);
        rig.C.AnimController(["Kick"], FinishAnim: true, DamOver: false);
        Assert.Equal(over, rig.C.AnimOver);
    }

    [Fact]
    public void A_second_anim_action_with_fewer_names_than_the_first_pick_waits_for_nothing_instead_of_failing()
    {
        var (rig, anim) = Animated();
        rig.W.Step();
        var names = new[] { "Punch", "Punch", "Punch", "Kick" };
        // The pick cannot be set through the call, so it is repeated until index 3 comes up.
        // Clearing OneTimeAnim each time is what allows a new pick; without it the loop could go
        // on for ever.
        while (rig.C.PickedAnim != 3)
        {
            rig.C.OneTimeAnim = false;
            rig.C.AnimController(names, FinishAnim: false, DamOver: false);
        }
        anim.Play("KickState", 0, 0.95f);
        // The kept index 3 lies outside this list of one name. Kick is playing near its end and
        // would count as over if matched, so false shows that the stale index matches nothing.
        rig.C.AnimController(["Kick"], FinishAnim: true, DamOver: false);
        Assert.False(rig.C.AnimOver);
    }

    [Fact]
    public void Anim_controller_needs_a_name()
    {
        var (rig, _) = Animated();
        Assert.ThrowsAny<IndexOutOfRangeException>(() => rig.C.AnimController([], false, false));
    }

    /// <summary>
    /// The character starts facing +Z with the player toward +X, 90 degrees away. A fraction of 1
    /// closes the gap in one step, while a fraction of 0 or a missing request leaves all of it.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 0f)]
    [InlineData(0f, true, 90f)]
    [InlineData(1f, false, 90f)]
    public void Rotate_player_turns_by_its_fraction_only_when_asked(float speed, bool asked, float remaining)
    {
        var rig = new AiRig();
        rig.Player.Transform.Position = new Vec3(5, 3, 0);  // to the right and above: only the horizontal counts
        rig.C.currentstate = StateOf("Turn", [new RotatePlayerAction { turnSpeed = speed }]);
        if (asked) rig.C.TurnPlayerFunc();
        rig.W.Step();
        Assert.Equal(remaining, MathX.Angle(MathX.LookRotation(Vec3.UnitX), rig.Character.Transform.Rotation), 1);
        rig.C.NotTurnPlayerFunc();
        Assert.False(rig.C.TurnPlayer);
    }

    /// <summary>
    /// Speeds of 2 and 3.5 act as 1, and -1 acts as 0. Checking three frames in a row shows that
    /// the character neither overshoots nor drifts afterwards.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0f)]
    [InlineData(-1f, 90f)]
    public void Rotate_player_takes_a_speed_outside_zero_to_one_as_the_nearest_fraction(float speed, float remaining)
    {
        var rig = new AiRig();
        rig.Player.Transform.Position = new Vec3(5, 0, 0);
        rig.C.currentstate = StateOf("Turn", [new RotatePlayerAction { turnSpeed = speed }]);
        rig.C.TurnPlayerFunc();
        for (var i = 0; i < 3; i++)
        {
            rig.W.Step();
            Assert.Equal(remaining, MathX.Angle(MathX.LookRotation(Vec3.UnitX), rig.Character.Transform.Rotation), 1);
        }
    }

    /// <summary>
    /// The horizontal direction to the player has zero length here and gives no facing, so the
    /// earlier yaw of 30 degrees must survive.
    /// </summary>
    [Fact]
    public void Rotate_player_keeps_its_facing_with_the_player_straight_above()
    {
        var rig = new AiRig();
        rig.Character.Transform.Rotation = MathX.Euler(0, 30, 0);
        rig.Player.Transform.Position = new Vec3(0, 4, 0);
        rig.C.TurnPlayerFunc();
        new RotatePlayerAction { turnSpeed = 1 }.Act(rig.C);
        Assert.True(MathX.Angle(MathX.Euler(0, 30, 0), rig.Character.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// Health goes from 0 to Max, yet isDead stays true and no listener is called, so code that
    /// relies on those events does not learn of the refill.
    /// </summary>
    [Fact]
    public void Reset_health_refills_silently_and_leaves_death_alone()
    {
        var rig = new AiRig();
        var health = rig.Character.AddComponent<Zenk_Health>();
        rig.C.Health = health;
        health.HealthAi = 0;
        health.isDead = true;
        var events = 0;
        health.GetCurrentHealth.AddListener(_ => events++);
        health.HealthAdded.AddListener(_ => events++);
        new ResetHealthAction().Act(rig.C);
        Assert.Equal(health.Max, health.HealthAi);
        Assert.True(health.isDead);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// The two flags are opposite in each row, so arguments passed on in the wrong order would be
    /// noticed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Rigid_body_switch_sets_both_flags(bool kinematic, bool gravity)
    {
        var rig = new AiRig();
        rig.C.rb = rig.Character.AddComponent<RigidBody>();
        var a = new RigidBodyOnOffAction();
        a.Set(kinematic, gravity);
        a.Act(rig.C);
        Assert.Equal(kinematic, rig.C.rb.IsKinematic);
        Assert.Equal(gravity, rig.C.rb.UsesGravity);
    }

    /// <summary>
    /// The rig's controller has no body assigned here, and the action reports that by throwing
    /// instead of doing nothing.
    /// </summary>
    [Fact]
    public void Rigid_body_switch_needs_a_body()
    {
        var rig = new AiRig();
        Assert.Throws<MissingReferenceException>(() => new RigidBodyOnOffAction().Act(rig.C));
    }
}
