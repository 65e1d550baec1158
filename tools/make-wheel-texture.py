#!/usr/bin/env python3
"""Draws the on-screen steering wheel into content/textures/steering-wheel.png (plain PNG, no libraries).

The wheel is one picture so that the whole of it, rim, spokes and the mark at the top, turns when the
widget is rotated."""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "textures", "steering-wheel.png")
SIZE = 256
SS = 3  # samples per pixel side

RIM = (0.13, 0.13, 0.13, 0.92)
HUB = (0.24, 0.24, 0.24, 0.95)
SPOKE = (0.75, 0.75, 0.75, 1.0)
MARK = (1.0, 0.42, 0.07, 1.0)


def png(path, w, h, rgba):
    raw = b"".join(b"\x00" + bytes(rgba[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def shade(x, y):
    """Colour at a point, coordinates from -1 to 1 with y down."""
    r = math.hypot(x, y)
    if r > 1.0:
        return (0, 0, 0, 0)
    if -0.34 < x < 0.34 and -0.98 < y < -0.66:   # the mark at the top of the rim
        return MARK
    if r > 0.72:
        return RIM
    if r < 0.24:
        return HUB
    if abs(y) < 0.1 or (y > 0 and abs(x) < 0.1):  # spokes: left, right and down
        return SPOKE
    return (0, 0, 0, 0)


def main():
    out = bytearray(SIZE * SIZE * 4)
    for py in range(SIZE):
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    x = (px + (sx + 0.5) / SS) / SIZE * 2 - 1
                    y = (py + (sy + 0.5) / SS) / SIZE * 2 - 1
                    r, g, b, a = shade(x, y)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            n = SS * SS
            a = acc[3] / n
            i = (py * SIZE + px) * 4
            if a > 0:
                out[i:i + 4] = bytes([round(acc[0] / acc[3] * 255), round(acc[1] / acc[3] * 255), round(acc[2] / acc[3] * 255), round(a * 255)])
    png(OUT, SIZE, SIZE, out)


if __name__ == "__main__":
    main()
