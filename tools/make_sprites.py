#!/usr/bin/env python3
"""Draws the game's procedural sprites into content/sprites, and its desktop icon into packaging/, as PNG files.

Run from the repository root: python3 tools/make_sprites.py
The pictures are computed, not drawn by hand, so they can be remade at any size.
"""
import math
import struct
import zlib
from pathlib import Path

OUT = Path(__file__).resolve().parent.parent / "content" / "sprites"
# The desktop icon goes with the player's download, not the content.
PACKAGING = Path(__file__).resolve().parent.parent / "packaging"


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


def swirl_band(dx, dy, d):
    """The swirl of the showcase marbles: six soft arms winding out from the middle."""
    return (0.5 + 0.5 * math.sin(6.0 * math.atan2(dy, dx) + 9.0 * d)) ** 3


def marble(base, swirl, mix_at=swirl_band, size=256, light=(0.35, 0.65), gloss=(0.025, 1.0), rim=0.0):
    """A glossy marble: a shaded sphere whose lighter marks follow mix_at, with a highlight, anti-aliased at the rim."""
    r = size / 2 - 2
    cx = cy = size / 2
    ambient, direct = light
    gloss_spread, gloss_strength = gloss

    def pixel(x, y):
        dx, dy = (x + 0.5 - cx) / r, (y + 0.5 - cy) / r
        d = math.hypot(dx, dy)
        alpha = clamp((1.0 - d) * r * 255 / 1.5)
        if alpha == 0:
            return (0, 0, 0, 0)
        z = math.sqrt(max(0.0, 1 - min(d, 1.0) ** 2))
        shade = ambient + direct * max(0.0, -0.45 * dx - 0.55 * dy + 0.7 * z)
        mix = mix_at(dx, dy, d)
        color = [(base[i] * (1 - mix) + swirl[i] * mix) * shade for i in range(3)]
        highlight = math.exp(-((dx + 0.38) ** 2 + (dy + 0.42) ** 2) / gloss_spread)
        color = [c + (255 - c) * highlight * gloss_strength for c in color]
        darken = max(0.0, d - 0.9) * 10 * rim
        color = [c * (1 - darken) for c in color]
        return (clamp(color[0]), clamp(color[1]), clamp(color[2]), alpha)

    return pixel


def patterned_marble(base, swirl, pattern, size=128):
    """A marble whose lighter marks follow its own pattern, so the colours can be told apart by shape alone."""
    return marble(base, swirl, PATTERNS[pattern], size, light=(0.45, 0.55), gloss=(0.02, 0.9), rim=0.35)


def smooth_step(edge, v, width=0.08):
    return max(0.0, min(1.0, (v - edge + width) / (2 * width)))


PATTERNS = {
    # Three arms winding out from the middle.
    "spiral": lambda dx, dy, d: smooth_step(0.55, math.sin(3.0 * math.atan2(dy, dx) + 7.0 * d)),
    # Rings round the middle, like a target.
    "rings": lambda dx, dy, d: smooth_step(0.3, math.sin(d * 17.0)),
    # Straight diagonal stripes.
    "stripes": lambda dx, dy, d: smooth_step(0.3, math.sin((dx + dy) * 11.0)),
    # A grid of round dots.
    "dots": lambda dx, dy, d: smooth_step(0.0, 0.22 - math.hypot((dx * 2.2) % 1 - 0.5, (dy * 2.2) % 1 - 0.5), 0.05),
    # A five-petalled flower with a bright heart.
    "petals": lambda dx, dy, d: max(smooth_step(0.0, math.cos(5.0 * math.atan2(dy, dx)) * 0.5 + 0.25 - d * 0.6),
                                    smooth_step(0.0, 0.2 - d, 0.05)),
}

# Named as the colours of content/rules/round.json name them; each colour keeps its own pattern.
MARBLES = [
    ("red", (205, 45, 55), (255, 170, 150), "spiral"),
    ("yellow", (235, 175, 20), (255, 245, 170), "rings"),
    ("green", (40, 160, 70), (180, 245, 170), "stripes"),
    ("blue", (35, 95, 215), (160, 215, 255), "dots"),
    ("purple", (130, 60, 190), (230, 180, 255), "petals"),
]


