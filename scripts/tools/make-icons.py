#!/usr/bin/env python3
"""Draws the app's icon in the sizes a desktop menu uses: a rounded dark square with a row of bars
rising to the middle in the app's red. Standard library only.
    python3 scripts/tools/make-icons.py src/Orvanta/assets/icons
writes orvanta-16.png ... orvanta-256.png there.
"""
import math
import os
import struct
import sys
import zlib

SIZES = [16, 24, 32, 48, 64, 128, 256]
SAMPLES = 4  # per axis, for smooth edges


def write_png(path, size, pixels):
    rows = bytearray()
    for y in range(size):
        rows.append(0)
        for x in range(size):
            rows += bytes(pixels[y * size + x])

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def inside_rounded(u, v, radius):
    """u, v in 0..1; a square with rounded corners of the given radius."""
    dx = max(radius - u, 0, u - (1 - radius))
    dy = max(radius - v, 0, v - (1 - radius))
    return dx * dx + dy * dy <= radius * radius


BARS = 7


def bar_height(i):
    # Highest in the middle, like a spectrum's peak.
    t = (i - (BARS - 1) / 2) / ((BARS - 1) / 2)
    return 0.22 + 0.46 * math.cos(t * math.pi / 2) ** 1.5


def colour(u, v):
    """The icon's colour at u, v (0..1, v down), or None outside it."""
    if not inside_rounded(u, v, 0.2):
        return None
    # Background: deep violet at the top to near-black at the foot.
    top, foot = (58, 36, 140), (16, 12, 40)
    bg = tuple(top[k] + (foot[k] - top[k]) * v for k in range(3))
    left, right, base = 0.16, 0.84, 0.80
    width = (right - left) / BARS
    if left <= u < right and v <= base:
        i = int((u - left) / width)
        within = (u - left) / width - i
        if 0.18 < within < 0.82 and base - v <= bar_height(i):
            # Bars: the app's red, lighter towards their tops.
            lift = (base - v) / 0.7
            return (241, int(26 + 90 * lift), int(74 + 60 * lift))
    return bg


def draw(size):
    pixels = []
    for y in range(size):
        for x in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour((x + (sx + 0.5) / SAMPLES) / size, (y + (sy + 0.5) / SAMPLES) / size)
                    if c is None:
                        continue
                    for k in range(3):
                        acc[k] += c[k]
                    acc[3] += 1
            n = SAMPLES * SAMPLES
            if acc[3] == 0:
                pixels.append((0, 0, 0, 0))
            else:
                pixels.append(tuple(int(round(acc[k] / acc[3])) for k in range(3)) + (int(round(255 * acc[3] / n)),))
    return pixels


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "."
    os.makedirs(out, exist_ok=True)
    for size in SIZES:
        write_png(os.path.join(out, f"orvanta-{size}.png"), size, draw(size))


if __name__ == "__main__":
    main()
