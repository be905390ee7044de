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
