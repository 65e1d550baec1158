#!/usr/bin/env python3
"""Draws the icons of the level screens into content/textures/ui/ (white on transparent, tinted by the
widgets): HUD buttons, pedals, dialog buttons, ticks, coins, stars. Plain PNG, no libraries.
Shapes are signed distance fields, so every edge is smooth at any size. Run: python3 tools/ui/make_ui_textures.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "textures", "ui")


def png(path, w, h, alpha):
    raw = b"".join(b"\x00" + b"".join(bytes((255, 255, 255, a)) for a in alpha[y * w:(y + 1) * w]) for y in range(h))

    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


# ---- distance functions, coordinates -1..1 with y down ----------------------------------------------------

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def box(cx, cy, hw, hh, radius=0.0):
    def d(x, y):
        qx, qy = abs(x - cx) - hw + radius, abs(y - cy) - hh + radius
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius
    return d


def segment(ax, ay, bx, by, width):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        ll = vx * vx + vy * vy
        t = max(0.0, min(1.0, (px * vx + py * vy) / ll)) if ll > 0 else 0.0
        return math.hypot(px - vx * t, py - vy * t) - width / 2
    return d


def polygon(points, radius=0.0):
    n = len(points)

    def d(x, y):
        best = float("inf")
        inside = False
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            px, py = x - ax, y - ay
            t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
            best = min(best, math.hypot(px - vx * t, py - vy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * vx / vy:
                inside = not inside
        return (-best if inside else best) - radius
    return d


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def cut(f, *holes):
    return lambda x, y: max(f(x, y), *(-h(x, y) for h in holes))


def arc(cx, cy, r, width, start, end):
    """Ring piece from angle start to end (degrees, 0 at the top, clockwise), square ends."""
    def d(x, y):
        a = math.degrees(math.atan2(x - cx, -(y - cy))) % 360
        dr = abs(math.hypot(x - cx, y - cy) - r) - width / 2
        if start <= a <= end:
            return dr
        ends = []
        for e in (start, end):
            ex, ey = cx + r * math.sin(math.radians(e)), cy - r * math.cos(math.radians(e))
            ends.append(segment(ex, ey, ex, ey, width)(x, y))
        return max(dr, min(ends))
    return d


def star(cx, cy, outer, inner, points=5):
    pts = []
    for i in range(points * 2):
        r = outer if i % 2 == 0 else inner
        a = math.pi * i / points
        pts.append((cx + r * math.sin(a), cy - r * math.cos(a)))
    return polygon(pts, 0.02)


# ---- the icons ----------------------------------------------------------------------------------------------

def arrow(direction):
    """-1 points right, 1 points left."""
    s = direction
    return polygon([(-0.62 * s, 0.0), (0.1 * s, -0.62), (0.1 * s, -0.26), (0.62 * s, -0.26), (0.62 * s, 0.26), (0.1 * s, 0.26), (0.1 * s, 0.62)], 0.05)


def circular_arrow():
    head = polygon([(-0.28, -0.88), (0.18, -0.62), (-0.28, -0.36)], 0.03)
    return union(arc(0, 0, 0.62, 0.2, 10, 325), head)


def bus():
    body = box(0, -0.05, 0.8, 0.5, 0.16)
    windows = [box(-0.52 + 0.35 * i, -0.22, 0.13, 0.16, 0.04) for i in range(4)]
    wheels = union(circle(-0.45, 0.5, 0.2), circle(0.45, 0.5, 0.2))
    return union(cut(body, *windows, circle(-0.45, 0.5, 0.26), circle(0.45, 0.5, 0.26)), wheels)


def clock():
    return union(ring(0, 0, 0.74, 0.17), segment(0, 0, 0, -0.46, 0.14), segment(0, 0, 0.32, 0.14, 0.14))


def football():
    """A white ball with the dark patches cut out, so it reads on any tint."""
    pent = [(0.3 * math.sin(2 * math.pi * i / 5), -0.3 * math.cos(2 * math.pi * i / 5)) for i in range(5)]
    holes = [polygon(pent, 0.02)]
    for i in range(5):
        a = 2 * math.pi * i / 5 + math.pi / 5
        holes.append(circle(0.82 * math.sin(a), -0.82 * math.cos(a), 0.24))
        holes.append(segment(pent[i][0], pent[i][1], 0.66 * pent[i][0] / 0.3, 0.66 * pent[i][1] / 0.3, 0.06))
    return cut(circle(0, 0, 0.92), *holes)


def wheel_icon():
    return union(ring(0, 0, 0.7, 0.2), circle(0, 0.05, 0.18), segment(-0.62, 0.05, 0.62, 0.05, 0.16), segment(0, 0.05, 0, 0.66, 0.16))


def home():
    roof = polygon([(0, -0.8), (0.82, -0.05), (0.6, -0.05), (0.6, 0.72), (-0.6, 0.72), (-0.6, -0.05), (-0.82, -0.05)], 0.03)
    return cut(roof, box(0, 0.38, 0.17, 0.36, 0.04))


def camera():
    body = box(0, 0.1, 0.82, 0.52, 0.14)
    top = box(-0.22, -0.46, 0.26, 0.12, 0.05)
    return union(cut(union(body, top), circle(0, 0.12, 0.36)), circle(0, 0.12, 0.2))


def flame():
    outer = polygon([(0, -0.9), (0.28, -0.45), (0.55, -0.1), (0.6, 0.3), (0.42, 0.68), (0, 0.86), (-0.42, 0.68), (-0.6, 0.3), (-0.5, -0.05), (-0.3, 0.1), (-0.22, -0.4)], 0.06)
    inner = polygon([(0.05, -0.15), (0.28, 0.25), (0.25, 0.55), (0, 0.66), (-0.25, 0.55), (-0.28, 0.28), (-0.1, 0.12)], 0.04)
    return cut(outer, inner)


def flag():
    pole = segment(-0.62, -0.82, -0.62, 0.86, 0.12)
    cloth = box(0.05, -0.42, 0.62, 0.38, 0.03)
    checks = [box(-0.41 + 0.28 * i, -0.61 + 0.38 * j, 0.14, 0.19) for i in range(5) for j in range(2) if (i + j) % 2]
    return union(pole, cut(cloth, *checks))


def coin():
    return union(ring(0, 0, 0.72, 0.18), circle(0, 0, 0.5), cut(circle(0, 0, 0.92), circle(0, 0, 0.84)))


ICONS = {
    "disc": (128, 128, lambda: union(circle(0, 0, 0.96))),
    "pedal": (128, 192, None),
    "pause": (96, 96, lambda: union(box(-0.28, 0, 0.14, 0.6, 0.05), box(0.28, 0, 0.14, 0.6, 0.05))),
    "camera": (96, 96, camera),
    "reset": (96, 96, circular_arrow),
    "restart": (96, 96, circular_arrow),
    "nitro": (96, 96, flame),
    "arrow-left": (96, 96, lambda: arrow(1)),
    "arrow-right": (96, 96, lambda: arrow(-1)),
    "accelerate": (96, 96, lambda: union(polygon([(-0.6, -0.05), (0, -0.7), (0.6, -0.05), (0.4, 0.13), (0, -0.3), (-0.4, 0.13)], 0.03),
                                         polygon([(-0.6, 0.5), (0, -0.15), (0.6, 0.5), (0.4, 0.68), (0, 0.25), (-0.4, 0.68)], 0.03))),
    "brake": (96, 96, lambda: cut(polygon([(0.32 * math.cos(a) * 2.3, 0.32 * math.sin(a) * 2.3) for a in [math.pi / 8 + math.pi / 4 * i for i in range(8)]], 0.02),
                                  box(0, 0, 0.48, 0.13, 0.03))),
    "home": (96, 96, home),
    "next": (96, 96, lambda: polygon([(-0.42, -0.62), (0.62, 0), (-0.42, 0.62)], 0.08)),
    "tick": (96, 96, lambda: union(segment(-0.55, 0.02, -0.15, 0.42, 0.22), segment(-0.15, 0.42, 0.6, -0.45, 0.22))),
    "close": (96, 96, lambda: union(segment(-0.5, -0.5, 0.5, 0.5, 0.24), segment(-0.5, 0.5, 0.5, -0.5, 0.24))),
    "coin": (96, 96, coin),
    "clock": (96, 96, clock),
    "football": (96, 96, football),
    "star": (96, 96, lambda: star(0, 0.06, 0.92, 0.4)),
    "bus": (96, 96, bus),
    "flag": (96, 96, flag),
    "steer-buttons": (96, 96, lambda: union(polygon([(-0.9, 0), (-0.3, -0.5), (-0.3, 0.5)], 0.04), polygon([(0.9, 0), (0.3, -0.5), (0.3, 0.5)], 0.04))),
    "steer-wheel": (96, 96, wheel_icon),
}


def pedal_alpha(x, y):
    """A tall pedal (y runs -1.5..1.5): a rounded plate with ribs that let the colour show through a little."""
    d = box(0, 0, 0.92, 1.42, 0.26)(x, y)
    ribbed = abs(x) < 0.62 and 0.05 < y < 1.15 and abs(((y * 3.2) % 1.0) - 0.5) > 0.3
    return (0.6 if ribbed else 1.0), d


def draw(name, w, h, shape):
    alpha = []
    px = 2.0 / min(w, h)   # one pixel in shape units
    f = shape() if shape else None
    for j in range(h):
        for i in range(w):
            x = (i + 0.5) / w * 2 - 1
            y = (j + 0.5) / h * 2 - 1
            if name == "pedal":
                a, d = pedal_alpha(x, y * h / w)
                alpha.append(int(round(255 * a * max(0.0, min(1.0, 0.5 - d / px)))))
                continue
            if name == "disc":
                d = f(x, y)
                cover = max(0.0, min(1.0, 0.5 - d / px))
                # a brighter rim and a slightly see-through middle, so a tinted disc reads as a button
                rim = 1.0 if d > -0.09 else 0.86
                alpha.append(int(round(255 * cover * rim)))
                continue
            d = f(x * (w / min(w, h)), y * (h / min(w, h)))
            alpha.append(int(round(255 * max(0.0, min(1.0, 0.5 - d / px)))))
    png(os.path.join(OUT, name + ".png"), w, h, alpha)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, (w, h, shape) in ICONS.items():
        draw(name, w, h, shape)


if __name__ == "__main__":
    main()
