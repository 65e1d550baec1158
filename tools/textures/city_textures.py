"""Paints the shared model textures into content/models/textures (asphalt, paving, grass, facades, roof, signs).

The ground textures are light detail maps: the model's vertex colour gives the colour (dark grey asphalt,
buff paving, green grass) and the texture the grain, so the same picture serves every shade.

Run with `python3 tools/textures/city_textures.py` (needs numpy). Every pixel comes from a fixed seed, so a rerun
writes the same files byte for byte. Sizes stay at 256 or 512 pixels; repeat lengths are given in docs/models.md.
"""
import os
import struct
import sys
import zlib

import numpy as np

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "models", "textures")


def write_png(path, rgb):
    """Writes an 8-bit RGB image (H x W x 3 floats 0..1) as a PNG with fixed compression settings."""
    a = np.clip(np.round(rgb * 255.0), 0, 255).astype(np.uint8)
    h, w, _ = a.shape
    raw = b"".join(b"\x00" + a[y].tobytes() for y in range(h))

    def chunk(tag, data):
        c = struct.pack(">I", len(data)) + tag + data
        return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def tileable_noise(rng, size, cells):
    """Value noise that wraps at the edges (so the texture repeats without a seam)."""
    g = rng.random((cells, cells))
    x = np.arange(size) * cells / size
    i0 = np.floor(x).astype(int)
    t = x - i0
    t = t * t * (3 - 2 * t)
    i1 = (i0 + 1) % cells
    rows = g[i0][:, i0] * (1 - t)[None, :] + g[i0][:, i1] * t[None, :]
    rows1 = g[i1][:, i0] * (1 - t)[None, :] + g[i1][:, i1] * t[None, :]
    return rows * (1 - t)[:, None] + rows1 * t[:, None]


def fbm(rng, size, octaves):
    total = np.zeros((size, size))
    amp, norm = 1.0, 0.0
    for o in octaves:
        total += amp * tileable_noise(rng, size, o)
        norm += amp
        amp *= 0.55
    return total / norm


def colour(base, shade):
    return np.asarray(base)[None, None, :] * shade[:, :, None]


def asphalt(rng):
    n = fbm(rng, 256, [8, 16, 32, 64])
    grit = rng.random((256, 256))
    shade = 0.86 + 0.22 * (n - 0.5) + np.where(grit > 0.97, 0.18, 0.0) - np.where(grit < 0.03, 0.12, 0.0)
    return colour([0.9, 0.9, 0.9], shade)


