#!/usr/bin/env python3
"""Draws the house-ad icons and the ad-choices mark into content/textures/ads (plain PNG, no libraries)."""
import math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "textures", "ads")
SS = 4  # samples per pixel side


def png(path, w, h, rgba):
    raw = b"".join(b"\x00" + bytes(rgba[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d):
        return struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def render(w, h, shade):
    """shade(x, y) -> (r, g, b, a) in 0..1 at a point in pixel units; supersampled."""
    out = bytearray(w * h * 4)
    for py in range(h):
        for px in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    r, g, b, a = shade(px + (sx + 0.5) / SS, py + (sy + 0.5) / SS)
                    acc[0] += r * a; acc[1] += g * a; acc[2] += b * a; acc[3] += a
            n = SS * SS
            a = acc[3] / n
            i = (py * w + px) * 4
            if a > 0:
                out[i:i + 4] = bytes([round(acc[0] / acc[3] * 255), round(acc[1] / acc[3] * 255), round(acc[2] / acc[3] * 255), round(a * 255)])
    return out


def hexc(s, a=1.0):
    return (int(s[1:3], 16) / 255, int(s[3:5], 16) / 255, int(s[5:7], 16) / 255, a)


def in_round_rect(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r and x0 <= x <= x1 and y0 <= y <= y1


def layered(layers):
    def shade(x, y):
        colour = (0, 0, 0, 0)
        for test, c in layers:
            if test(x, y):
                colour = c
        return colour
    return shade


def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def rect(x0, y0, x1, y1, r=0):
    return lambda x, y: in_round_rect(x, y, x0, y0, x1, y1, r) if r else (x0 <= x <= x1 and y0 <= y <= y1)


def bus_icon():
    yellow, dark, glass = hexc("#F6C431"), hexc("#2A2A30"), hexc("#BFE3F5")
    layers = [(rect(0, 0, 128, 128, 22), hexc("#1E4FA0")),
              (rect(14, 34, 114, 96, 10), yellow),
              (rect(14, 80, 114, 88), hexc("#D9A41C"))]
    for i in range(4):
        layers.append((rect(22 + i * 22, 42, 38 + i * 22, 62, 3), glass))
    layers += [(rect(100, 42, 110, 78, 2), glass),
               (circle(36, 96, 11), dark), (circle(92, 96, 11), dark),
               (circle(36, 96, 4), hexc("#9A9AA0")), (circle(92, 96, 4), hexc("#9A9AA0"))]
    return layered(layers)


def garage_icon():
    roof = lambda x, y: y >= 18 + abs(x - 64) * 0.55 and y <= 52
    layers = [(rect(0, 0, 128, 128, 22), hexc("#2E7D32")),
              (roof, hexc("#F0F0E8")),
              (rect(22, 48, 106, 108), hexc("#F0F0E8")),
              (rect(34, 60, 94, 108), hexc("#5D4037"))]
    for i in range(4):
        layers.append((rect(34, 64 + i * 11, 94, 67 + i * 11), hexc("#8D6E63")))
    return layered(layers)


def route_icon():
    def road(x, y):
        # a winding line from bottom left to top right
        t = x / 128
        cy = 100 - 72 * t + 14 * math.sin(t * math.pi * 2)
        return abs(y - cy) <= 6 and 14 <= x <= 114
    layers = [(rect(0, 0, 128, 128, 22), hexc("#B0302A")), (road, hexc("#F5F5F5"))]
    for t in (0.11, 0.5, 0.89):
        x = 128 * t
        y = 100 - 72 * t + 14 * math.sin(t * math.pi * 2)
        layers += [(circle(x, y, 12), hexc("#F6C431")), (circle(x, y, 5), hexc("#B0302A"))]
    return layered(layers)


def ad_choices():
    blue = hexc("#00AECD")
    tri = lambda x, y: x >= 6 and abs(y - 20) <= (x - 6) * 0.0 + 14 - (x - 6) * 0.5 and x <= 34
    layers = [(tri, blue), (circle(14, 12, 2.6), hexc("#FFFFFF")), (rect(12, 17, 16, 29, 1), hexc("#FFFFFF"))]
    return layered(layers)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, shade, size in (("icon-bus", bus_icon(), 128), ("icon-garage", garage_icon(), 128),
                              ("icon-route", route_icon(), 128), ("adchoices", ad_choices(), 40)):
        png(os.path.join(OUT, name + ".png"), size, size, render(size, size, shade))
        print("wrote", name)
