#!/usr/bin/env python3
"""Draws the front-end pictures into content/textures/frontend with ImageMagick's `convert`:
the lock and coin icons, the four menu slideshow pictures and the two mode cards. Run from anywhere."""
import os, random, subprocess

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "textures", "frontend")


def convert(path, w, h, background, draws, extra=()):
    args = ["convert", "-size", f"{w}x{h}", background]
    for d in draws:
        args += d
    args += list(extra) + ["-depth", "8", "-strip", "-define", "png:compression-level=9", os.path.join(OUT, path)]
    subprocess.run(args, check=True)


def fill(colour, shape, stroke="none", width=0):
    return ["-fill", colour, "-stroke", stroke, "-strokewidth", str(width), "-draw", shape]


def bus(x, y, length, height, body, stripe, facing=1):
    """A side view of a bus standing on y (wheel bottoms), its nose towards +x when facing is 1."""
    d = []
    top = y - height
    d.append(fill("#00000040", f"ellipse {x + length / 2},{y + 2} {length * 0.52},{height * 0.08} 0,360"))
    d.append(fill(body, f"roundrectangle {x},{top} {x + length},{y - height * 0.12} {height * 0.12},{height * 0.12}"))
    d.append(fill(stripe, f"rectangle {x},{y - height * 0.42} {x + length},{y - height * 0.32}"))
    # windows
    wy0, wy1 = top + height * 0.12, top + height * 0.48
    n = max(3, int(length / (height * 0.55)))
    gap = height * 0.06
    span = (length - gap * (n + 1)) / n
    for i in range(n):
        wx = x + gap + i * (span + gap)
        d.append(fill("#1E2C3A", f"roundrectangle {wx},{wy0} {wx + span},{wy1} 4,4"))
        d.append(fill("#FFFFFF30", f"polygon {wx + 3},{wy0 + 3} {wx + span * 0.45},{wy0 + 3} {wx + 3},{wy1 - 6}"))
    # door and lights
    dx = x + length * (0.14 if facing == 1 else 0.78)
    d.append(fill("#24384A", f"rectangle {dx},{wy0} {dx + length * 0.08},{y - height * 0.14}"))
    nose = x + length - 6 if facing == 1 else x + 2
    d.append(fill("#FFF3B0", f"rectangle {nose},{y - height * 0.3} {nose + 4},{y - height * 0.2}"))
    # wheels
    r = height * 0.16
    for wx in (x + length * 0.2, x + length * 0.8):
        d.append(fill("#1A1A1A", f"circle {wx},{y - r} {wx + r},{y - r}"))
        d.append(fill("#B8BCC4", f"circle {wx},{y - r} {wx + r * 0.45},{y - r}"))
    return d


def skyline(w, ground, seed, colours, tall=1.0):
    rnd = random.Random(seed)
    d, x = [], -10
    while x < w:
        bw = rnd.randint(40, 90)
        bh = int(rnd.randint(60, 150) * tall)
        c = rnd.choice(colours)
        d.append(fill(c, f"rectangle {x},{ground - bh} {x + bw},{ground}"))
        for wy in range(ground - bh + 10, ground - 14, 18):
            for wx in range(x + 8, x + bw - 10, 16):
                lit = "#FFE9A8" if rnd.random() < 0.35 else "#00000030"
                d.append(fill(lit, f"rectangle {wx},{wy} {wx + 7},{wy + 9}"))
        x += bw + rnd.randint(2, 10)
    return d


def road(w, h, top, colour="#3B3F46"):
    d = [fill(colour, f"rectangle 0,{top} {w},{h}")]
    for x in range(0, w, 70):
        d.append(fill("#F2F2F2", f"rectangle {x},{top + (h - top) * 0.55} {x + 36},{top + (h - top) * 0.55 + 5}"))
    d.append(fill("#9A9CA2", f"rectangle 0,{top - 10} {w},{top}"))
    return d


def sun(x, y, r, colour="#FFE7A0"):
    return [fill(colour, f"circle {x},{y} {x + r},{y}")]


def tree(x, ground, s=1.0):
    return [fill("#6B4A2B", f"rectangle {x - 3 * s},{ground - 30 * s} {x + 3 * s},{ground}"),
            fill("#3F8F3A", f"circle {x},{ground - 40 * s} {x + 18 * s},{ground - 40 * s}"),
            fill("#52A84A", f"circle {x - 6 * s},{ground - 46 * s} {x + 4 * s},{ground - 46 * s}")]


def bus_stop(x, ground):
    return [fill("#5A6270", f"rectangle {x},{ground - 70} {x + 4},{ground}"),
            fill("#5A6270", f"rectangle {x + 60},{ground - 70} {x + 64},{ground}"),
            fill("#8FB8D8A0", f"rectangle {x + 4},{ground - 66} {x + 60},{ground - 8}"),
            fill("#2E6FD8", f"rectangle {x - 4},{ground - 76} {x + 68},{ground - 68}"),
            fill("#F6C431", f"circle {x + 90},{ground - 80} {x + 100},{ground - 80}"),
            fill("#5A6270", f"rectangle {x + 88},{ground - 70} {x + 92},{ground}")]


