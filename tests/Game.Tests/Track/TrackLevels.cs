/*
 * Supplies the level data for the track tests as YAML text held in memory, so that a whole run can
 * be played without files on disk. Files pairs each text with a path, and the loader resolves
 * names in one text, such as prefab:Slot or asset:anim/CandyBox, through those paths. Level01
 * holds the playable run, while the prefab texts and the animation controllers supply the parts it
 * places. Positions, sizes, delays and colour indices are tuned to the tests' assertions, so
 * moving an object or changing a number here shifts when a test sees its effect.
 */
namespace Game.Tests.Track;

/// <summary>
/// A small runner level in level data: a straight track with pickups, an obstacle at the height of the middle slot,
/// a dead area and a finish line, a player carrying a tower of three slots, and the level's displays, camera,
/// vacuum and candy box. The box's opening animation calls the collector back through the game's emitters, as the
/// real levels do; then the next level loads. Level04 is where a restart goes.
/// </summary>
internal static class TrackLevels
{
    /// <summary>
    /// The order of scenes sets the build index: Level01 is 0 and gets loaded first, Level02 is 1,
    /// and index 4 is past the end. The fixed step equals the tests' frame time, giving one physics
    /// step per frame. Player, slots and fallen figures share the Crowd layer, and ignoring Crowd
    /// against itself keeps the slots' triggers from reacting to the player's own body. Tags used
    /// in the level must be listed, since unknown ones are accepted only when no project file is
    /// given.
    /// </summary>
    public const string Project = """
        tags: [Player, Char, Block, DeadArea, FinishLine]
        layers:
          9: Crowd
        physics:
          gravity: [0, -9.81, 0]
          fixedStep: 0.02
          ignoreCollisions:
            - [Crowd, Crowd]
        scenes: [Level01, Level02, Level03, Level04]
        """;

    /// <summary>
    /// Builds a two-state controller in which the trigger's name is also the name of the state it
    /// leads to, so "Open" goes from Idle to Open. The clip text is appended after the last line
    /// and becomes part of that last state only because its ten-space indent matches Length once
    /// the raw string's margin is stripped. Event times in the clip have to fall within the length
    /// of 1.
    /// </summary>
    private static string Controller(string trigger, string clip = "") => $$"""
        type: AnimationController
        Parameters:
          - { Name: {{trigger}}, Type: Trigger }
        Layers:
          - Name: Base
            StateMachine:
              DefaultState: Idle
              States:
                - Name: Idle
                  Transitions:
                    - To: {{trigger}}
                      Conditions:
                        - { Parameter: {{trigger}}, Mode: If }
                - Name: {{trigger}}
                  Length: 1
        """ + "\n" + clip;

    // The box's opening calls the collector back through the game's two emitters on its object.
    private const string BoxClip =
        "          Clip:\n" +
        "            Events:\n" +
        "              - { Time: 0.2, Method: CustomEmitterFunc }\n" +
        "              - { Time: 0.9, Method: CustomEmitterFunc2 }\n";

    /// <summary>
    /// Char and CandyManFallDown are parallel lists indexed by a pickup's CurrentColor: 0 is red, 1
    /// blue, 2 green. Keep both in the same order, or a slot would drop a figure of another colour
    /// than it showed. Center, Particle and Currentint differ by placement, so Level01 sets them on
    /// each slot.
    /// </summary>
    private const string Slot = """
        layer: Crowd
        components:
          - type: BoxCollider
            Size: [0.5, 0.5, 0.5]
            IsTrigger: true
          - type: CharChilds
            Char: [prefab:Red, prefab:Blue, prefab:Green]
            CandyManFallDown: [prefab:RedFall, prefab:BlueFall, prefab:GreenFall]
        """;

    /// <summary>
    /// One text serves the red, blue and green prefabs, so the tests tell colours apart by object
    /// name alone. It has no collider, so a carried character causes no contacts of its own.
    /// </summary>
    private const string Character = """
        components:
          - type: MeshRenderer
            Mesh: Capsule
        """;

    /// <summary>
    /// The figure must outlive the check made after the block: contact starts near z = 11.5 and the
    /// test looks at z = 13, about 0.15 s later at speed 10, well within the DestroyTime of 2.
    /// </summary>
    private const string Figure = """
        layer: Crowd
        components:
          - type: RigidBody
          - type: BoxCollider
            Size: [0.3, 0.3, 0.3]
          - type: DestroySelf
            DestroyTime: 2
        """;