def button(base, width=256, height=112, radius=48):
    """A pill-shaped button with a soft top light and a darker rim, anti-aliased at the edge."""
    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        qx = max(radius - px, 0, px - (width - radius))
        qy = max(radius - py, 0, py - (height - radius))
        d = math.hypot(qx, qy) - radius
        alpha = clamp((0.75 - d) * 255)
        if alpha == 0:
            return (0, 0, 0, 0)
        light = 1.15 - 0.45 * (py / height)
        rim = 0.7 if d > -6 else 1.0
        return (clamp(base[0] * light * rim), clamp(base[1] * light * rim), clamp(base[2] * light * rim), alpha)

    return pixel


def hole(size=96):
    """A punched hole: a dark well inside a light ring, as if the thread went through the card."""
    r = size / 2 - 2
    c = size / 2

    def pixel(x, y):
        d = math.hypot(x + 0.5 - c, y + 0.5 - c)
        alpha = clamp((r - d) * 255 / 1.2)
        if alpha == 0:
            return (0, 0, 0, 0)
        if d < r * 0.62:
            shade = 30 + 40 * (d / (r * 0.62))
            return (clamp(shade * 0.8), clamp(shade * 0.7), clamp(shade), alpha)
        return (235, 226, 250, alpha)

    return pixel


def spark(size=64):
    """A soft four-pointed glint for particle bursts: white, fading out from the centre."""
    c = size / 2

    def pixel(x, y):
        dx, dy = abs(x + 0.5 - c) / c, abs(y + 0.5 - c) / c
        glow = max(0.0, 1 - math.hypot(dx, dy)) ** 2
        star = max(0.0, 1 - (dx * 6 + dy)) + max(0.0, 1 - (dy * 6 + dx))
        alpha = clamp(min(1.0, glow * 0.9 + star) * 255)
        return (255, 255, 255, alpha)

    return pixel


def halo(size=96):
    """A soft ring of light with a faint centre, drawn behind a marble to point it out."""
    c = size / 2

    def pixel(x, y):
        d = math.hypot(x + 0.5 - c, y + 0.5 - c) / c
        ring = math.exp(-((d - 0.72) / 0.16) ** 2)
        alpha = clamp(min(1.0, ring + 0.25 * max(0.0, 1 - d)) * 255)
        return (255, 255, 255, alpha if d < 1 else 0)

    return pixel


def hand(size=128):
    """A pointing hand, finger up, white with a dark outline: the guide that drags the first chain."""

    def capsule(px, py, ax, ay, bx, by, r):
        # Distance from the point to the segment a-b, less the radius: negative inside.
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - ax - t * vx, py - ay - t * vy) - r

    def shape(px, py):
        return min(
            capsule(px, py, 0.44, 0.12, 0.44, 0.55, 0.085),  # the pointing finger
            capsule(px, py, 0.56, 0.50, 0.72, 0.50, 0.075),  # the folded fingers
            capsule(px, py, 0.58, 0.62, 0.72, 0.62, 0.075),
            capsule(px, py, 0.28, 0.62, 0.36, 0.74, 0.07),   # the thumb
            capsule(px, py, 0.48, 0.66, 0.60, 0.80, 0.20),   # the palm
        )

    def pixel(x, y):
        d = shape((x + 0.5) / size, (y + 0.5) / size)
        if d > 0.0:
            return (0, 0, 0, 0)
        if d > -0.03:
            return (40, 30, 70, 255)
        return (255, 244, 232, 255)

    return pixel


def panel(base, width, height, radius, border=None):
    """A rounded panel, optionally with a lighter border, anti-aliased at the edge."""
    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        qx = max(radius - px, 0, px - (width - radius))
        qy = max(radius - py, 0, py - (height - radius))
        d = math.hypot(qx, qy) - radius
        alpha = clamp(min(1.0, 0.75 - d) * base[3])
        if alpha == 0:
            return (0, 0, 0, 0)
        colour = border if border is not None and d > -3 else base
        return (colour[0], colour[1], colour[2], alpha)

    return pixel


