#!/usr/bin/env python3
"""Draws the pictures bundled with the editor: the image object's default picture and the custom
spectrum's default bar picture. Standard library only.
    python3 scripts/tools/make-pictures.py src/Orvanta/assets/pictures
"""
import math
import os
import struct
import sys
import zlib


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows += bytes(max(0, min(255, int(round(c)))) for c in pixel(x, y))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def mix(a, b, t):
    return [a[i] + (b[i] - a[i]) * t for i in range(len(a))]


def default_image(x, y):
    """A rounded square with a diagonal gradient and three rings, like a speaker seen from the front."""
    size = 128
    u, v = (x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1
    corner = max(abs(u), abs(v))
    rounded = math.hypot(max(abs(u) - 0.7, 0), max(abs(v) - 0.7, 0))
    inside = corner < 0.98 and rounded < 0.28
    if not inside:
        return (0, 0, 0, 0)
    base = mix([241, 26, 74], [29, 26, 72], (u + v + 2) / 4)
    r = math.hypot(u, v)
    ring = 0.5 + 0.5 * math.cos(r * math.pi * 6)
    if r < 0.8:
        base = mix(base, [255, 255, 255], 0.35 * ring ** 8)
    return (*base, 255)


def bar_picture(x, y):
    """A white capsule with soft edges; the bar material tints it."""
    w, h = 32, 128
    u = (x + 0.5) / w * 2 - 1
    v = (y + 0.5) / h
    radius = 0.9
    edge_y = min(v * h, (1 - v) * h) / (w / 2)  # distance from the ends in half-widths
    d = abs(u) if edge_y >= 1 else math.hypot(u, 1 - edge_y)
    alpha = max(0.0, min(1.0, (radius - d) / 0.15))
    glow = 0.75 + 0.25 * (1 - abs(u))
    return (255 * glow, 255 * glow, 255 * glow, 255 * alpha)


folder = sys.argv[1]
os.makedirs(folder, exist_ok=True)
write_png(os.path.join(folder, "DefaultImage.png"), 128, 128, default_image)
write_png(os.path.join(folder, "CustomBar.png"), 32, 128, bar_picture)
