#!/usr/bin/env python3
"""Synthesises the background music: a quiet, seamless 19.2 s loop, 22.05 kHz mono 16-bit WAV.

A soft pad walks through eight chords (2.4 s each) with a slow bell arpeggio over it.
Notes that ring past the end wrap round to the start, so the loop has no seam.
Peaks at -16 dBFS: it sits under the game's sounds. Python 3 standard library only.
Run from anywhere: python3 make-music.py
"""
import math
import random
import struct
import wave
from pathlib import Path

HERE = Path(__file__).resolve().parent
RATE = 22050
BAR = 2.4
PEAK = 10 ** (-16 / 20)

# A minor / C major walk: Am F C G Am Dm F E (MIDI note numbers, a low root and three pad notes).
CHORDS = [
    (45, [57, 60, 64]), (41, [57, 60, 65]), (48, [55, 60, 64]), (43, [55, 59, 62]),
    (45, [57, 60, 64]), (38, [57, 62, 65]), (41, [57, 60, 65]), (40, [56, 59, 64]),
]
# Bell notes over each bar, in eighths of the bar (0..7), picked from the chord's own notes an octave up.
PATTERN = [0, 2, 3, 5, 6]


def freq(note):
    return 440.0 * 2 ** ((note - 69) / 12)


def smooth(x):
    x = min(1.0, max(0.0, x))
    return x * x * (3 - 2 * x)


def main():
    total = int(len(CHORDS) * BAR * RATE)
    out = [0.0] * total

    def add(start, samples):
        # Wraps round the loop's end.
        for i, v in enumerate(samples):
            out[(start + i) % total] += v

    for bar, (root, pad) in enumerate(CHORDS):
        start = int(bar * BAR * RATE)
        length = int((BAR + 1.2) * RATE)  # overlaps the next bar: a cross-fade between chords
        fade_in, fade_out = 0.9 * RATE, 1.4 * RATE
        voices = [(freq(root), 0.55)] + [(freq(n), 0.30) for n in pad] + [(freq(n) * 1.003, 0.18) for n in pad]
        samples = []
        for i in range(length):
            t = i / RATE
            env = smooth(i / fade_in) * smooth((length - i) / fade_out)
            s = 0.0
            for f, a in voices:
                # A warm tone: the fundamental with a little second harmonic, slightly breathing.
                s += a * (math.sin(2 * math.pi * f * t) + 0.15 * math.sin(4 * math.pi * f * t))
            s *= 1 + 0.08 * math.sin(2 * math.pi * 0.25 * t)
            samples.append(s * env * 0.22)
        add(start, samples)

        rng = random.Random(bar)
        tones = [n + 12 for n in pad]
        for step in PATTERN:
            note = tones[rng.randrange(len(tones))]
            f = freq(note)
            at = start + int(step * BAR / 8 * RATE)
            n = int(1.6 * RATE)
            bell = []
            for i in range(n):
                t = i / RATE
                env = smooth(i / (0.004 * RATE)) * math.exp(-t / 0.45)
                s = (math.sin(2 * math.pi * f * t)
                     + 0.25 * math.sin(2 * math.pi * 2 * f * t) * math.exp(-t / 0.15)
                     + 0.08 * math.sin(2 * math.pi * 3 * f * t) * math.exp(-t / 0.08))
                bell.append(s * env * 0.16)
            add(at, bell)

    # A gentle low-pass keeps it soft; run twice round so the filter state matches at the seam.
    y, a = 0.0, 0.35
    for v in out:
        y += a * (v - y)
    for i in range(total):
        y += a * (out[i] - y)
        out[i] = y
    peak = max(abs(v) for v in out) or 1.0
    scale = PEAK / peak
    frames = b"".join(struct.pack("<h", int(round(v * scale * 32767))) for v in out)
    with wave.open(str(HERE / "music.wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames)
    print(f"music.wav: {total / RATE:.1f} s, peak -16 dBFS")


if __name__ == "__main__":
    main()