def ramp(x, ground, w, h, colour="#E07A2E"):
    return [fill(colour, f"polygon {x},{ground} {x + w},{ground - h} {x + w},{ground}"),
            fill("#00000030", f"polygon {x + w},{ground - h} {x + w + 10},{ground - h} {x + w + 10},{ground} {x + w},{ground}")]


def football(x, y, r):
    return [fill("#FFFFFF", f"circle {x},{y} {x + r},{y}", "#222222", 2),
            fill("#222222", f"polygon {x},{y - r * 0.35} {x + r * 0.33},{y - r * 0.1} {x + r * 0.2},{y + r * 0.3} {x - r * 0.2},{y + r * 0.3} {x - r * 0.33},{y - r * 0.1}")]


def lock():
    d = [fill("none", "roundrectangle 30,10 66,58 16,16", "#D9DDE3", 9),
         fill("#F2B632", "roundrectangle 16,40 80,88 10,10", "#9A6A10", 3),
         fill("#5A3A08", "circle 48,60 48,53"),
         fill("#5A3A08", "rectangle 45,60 51,76")]
    convert("lock.png", 96, 96, "xc:none", d)


def coin():
    d = [fill("#C8870E", "circle 48,48 48,4"),
         fill("#F6C431", "circle 48,46 48,8"),
         fill("none", "circle 48,46 48,16", "#D9A020", 4)]
    convert("coin.png", 96, 96, "xc:none", d,
            ["-font", "DejaVu-Sans-Bold", "-pointsize", "40", "-fill", "#A86A00", "-gravity", "center", "-annotate", "+0-2", "B"])


def slides():
    w, h = 480, 270
    # 1: a city bus at its stop on a sunny morning
    d = sun(400, 60, 34) + skyline(w, 190, 1, ["#7FA7C9", "#6C93B8", "#8DB3D1"], 0.9) + road(w, h, 200)
    d += bus_stop(340, 200) + tree(40, 200) + bus(60, 238, 250, 95, "#F2C230", "#1E5AA8")
    convert("slide1.png", w, h, "gradient:#8CC8F5-#DDEFFC", d)
    # 2: a stunt ramp with footballs
    d = sun(80, 56, 28) + [fill("#5FA548", f"rectangle 0,180 {w},{h}")] + [fill("#C9C9C9", "rectangle 0,176 480,184")]
    d += ramp(200, 230, 140, 70) + football(400, 150, 16) + football(440, 205, 14) + bus(20, 235, 170, 70, "#E23C2C", "#F6C431")
    convert("slide2.png", w, h, "gradient:#6EB6F0-#CFE8FA", d)
    # 3: the city at night
    d = [fill("#FFF6D0", "circle 80,50 96,50")] + skyline(w, 200, 3, ["#23324A", "#1C2940", "#2B3D58"], 1.2) + road(w, h, 205, "#2A2D33")
    d += bus(150, 242, 260, 100, "#2E7D32", "#F0F0E8", -1)
    convert("slide3.png", w, h, "gradient:#0B1830-#2D4B78", d)
    # 4: the garage with three buses
    d = [fill("#9AA3AE", f"rectangle 0,200 {w},{h}"), fill("#6E7782", "rectangle 0,60 480,70")]
    for x in (20, 180, 340):
        d.append(fill("#3A4350", f"rectangle {x},80 {x + 130},200"))
    d += bus(30, 200, 110, 60, "#F2C230", "#1E5AA8") + bus(188, 200, 116, 76, "#C8202A", "#F0F0E8") + bus(348, 200, 112, 56, "#F6A800", "#202020")
    d.append(fill("#F6C431", "rectangle 0,232 480,238"))
    convert("slide4.png", w, h, "gradient:#D8DEE6-#B8C2CE", d)


def cards():
    w, h = 512, 288
    d = sun(440, 60, 30) + skyline(w, 200, 7, ["#7FA7C9", "#6C93B8", "#8DB3D1"]) + road(w, h, 210) + bus_stop(360, 210) + tree(470, 210)
    d += bus(40, 250, 280, 105, "#F2C230", "#1E5AA8")
    convert("card-career.png", w, h, "gradient:#7FC0F2-#E3F2FD", d)
    d = [fill("#5FA548", f"rectangle 0,190 {w},{h}")] + ramp(170, 240, 170, 95, "#E8862E") + football(420, 120, 20) + football(470, 215, 16)
    d += [fill("#FFB020", "polygon 60,160 90,130 120,160 100,160 100,190 80,190 80,160")]
    d += bus(10, 246, 190, 78, "#E23C2C", "#F6C431")
    convert("card-free.png", w, h, "gradient:#FF9A5A-#FFE0B0", d)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    lock(); coin(); slides(); cards()
    for f in sorted(os.listdir(OUT)):
        print(f, os.path.getsize(os.path.join(OUT, f)))
