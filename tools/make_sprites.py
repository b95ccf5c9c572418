#!/usr/bin/env python3
"""Draws the game's procedural sprites into content/sprites as PNG files.

Run from the repository root: python3 tools/make_sprites.py
The pictures are computed, not drawn by hand, so they can be remade at any size.
"""
import math
import struct
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "sprites"


def write_png(path, width, height, pixel):
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(tag, data):
        body = tag + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    path.write_bytes(png)


def clamp(v):
    return max(0, min(255, int(round(v))))


def marble(base, swirl, size=256):
    """A glossy marble: a shaded sphere with a swirl band and a highlight, anti-aliased at the rim."""
    r = size / 2 - 2
    cx = cy = size / 2

    def pixel(x, y):
        dx, dy = (x + 0.5 - cx) / r, (y + 0.5 - cy) / r
        d = math.hypot(dx, dy)
        alpha = clamp((1.0 - d) * r * 255 / 1.5)
        if alpha == 0:
            return (0, 0, 0, 0)
        z = math.sqrt(max(0.0, 1 - min(d, 1.0) ** 2))
        light = 0.35 + 0.65 * max(0.0, -0.45 * dx - 0.55 * dy + 0.7 * z)
        band = 0.5 + 0.5 * math.sin(6.0 * math.atan2(dy, dx) + 9.0 * d)
        mix = band ** 3
        color = [(base[i] * (1 - mix) + swirl[i] * mix) * light for i in range(3)]
        gloss = math.exp(-((dx + 0.38) ** 2 + (dy + 0.42) ** 2) / 0.025)
        color = [c + (255 - c) * gloss for c in color]
        return (clamp(color[0]), clamp(color[1]), clamp(color[2]), alpha)

    return pixel


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    write_png(OUT / "marble_blue.png", 256, 256, marble((40, 110, 220), (150, 230, 255)))
    write_png(OUT / "marble_rose.png", 256, 256, marble((210, 60, 120), (255, 190, 120)))


if __name__ == "__main__":
    main()
