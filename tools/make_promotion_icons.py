#!/usr/bin/env python3
"""Draws the icons of the cross-promotion configuration into content/promotion/icons as 128 x 128 PNG files.

Run from the repository root: python3 tools/make_promotion_icons.py
Each icon is a rounded tile with a bright emblem, computed from distance functions and anti-aliased at every edge,
so the files come out the same on every run.
"""
import math
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
from make_sprites import clamp, write_png  # noqa: E402

OUT = Path(__file__).resolve().parent.parent / "content" / "promotion" / "icons"
SIZE = 128
CORNER = 28


def cover(d):
    """Coverage of a pixel whose centre lies d pixels outside a shape's edge (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def rounded_box(px, py, cx, cy, half_w, half_h, radius):
    qx = abs(px - cx) - half_w + radius
    qy = abs(py - cy) - half_h + radius
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - radius


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def mix(under, over, amount):
    return tuple(under[i] + (over[i] - under[i]) * amount for i in range(3))


def icon(top, bottom, emblem):
    """A tile shaded from top to bottom colour, with a soft top light, the emblem drawn over it."""
    def pixel(x, y):
        px, py = x + 0.5, y + 0.5
        tile = cover(rounded_box(px, py, SIZE / 2, SIZE / 2, SIZE / 2 - 1, SIZE / 2 - 1, CORNER))
        if tile == 0:
            return (0, 0, 0, 0)
        colour = mix(top, bottom, py / SIZE)
        glow = math.exp(-((px - SIZE * 0.3) ** 2 + (py - SIZE * 0.2) ** 2) / (2 * (SIZE * 0.35) ** 2))
        colour = mix(colour, (255, 255, 255), 0.18 * glow)
        colour = emblem(px, py, colour)
        return (clamp(colour[0]), clamp(colour[1]), clamp(colour[2]), clamp(tile * 255))

    return pixel


def shaded_ball(px, py, colour, cx, cy, r, base):
    """A glossy ball: lit from the top left, with a white highlight."""
    amount = cover(circle(px, py, cx, cy, r))
    if amount == 0:
        return colour
    dx, dy = (px - cx) / r, (py - cy) / r
    light = 0.85 + 0.35 * max(0.0, -0.6 * dx - 0.7 * dy)
    ball = tuple(c * light for c in base)
    gloss = math.exp(-((dx + 0.35) ** 2 + (dy + 0.4) ** 2) / 0.04)
    ball = mix(ball, (255, 255, 255), min(1.0, gloss))
    return mix(colour, ball, amount)


def pebble_pop(px, py, colour):
    """Three glossy pebbles, stacked as in a match-three board, with a burst ring behind them."""
    ring = abs(circle(px, py, 64, 62, 44)) - 3
    colour = mix(colour, (255, 244, 200), 0.55 * cover(ring))
    for cx, cy, r, base in ((44, 78, 22, (255, 92, 120)), (84, 78, 22, (80, 200, 255)), (64, 44, 22, (255, 210, 70))):
        shadow = cover(circle(px, py, cx + 2, cy + 4, r))
        colour = mix(colour, (20, 30, 60), 0.3 * shadow)
        colour = shaded_ball(px, py, colour, cx, cy, r, base)
    return colour


def kite_garden(px, py, colour):
    """A diamond kite in four colours with a curling tail of bows."""
    cx, cy, w, h = 62, 50, 30, 38
    u, v = (px - cx) / w, (py - cy) / h
    d = (abs(u) + abs(v) - 1) * min(w, h) / math.sqrt(2)
    inside = cover(d)
    if inside > 0:
        quadrant = (u < 0, v < 0)
        base = {(True, True): (255, 90, 90), (False, True): (255, 210, 60),
                (True, False): (80, 200, 140), (False, False): (90, 150, 255)}[quadrant]
        spar = min(abs(px - cx), abs(py - cy)) - 1.2
        kite = mix(base, (255, 255, 255), 0.85 * cover(spar))
        colour = mix(colour, kite, inside)
    # The tail hangs from the bottom corner along a gentle S.
    for i in range(40):
        t = i / 39
        tx = cx + 22 * math.sin(t * 3.2) * t
        ty = cy + h + t * 34
        colour = mix(colour, (255, 255, 255), 0.9 * cover(circle(px, py, tx, ty, 1.6)))
    for t, base in ((0.35, (255, 90, 90)), (0.7, (255, 210, 60))):
        bx, by = cx + 22 * math.sin(t * 3.2) * t, cy + h + t * 34
        # A bow tie: two triangles meeting at the tail.
        bow = cover(max(abs(py - by) - abs(px - bx) * 0.8 - 1, abs(px - bx) - 7))
        colour = mix(colour, base, bow)
    return colour


def sunny_sprout(px, py, colour):
    """A golden five-petal flower rising from two leaves."""
    cx, cy, outer, inner = 64, 50, 34, 15
    angle = math.atan2(py - cy, px - cx) + math.pi / 2
    sector = (angle % (2 * math.pi / 5)) / (2 * math.pi / 5)
    limit = inner + (outer - inner) * abs(sector - 0.5) * 2
    star = cover((math.hypot(px - cx, py - cy) - limit) * 0.8)
    for side in (-1, 1):
        lx, ly = 64 + side * 20, 96
        leaf = cover((math.hypot((px - lx) / 22, (py - ly) / 10) - 1) * 10)
        colour = mix(colour, mix((120, 230, 110), (40, 150, 70), (py - 86) / 20), leaf)
    stem = cover(max(abs(px - 64) - 3, py - 104, 70 - py))
    colour = mix(colour, (60, 170, 80), stem)
    if star > 0:
        shade = 1.12 - 0.4 * (py - cy + outer) / (2 * outer)
        glow = mix((255, 226, 90), (255, 160, 40), (py - cy + outer) / (2 * outer))
        colour = mix(colour, tuple(c * shade for c in glow), star)
    return colour


ICONS = {
    "pebble": ((40, 190, 200), (30, 90, 170), pebble_pop),
    "kite": ((120, 200, 255), (255, 150, 120), kite_garden),
    "sprout": ((60, 40, 120), (20, 110, 110), sunny_sprout),
}


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    for name, (top, bottom, emblem) in ICONS.items():
        write_png(OUT / f"{name}.png", SIZE, SIZE, icon(top, bottom, emblem))


if __name__ == "__main__":
    main()
