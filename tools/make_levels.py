#!/usr/bin/env python3
"""Writes the runner levels (levels/scenes/Level01..04) and their prefabs and animation assets.

Run from anywhere: python3 tools/make_levels.py
The track of each level is a spline; the track pieces, pickups, gates, pits, trees and the finish are laid out
along it here, with the same centripetal Catmull-Rom curve the game's spline uses, so what is drawn and what the
player follows agree. Each level is a short list of rows; edit the rows, then run the script again.
"""
import math
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "levels")

# Colour index -> (name, colour). Pickups, slot characters and falling figures share the table.
COLOURS = [
    ("Red", (0.94, 0.26, 0.32)),
    ("Yellow", (1.0, 0.78, 0.16)),
    ("Blue", (0.22, 0.52, 1.0)),
    ("Green", (0.22, 0.8, 0.42)),
]

SLOTS = 8            # slots in the carried tower
SLOT_BASE = 1.5      # height of the first slot above the player's feet
SLOT_STEP = 0.65     # height between two slots
HALF_WIDTH = 3.0     # half the track's width
PIECE = 5.0          # length of one track piece
LANES = {"L": -1.8, "C": 0.0, "R": 1.8}


def fmt(v):
    if isinstance(v, float):
        s = f"{v:.3f}".rstrip("0").rstrip(".")
        return "0" if s in ("-0", "") else s
    return str(v)


def vec(*v):
    return "[" + ", ".join(fmt(float(x)) for x in v) + "]"


def hexc(c):
    return '"#' + "".join(f"{max(0, min(255, round(x * 255))):02x}" for x in c) + '"'


# ---------------------------------------------------------------- the curve

def knot(a, b):
    return max(math.sqrt(math.dist(a, b)), 1e-4)


def lerp3(a, b, wa, wb):
    return tuple(a[i] * wa + b[i] * wb for i in range(3))


class Curve:
    """Centripetal Catmull-Rom through the points, ends mirrored, with an arc-length table."""

    def __init__(self, points, samples=64):
        self.p = [tuple(map(float, q)) for q in points]
        n = len(self.p)
        self.spans = n - 1
        self.samples = samples
        self.table = [0.0]
        prev = self.point(0.0)
        for k in range(1, self.spans * samples + 1):
            q = self.point(k / samples)
            self.table.append(self.table[-1] + math.dist(prev, q))
            prev = q
        self.length = self.table[-1]

    def cp(self, i):
        p, n = self.p, len(self.p)
        if i < 0:
            return tuple(2 * p[0][k] - p[1][k] for k in range(3))
        if i >= n:
            return tuple(2 * p[n - 1][k] - p[n - 2][k] for k in range(3))
        return p[i]

    def point(self, u):
        if u >= self.spans:
            i, t = self.spans - 1, 1.0
        elif u <= 0:
            i, t = 0, 0.0
        else:
            i, t = int(u), u - int(u)
        p0, p1, p2, p3 = self.cp(i - 1), self.cp(i), self.cp(i + 1), self.cp(i + 2)
        t0 = 0.0
        t1 = t0 + knot(p0, p1)
        t2 = t1 + knot(p1, p2)
        t3 = t2 + knot(p2, p3)
        tt = t1 + (t2 - t1) * t
        a1 = lerp3(p0, p1, (t1 - tt) / (t1 - t0), (tt - t0) / (t1 - t0))
        a2 = lerp3(p1, p2, (t2 - tt) / (t2 - t1), (tt - t1) / (t2 - t1))
        a3 = lerp3(p2, p3, (t3 - tt) / (t3 - t2), (tt - t2) / (t3 - t2))
        b1 = lerp3(a1, a2, (t2 - tt) / (t2 - t0), (tt - t0) / (t2 - t0))
        b2 = lerp3(a2, a3, (t3 - tt) / (t3 - t1), (tt - t1) / (t3 - t1))
        return lerp3(b1, b2, (t2 - tt) / (t2 - t1), (tt - t1) / (t2 - t1))

    def param(self, d):
        d = max(0.0, min(self.length, d))
        lo, hi = 0, len(self.table) - 1
        while hi - lo > 1:
            mid = (lo + hi) // 2
            if self.table[mid] <= d:
                lo = mid
            else:
                hi = mid
        seg = self.table[hi] - self.table[lo]
        f = (d - self.table[lo]) / seg if seg > 1e-9 else 0.0
        return (lo + f) / self.samples

    def at(self, d, offset=0.0):
        """Position at distance d, moved sideways by offset, and the yaw in degrees."""
        u = self.param(d)
        a = self.point(max(0.0, u - 1e-3))
        b = self.point(min(self.spans, u + 1e-3))
        tx, tz = b[0] - a[0], b[2] - a[2]
        ln = math.hypot(tx, tz) or 1.0
        tx, tz = tx / ln, tz / ln
        rx, rz = tz, -tx  # right of the direction of travel, level with up
        p = self.point(u)
        return (p[0] + rx * offset, p[1], p[2] + rz * offset), math.degrees(math.atan2(tx, tz))