    /// <summary>
    /// With unit boxes on both sides, contact starts one unit before the pickup's centre, so the
    /// one at z = 4 is met at z = 3. A player steered more than one unit sideways misses it.
    /// </summary>
    private const string Pickup = """
        tag: Char
        components:
          - type: BoxCollider
            Size: [1, 1, 1]
            IsTrigger: true
          - type: CandyColor
        """;

    /// <summary>
    /// Slot heights add up through nesting: 2, 3.5 and 5. The block spans y 3.25 to 3.75, so it
    /// meets only the middle slot and passes above the player's body. Block, dead area and finish
    /// line are 8 wide, so steering within ±1.5 cannot avoid them. The finish is met at 30 - 0.25 -
    /// 0.5 = 29.25, far short of the spline's end at 80. The box opens one second later; its events
    /// at 0.2 and 0.9 then fill it and load the next level.
    /// </summary>
    public const string Level01 = """
        objects:
          - name: Services
            components:
              - type: SocialSdkIntegration
              - type: AnalyticsIntegration
              - type: SceneChange
          - name: Track
            components:
              - type: Spline
                Points: [[0, 0, 0], [0, 0, 80]]
          - name: Canvas
            components:
              - type: UiCanvas
            children:
              - name: Score
                components:
                  - type: UiText
              - name: Failed
                active: false
                components:
                  - type: UiPanel
              - name: Stick
                components:
                  - type: Joystick
              - name: Start
                components:
                  - type: UiButton
                    OnClick:
                      - target: /Player#SwerveMovementWithSpline
                        method: GameStartFunc
                        arg: true
                      - target: /Player#MoveLimit
                        method: StartGameFunc
                        arg: true
              - name: Restart
                components:
                  - type: UiButton
                    OnClick:
                      - target: /Services#SceneChange
                        method: RestartScene
          - name: KnockFx
            components:
              - type: ParticleEffect
          - name: TouchFx
            components:
              - type: ParticleEffect
          - name: VCam
            components:
              - type: VirtualCamera
                Follow: /Player
          - name: Player
            tag: Player
            layer: Crowd
            components:
              - type: RigidBody
                UsesGravity: false
              - type: BoxCollider
                Size: [1, 1, 1]
              - type: SplineFollower
                Spline: /Track#Spline
              - type: SwerveMovementWithSpline
                FollowSpeed: 10
                minSwerveAmount: -1.5
                maxSwerveAmount: 1.5
              - type: MoveLimit
                Controller: /Canvas/Stick#Joystick
                MinLimit: [-3, 0, 0]
                MaxLimit: [3, 0, 0]
              - type: Animator
                Controller: asset:anim/Player
              - type: ChainAnimation
                Links: [/Player/Slot0, /Player/Slot0/Slot1, /Player/Slot0/Slot1/Slot2]
                Stiffness: 2000
              - type: AddChar
                DeadObject: /Canvas/Failed
                _Controller: /Player#SwerveMovementWithSpline
                Camera: /Player/CameraRig
                PlayerAnim: /Player#Animator
                Anim: /Player#ChainAnimation
                TouchParticle: /TouchFx#ParticleEffect
                ScoreText: /Canvas/Score#UiText
                PlayerVacuumObject: /Vacuum
                PlayerVacuum: /Vacuum#Animator
                LastCameraAimPoint: /AimPoint
                CandyBox: /CandyBox#Animator
                VacuumSpeed: 2
                _Camera: /VCam#VirtualCamera
                BoxCharacters: [/CandyBox/Candy0#MeshRenderer, /CandyBox/Candy1#MeshRenderer, /CandyBox/Candy2#MeshRenderer, /CandyBox/Candy3#MeshRenderer]
                CandboxOpenDelay: 1
                VaccumSnapPoint: /SnapPoint
                _SplineFollower: /Player#SplineFollower
            children:
              - prefab: Slot
                name: Slot0
                position: [0, 2, 0]
                components:
                  - type: CharChilds
                    Center: /Player#AddChar
                    Particle: /KnockFx#ParticleEffect
                    Currentint: 0
                children:
                  - prefab: Slot
                    name: Slot1
                    position: [0, 1.5, 0]
                    components:
                      - type: CharChilds
                        Center: /Player#AddChar
                        Particle: /KnockFx#ParticleEffect
                        Currentint: 1
                    children:
                      - prefab: Slot
                        name: Slot2
                        position: [0, 1.5, 0]
                        components:
                          - type: CharChilds
                            Center: /Player#AddChar
                            Particle: /KnockFx#ParticleEffect
                            Currentint: 2
              - name: CameraRig
                position: [0, 4, -8]
          - prefab: Pickup
            name: Pickup1
            position: [0, 0, 4]
            components:
              - type: CandyColor
                CurrentColor: 2
          - prefab: Pickup
            name: Pickup2
            position: [0, 0, 6]
            components:
              - type: CandyColor
                CurrentColor: 0
          - prefab: Pickup
            name: Pickup3
            position: [0, 0, 8]
            components:
              - type: CandyColor
                CurrentColor: 1
          - name: Block
            tag: Block
            position: [0, 3.5, 12]
            components:
              - type: BoxCollider
                Size: [8, 0.5, 0.5]
          - prefab: Pickup
            name: Pickup4
            position: [0, 0, 15]
            components:
              - type: CandyColor
                CurrentColor: 1
          - name: DeadArea
            tag: DeadArea
            position: [0, 0, 20]
            components:
              - type: BoxCollider
                Size: [8, 1, 0.5]
                IsTrigger: true
          - name: FinishLine
            tag: FinishLine
            position: [0, 0, 30]
            components:
              - type: BoxCollider
                Size: [8, 1, 0.5]
                IsTrigger: true
          - name: Vacuum
            position: [0, 0, 40]
            components:
              - type: Animator
                Controller: asset:anim/Vacuum
          - name: CandyBox
            position: [0, 0, 45]
            components:
              - type: Animator
                Controller: asset:anim/CandyBox
              - type: Runner.Game.CustomEvent
                Emitter:
                  - target: /Player#AddChar
                    method: VacuumActivate
                  - target: /Player#AddChar
                    method: CheckCandyNumber
              - type: Runner.Game.CustomEvent2
                Emitter:
                  - target: /Player#AddChar
                    method: NextScene
            children:
              - name: Candy0
                components:
                  - type: MeshRenderer
                    enabled: false
              - name: Candy1
                components:
                  - type: MeshRenderer
                    enabled: false
              - name: Candy2
                components:
                  - type: MeshRenderer
                    enabled: false
              - name: Candy3
                components:
                  - type: MeshRenderer
                    enabled: false
          - name: AimPoint
            position: [0, 1, 45]
          - name: SnapPoint
            position: [0, 0, 34]
        """;