def badge(size=64):
    """A gold five-pointed star for premium players."""
    c = size / 2
    outer, inner = size * 0.47, size * 0.2

    def inside(px, py):
        angle = math.atan2(py - c, px - c) + math.pi / 2
        sector = (angle % (2 * math.pi / 5)) / (2 * math.pi / 5)
        t = abs(sector - 0.5) * 2
        limit = inner + (outer - inner) * t
        return math.hypot(px - c, py - c) <= limit

    def pixel(x, y):
        hits = sum(inside(x + (i + 0.5) / 3, y + (j + 0.5) / 3) for i in range(3) for j in range(3))
        if hits == 0:
            return (0, 0, 0, 0)
        shade = 1.1 - 0.35 * (y / size)
        return (clamp(250 * shade), clamp(200 * shade), clamp(60 * shade), clamp(hits / 9 * 255))

    return pixel


def icon(size=256):
    """The desktop icon: three of the board's marbles, red, yellow and blue, on a rounded tile of the game's purple."""
    tile = panel((52, 40, 86, 255), size, size, size // 5, border=(120, 96, 200))
    marbles = [(patterned_marble(MARBLES[i][1], MARBLES[i][2], MARBLES[i][3], 128), x, y)
               for i, x, y in ((0, 24, 104), (3, 104, 104), (1, 64, 28))]

    def pixel(x, y):
        color = list(tile(x, y))
        for draw, left, top in marbles:
            if left <= x < left + 128 and top <= y < top + 128:
                r, g, b, a = draw(x - left, y - top)
                k = a / 255
                color = [clamp(r * k + color[0] * (1 - k)), clamp(g * k + color[1] * (1 - k)),
                         clamp(b * k + color[2] * (1 - k)), max(color[3], a)]
        return tuple(color)

    return pixel


def stone(size=128, cracked=False):
    """A rounded grey block with a lit top edge; cracked, a dark zigzag splits it from corner to corner."""
    half = size / 2
    radius = size * 0.2
    edge = half - 3
    crack = [(0.18, 0.2), (0.4, 0.38), (0.34, 0.55), (0.58, 0.62), (0.55, 0.8), (0.8, 0.86)]

    def crack_distance(u, v):
        best = 1.0
        for (ax, ay), (bx, by) in zip(crack, crack[1:]):
            dx, dy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
            best = min(best, math.hypot(u - (ax + t * dx), v - (ay + t * dy)))
        return best

    def pixel(x, y):
        px, py = abs(x + 0.5 - half), abs(y + 0.5 - half)
        qx, qy = max(px - (edge - radius), 0.0), max(py - (edge - radius), 0.0)
        outside = math.hypot(qx, qy) - radius
        alpha = clamp(-outside * 255 / 1.5)
        if alpha == 0:
            return (0, 0, 0, 0)
        u, v = (x + 0.5) / size, (y + 0.5) / size
        # Light from the top left, a darker rim, and a faint grain so it reads as rock rather than a button.
        shade = 185 - 90 * (u + v) / 2 + 16 * math.sin(u * 37 + v * 23) * math.sin(v * 29 - u * 11)
        if outside > -size * 0.07:
            # A bevel: lit along the top and left, in shadow along the bottom and right.
            shade = shade * 1.25 if u + v < 1 else shade * 0.5
        if cracked:
            d = crack_distance(u, v)
            if d < 0.022:
                shade = 38
            elif d < 0.04:
                shade *= 0.75
        return (clamp(shade * 1.0), clamp(shade * 0.93), clamp(shade * 0.85), alpha)

    return pixel


def pin(size=128):
    """The mark of a marble that never falls: a gold bezel round the whole marble, held by four rivets, so a pinned
    marble reads at a glance as fixed in its place."""
    c = size / 2
    rivets = [(c + c * 0.8 * dx, c + c * 0.8 * dy) for dx, dy in ((0.7071, 0.7071), (-0.7071, 0.7071), (0.7071, -0.7071), (-0.7071, -0.7071))]

    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        for rx, ry in rivets:
            r = math.hypot(px - rx, py - ry) / size
            if r < 0.06:
                lit = 1 - r / 0.06
                return (clamp(150 + 100 * lit), clamp(105 + 90 * lit), clamp(30 + 60 * lit), 255)
            if r < 0.075:
                return (90, 60, 15, 255)
        d = math.hypot(px - c, py - c) / c
        if d > 0.97 or d < 0.8:
            return (0, 0, 0, 0)
        alpha = clamp(min(0.97 - d, d - 0.8) * 255 / 0.03)
        # Lit from the top left like the marbles.
        light = 0.5 + 0.5 * ((c - px) + (c - py)) / (2 * c)
        return (clamp(200 + 55 * light), clamp(150 + 60 * light), clamp(40 + 50 * light), alpha)

    return pixel


def star(size=128, filled=True):
    """A five-pointed star for a level's result: gold when won, a faint outline when not."""
    c = size / 2
    outer, inner = size * 0.47, size * 0.2

    def inside(px, py):
        angle = math.atan2(px, -py) % (2 * math.pi / 5)
        half_step = math.pi / 5
        frac = abs(angle - half_step) / half_step
        limit = inner + (outer - inner) * frac ** 1.6
        return math.hypot(px, py) - limit

    def pixel(x, y):
        d = inside(x + 0.5 - c, y + 0.5 - c)
        alpha = clamp(-d * 255 / 1.5)
        if alpha == 0:
            return (0, 0, 0, 0)
        if filled:
            lit = 1.0 - 0.3 * (y / size)
            return (clamp(255 * lit), clamp(205 * lit), clamp(70 * lit), alpha)
        return (255, 255, 255, 70 if d < -size * 0.05 else alpha)

    return pixel


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    PACKAGING.mkdir(parents=True, exist_ok=True)
    write_png(PACKAGING / "marbloom.png", 256, 256, icon())
    write_png(OUT / "marble_blue.png", 256, 256, marble((40, 110, 220), (150, 230, 255)))
    write_png(OUT / "marble_rose.png", 256, 256, marble((210, 60, 120), (255, 190, 120)))
    write_png(OUT / "button_teal.png", 256, 112, button((40, 180, 170)))
    write_png(OUT / "button_coral.png", 256, 112, button((240, 110, 90)))
    write_png(OUT / "button_gold.png", 256, 112, button((240, 190, 60)))
    write_png(OUT / "hole.png", 96, 96, hole())
    write_png(OUT / "spark.png", 64, 64, spark())
    write_png(OUT / "halo.png", 96, 96, halo())
    write_png(OUT / "hand.png", 128, 128, hand())
    write_png(OUT / "tab_active.png", 240, 72, panel((120, 96, 200, 255), 240, 72, 24, border=(170, 150, 240)))
    write_png(OUT / "tab_inactive.png", 240, 72, panel((60, 48, 96, 255), 240, 72, 24))
    write_png(OUT / "panel.png", 128, 128, panel((52, 40, 86, 255), 128, 128, 28, border=(96, 80, 150)))
    write_png(OUT / "row.png", 128, 48, panel((255, 255, 255, 28), 128, 48, 14))
    write_png(OUT / "premium.png", 64, 64, badge())
    write_png(OUT / "board.png", 540, 690, panel((40, 30, 70, 235), 540, 690, 40, border=(96, 80, 150)))
    write_png(OUT / "header.png", 512, 152, panel((52, 40, 86, 240), 512, 152, 40, border=(96, 80, 150)))
    write_png(OUT / "stone.png", 128, 128, stone())
    write_png(OUT / "stone_cracked.png", 128, 128, stone(cracked=True))
    write_png(OUT / "pin.png", 128, 128, pin())
    write_png(OUT / "star.png", 128, 128, star())
    write_png(OUT / "star_empty.png", 128, 128, star(filled=False))
    for name, base, swirl, pattern in MARBLES:
        write_png(OUT / f"marble_{name}_{pattern}.png", 128, 128, patterned_marble(base, swirl, pattern))


if __name__ == "__main__":
    main()
