#!/usr/bin/env python3
"""Writes the game's own short sounds under levels/audio/: tones, sweeps and noise bursts made here.

Run from the repository root: python3 tools/make_sounds.py
The music track is also written as ogg when oggenc (vorbis-tools) is installed.
"""
import math
import os
import struct
import subprocess
import wave

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "levels", "audio")
RATE = 16000


class Noise:
    """A small fixed linear congruential generator, so every run writes the same bytes."""

    def __init__(self, seed):
        self.state = seed

    def next(self):
        self.state = (self.state * 1103515245 + 12345) & 0x7FFFFFFF
        return self.state / 0x3FFFFFFF - 1.0


def write(name, samples, rate=RATE):
    path = os.path.join(ROOT, name + ".wav")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))
    return path


def envelope(i, n, attack=0.01, rate=RATE):
    a = max(1, int(attack * rate))
    rise = min(1.0, i / a)
    fall = 1.0 - i / n
    return rise * fall * fall


def tone(freq, seconds, volume=0.5, rate=RATE):
    n = int(round(seconds * rate))
    return [volume * envelope(i, n, rate=rate) * math.sin(2 * math.pi * freq * i / rate) for i in range(n)]


def sweep(f0, f1, seconds, volume=0.5):
    n = int(round(seconds * RATE))
    out, phase = [], 0.0
    for i in range(n):
        f = f0 + (f1 - f0) * i / n
        phase += 2 * math.pi * f / RATE
        out.append(volume * envelope(i, n) * math.sin(phase))
    return out


def burst(seconds, seed, smooth, volume=0.6):
    """Noise through a one-pole low-pass: smooth near 1 is dull (grass), near 0 is bright (stone)."""
    n = int(round(seconds * RATE))
    rnd, y, out = Noise(seed), 0.0, []
    for i in range(n):
        y = smooth * y + (1 - smooth) * rnd.next()
        out.append(volume * envelope(i, n, attack=0.002) * y * (1 + 2 * smooth))
    return out


def knock(freq, seconds, seed):
    t = tone(freq, seconds, 0.5)
    b = burst(seconds, seed, 0.3, 0.3)
    return [a + c for a, c in zip(t, b)]


def mix(*parts):
    """Lays (start seconds, samples) parts over one another."""
    n = max(int(round(at * RATE)) + len(p) for at, p in parts)
    out = [0.0] * n
    for at, p in parts:
        o = int(round(at * RATE))
        for i, v in enumerate(p):
            out[o + i] += v
    return out


def chime(freq, seconds, volume=0.35):
    """A bright bell-like note: the tone with its octave and twelfth, fading out."""
    n = int(round(seconds * RATE))
    out = []
    for i in range(n):
        t = i / RATE
        e = envelope(i, n, attack=0.004)
        out.append(volume * e * (math.sin(2 * math.pi * freq * t) + 0.4 * math.sin(4 * math.pi * freq * t)
                                 + 0.15 * math.sin(6 * math.pi * freq * t)))
    return out


def crackle(seconds, seed, pops=14):
    """Confetti: little pops at irregular times, each a short bright burst."""
    rnd = Noise(seed)
    parts = []
    for k in range(pops):
        at = (k + 0.5 * (rnd.next() + 1)) * seconds / (pops + 1)
        parts.append((at, burst(0.03, seed + k, 0.15, 0.35 * (1 - 0.5 * k / pops))))
    return mix(*parts)


def splash(seconds, seed):
    """Water: a dull noise rush that opens up and dies away, over a low thump."""
    n = int(round(seconds * RATE))
    rnd, y, out = Noise(seed), 0.0, []
    for i in range(n):
        k = i / n
        smooth = 0.55 + 0.4 * k
        y = smooth * y + (1 - smooth) * rnd.next()
        rise = min(1.0, i / (0.03 * RATE))
        out.append(0.9 * rise * (1 - k) ** 2 * y * (1 + 2 * smooth))
    thump = sweep(160, 60, 0.25, 0.45)
    return [a + (thump[i] if i < len(thump) else 0.0) for i, a in enumerate(out)]


def music(seconds, rate):
    notes = [261.63, 329.63, 392.00, 523.25, 392.00, 329.63, 293.66, 349.23]
    step = seconds / len(notes)
    out = []
    for f in notes:
        n = int(round(step * rate))
        out += [0.35 * envelope(i, n, 0.02, rate) * (math.sin(2 * math.pi * f * i / rate) + 0.3 * math.sin(4 * math.pi * f * i / rate)) for i in range(n)]
    return out


def main():
    write("sfx/click", tone(1200, 0.05, 0.4))
    write("sfx/pop", sweep(300, 900, 0.2))
    write("sfx/hit", burst(0.3, 7, 0.6))
    # The moments of a level: a pickup joining, a button tap, the finish line, the level complete, the confetti,
    # a star lighting, a fall off the edge and the splash into the water.
    write("sfx/pickup", mix((0.0, sweep(520, 1040, 0.09, 0.45)), (0.05, tone(1320, 0.08, 0.25))))
    write("sfx/tap", mix((0.0, tone(900, 0.035, 0.35)), (0.0, burst(0.02, 23, 0.2, 0.2))))
    write("sfx/finish", mix((0.0, chime(523.25, 0.3)), (0.1, chime(659.25, 0.3)), (0.2, chime(783.99, 0.5))))
    write("sfx/complete", mix((0.0, chime(523.25, 0.25)), (0.12, chime(659.25, 0.25)), (0.24, chime(783.99, 0.25)),
                              (0.36, chime(1046.5, 0.7, 0.4)), (0.36, chime(659.25, 0.7, 0.2))))
    write("sfx/confetti", crackle(0.7, 31))
    write("sfx/star", mix((0.0, chime(1174.66, 0.3, 0.3)), (0.06, chime(1567.98, 0.35, 0.25))))
    write("sfx/fall", sweep(900, 180, 0.7, 0.4))
    write("sfx/splash", splash(0.7, 37))
    write("steps/grass", burst(0.25, 11, 0.85))
    write("steps/stone", burst(0.15, 13, 0.2))
    write("steps/wood", knock(180, 0.2, 17))
    write("music/calm", music(3.0, 11025), rate=11025)
    theme = write("music/theme", music(4.0, 22050), rate=22050)
    ogg = theme[:-4] + ".ogg"
    try:
        subprocess.run(["oggenc", "-Q", "-q", "2", "-o", ogg, theme], check=True)
        os.remove(theme)
    except (OSError, subprocess.CalledProcessError):
        # One file a clip: a wav beside the shipped ogg would be a second music/theme.
        if os.path.exists(ogg):
            os.remove(theme)
            print("oggenc not found: music/theme.ogg is kept as it was (install vorbis-tools to write it anew)")
        else:
            print("oggenc not found: music/theme stays a wav")


if __name__ == "__main__":
    main()