# ---------------------------------------------------------------- writing YAML

class Out:
    def __init__(self):
        self.lines = []

    def __call__(self, text, indent=0):
        for line in text.strip("\n").split("\n"):
            self.lines.append(" " * indent + line if line else "")

    def text(self):
        return "\n".join(self.lines) + "\n"


def write(rel, text):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def renderer(mesh, colour, indent):
    return "\n".join(" " * indent + l for l in [
        "- type: MeshRenderer",
        f"  Mesh: {mesh}",
        f"  Materials: [{{ Colour: {hexc(colour)} }}]",
    ])


def shape(o, name, mesh, colour, pos, scale, indent, rot=None, extra=""):
    o(f"- name: {name}", indent)
    o(f"  position: {vec(*pos)}", indent)
    if rot is not None:
        o(f"  rotation: {vec(*rot)}", indent)
    o(f"  scale: {vec(*scale)}", indent)
    o("  components:", indent)
    o(renderer(mesh, colour, indent + 4))
    if extra:
        o(extra, indent + 4)


# ---------------------------------------------------------------- prefabs and assets

def prefabs():
    for i, (name, c) in enumerate(COLOURS):
        write(f"prefabs/chars/{name}Fall.prefab.yaml", f"""# A {name.lower()} figure knocked off the tower: thrown up, it falls and is gone after a few seconds.
layer: Figures
scale: [0.5, 0.32, 0.5]
components:
  - type: MeshRenderer
    Mesh: Capsule
    Materials: [{{ Colour: {hexc(c)} }}]
  - type: RigidBody
    Mass: 1
  - type: BoxCollider
    Size: [1, 2, 1]
  - type: DestroySelf
    DestroyTime: 3
""")
    chars = ", ".join(f"/Slot/{n}" for n, _ in COLOURS)
    char_children = "\n".join(
        f"  - {{ name: {n}, active: false, scale: [0.5, 0.32, 0.5], components: [{{ type: MeshRenderer, Mesh: Capsule, Materials: [{{ Colour: {hexc(c)} }}] }}] }}"
        for n, c in COLOURS)
    falls = ", ".join(f"prefab:chars/{n}Fall" for n, _ in COLOURS)
    write("prefabs/CandyMan.prefab.yaml", f"""# A pickup waiting by the track, placed half its height above the ground; scenes set its colour.
tag: Char
layer: Triggers
scale: [0.5, 0.46, 0.5]
components:
  - type: BoxCollider
    Size: [1.8, 2.2, 1.8]
    IsTrigger: true
  - type: CandyColor
  - type: MeshRenderer
    Mesh: Capsule
""")
    write("prefabs/Buoy.prefab.yaml", """# Scenery on the water beside the bridge.
scale: [0.8, 0.5, 0.8]
components:
  - type: MeshRenderer
    Mesh: Sphere
    Materials: [{ Colour: "#ff8a3c" }]
""")
    write("prefabs/Slot.prefab.yaml", f"""# One place in the carried tower: a hidden character per colour, shown when a pickup fills it.
layer: Crowd
components:
  - type: BoxCollider
    Size: [0.55, 0.6, 0.55]
    IsTrigger: true
  - type: CharChilds
    Char: [{chars}]
    CandyManFallDown: [{falls}]
# One hidden character per colour: the slot shows copies of them.
children:
{char_children}
""")
    write("prefabs/TrackPiece.prefab.yaml", """# A piece of the track; the track dressing scales, turns and colours it.
layer: Ground
components:
  - type: BoxCollider
  - type: MeshRenderer
    Mesh: Cube
    Materials: [{ Colour: "#e9e3f2" }]
""")
    write("prefabs/Gate.prefab.yaml", """# An obstacle: a beam at the height of the tower; slots that touch it lose their characters.
tag: Block
components:
  - type: BoxCollider
    Size: [2, 0.5, 0.5]
  # A knock is heard where the tower meets the beam.
  - type: Zenk_Trigger
    TriggerEnter:
      - { target: asset:audio/Hit, method: Play, arg: /Gate }
children:
  - name: Beam
    scale: [2, 0.5, 0.5]
    components:
      - type: MeshRenderer
        Mesh: Cube
        Materials: [{ Colour: "#e8343c" }]
  - name: Stripe
    position: [0, 0, -0.26]
    scale: [0.5, 0.52, 0.02]
    components:
      - type: MeshRenderer
        Mesh: Cube
        Materials: [{ Colour: "#ffffff" }]
  - name: PostL
    position: [-1, -1, 0]
    scale: [0.18, 1, 0.18]
    components:
      - type: MeshRenderer
        Mesh: Cylinder
        Materials: [{ Colour: "#4a4a58" }]
  - name: PostR
    position: [1, -1, 0]
    scale: [0.18, 1, 0.18]
    components:
      - type: MeshRenderer
        Mesh: Cylinder
        Materials: [{ Colour: "#4a4a58" }]
""")
    write("prefabs/Tree.prefab.yaml", """# Scenery beside the track.
children:
  - name: Trunk
    position: [0, 1, 0]
    scale: [0.45, 1, 0.45]
    components:
      - type: MeshRenderer
        Mesh: Cylinder
        Materials: [{ Colour: "#7a5230" }]
  - name: Crown
    position: [0, 2.9, 0]
    scale: [2.6, 2.4, 2.6]
    components:
      - type: MeshRenderer
        Mesh: Sphere
        Materials: [{ Colour: "#2f9a4a" }]
""")
    def controller(trigger, state_clip, idle_clip=""):
        return f"""type: AnimationController
Parameters:
  - {{ Name: {trigger}, Type: Trigger }}
Layers:
  - Name: Base
    StateMachine:
      DefaultState: Idle
      States:
        - Name: Idle
          Length: 1
          Loop: true
{idle_clip}          Transitions:
            - To: {trigger}
              Conditions: [{{ Parameter: {trigger}, Mode: If }}]
              Duration: 0
        - Name: {trigger}
          Tag: {trigger}
{state_clip}"""

    write("assets/anim/Player.asset.yaml", "# The runner: a bob while running, a squash when a pickup is touched.\n" + controller(
        "Touch",
        """          Length: 0.25
          Clip:
            Curves:
              - { Property: ScaleY, Path: Body, Interpolation: Smooth, Keys: [{ Time: 0, Value: 0.45 }, { Time: 0.1, Value: 0.36 }, { Time: 0.25, Value: 0.45 }] }
              - { Property: ScaleX, Path: Body, Interpolation: Smooth, Keys: [{ Time: 0, Value: 0.7 }, { Time: 0.1, Value: 0.84 }, { Time: 0.25, Value: 0.7 }] }
            Events:
              - { Time: 0.01, Method: CustomEmitterFunc2 }
          Transitions:
            - { To: Idle, HasExitTime: true, ExitTime: 1, Duration: 0 }
""",
        """          Clip:
            Curves:
              - { Property: PositionY, Path: Body, Interpolation: Smooth, Keys: [{ Time: 0, Value: 0.55 }, { Time: 0.5, Value: 0.63 }, { Time: 1, Value: 0.55 }] }
"""))
    write("assets/anim/Vacuum.asset.yaml", "# The vacuum over the finish: its mouth widens as it opens.\n" + controller(
        "Open",
        """          Length: 0.6
          Clip:
            Curves:
              - { Property: ScaleX, Path: Mouth, Interpolation: Smooth, Keys: [{ Time: 0, Value: 0.3 }, { Time: 0.6, Value: 2.4 }] }
              - { Property: ScaleZ, Path: Mouth, Interpolation: Smooth, Keys: [{ Time: 0, Value: 0.3 }, { Time: 0.6, Value: 2.4 }] }
              - { Property: PositionY, Path: "", Interpolation: Smooth, Keys: [{ Time: 0, Value: 14 }, { Time: 0.6, Value: 0 }] }
"""))
    write("assets/anim/CandyBox.asset.yaml",
          "# The candy box: the lid opens, then it starts the vacuum and fills itself, then it shows the level as done.\n" + controller(
              "Open",
              """          Length: 2.4
          Clip:
            Curves:
              - { Property: RotationX, Path: Lid, Interpolation: Smooth, Keys: [{ Time: 0, Value: 0 }, { Time: 0.5, Value: -115 }] }
            Events:
              - { Time: 0.6, Method: CustomEmitterFunc }
              - { Time: 2.2, Method: CustomEmitterFunc2 }
"""))