def paving(rng):
    size = 256
    n = fbm(rng, size, [16, 32, 64])
    slab = 64  # four slabs a tile
    y, x = np.mgrid[0:size, 0:size]
    # Each row of slabs is offset by half a slab, like laid paving.
    xo = (x + (y // slab % 2) * (slab // 2)) % size
    joint = ((xo % slab) < 2) | ((y % slab) < 2)
    tone = rng.random((size // slab, size // slab * 2))
    t = tone[y // slab, xo // (slab // 2) // 2 * 2 % tone.shape[1]]
    shade = 0.90 + 0.06 * (t - 0.5) + 0.10 * (n - 0.5)
    shade = np.where(joint, 0.62, shade)
    return colour([1.0, 1.0, 1.0], shade)


def grass(rng):
    n = fbm(rng, 256, [8, 16, 32, 64, 128])
    blades = rng.random((256, 256))
    shade = 0.85 + 0.30 * (n - 0.5) + 0.10 * (blades - 0.5)
    g = colour([0.92, 0.95, 0.86], shade)
    g[:, :, 0] += 0.05 * (n - 0.5)
    return np.clip(g, 0, 1)


def facades(rng):
    """Four rows, one storey each (128 px = 3 m), each repeating across the width every 128 px (one bay, 2.5 m).

    Row 0 homes, row 1 offices (ribbon glazing), row 2 shop fronts, row 3 tall sash windows. The wall is near
    white so the model's vertex colour gives each building its own colour; glass stays dark and blue.
    """
    W, H = 512, 512
    img = np.ones((H, W, 3)) * 0.92
    n = fbm(rng, 512, [32, 64, 128])
    img *= (0.94 + 0.08 * (n - 0.5))[:, :, None]
    y, x = np.mgrid[0:H, 0:W]
    bx = x % 128

    def glass(y0, y1, x0, x1):
        for b in range(0, W, 128):
            ys = slice(y0, y1)
            xs = slice(b + x0, b + x1)
            hh = y1 - y0
            grad = np.linspace(0.0, 1.0, hh)[:, None]
            c = np.array([0.24, 0.33, 0.44])[None, None, :] * (0.8 + 0.5 * grad[:, :, None])
            # a diagonal sky reflection
            xx = np.arange(x1 - x0)[None, :]
            yy = np.arange(hh)[:, None]
            refl = ((xx + yy) % 90 < 18).astype(float) * 0.12
            img[ys, xs] = c + refl[:, :, None]

    def frame(y0, y1, x0, x1, t, col):
        for b in range(0, W, 128):
            img[y0:y1, b + x0:b + x0 + t] = col
            img[y0:y1, b + x1 - t:b + x1] = col
            img[y0:y0 + t, b + x0:b + x1] = col
            img[y1 - t:y1, b + x0:b + x1] = col

    white = np.array([0.97, 0.97, 0.95])
    # row 0: homes — a window with a frame, a cross bar and a sill
    glass(30, 96, 28, 100)
    frame(26, 100, 24, 104, 5, white)
    for b in range(0, W, 128):
        img[60:64, b + 24:b + 104] = white
        img[26:100, b + 62:b + 66] = white
        img[100:108, b + 18:b + 110] = [0.75, 0.74, 0.72]
    # row 1: offices — full-width ribbon glazing with mullions and a dark spandrel
    r = 128
    glass(r + 14, r + 104, 0, 128)
    for b in range(0, W, 128):
        img[r + 104:r + 128, b:b + 128] = [0.55, 0.57, 0.60]
        img[r + 14:r + 104, b:b + 4] = [0.70, 0.72, 0.75]
        img[r + 14:r + 104, b + 62:b + 66] = [0.70, 0.72, 0.75]
        img[r:r + 14, b:b + 128] = [0.62, 0.64, 0.67]
    # row 2: shop fronts — a fascia band, a big display window and a door
    r = 256
    for b in range(0, W, 128):
        img[r:r + 26, b:b + 128] = [0.30, 0.30, 0.32]
    glass(r + 34, r + 118, 8, 88)
    glass(r + 40, r + 128, 96, 122)
    frame(r + 30, r + 122, 4, 92, 4, [0.25, 0.25, 0.27])
    frame(r + 36, r + 128, 92, 126, 4, [0.25, 0.25, 0.27])
    for b in range(0, W, 128):
        img[r + 118:r + 128, b:b + 92] = [0.45, 0.45, 0.47]
    # row 3: tall sash windows with a lintel
    r = 384
    glass(r + 22, r + 112, 36, 92)
    frame(r + 18, r + 116, 32, 96, 5, white)
    for b in range(0, W, 128):
        img[r + 64:r + 68, b + 32:b + 96] = white
        img[r + 10:r + 18, b + 28:b + 100] = [0.80, 0.78, 0.74]
        img[r + 116:r + 122, b + 26:b + 102] = [0.80, 0.78, 0.74]
    # a thin floor line at the foot of every storey
    for r in (0, 128, 384):
        img[r + 124:r + 128, :] *= 0.85
    return img


def roof(rng):
    n = fbm(rng, 256, [16, 32, 64])
    grit = rng.random((256, 256))
    shade = 0.85 + 0.2 * (n - 0.5) + 0.06 * (grit - 0.5)
    return colour([0.92, 0.92, 0.92], shade)


def main():
    os.makedirs(OUT, exist_ok=True)
    makers = [("asphalt", asphalt), ("paving", paving), ("grass", grass), ("facades", facades), ("roof", roof)]
    for i, (name, make) in enumerate(makers):
        rng = np.random.default_rng(1000 + i)
        write_png(os.path.join(OUT, name + ".png"), make(rng))
        print("wrote", name)


if __name__ == "__main__":
    sys.exit(main())
