#!/usr/bin/env python3
"""Synthesises the bundled demo track: 32 s at 120 bpm with kick, snare, hats, bass, pads and a lead.

Writes a 16-bit stereo WAV to stdout-free path given as the first argument; encode it with ffmpeg:
    python3 scripts/tools/make-demo-track.py /tmp/demo.wav
    ffmpeg -y -i /tmp/demo.wav -codec:a libmp3lame -b:a 160k src/Orvanta/assets/music/DemoTrack.mp3
Only the standard library is used, so it runs anywhere python3 does.
"""
import math
import random
import struct
import sys
import wave

RATE = 44100
BPM = 120
BEAT = 60 / BPM
BARS = 16
LENGTH = BARS * 4 * BEAT
N = int(LENGTH * RATE)
random.seed(7)

left = [0.0] * N
right = [0.0] * N


def add(start, samples, pan=0.0):
    """Mixes mono samples in at a time in seconds; pan −1 (left) … 1 (right)."""
    i0 = int(start * RATE)
    gl = math.cos((pan + 1) * math.pi / 4)
    gr = math.sin((pan + 1) * math.pi / 4)
    for j, s in enumerate(samples):
        i = i0 + j
        if i >= N:
            break
        left[i] += s * gl
        right[i] += s * gr


def kick():
    out, phase = [], 0.0
    for j in range(int(0.35 * RATE)):
        t = j / RATE
        f = 45 + 110 * math.exp(-t * 30)
        phase += 2 * math.pi * f / RATE
        out.append(0.9 * math.sin(phase) * math.exp(-t * 9))
    return out


def snare():
    out, prev = [], 0.0
    for j in range(int(0.22 * RATE)):
        t = j / RATE
        noise = random.uniform(-1, 1)
        hp = noise - prev
        prev = noise
        out.append((0.35 * hp + 0.3 * math.sin(2 * math.pi * 190 * t)) * math.exp(-t * 22))
    return out


def hat(open_=False):
    out, prev = [], 0.0
    decay = 12 if open_ else 60
    for j in range(int((0.25 if open_ else 0.06) * RATE)):
        t = j / RATE
        noise = random.uniform(-1, 1)
        hp = noise - prev
        prev = noise
        out.append(0.16 * hp * math.exp(-t * decay))
    return out


def note(freq, seconds, shape, volume, attack=0.01, release=0.08, vibrato=0.0):
    out, phase = [], 0.0
    n = int(seconds * RATE)
    for j in range(n):
        t = j / RATE
        f = freq * (1 + vibrato * math.sin(2 * math.pi * 5.5 * t) * min(1, t * 2))
        phase += f / RATE
        p = phase % 1.0
        if shape == "saw":
            s = 2 * p - 1
        elif shape == "square":
            s = 1.0 if p < 0.5 else -1.0
        elif shape == "tri":
            s = 4 * abs(p - 0.5) - 1
        else:
            s = math.sin(2 * math.pi * p)
        env = min(1.0, t / attack) * min(1.0, (seconds - t) / release if seconds - t < release else 1.0)
        out.append(volume * s * env)
    return out


def lowpass(samples, amount):
    out, y = [], 0.0
    for s in samples:
        y += amount * (s - y)
        out.append(y)
    return out


def hz(semitones_from_a4):
    return 440 * 2 ** (semitones_from_a4 / 12)


# A minor: Am F C G, one chord a bar.
progression = [(-12, [0, 3, 7]), (-16, [0, 4, 7]), (-21, [0, 4, 7]), (-14, [0, 4, 7])]
melody = [0, 3, 5, 7, 10, 7, 5, 3, 12, 10, 7, 5, 3, 5, 7, 0]

for bar in range(BARS):
    t0 = bar * 4 * BEAT
    root, chord = progression[bar % 4]
    intro = bar < 2
    for beat in range(4):
        tb = t0 + beat * BEAT
        if not intro or beat % 2 == 0:
            add(tb, kick())
        if beat in (1, 3) and not intro:
            add(tb, snare(), pan=0.1)
        for half in range(2):
            add(tb + half * BEAT / 2, hat(open_=(half == 1 and beat == 3)), pan=-0.3 if half else 0.3)
        # Bass on eighths, an octave below the chord root.
        for half in range(2):
            add(tb + half * BEAT / 2, lowpass(note(hz(root - 12), BEAT / 2 * 0.9, "saw", 0.28), 0.08))
    # Pad: the chord, held for the bar.
    for k, interval in enumerate(chord):
        add(t0, note(hz(root + interval), 4 * BEAT, "tri", 0.07, attack=0.3, release=0.5), pan=(k - 1) * 0.5)
    # Lead from bar 4 on: eighth notes of the pentatonic line, with vibrato.
    if bar >= 4:
        for step in range(8):
            degree = melody[(bar * 8 + step) % len(melody)]
            if (bar + step) % 5 == 4:
                continue
            add(t0 + step * BEAT / 2, note(hz(degree), BEAT / 2 * 0.8, "square", 0.06, vibrato=0.004), pan=0.2)

peak = max(max(abs(x) for x in left), max(abs(x) for x in right))
scale = 0.89 / peak
fade = int(1.5 * RATE)
with wave.open(sys.argv[1], "wb") as out:
    out.setnchannels(2)
    out.setsampwidth(2)
    out.setframerate(RATE)
    frames = bytearray()
    for i in range(N):
        g = scale * (min(1.0, (N - i) / fade))
        frames += struct.pack("<hh", int(left[i] * g * 32767), int(right[i] * g * 32767))
    out.writeframes(bytes(frames))