    /// <summary>
    /// Shared by Level02 to Level04, which only need to be loadable. AnalyticsIntegration stays in
    /// so that a test can count a second GameStart after a scene change.
    /// </summary>
    private const string OtherLevel = """
        objects:
          - name: Services
            components:
              - type: AnalyticsIntegration
              - type: SceneChange
        """;

    /// <summary>
    /// Paths carry meaning: the name between folder and suffix is what scenes, prefab: and asset:
    /// references use, so renaming an entry means changing its references too. A new colour needs a
    /// character and a fall prefab here plus an entry at the same index in both of Slot's lists.
    /// </summary>
    public static (string, string)[] Files => new[]
    {
        ("project.yaml", Project),
        ("assets/anim/Player.asset.yaml", Controller("Touch")),
        ("assets/anim/Vacuum.asset.yaml", Controller("Open")),
        ("assets/anim/CandyBox.asset.yaml", Controller("Open", BoxClip)),
        ("prefabs/Slot.prefab.yaml", Slot),
        ("prefabs/Red.prefab.yaml", Character),
        ("prefabs/Blue.prefab.yaml", Character),
        ("prefabs/Green.prefab.yaml", Character),
        ("prefabs/RedFall.prefab.yaml", Figure),
        ("prefabs/BlueFall.prefab.yaml", Figure),
        ("prefabs/GreenFall.prefab.yaml", Figure),
        ("prefabs/Pickup.prefab.yaml", Pickup),
        ("scenes/Level01.scene.yaml", Level01),
        ("scenes/Level02.scene.yaml", OtherLevel),
        ("scenes/Level03.scene.yaml", OtherLevel),
        ("scenes/Level04.scene.yaml", OtherLevel),
    };
}
