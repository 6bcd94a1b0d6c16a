#!/usr/bin/env python3
"""Draws the game's icon into src/Sortie.Desktop/Icon/: sortie.png (256 px, the window and the Linux menu),
sortie.ico (Windows: 16 to 256 px) and sortie.icns (macOS).

Run from the repository root: python3 tools/make_icon.py
The picture is built here from circles and rounded boxes: three soldiers of one colour lined up on a tray,
the puzzle solved, with a sword raised above them for the sortie. Nothing is traced or sampled.
"""
import math
import os
import struct
import zlib

OUT = os.path.join("src", "Sortie.Desktop", "Icon")
SIZE = 256
SAMPLES = 4  # per axis, for smooth edges


def rounded_box(px, py, cx, cy, hw, hh, r):
    """Signed distance to a box centred at (cx, cy) with half sizes hw, hh and corner radius r."""
    qx = abs(px - cx) - hw + r
    qy = abs(py - cy) - hh + r
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
    return outside + min(max(qx, qy), 0.0) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def rotated(px, py, cx, cy, angle):
    c, s = math.cos(angle), math.sin(angle)
    dx, dy = px - cx, py - cy
    return cx + dx * c + dy * s, cy - dx * s + dy * c


def shade(colour, k):
    return tuple(min(255, max(0, int(round(v * k)))) for v in colour)


SKY_TOP = (54, 92, 170)
SKY_BOTTOM = (24, 38, 84)
TRAY = (196, 140, 82)
TRAY_EDGE = (120, 78, 40)
SOLDIER = (222, 58, 58)
SOLDIER_DARK = (150, 30, 36)
SKIN = (250, 214, 170)
BLADE = (226, 232, 240)
HILT = (240, 190, 60)


def layers(x, y):
    """The shapes from back to front: (signed distance, colour) pairs, in 256-pixel coordinates."""
    t = y / SIZE
    sky = tuple(int(a + (b - a) * t) for a, b in zip(SKY_TOP, SKY_BOTTOM))
    yield rounded_box(x, y, 128, 128, 124, 124, 46), sky

    # The sword, tipped a little, above the soldiers.
    sx, sy = rotated(x, y, 128, 70, math.radians(-35))
    yield rounded_box(sx, sy, 128, 52, 9, 44, 6), BLADE
    yield rounded_box(sx, sy, 128, 98, 30, 7, 5), HILT
    yield rounded_box(sx, sy, 128, 116, 7, 14, 4), TRAY_EDGE
    yield circle(sx, sy, 128, 132, 9), HILT

    # The tray, with a darker lip.
    yield rounded_box(x, y, 128, 214, 100, 18, 12), TRAY_EDGE
    yield rounded_box(x, y, 128, 208, 96, 14, 10), TRAY

    # Three soldiers of one colour: the sorted stack.
    for cx in (68, 128, 188):
        yield rounded_box(x, y, cx, 170, 24, 30, 16), SOLDIER_DARK
        yield rounded_box(x, y, cx - 3, 166, 19, 25, 14), SOLDIER
        yield circle(x, y, cx, 124, 19), SKIN
        yield rounded_box(x, y, cx, 110, 21, 9, 8), SOLDIER_DARK


def pixel(x, y):
    acc = [0.0, 0.0, 0.0, 0.0]
    for sy in range(SAMPLES):
        for sx in range(SAMPLES):
            px = x + (sx + 0.5) / SAMPLES
            py = y + (sy + 0.5) / SAMPLES
            colour = None
            for d, c in layers(px, py):
                if d <= 0:
                    colour = c
            if colour is not None:
                acc[0] += colour[0]
                acc[1] += colour[1]
                acc[2] += colour[2]
                acc[3] += 255
    n = SAMPLES * SAMPLES
    a = acc[3] / n
    if a == 0:
        return (0, 0, 0, 0)
    # Colours are averaged over the covered samples only, so edges fade in alpha, not towards black.
    covered = acc[3] / 255
    return (int(acc[0] / covered), int(acc[1] / covered), int(acc[2] / covered), int(round(a)))


def draw():
    return [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]


def scaled(image, size):
    """Box-filtered down to size x size, in premultiplied alpha."""
    k = SIZE / size
    out = []
    for y in range(size):
        row = []
        for x in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            count = 0
            for yy in range(int(y * k), int((y + 1) * k)):
                for xx in range(int(x * k), int((x + 1) * k)):
                    r, g, b, a = image[yy][xx]
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
                    count += 1
            if acc[3] == 0:
                row.append((0, 0, 0, 0))
            else:
                row.append((int(acc[0] / acc[3]), int(acc[1] / acc[3]), int(acc[2] / acc[3]), int(round(acc[3] / count))))
        out.append(row)
    return out


def png(image):
    size = len(image)
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in image)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(pngs):
    """An ICO file whose entries are PNG images (read by Windows Vista and later)."""
    head = struct.pack("<HHH", 0, 1, len(pngs))
    offset = 6 + 16 * len(pngs)
    entries = b""
    for size, data in pngs:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset)
        offset += len(data)
    return head + entries + b"".join(data for _, data in pngs)


def icns(pngs):
    """An ICNS file of PNG entries (ic07 = 128 px, ic08 = 256 px)."""
    kinds = {128: b"ic07", 256: b"ic08"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(data)) + data for size, data in pngs if size in kinds)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    os.makedirs(OUT, exist_ok=True)
    image = draw()
    sizes = [16, 32, 48, 64, 128, 256]
    pngs = [(s, png(image if s == SIZE else scaled(image, s))) for s in sizes]
    with open(os.path.join(OUT, "sortie.png"), "wb") as f:
        f.write(pngs[-1][1])
    with open(os.path.join(OUT, "sortie.ico"), "wb") as f:
        f.write(ico(pngs))
    with open(os.path.join(OUT, "sortie.icns"), "wb") as f:
        f.write(icns(pngs))


if __name__ == "__main__":
    main()
