#!/usr/bin/env python3
"""Writes the scripted replays the end-screen screenshots are taken from, for a window size.

    python3 tools/shot_replays.py OUT_DIR WIDTHxHEIGHT

fall-WxH.replay: Level02, a tap to start, then the stick held hard right until the runner goes off the bridge.
hole03-WxH.replay, hole04-WxH.replay: Level03 and Level04, a tap to start, then a drag to the right held there
until the runner drops into the first hole on the right of the road.
tap05-WxH.replay to tap08-WxH.replay: Level05 to Level08, a tap to start and no steering, so the runner drops
into the level's hole on the middle line.
pause-WxH.replay: Level01, a tap to start, a tap on the pause button 3 seconds in; the pause panel stays up.
Positions follow the screen's layout: canvases scale by the window's shorter side over 720 reference pixels.
"""
import os
import sys

DT = "0.016666668"


def frames(width, height, script, count):
    lines = []
    for f in range(count):
        pressed, x, y = script(f)
        lines.append(f"{DT} {1 if pressed else 0} {x:.1f} {y:.1f} {width} {height} -")
    return lines


def write(path, scene, lines):
    with open(path, "w", newline="\n") as out:
        out.write("runner-replay 1\nseed 1\nscene " + scene + "\n# dt pressed x y width height events\nframes\n")
        out.write("\n".join(lines) + "\n")


def main():
    out, size = sys.argv[1], sys.argv[2]
    width, height = (int(v) for v in size.split("x"))
    scale = min(width, height) / 720.0
    os.makedirs(out, exist_ok=True)
    # The stick: bottom right, 60 and 40 reference pixels in, 220 across.
    stick_x = width - (60 + 110) * scale
    stick_y = height - (40 + 110) * scale

    def fall(f):
        if f in (30, 31):
            return f == 30, width / 2, height / 2
        if f >= 60:
            return True, stick_x + (0 if f < 64 else 110 * scale), stick_y
        return False, width / 2, height / 2

    # The pause button: top left, 24 and 94 in, 76 across.
    pause_x, pause_y = (24 + 38) * scale, (94 + 38) * scale

    def pause(f):
        if f in (30, 31):
            return f == 30, width / 2, height / 2
        if f in (210, 211):
            return f == 210, pause_x, pause_y
        return False, pause_x, pause_y

    # Steering by drag: the runner moves with the finger's sideways travel, so one long drag to the right keeps it
    # against the right edge of the road for as long as the finger stays down.
    def hole(f):
        if f in (30, 31):
            return f == 30, width / 2, height / 2
        if f >= 60:
            return True, width / 2 + min(f - 60, 20) * width * 0.02, height * 0.7
        return False, width / 2, height / 2

    write(os.path.join(out, f"fall-{size}.replay"), "Level02", frames(width, height, fall, 600))
    write(os.path.join(out, f"hole03-{size}.replay"), "Level03", frames(width, height, hole, 2000))
    write(os.path.join(out, f"hole04-{size}.replay"), "Level04", frames(width, height, hole, 2400))
    write(os.path.join(out, f"pause-{size}.replay"), "Level01", frames(width, height, pause, 300))

    def tap(f):
        return f == 30, width / 2, height / 2

    for level in ("05", "06", "07", "08"):
        write(os.path.join(out, f"tap{level}-{size}.replay"), "Level" + level, frames(width, height, tap, 1100))


if __name__ == "__main__":
    main()
