#!/usr/bin/env python3
"""Rasterises the flag SVGs of an unpacked flag set into the game's leaderboard flag sprites.

Called by tools/make_flags.sh, which fetches the pinned set; usable alone as
    make_flags.py SVG_FOLDER OUT_FOLDER
Each code of ISO 3166-1 alpha-2 becomes OUT_FOLDER/<code>.png: WIDTH x HEIGHT, 8-bit RGBA, the flag fitted inside
with its aspect kept (transparent padding around a flag of another shape, a rectangular flag made fully opaque
so that no seam between two of its shapes lets the row show through) and its outermost pixel ring darkened
a little so that white flags stand out on a white row. Only the standard library and rsvg-convert are used, and the PNGs
are written with fixed settings and no time stamps, so the same inputs give the same bytes.
"""
import struct
import subprocess
import sys
import zlib
from pathlib import Path

WIDTH, HEIGHT = 64, 48
# The edge: the outermost pixel ring of the flag darkened as by black laid over at this opacity (white turns light grey).
EDGE_ALPHA = 0.22

# Every officially assigned ISO 3166-1 alpha-2 code (249).
CODES = """
ad ae af ag ai al am ao aq ar as at au aw ax az
ba bb bd be bf bg bh bi bj bl bm bn bo bq br bs bt bv bw by bz
ca cc cd cf cg ch ci ck cl cm cn co cr cu cv cw cx cy cz
de dj dk dm do dz
ec ee eg eh er es et
fi fj fk fm fo fr
ga gb gd ge gf gg gh gi gl gm gn gp gq gr gs gt gu gw gy
hk hm hn hr ht hu
id ie il im in io iq ir is it
je jm jo jp
ke kg kh ki km kn kp kr kw ky kz
la lb lc li lk lr ls lt lu lv ly
ma mc md me mf mg mh mk ml mm mn mo mp mq mr ms mt mu mv mw mx my mz
na nc ne nf ng ni nl no np nr nu nz
om
pa pe pf pg ph pk pl pm pn pr ps pt pw py
qa
re ro rs ru rw
sa sb sc sd se sg sh si sj sk sl sm sn so sr ss st sv sx sy sz
tc td tf tg th tj tk tl tm tn to tr tt tv tw tz
ua ug um us uy uz
va vc ve vg vi vn vu
wf ws
ye yt
za zm zw
""".split()

PNG_SIGNATURE = b"\x89PNG\r\n\x1a\n"


def read_png(data):
    """Width, height and straight RGBA rows of a non-interlaced 8-bit RGB or RGBA PNG (what rsvg-convert writes)."""
    if not data.startswith(PNG_SIGNATURE):
        raise ValueError("not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError(f"unexpected PNG layout: depth {depth}, colour type {colour}, interlace {interlace}")
    channels = 4 if colour == 6 else 3
    stride = width * channels
    raw = zlib.decompress(idat)
    rows, previous = [], bytearray(stride)
    for y in range(height):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 255
            elif kind == 2:
                line[i] = (line[i] + up) & 255
            elif kind == 3:
                line[i] = (line[i] + (left + up) // 2) & 255
            elif kind == 4:
                line[i] = (line[i] + paeth(left, up, corner)) & 255
            elif kind != 0:
                raise ValueError(f"unknown PNG filter {kind}")
        previous = line
        if channels == 3:
            line = bytearray(b for j in range(width) for b in (*line[j * 3:j * 3 + 3], 255))
        rows.append(line)
    return width, height, rows


def paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def write_png(width, height, rows):
    """An 8-bit RGBA PNG with, per row, the filter whose output has the smallest sum of magnitudes."""
    stride = width * 4
    out, previous = bytearray(), bytearray(stride)
    for line in rows:
        best = None
        for kind in range(5):
            filtered = bytearray(stride)
            for i in range(stride):
                left = line[i - 4] if i >= 4 else 0
                up = previous[i]
                corner = previous[i - 4] if i >= 4 else 0
                predictor = (0, left, up, (left + up) // 2, paeth(left, up, corner))[kind]
                filtered[i] = (line[i] - predictor) & 255
            score = sum(v if v < 128 else 256 - v for v in filtered)
            if best is None or score < best[0]:
                best = (score, kind, filtered)
        out.append(best[1])
        out += best[2]
        previous = line

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))

    return (PNG_SIGNATURE
            + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(out), 9))
            + chunk(b"IEND", b""))


def flag_sprite(svg):
    """The finished sprite rows: the SVG rendered to fit, centred on a transparent canvas, its edge darkened."""
    rendered = subprocess.run(
        ["rsvg-convert", "--format=png", "--keep-aspect-ratio", f"--width={WIDTH}", f"--height={HEIGHT}", str(svg)],
        check=True, capture_output=True).stdout
    w, h, rows = read_png(rendered)
    if all(row[i] for row in rows for i in range(3, len(row), 4)):
        # No pixel is left uncovered, so the flag is a full rectangle: the part-covered pixels are seams where the
        # renderer smoothed the edges of two touching shapes one at a time, and the row would show through them.
        for row in rows:
            row[3::4] = b"\xff" * w
    if w > WIDTH or h > HEIGHT:
        raise ValueError(f"{svg}: rendered at {w} x {h}, larger than {WIDTH} x {HEIGHT}")
    left, top = (WIDTH - w) // 2, (HEIGHT - h) // 2
    canvas = [bytearray(WIDTH * 4) for _ in range(HEIGHT)]
    for y in range(h):
        canvas[top + y][left * 4:(left + w) * 4] = rows[y]
    for y in range(top, top + h):
        for x in range(left, left + w):
            if y in (top, top + h - 1) or x in (left, left + w - 1):
                darken(canvas[y], x * 4)
    return canvas


def darken(row, i):
    """Darkens one pixel as black laid over it at EDGE_ALPHA would, within its own coverage: a transparent pixel
    (around a flag that is not a rectangle) stays transparent."""
    for c in range(3):
        row[i + c] = round(row[i + c] * (1 - EDGE_ALPHA))


def main(argv):
    if len(argv) != 3:
        sys.exit("usage: make_flags.py SVG_FOLDER OUT_FOLDER")
    source, target = Path(argv[1]), Path(argv[2])
    missing = [code for code in CODES if not (source / f"{code}.svg").is_file()]
    if missing:
        sys.exit(f"make_flags: the flag set has no SVG for {' '.join(missing)}")
    target.mkdir(parents=True, exist_ok=True)
    for code in CODES:
        (target / f"{code}.png").write_bytes(write_png(WIDTH, HEIGHT, flag_sprite(source / f"{code}.svg")))
    print(f"make_flags: {len(CODES)} flags of {WIDTH} x {HEIGHT} in {target}")


if __name__ == "__main__":
    main(sys.argv)