# ---------------------------------------------------------------- levels

class Level:
    def __init__(self, name, title, points, speed, rows, joystick=False, last=False, water=False, sky=(0.55, 0.78, 0.96),
                 ground=(0.42, 0.74, 0.38)):
        self.name, self.title, self.speed, self.rows = name, title, speed, rows
        self.joystick, self.last, self.water, self.sky, self.ground = joystick, last, water, sky, ground
        self.curve = Curve(points)


def scene(level):
    c = level.curve
    o = Out()
    o(f"# {level.title}: written by tools/make_levels.py from its rows; edit the rows there and run it again.")
    o("objects:")
    o("""
- name: Services
  components:
    - type: SocialSdkIntegration
    - type: AnalyticsIntegration
    - type: SceneChange
- name: Music
  components:
    - type: ZenkMusicManager
      MusicGroup:
        - indexReadOnly: 0
          Clip: clip:music/theme
          Output: asset:audio/Music
          Volume: 0.5
          FadeIn: 1
          FadeOut: 1
        - indexReadOnly: 1
          Clip: clip:music/calm
          Output: asset:audio/Music
          Volume: 0.6
          FadeIn: 1
          StartBeggining: false
- name: Sfx
  components:
    - type: Zenk_AudioSFXManager
      CreateAudioSource: 8
      AudioCenter: asset:audio/AudioCenter
- name: Main Camera
  tag: MainCamera
  components:
    - type: RenderCamera
      Background: """ + hexc(level.sky) + """
      FarClip: 400
""", 2)
    pts = ", ".join(vec(*p) for p in c.p)
    o(f"""
- name: Track
  components:
    - type: Spline
      Points: [{pts}]
""", 2)

    # Ground (grass, or water under a bridge) under the whole track.
    xs = [p[0] for p in c.p]
    zs = [p[2] for p in c.p]
    cx, cz = (min(xs) + max(xs)) / 2, (min(zs) + max(zs)) / 2
    sx, sz = (max(xs) - min(xs) + 160) / 10, (max(zs) - min(zs) + 160) / 10
    gcol = (0.25, 0.55, 0.85) if level.water else level.ground
    o(f"""
- name: Ground
  position: {vec(cx, -0.6, cz)}
  scale: {vec(sx, 1, sz)}
  components:
    - type: MeshRenderer
      Mesh: Plane
      Materials: [{{ Colour: {hexc(gcol)} }}]
""", 2)

    # Where the rows put holes: distance -> side ("L" or "R") of the missing half.
    pits = {}
    for row in level.rows:
        if row[1] == "pit":
            pits[round(row[0] / PIECE)] = row[2]

    finish = c.length - 28
    # The road, its rails and the scenery are laid along the spline by the level itself.
    hole_list = ", ".join(f"{{ Piece: {k}, Left: {'true' if side == 'L' else 'false'} }}" for k, side in sorted(pits.items()))
    scenery = "prefab:Buoy" if level.water else "prefab:Tree"
    o(f"""
- name: Dressing
  layer: Ground
  components:
    - type: TrackDressing
      Track: /Track#Spline
      Pieces: [prefab:TrackPiece]
      PieceColours: ["#e9e3f2", "#d2c8e4"]
      PieceLength: {fmt(PIECE)}
      Width: {fmt(HALF_WIDTH * 2)}
      Rail: prefab:TrackPiece
      RailColour: "#ff7ab8"
      Scenery: {scenery}
      SceneryEvery: {13 if not level.water else 18}
      Holes: [{hole_list}]
""", 2)

    # Rows of pickups, gates and pits.
    o("- name: Course", 2)
    o("  children:", 2)
    counter = 0
    for row in level.rows:
        d, kind = row[0], row[1]
        counter += 1
        if kind == "line":  # a line of pickups in one lane: (d, "line", lane, colour, count)
            lane, colour, count = row[2], row[3], row[4]
            for j in range(count):
                off = LANES[lane] if isinstance(lane, str) else lane
                p, yaw = c.at(d + j * 2.0, off)
                pickup(o, f"C{counter}_{j}", colour, p)
        elif kind == "wave":  # pickups sweeping from one lane to another: (d, "wave", from, to, colour, count)
            a, b, colour, count = LANES[row[2]], LANES[row[3]], row[4], row[5]
            for j in range(count):
                off = a + (b - a) * j / max(1, count - 1)
                p, yaw = c.at(d + j * 2.0, off)
                pickup(o, f"C{counter}_{j}", colour, p)
        elif kind == "gate":  # a beam over some lanes: (d, "gate", centre offset, width, slot it reaches)
            off, width, slot = row[2], row[3], row[4]
            y = SLOT_BASE + slot * SLOT_STEP
            p, yaw = c.at(d, off)
            o(f"""- prefab: Gate
  name: G{counter}
  position: {vec(p[0], y, p[2])}
  rotation: {vec(0, yaw, 0)}
  components:
    - type: BoxCollider
      Size: {vec(width, 0.5, 0.5)}
  children:
    - {{ name: Beam, scale: {vec(width, 0.5, 0.5)} }}
    - {{ name: PostL, position: {vec(-width / 2, -y / 2, 0)}, scale: {vec(0.18, y / 2, 0.18)} }}
    - {{ name: PostR, position: {vec(width / 2, -y / 2, 0)}, scale: {vec(0.18, y / 2, 0.18)} }}""", 6)
        elif kind == "pit":  # a hole in one half of the track: (d, "pit", side)
            side = row[2]
            k = round(d / PIECE)
            off = -1.5 if side == "L" else 1.5
            p, yaw = c.at(k * PIECE + PIECE / 2, off)
            stop = ("/Player#MoveLimit", "StartGameFunc") if level.joystick else ("/Player#SwerveMovementWithSpline", "GameStartFunc")
            o(f"""- name: Pit{counter}
  tag: DeadArea
  layer: Triggers
  position: {vec(p[0], 0, p[2])}
  rotation: {vec(0, yaw, 0)}
  components:
    - type: BoxCollider
      Size: {vec(HALF_WIDTH - 0.8, 1, PIECE - 0.6)}
      Center: {vec(-0.2 if side == "L" else 0.2, 0.5, 0)}
      IsTrigger: true
    - type: Zenk_Trigger
      TriggerEnter:
        - {{ target: "{stop[0]}", method: {stop[1]}, arg: false }}
  children:
    - {{ name: Hole, position: [0, -0.55, 0], scale: {vec((HALF_WIDTH) / 10, 1, PIECE / 10)}, components: [{{ type: MeshRenderer, Mesh: Plane, Materials: [{{ Colour: "#1b1830" }}] }}] }}""", 6)

    if level.joystick:
        # Water on both sides of the bridge: leaving it ends the run.
        for s, nm in ((-1, "EdgeL"), (1, "EdgeR")):
            o(f"""- name: {nm}
  tag: DeadArea
  layer: Triggers
  position: {vec(s * (HALF_WIDTH + 1.9), 0, c.length / 2)}
  components:
    - type: BoxCollider
      Size: {vec(2.4, 1, c.length)}
      Center: [0, 0.5, 0]
      IsTrigger: true
    - type: Zenk_Trigger
      TriggerEnter:
        - {{ target: "/Player#MoveLimit", method: StartGameFunc, arg: false }}""", 6)

    # The finish: a chequered strip and an arch, then the vacuum and the candy box.
    p, yaw = c.at(finish)
    relay = ""
    if level.joystick:
        relay = """
    - type: Zenk_Trigger
      TriggerEnter:
        - { target: "/Player#MoveLimit", method: StartGameFunc, arg: false }"""
    o(f"""
- name: FinishLine
  tag: FinishLine
  layer: Triggers
  position: {vec(p[0], 0, p[2])}
  rotation: {vec(0, yaw, 0)}
  components:
    - type: BoxCollider
      Size: {vec(HALF_WIDTH * 2, 1, 0.6)}
      Center: [0, 0.5, 0]
      IsTrigger: true{relay}
""", 2)
    o("- name: Finish", 2)
    o(f"  position: {vec(p[0], 0, p[2])}", 2)
    o(f"  rotation: {vec(0, yaw, 0)}", 2)
    o("  children:", 2)
    for j in range(12):
        for r in range(2):
            col = (0.1, 0.1, 0.12) if (j + r) % 2 == 0 else (1, 1, 1)
            o(f"- {{ name: Sq{j}_{r}, position: {vec(-HALF_WIDTH + 0.25 + j * 0.5, 0.01, -0.25 + r * 0.5)}, scale: [0.5, 0.02, 0.5], components: [{{ type: MeshRenderer, Mesh: Cube, Materials: [{{ Colour: {hexc(col)} }}] }}] }}", 6)
    for s in (-1, 1):
        o(f"- {{ name: Pillar{'L' if s < 0 else 'R'}, position: {vec(s * (HALF_WIDTH + 0.4), 2.6, 0)}, scale: [0.5, 2.6, 0.5], components: [{{ type: MeshRenderer, Mesh: Cylinder, Materials: [{{ Colour: \"#ffd23c\" }}] }}] }}", 6)
    o(f"- {{ name: Banner, position: [0, 5.2, 0], scale: {vec(HALF_WIDTH * 2 + 1.4, 0.9, 0.3)}, components: [{{ type: MeshRenderer, Mesh: Cube, Materials: [{{ Colour: \"#ff4f9a\" }}] }}] }}", 6)

    # Beside the road, so that the camera sees it past the vacuum.
    bp, byaw = c.at(finish + 14, HALF_WIDTH + 2.8)
    o(f"""
- name: CandyBox
  position: {vec(bp[0], -0.6, bp[2])}
  rotation: {vec(0, byaw + 180, 0)}
  components:
    - type: Animator
      Controller: asset:anim/CandyBox
    - type: Runner.Game.CustomEvent
      Emitter:
        - {{ target: /Player#AddChar, method: VacuumActivate }}
        - {{ target: /Player#AddChar, method: CheckCandyNumber }}
    - type: Runner.Game.CustomEvent2
      Emitter:
        - {{ target: /Canvas/Complete, method: SetActive, arg: true }}
  children:
    - {{ name: Box, position: [0, 0.9, 0], scale: [4.2, 1.8, 2.4], components: [{{ type: MeshRenderer, Mesh: Cube, Materials: [{{ Colour: "#ff6fae" }}] }}] }}
    - {{ name: Ribbon, position: [0, 0.9, 0], scale: [0.5, 1.84, 2.44], components: [{{ type: MeshRenderer, Mesh: Cube, Materials: [{{ Colour: "#ffe14d" }}] }}] }}
    - name: Lid
      position: [0, 1.8, 1.2]
      children:
        - {{ name: Top, position: [0, 0.12, -1.2], scale: [4.4, 0.24, 2.6], components: [{{ type: MeshRenderer, Mesh: Cube, Materials: [{{ Colour: "#ff4f9a" }}] }}] }}
    - name: Candies
      position: [0, 2.1, 0]
      children:""", 2)
    candies = []
    for j in range(16):
        cx_, cz_ = -1.5 + (j % 4) * 1.0, -0.6 + (j // 4 % 2) * 1.2
        cy_ = (j // 8) * 0.5
        col = COLOURS[j % len(COLOURS)][1]
        o(f"- {{ name: Candy{j}, position: {vec(cx_, cy_, cz_)}, scale: 0.42, components: [{{ type: MeshRenderer, enabled: false, Mesh: Sphere, Materials: [{{ Colour: {hexc(col)} }}] }}] }}", 10)
        candies.append(f"/CandyBox/Candies/Candy{j}#MeshRenderer")
    o(f"""
- name: AimPoint
  position: {vec(bp[0], 0.6, bp[2])}
- name: Vacuum
  position: [0, -40, 0]
  components:
    - type: Animator
      Controller: asset:anim/Vacuum
  children:
    - {{ name: Mouth, position: [0, 3.4, 0], scale: [0.3, 0.25, 0.3], components: [{{ type: MeshRenderer, Mesh: Cylinder, Materials: [{{ Colour: "#3a3f5c" }}] }}] }}
    - {{ name: Hose, position: [0, 7.5, 0], scale: [0.9, 4, 0.9], components: [{{ type: MeshRenderer, Mesh: Cylinder, Materials: [{{ Colour: "#6b7396" }}] }}] }}
    - {{ name: Glow, position: [0, 3.1, 0], scale: [1.2, 0.1, 1.2], components: [{{ type: MeshRenderer, Mesh: Sphere, Materials: [{{ Colour: "#9ef0ff" }}] }}] }}
    - name: SnapPoint
      position: [0, 3.2, 0]
- name: KnockFx
  components:
    - type: ParticleEffect
      BurstCount: 26
      Lifetime: 0.7
      StartSpeed: 5
      StartSize: 0.22
      EndSize: 0.05
      StartColour: "#ffffff"
      EndColour: "#ff404800"
      Gravity: 9
""", 2)

    # The player: steering, the collector, the crowd tower, the camera rig and the effects.
    p0, yaw0 = c.at(0)
    slots = []
    path = "/Player"
    for s in range(SLOTS):
        path += f"/Slot{s}"
        slots.append(path)
    swerve_start = "false"
    follower_enabled = "false" if level.joystick else "true"
    o(f"""
- name: Player
  tag: Player
  layer: Crowd
  position: {vec(*p0)}
  rotation: {vec(0, yaw0, 0)}
  components:
    - type: RigidBody
      IsKinematic: true
      UsesGravity: false
    - type: BoxCollider
      Size: [0.8, 1.1, 0.8]
      Center: [0, 0.55, 0]
    - type: SplineFollower
      enabled: {follower_enabled}
      Spline: /Track#Spline
    - type: SwerveMovementWithSpline
      FollowSpeed: {fmt(float(level.speed))}
      swerveSpeed: 0.5
      minSwerveAmount: -2.3
      maxSwerveAmount: 2.3
    - type: MoveLimit
      Controller: /Canvas/Stick#Joystick
      ForwardSpeed: {fmt(float(level.speed)) if level.joystick else 0}
      XSpeed: {7 if level.joystick else 0}
      MinLimit: [-4.6, 0, 0]
      MaxLimit: [4.6, 0, 0]
    - type: Animator
      Controller: asset:anim/Player
    - type: ChainAnimation
      Links: [{", ".join(slots)}]
      BlendAmount: 0.2
      Stiffness: 1600
      Damping: 18
    # The touch animation's clip event: the pickup's sound, played from the pool at the player.
    - type: Runner.Game.CustomEventer
      Emitter:
        - {{ target: asset:audio/Pop, method: Play, arg: /Player }}
    - type: AddChar
      DeadObject: /Canvas/Failed
      _Controller: /Player#SwerveMovementWithSpline
      Camera: /Player/CameraRig
      PlayerAnim: /Player#Animator
      Anim: /Player#ChainAnimation
      LevelCompleted: /Canvas/Complete
      TouchParticle: /Player/TouchFx#ParticleEffect
      ScoreText: /Canvas/TopBar/Score#UiText
      PlayerVacuumObject: /Vacuum
      PlayerVacuum: /Vacuum#Animator
      LastCameraAimPoint: /AimPoint
      CandyBox: /CandyBox#Animator
      VacuumSpeed: 1.5
      _Camera: /Player/CameraRig#VirtualCamera
      BoxCharacters: [{", ".join(candies)}]
      CandboxOpenDelay: 1.2
      VaccumSnapPoint: /Vacuum/SnapPoint
      _SplineFollower: /Player#SplineFollower
  children:
    - {{ name: Body, position: [0, 0.55, 0], scale: [0.7, 0.45, 0.7], components: [{{ type: MeshRenderer, Mesh: Capsule, Materials: [{{ Colour: "#3b5bff" }}] }}] }}
    - {{ name: Cap, position: [0, 1.12, 0.05], scale: [0.62, 0.16, 0.62], components: [{{ type: MeshRenderer, Mesh: Sphere, Materials: [{{ Colour: "#ffd23c" }}] }}] }}
    - {{ name: Visor, position: [0, 0.9, 0.3], scale: [0.44, 0.14, 0.12], components: [{{ type: MeshRenderer, Mesh: Cube, Materials: [{{ Colour: "#1f2033" }}] }}] }}
    - name: TouchFx
      position: [0, 1.4, 0]
      components:
        - type: ParticleEffect
          BurstCount: 14
          Lifetime: 0.5
          StartSpeed: 3.5
          StartSize: 0.16
          EndSize: 0.02
          StartColour: "#fff27a"
          EndColour: "#ff9ad600"
          Gravity: 4
          SpreadAngle: 70
    - name: CameraRig
      components:
        - type: VirtualCamera
          Follow: /Player
          LookAt: /Player
          FollowOffset: [0, 6.2, -8.6]
          OffsetSpace: Target
          LookAtOffset: [0, 2.4, 0]
          PositionDamping: 0.12
          AimDamping: 0.08
          FieldOfView: 58""", 2)
    ind = 4
    for s in range(SLOTS):
        o(f"""- prefab: Slot
  name: Slot{s}
  position: {vec(0, SLOT_BASE if s == 0 else SLOT_STEP, 0)}
  components:
    - type: CharChilds
      Center: /Player#AddChar
      Particle: /KnockFx#ParticleEffect
      Currentint: {s}""", ind + 2)
        if s < SLOTS - 1:
            o("  children:", ind + 2)
            ind += 4

    # The screen: score, start, joystick, failure and level-complete panels.
    nxt = ("/Services#SceneChange", "RestartScene", "Play again") if level.last else ("/Player#AddChar", "NextScene", "Next level")
    start = ("/Player#MoveLimit", "StartGameFunc") if level.joystick else ("/Player#SwerveMovementWithSpline", "GameStartFunc")
    hint = "Drag the stick to steer" if level.joystick else "Drag left and right to steer"
    o(f"""
- name: Canvas
  components:
    - type: UiCanvas
  children:
    - name: TopBar
      components:
        - {{ type: UiPanel, Anchor: Top, Position: [0, 18], Size: [220, 72], Colour: "#1d1a3acc" }}
      children:
        - name: Score
          components:
            - {{ type: UiText, Anchor: Stretch, FontSize: 46, Text: "0", Colour: "#ffe14d" }}
    - name: LevelName
      components:
        - {{ type: UiText, Anchor: TopLeft, Position: [28, 26], Size: [300, 50], FontSize: 34, Align: Left, Text: "{level.title}", Colour: "#ffffff" }}
    - name: Stick
      active: {"true" if level.joystick else "false"}
      components:
        - {{ type: Joystick, Anchor: BottomRight, Position: [-60, -40], Size: [220, 220], Axes: Horizontal }}
    - name: Start
      components:
        - type: UiButton
          Anchor: Bottom
          Position: [0, -70]
          Size: [380, 96]
          Label: Tap to run
          FontSize: 40
          Colour: "#ff4f9a"
          PressedColour: "#c73a78"
          OnClick:
            - {{ target: "{start[0]}", method: {start[1]}, arg: true }}
            - {{ target: /Canvas/Start, method: SetActive, arg: false }}
            - {{ target: /Music#ZenkMusicManager, method: PlayMusic, arg: 0 }}
      children:
        - name: Hint
          components:
            - {{ type: UiText, Anchor: Top, Position: [0, -52], Size: [600, 40], FontSize: 30, Text: "{hint}", Colour: "#ffffff" }}
    - name: Failed
      active: false
      components:
        - {{ type: UiPanel, Colour: "#2a0d1ab3" }}
      children:
        - name: Title
          components:
            - {{ type: UiText, Anchor: Center, Position: [0, -80], Size: [800, 80], FontSize: 64, Text: "Oops! You fell", Colour: "#ffffff" }}
        - name: Retry
          components:
            - type: UiButton
              Anchor: Center
              Position: [0, 50]
              Size: [340, 90]
              Label: Try again
              FontSize: 38
              Colour: "#ff4f9a"
              PressedColour: "#c73a78"
              OnClick:
                - {{ target: /Services#SceneChange, method: RestartScene }}
    - name: Complete
      active: false
      components:
        - {{ type: UiPanel, Anchor: Top, Position: [0, 104], Size: [560, 230], Colour: "#1d1a3ad9" }}
      children:
        - name: Title
          components:
            - {{ type: UiText, Anchor: Top, Position: [0, 18], Size: [520, 70], FontSize: 52, Text: "Level complete!", Colour: "#ffe14d" }}
        - name: Next
          components:
            - type: UiButton
              Anchor: Bottom
              Position: [0, -24]
              Size: [320, 84]
              Label: {nxt[2]}
              FontSize: 38
              Colour: "#38c172"
              PressedColour: "#2a9258"
              OnClick:
                - {{ target: "{nxt[0]}", method: {nxt[1]} }}
""", 2)
    return o.text()


def pickup(o, name, colour, p):
    o(f"- {{ prefab: CandyMan, name: {name}, position: {vec(p[0], 0.46, p[2])}, components: [{{ type: CandyColor, CurrentColor: {colour} }}, {{ type: MeshRenderer, Materials: [{{ Colour: {hexc(COLOURS[colour][1])} }}] }}] }}", 6)


def rows_for(seed, length, start, spacing, gate_every, pits_every, max_slot, pits_from=0):
    """A course of rows: lines and waves of pickups, with gates that leave one lane open and pits on one side.
    The first stretch of a level is a quiet run-up; holes come only after pits_from metres."""
    rows = []
    d = start
    k = 0
    lanes = ["L", "C", "R"]
    state = seed
    def rnd(n):
        nonlocal state
        state = (state * 1103515245 + 12345) & 0x7FFFFFFF
        return state % n
    while d < length - 40:
        k += 1
        if gate_every and k % gate_every == 0:
            open_lane = lanes[rnd(3)]
            slot = rnd(max_slot + 1)
            # The beam covers the two other lanes; pickups in the open lane reward the choice.
            if open_lane == "L":
                rows.append((d, "gate", 0.9, 4.4, slot))
            elif open_lane == "R":
                rows.append((d, "gate", -0.9, 4.4, slot))
            else:
                rows.append((d, "gate", -2.1, 1.9, slot))
                rows.append((d, "gate", 2.1, 1.9, slot))
            rows.append((d - 3, "line", open_lane, rnd(len(COLOURS)), 3))
            d += spacing
            continue
        if pits_every and k % pits_every == 0 and d >= pits_from:
            side = "L" if rnd(2) == 0 else "R"
            rows.append((d, "pit", side))
            rows.append((d - 2, "line", "R" if side == "L" else "L", rnd(len(COLOURS)), 4))
            d += spacing
            continue
        if rnd(3) == 0:
            a, b = lanes[rnd(3)], lanes[rnd(3)]
            rows.append((d, "wave", a, b if b != a else "C", rnd(len(COLOURS)), 5))
            d += spacing + 4
        else:
            rows.append((d, "line", lanes[rnd(3)], rnd(len(COLOURS)), 4))
            d += spacing
    return rows


def levels():
    l1_points = [(0, 0, 0), (0, 0, 40), (12, 0, 80), (10, 0, 120), (-8, 0, 160), (-6, 0, 200)]
    l2_points = [(0, 0, 0), (0, 0, 230)]
    l3_points = [(0, 0, 0), (0, 0, 30), (22, 0, 70), (44, 0, 80), (60, 0, 115), (40, 0, 160), (20, 0, 195), (30, 0, 250), (30, 0, 280)]
    l4_points = [(0, 0, 0), (0, 0, 30), (-25, 0, 65), (-20, 0, 110), (15, 0, 135), (40, 0, 175), (20, 0, 220),
                 (-15, 0, 250), (-20, 0, 300), (0, 0, 340), (0, 0, 360)]
    out = []
    for name, title, pts, speed, kw, rowargs in [
        ("Level01", "Level 1", l1_points, 8, {}, (11, 64, 8, 4, 0, 3, 0)),
        ("Level02", "Level 2", l2_points, 9, {"joystick": True, "water": True, "sky": (0.62, 0.82, 0.98)}, (23, 64, 8, 4, 5, 4, 0)),
        ("Level03", "Level 3", l3_points, 10, {"sky": (0.98, 0.78, 0.6), "ground": (0.55, 0.72, 0.32)}, (37, 64, 8, 3, 4, 5, 205)),
        ("Level04", "Level 4", l4_points, 11, {"last": True, "sky": (0.5, 0.48, 0.78), "ground": (0.36, 0.6, 0.5)}, (41, 64, 7.5, 2, 3, 6, 220)),
    ]:
        lv = Level(name, title, pts, speed, [], **kw)
        lv.rows = rows_for(rowargs[0], lv.curve.length, *rowargs[1:])
        out.append(lv)
    return out


def main():
    prefabs()
    for lv in levels():
        write(f"scenes/{lv.name}.scene.yaml", scene(lv))
        print(f"{lv.name}: track {lv.curve.length:.0f} m, {len(lv.rows)} rows")


if __name__ == "__main__":
    main()
