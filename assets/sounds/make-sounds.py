#!/usr/bin/env python3
"""Synthesises the game's sound effects: 44.1 kHz mono 16-bit WAV, peak -6 dBFS.

Python 3 standard library only. Run from anywhere: python3 make-sounds.py
"""
import math
import struct
import wave
from pathlib import Path

HERE = Path(__file__).resolve().parent
RATE = 44100
PEAK = 10 ** (-6 / 20)  # -6 dBFS


def smooth_edge(i, n):
    """0 -> 1 over n samples, raised cosine: no corner for the ear to hear."""
    if i >= n:
        return 1.0
    return 0.5 - 0.5 * math.cos(math.pi * i / n)


def envelope(i, total, attack, release):
    return smooth_edge(i, attack) * smooth_edge(total - 1 - i, release)


def click():
    """A quick sine blip whose pitch falls: reads as a soft, round tap."""
    n = int(0.060 * RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = 600 + 1200 * math.exp(-t / 0.012)
        phase += 2 * math.pi * f / RATE
        amp = math.exp(-t / 0.014) * envelope(i, n, int(0.0015 * RATE), int(0.008 * RATE))
        out.append(amp * (math.sin(phase) + 0.12 * math.sin(2 * phase)))
    return out


def bell(f, t):
    """A soft chime partial mix; the upper partials die away first."""
    return (math.sin(2 * math.pi * f * t)
            + 0.30 * math.sin(2 * math.pi * 2 * f * t) * math.exp(-t / 0.05)
            + 0.12 * math.sin(2 * math.pi * 3 * f * t) * math.exp(-t / 0.03))


def wave_chime():
    """Two rising notes, a fifth apart, for a new wave."""
    n = int(0.300 * RATE)
    notes = [(0.000, 659.25), (0.100, 987.77)]  # E5, B5
    out = []
    for i in range(n):
        t = i / RATE
        s = 0.0
        for start, f in notes:
            if t >= start:
                u = t - start
                s += bell(f, u) * smooth_edge(int(u * RATE), int(0.003 * RATE)) * math.exp(-u / 0.09)
        out.append(s * smooth_edge(n - 1 - i, int(0.030 * RATE)))
    return out


def lose():
    """A falling, slightly wobbling tone: the game is over, gently."""
    n = int(0.400 * RATE)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = 392 * 2 ** (-t / 0.400 * 1.0)  # G4 down an octave
        f *= 1 + 0.012 * math.sin(2 * math.pi * 6 * t)
        phase += 2 * math.pi * f / RATE
        amp = (1 - 0.5 * t / 0.400) * envelope(i, n, int(0.010 * RATE), int(0.120 * RATE))
        out.append(amp * (math.sin(phase) + 0.25 * math.sin(2 * phase) + 0.08 * math.sin(3 * phase)))
    return out


def write(name, samples):
    top = max(abs(s) for s in samples)
    scale = PEAK * 32767 / top
    data = b"".join(struct.pack("<h", round(s * scale)) for s in samples)
    with wave.open(str(HERE / name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(data)


def main():
    write("click.wav", click())
    write("wave.wav", wave_chime())
    write("lose.wav", lose())
    print("wrote click.wav, wave.wav, lose.wav")


if __name__ == "__main__":
    main()
