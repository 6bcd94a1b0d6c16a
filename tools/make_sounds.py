#!/usr/bin/env python3
"""Synthesises the game's three sound effects into content/Sounds/ (16-bit mono WAV, 44.1 kHz).

Run from the repository root: python3 tools/make_sounds.py
The clips are made here from sine, triangle and square waves with simple envelopes; nothing is sampled.
"""
import math
import os
import random
import struct
import wave

RATE = 44100
OUT = os.path.join("content", "Sounds")


def note(freq, dur, shape="triangle", vol=0.5, attack=0.005, release=0.08, vibrato=0.0, slide=0.0):
    n = int(dur * RATE)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = freq * (1.0 + slide * t / dur) * (1.0 + vibrato * math.sin(2 * math.pi * 6.0 * t))
        phase += f / RATE
        p = phase % 1.0
        if shape == "sine":
            s = math.sin(2 * math.pi * p)
        elif shape == "square":
            s = 1.0 if p < 0.5 else -1.0
            s *= 0.55
        elif shape == "saw":
            s = 2.0 * p - 1.0
            s *= 0.6
        else:
            s = 4.0 * abs(p - 0.5) - 1.0
        env = min(1.0, t / attack) if attack > 0 else 1.0
        tail = dur - t
        if tail < release:
            env *= max(0.0, tail / release)
        out.append(s * env * vol)
    return out


def mix(*tracks):
    length = max(len(offset_samples[1]) + int(offset_samples[0] * RATE) for offset_samples in tracks)
    buf = [0.0] * length
    for offset, samples in tracks:
        start = int(offset * RATE)
        for i, s in enumerate(samples):
            buf[start + i] += s
    return buf


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.89 / peak if peak > 0.89 else 1.0
    path = os.path.join(OUT, name)
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * scale)) * 32767)) for s in samples))
    print(f"{path}: {len(samples) / RATE:.3f} s")


def win():
    c5, e5, g5, c6, e6 = 523.25, 659.25, 783.99, 1046.5, 1318.5
    tracks = [
        (0.00, note(c5, 0.16, "square", 0.30)),
        (0.12, note(e5, 0.16, "square", 0.30)),
        (0.24, note(g5, 0.16, "square", 0.30)),
        (0.36, note(c6, 0.55, "square", 0.32, release=0.35)),
        (0.36, note(e6, 0.55, "triangle", 0.22, release=0.35)),
        (0.36, note(c5 / 2, 0.6, "triangle", 0.30, release=0.4)),
    ]
    rng = random.Random(7)
    for k in range(6):
        tracks.append((0.5 + k * 0.07, note(2093.0 * (1 + 0.25 * rng.random()), 0.06, "sine", 0.12, release=0.05)))
    return mix(*tracks)


def lose():
    g4, fs4, f4, e4 = 392.0, 369.99, 349.23, 329.63
    return mix(
        (0.00, note(g4, 0.28, "saw", 0.35, release=0.1)),
        (0.28, note(fs4, 0.28, "saw", 0.35, release=0.1)),
        (0.56, note(f4, 0.28, "saw", 0.35, release=0.1)),
        (0.84, note(e4, 0.7, "saw", 0.35, release=0.45, vibrato=0.012, slide=-0.06)),
        (0.84, note(e4 / 2, 0.7, "triangle", 0.3, release=0.45)),
    )


def coin():
    return mix(
        (0.00, note(987.77, 0.07, "square", 0.35, release=0.02)),
        (0.07, note(1318.5, 0.22, "square", 0.35, release=0.18)),
    )


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    write("win.wav", win())
    write("lose.wav", lose())
    write("coin.wav", coin())
