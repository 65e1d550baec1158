"""The six buses: content/models/buses/<Bus>.glb, one node per part the game moves.

    blender -b --factory-startup -P tools/models/buses.py [-- CityBus ...]

Every size that matters to the driving is read from the bus's prefab (content/prefabs/<Bus>.prefab.json):
the body collider gives the shell's length, width and height, the wheel objects and the vehicle's wheel
radius give the wheel nodes, the door and lamp objects give their nodes. So the model always fits the
physics; `bus_prefabs.py` then points the prefab's renderers at these nodes.

Nodes: "Shell" (the body, glazing, seats, driver, mirrors, sign), one node per wheel object (WheelFL, ...),
per door object (DoorFront, Door2, ...), and the lamps HeadlightL, HeadlightR, BackLightFlare and
BackLightFlareRight. Each node's origin is where the prefab has that object.
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import meshkit as mk  # noqa: E402
from meshkit import Part, letters  # noqa: E402
from people import seated_driver  # noqa: E402

DARK = "#1B1D20"
RUBBER = "#16171A"
INTERIOR = "#55585E"
CEILING = "#D9D8D2"

# The look of each bus; every size the physics cares about comes from its prefab.
STYLE = {
    "CityBus": dict(body="#F2C230", skirt="#E8B82A", roof="#ECECEC", stripe="#1E5AA8", seat="#2F5D9A",
                    belt=1.45, win_top=2.9, sign="42 CENTRE", glass="#9FB4C4"),
    "ArticulatedBus": dict(body="#3FA34D", skirt="#2C7A38", roof="#ECECEC", stripe="#F4F4F4", seat="#3B4F7A",
                           belt=1.45, win_top=2.9, sign="7 STATION", glass="#9FB4C4", bellows=(-1.55, -0.45)),
    "DoubleDecker": dict(body="#C8242B", skirt="#A61C22", roof="#C8242B", stripe="#F0E6C8", seat="#7A2630",
                         belt=1.5, win_top=2.55, deck=3.35, win2_top=4.3, sign="9 HARBOUR", glass="#9FB4C4"),
    "Coach": dict(body="#E9ECF1", skirt="#C9CED6", roof="#F6F6F6", stripe="#2050C0", seat="#2B3A64",
                  belt=2.05, win_top=3.45, sign="EXPRESS", glass="#6E8090", coach=True),
    "SchoolBus": dict(body="#F5B800", skirt="#F5B800", roof="#F5B800", stripe="#111111", seat="#6B3A22",
                      belt=1.5, win_top=2.75, sign="SCHOOL BUS", sign_col="#111111", sign_back="#F5B800",
                      glass="#9FB4C4", bonnet=True),
    "Minibus": dict(body="#F7F7F7", skirt="#D8D8D8", roof="#F2F2F2", stripe="#F0701E", seat="#3A3A40",
                    belt=1.4, win_top=2.6, sign="AIRPORT", glass="#8FA2B2", van=True),
}

ROOT = mk.ROOT


def load_prefab(name):
    text = open(os.path.join(ROOT, "content", "prefabs", name + ".prefab.json")).read()
    text = "\n".join(l for l in text.splitlines() if not l.strip().startswith("//"))
    return json.loads(text)["root"]


def add(a, b):
    return [a[i] + b[i] for i in range(3)]


class Spec:
    """The numbers of one bus read from its prefab."""

    def __init__(self, name):
        root = load_prefab(name)
        self.name = name
        rv = next(c for c in root["components"] if c["type"] == "RaycastVehicle")
        self.radius = rv.get("wheelRadius", 0.5)
        body = next(c for c in root["children"] if c["name"] == "body")
        col = next(c for c in body["components"] if c["type"] == "BoxCollider")
        size, centre = col["size"], col.get("center", [0, 0, 0])
        self.hw = size[0] / 2
        self.top = centre[1] + size[1] / 2
        self.z0 = centre[2] - size[2] / 2
        self.z1 = centre[2] + size[2] / 2
        self.wheels = [(c["name"], c["position"]) for c in root["children"] if c["name"].startswith("Wheel")]
        self.doors, self.lamps = [], []

        def walk(o, at):
            for ch in o.get("children", []):
                p = add(at, ch.get("position", [0, 0, 0]))
                if ch["name"].startswith("Door"):
                    self.doors.append((ch["name"], p))
                if ch["name"] in ("HeadlightL", "HeadlightR", "BackLightFlare", "BackLightFlareRight"):
                    self.lamps.append((ch["name"], p))
                walk(ch, p)
        walk(body, body.get("position", [0, 0, 0]))


# --- parts -------------------------------------------------------------------------------------------------

def profile(hw, y0, y1, r_top, r_bot, seg=3):
    """A rounded rectangle in the X/Y plane, counter-clockwise seen from +Z."""
    pts = []

    def corner(cx, cy, r, a0):
        if r <= 0:
            pts.append((cx, cy))
            return
        for i in range(seg + 1):
            a = math.radians(a0 + 90 * i / seg)
            pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    corner(hw - r_bot, y0 + r_bot, r_bot, -90)
    corner(hw - r_top, y1 - r_top, r_top, 0)
    corner(-hw + r_top, y1 - r_top, r_top, 90)
    corner(-hw + r_bot, y0 + r_bot, r_bot, 180)
    out = []
    for p in pts:
        if not out or abs(out[-1][0] - p[0]) + abs(out[-1][1] - p[1]) > 1e-6:
            out.append(p)
    return out


def loft(part, prof, z0, z1, bevel, col, up_col=None, down_col=None, caps=(True, True), cap_col=None):
    """Sweeps a profile from z0 to z1, its ends drawn in by `bevel` (x and top shrink) so the corners round off."""
    ys = [p[1] for p in prof]
    ylo, yhi = min(ys), max(ys)
    hw = max(abs(p[0]) for p in prof)

    def shrink(p, d):
        if d <= 0:
            return p
        sx = (hw - d) / hw
        sy = ((yhi - ylo) - d) / (yhi - ylo)
        return (p[0] * sx, ylo + (p[1] - ylo) * sy)
    stations = []
    if bevel > 0 and caps[0]:
        stations.append((z0, bevel))
    stations.append((z0 + (bevel if caps[0] else 0), 0))
    stations.append((z1 - (bevel if caps[1] else 0), 0))
    if bevel > 0 and caps[1]:
        stations.append((z1, bevel))
    rings = [[(shrink(p, d)[0], shrink(p, d)[1], z) for p in prof] for z, d in stations]
    n = len(prof)
    for k in range(len(rings) - 1):
        for i in range(n):
            j = (i + 1) % n
            a, b = prof[i], prof[j]
            c = col
            if abs(a[1] - b[1]) < 1e-6 and abs(a[1] - yhi) < 1e-6 and up_col:
                c = up_col
            if abs(a[1] - b[1]) < 1e-6 and abs(a[1] - ylo) < 1e-6 and down_col:
                c = down_col
            part.quad(rings[k][i], rings[k][j], rings[k + 1][j], rings[k + 1][i], "Paint", c)
    if caps[1]:
        part.poly(rings[-1], "Paint", cap_col or col)
    if caps[0]:
        part.poly(rings[0][::-1], "Paint", cap_col or col)


def wheel(part, side, r, width=0.34):
    """A wheel round its own origin, axle along X; `side` -1 puts the rim face towards -X."""
    seg = 16
    prof = [(r * 0.66, -width / 2), (r * 0.9, -width / 2), (r, -width / 2 + 0.05), (r, width / 2 - 0.05),
            (r * 0.9, width / 2), (r * 0.66, width / 2)]
    rings = []
    for rr, x in prof:
        ring = []
        for i in range(seg):
            a = -2 * math.pi * i / seg
            ring.append((x, rr * math.sin(a), rr * math.cos(a)))
        rings.append(ring)
    for k in range(len(rings) - 1):
        for i in range(seg):
            j = (i + 1) % seg
            part.quad(rings[k][i], rings[k][j], rings[k + 1][j], rings[k + 1][i], "Paint", RUBBER)
    # the rim: a recessed disc on the outer face, a disc on the inner face, hub and nuts
    xo = side * (width / 2 - 0.03)
    part.cylinder((xo, 0, 0), r * 0.66, 0.02, "x", seg, "#B8BCC4", caps=False)
    disc = [(xo, r * 0.66 * math.sin(-2 * math.pi * i / seg), r * 0.66 * math.cos(-2 * math.pi * i / seg))
            for i in range(seg)]
    part.poly(disc if side > 0 else disc[::-1], "Paint", "#A7ABB3")
    inner = [(-xo, p[1], p[2]) for p in disc]
    part.poly(inner[::-1] if side > 0 else inner, "Paint", "#3A3C40")
    part.cylinder((xo + side * 0.03, 0, 0), r * 0.24, 0.06, "x", 10, "#D2D5DA")
    for i in range(8):
        a = 2 * math.pi * i / 8
        part.box((xo + side * 0.01, r * 0.45 * math.sin(a), r * 0.45 * math.cos(a)), (0.03, 0.07, 0.07), "#6E727A")


def glass_quad(part, pts, tint):
    part.poly(pts, "Glass", tint)


def seat(part, x, y, z, col, facing=1):
    part.box((x, y + 0.22, z), (0.45, 0.1, 0.45), col)
    part.box((x, y + 0.55, z - facing * 0.22), (0.45, 0.6, 0.08), col)
    part.box((x, y + 0.09, z), (0.08, 0.18, 0.3), "#404248")


# --- the shell -----------------------------------------------------------------------------------------------

def shell(s, st):
    p = Part()
    glass = Part()
    hw, top, z0, z1 = s.hw, s.top, s.z0, s.z1
    r = s.radius
    wheel_top = max(w[1][1] for w in s.wheels) + r + 0.08
    belt, win_top = st["belt"], st["win_top"]
    body, skirt, roof = st["body"], st["skirt"], st["roof"]
    front_z = z1
    cab_z1 = z1
    if st.get("bonnet"):
        cab_z1 = max(d[1][2] for d in s.lamps if d[0].startswith("Headlight")) - 1.85
    if st.get("van"):
        cab_z1 = z1 - 0.9
    sections = [(z0, cab_z1)]
    if st.get("bellows"):
        b0, b1 = st["bellows"]
        sections = [(z0, b0), (b1, cab_z1)]
    y_floor = 0.38

    arches = sorted(w[1][2] for w in s.wheels if w[1][0] < 0)
    arch_r = r + 0.1
    for (a, b) in sections:
        # the sill band from over the wheels to the window line, and the skirt between the wheel arches
        loft(p, profile(hw, wheel_top, belt, 0, 0.0), a, b, 0.06, body, up_col=INTERIOR, caps=(True, True))
        cuts = [(z - arch_r, z + arch_r) for z in arches if a < z < b]
        z = a
        for (c0, c1) in cuts + [(b, b)]:
            if c0 > z + 0.05:
                p.box((0, (y_floor + wheel_top) / 2, (z + c0) / 2), (2 * hw - 0.02, wheel_top - y_floor, c0 - z), skirt)
            z = c1
        for zc in [zz for zz in arches if a < zz < b]:
            # a dark wheel well and a trim round the arch on both sides
            for sx in (-1, 1):
                p.box((sx * (hw - 0.45), (y_floor + wheel_top) / 2, zc), (0.04, wheel_top - y_floor, 2 * arch_r), DARK)
                ring_o, ring_i = [], []
                for i in range(9):
                    t = math.radians(180 * i / 8)
                    ring_o.append((zc + (arch_r + 0.06) * math.cos(t), max(y_floor, wheel_top - r - 0.08) + (arch_r + 0.06) * math.sin(t)))
                    ring_i.append((zc + arch_r * math.cos(t), max(y_floor, wheel_top - r - 0.08) + arch_r * math.sin(t)))
                for i in range(8):
                    q = [(ring_i[i][0], ring_i[i][1]), (ring_o[i][0], ring_o[i][1]), (ring_o[i + 1][0], ring_o[i + 1][1]),
                         (ring_i[i + 1][0], ring_i[i + 1][1])]
                    pts = [(sx * (hw + 0.004), y, zz) for zz, y in q]
                    p.poly(pts if sx < 0 else pts[::-1], "Paint", DARK)
                p.box((sx * (hw - 0.25), wheel_top + 0.005, zc), (0.5, 0.01, 2 * arch_r), DARK, faces="y")
        # the window band: corner pillars, pillars every 1.5 m, rubber strips, glass
        decks = [(belt, win_top)]
        if st.get("deck"):
            decks.append((st["deck"], st["win2_top"]))
        for (w0, w1) in decks:
            n = max(1, int(round((b - a - 0.3) / 1.5)))
            for i in range(n + 1):
                zz = a + 0.15 + (b - a - 0.3) * i / n
                wdt = 0.3 if i in (0, n) else 0.09
                for sx in (-1, 1):
                    p.box((sx * (hw - 0.03), (w0 + w1) / 2, zz), (0.06, w1 - w0, wdt), RUBBER)
            for sx in (-1, 1):
                p.box((sx * (hw - 0.025), w0 + 0.03, (a + b) / 2), (0.05, 0.06, b - a - 0.1), RUBBER)
                p.box((sx * (hw - 0.025), w1 - 0.03, (a + b) / 2), (0.05, 0.06, b - a - 0.1), RUBBER)
                x = sx * (hw - 0.02)
                pts = [(x, w0, a + 0.1), (x, w0, b - 0.1), (x, w1, b - 0.1), (x, w1, a + 0.1)]
                glass_quad(glass, pts if sx > 0 else pts[::-1], st["glass"])
            # the inside: a ceiling, rows of seats
            p.box((0, w1 - 0.01, (a + b) / 2), (2 * hw - 0.12, 0.02, b - a - 0.2), CEILING, faces="y")
            zz = a + 0.6
            while zz < b - 1.2:
                for sx in (-1, 1):
                    for k in (0.35, 0.8):
                        seat(p, sx * (hw - k), w0 - 0.12, zz, st["seat"])
                zz += 0.85
        if st.get("deck"):
            loft(p, profile(hw, st["win_top"], st["deck"], 0, 0), a, b, 0.06, body, up_col=INTERIOR,
                 down_col=CEILING)
            for sx in (-1, 1):
                p.box((sx * (hw + 0.003), st["win_top"] + 0.25, (a + b) / 2), (0.006, 0.22, b - a - 0.2), st["stripe"])
        rtop_base = st.get("win2_top", win_top)
        loft(p, profile(hw, rtop_base, top, 0.28, 0), a, b, 0.12, roof, down_col=CEILING)
        # livery stripe along the sill
        for sx in (-1, 1):
            p.box((sx * (hw + 0.003), belt - 0.2, (a + b) / 2), (0.006, 0.16, b - a - 0.16), st["stripe"])
            if st.get("coach"):
                # two sweeps of colour rising towards the front, and luggage-bay lines
                x = sx * (hw + 0.004)
                for (za, zb, w, col) in ((a + 0.4, a + 4.4, 1.1, st["stripe"]), (a + 1.8, a + 5.6, 0.35, "#7FA8E8")):
                    q = [(x, 0.72, za), (x, 0.72, za + w), (x, belt - 0.08, zb + w), (x, belt - 0.08, zb)]
                    p.poly(q if sx < 0 else q[::-1], "Paint", col)
                for zz in (-3.4, -1.2, 1.0):
                    p.box((sx * (hw + 0.004), 0.9, zz), (0.006, 0.9, 0.03), "#8E949C")

    if st.get("bellows"):
        b0, b1 = st["bellows"]
        for i in range(8):
            z = b0 + (b1 - b0) * (i + 0.5) / 8
            col = "#2A2A2E" if i % 2 == 0 else "#3A3A40"
            loft(p, profile(hw - 0.08, 0.7, top - 0.1, 0.2, 0.05), z - (b1 - b0) / 16, z + (b1 - b0) / 16, 0, col,
                 caps=(False, False))
        p.box((0, 0.65, (b0 + b1) / 2), (1.6, 0.2, 1.6), "#3A3A3A")

    # front end
    if st.get("bonnet"):
        zb = cab_z1
        bonnet_top = 1.95
        prof = [(zb - 0.05, 1.08), (front_z, 1.08), (front_z, bonnet_top - 0.25), (front_z - 0.3, bonnet_top),
                (zb - 0.05, bonnet_top + 0.1)]
        p.side_prism([(z, y) for z, y in prof], -hw + 0.1, hw - 0.1, body)
        p.box((0, 1.25, front_z + 0.005), (1.47, 0.8, 0.01), "#2C2C2C", faces="Z")
        for i in range(6):
            p.box((0, 0.95 + i * 0.11, front_z + 0.012), (1.4, 0.03, 0.01), "#8A8A8A", faces="Z")
        # the engine bay under the bonnet, behind the front wheels' arches
        p.box((0, 0.75, (zb + front_z) / 2), (1.2, 0.66, front_z - zb - 0.1), "#222224")
        p.box((0, 0.85, front_z - 0.05), (2 * hw - 0.3, 0.5, 0.1), "#2C2C2C")
    if st.get("van"):
        zb = cab_z1
        prof = [(zb - 0.05, 0.45), (front_z, 0.45), (front_z, 1.2), (front_z - 0.25, 1.65), (zb, top - 0.12),
                (zb - 0.05, top - 0.12)]
        p.side_prism([(z, y) for z, y in prof], -hw + 0.02, hw - 0.02, body)
        ws = [(front_z - 0.28, 1.7), (zb + 0.02, top - 0.2)]
        for sx in (-1, 1):
            x = sx * (hw - 0.01)
            tri = [(x, 1.72, zb), (x, 1.72, front_z - 0.32), (x, top - 0.22, zb)]
            glass_quad(glass, tri if sx > 0 else tri[::-1], st["glass"])
        a_, b_ = ws
        pts = [(-hw + 0.12, a_[1], a_[0] + 0.012), (hw - 0.12, a_[1], a_[0] + 0.012), (hw - 0.12, b_[1], b_[0] + 0.012),
               (-hw + 0.12, b_[1], b_[0] + 0.012)]
        glass_quad(glass, pts, st["glass"])
    else:
        zf = cab_z1
        ws0 = 1.15 if not st.get("bonnet") else 2.0
        ws1 = (st.get("win2_top") and st["win_top"] - 0.05) or (top - 0.5)
        if st.get("coach"):
            ws0 = 1.25
        glass_quad(glass, [(-hw + 0.1, ws0, zf + 0.012), (hw - 0.1, ws0, zf + 0.012), (hw - 0.1, ws1, zf + 0.012),
                           (-hw + 0.1, ws1, zf + 0.012)], st["glass"])
        p.box((0, ws0 - 0.03, zf + 0.01), (2 * hw - 0.1, 0.06, 0.02), RUBBER)
        p.box((0, ws1 + 0.03, zf + 0.01), (2 * hw - 0.1, 0.06, 0.02), RUBBER)
        for sx in (-1, 1):
            p.box((sx * (hw - 0.07), (ws0 + ws1) / 2, zf + 0.01), (0.1, ws1 - ws0, 0.02), RUBBER)
        if st.get("deck"):
            glass_quad(glass, [(-hw + 0.1, st["deck"] + 0.05, zf + 0.012), (hw - 0.1, st["deck"] + 0.05, zf + 0.012),
                               (hw - 0.1, st["win2_top"] - 0.05, zf + 0.012), (-hw + 0.1, st["win2_top"] - 0.05, zf + 0.012)],
                       st["glass"])
            p.box((0, st["deck"] + 0.02, zf + 0.01), (2 * hw - 0.1, 0.06, 0.02), RUBBER)
        # the front mask below the screen
        p.box((0, 0.75, zf + 0.006), (1.2, 0.25, 0.01), "#2C2C2C", faces="Z")
    # the destination sign above the windscreen
    sign_z = cab_z1 + 0.02 if not st.get("van") else cab_z1 + 0.05
    sign_y = (top - 0.27) if not st.get("deck") else (st["win2_top"] + 0.2)
    if st.get("van"):
        sign_y = top - 0.2
    sign_w = min(2 * hw - 0.5, 1.8)
    p.box((0, sign_y, sign_z), (sign_w, 0.28, 0.03), st.get("sign_back", "#101010"))
    if st.get("sign_col"):
        letters(p, st["sign"], (0, sign_y, sign_z + 0.016), 0.18, st["sign_col"], "Paint", depth=0.01)
    else:
        letters(p, st["sign"], (0, sign_y, sign_z + 0.016), 0.18, "#FFB020", "LampAmber", depth=0.01)
    # bumpers and plates
    p.box((0, 0.62, z1 + 0.05), (2 * hw + 0.04, 0.3, 0.12), "#26282B")
    p.box((0, 0.62, z0 - 0.05), (2 * hw + 0.04, 0.3, 0.12), "#26282B")
    p.box((0, 0.62, z1 + 0.115), (0.52, 0.12, 0.01), "#F4F4F0", faces="Z")
    p.box((0, 1.0, z0 - 0.012), (0.52, 0.12, 0.01), "#F2C81E", faces="z")
    # indicators on the front corners, reversing lamps at the back
    for sx in (-1, 1):
        p.box((sx * (hw - 0.12), 1.05, z1 + 0.012), (0.14, 0.2, 0.02), "#F09020", faces="xXYZ")
        p.box((sx * (hw - 0.45), 1.25, z0 - 0.012), (0.14, 0.16, 0.02), "#E8E8E8", faces="z")
    # the rear: window, engine grille
    rw0 = st.get("deck", belt) + 0.1 if st.get("deck") else belt + 0.4
    rw1 = st.get("win2_top", win_top) - 0.1
    glass_quad(glass, [(hw - 0.25, rw0, z0 - 0.012), (-hw + 0.25, rw0, z0 - 0.012), (-hw + 0.25, rw1, z0 - 0.012),
                       (hw - 0.25, rw1, z0 - 0.012)], st["glass"])
    for i in range(5):
        p.box((0, 0.95 + i * 0.08, z0 - 0.012), (1.3, 0.035, 0.01), "#303236", faces="z")
    # mirrors on arms at the front corners
    for sx in (-1, 1):
        mz = cab_z1 - 0.05
        p.box((sx * (hw + 0.12), win_top - 0.15, mz + 0.1), (0.26, 0.04, 0.04), DARK)
        p.box((sx * (hw + 0.26), win_top - 0.45, mz + 0.22), (0.06, 0.6, 0.04), DARK)
        p.box((sx * (hw + 0.27), win_top - 0.7, mz + 0.2), (0.14, 0.34, 0.08), "#26282B")
    # doorways the doors slide away from
    for name, pos in s.doors:
        p.box((pos[0] - 0.02, pos[1], pos[2]), (0.004, 1.9, 1.12), "#202226")
    # the driver and the wheel
    dz = cab_z1 - 1.0
    dy = (belt - 0.12) if not st.get("coach") else belt - 0.5
    if st.get("van"):
        dz = cab_z1 - 0.6
    drv = seated_driver()
    p.extend(drv, (-hw + 0.75, dy, dz))
    p.cylinder((-hw + 0.75, dy + 0.75, dz + 0.5), 0.2, 0.04, "z", 12, "#222222", caps=False)
    seat(p, -hw + 0.75, dy - 0.05, dz, "#2A2A2E")
    return p, glass


def door(s, st, pos):
    p, glass = Part(), Part()
    # two leaves, each a frame round a tall pane, in the door's own frame (origin at the door object)
    for k in (-1, 1):
        zc = k * 0.275
        p.box((0, -0.9, zc), (0.05, 0.1, 0.53), DARK)
        p.box((0, 0.9, zc), (0.05, 0.1, 0.53), DARK)
        p.box((0, 0, zc - 0.235), (0.05, 1.9, 0.06), DARK)
        p.box((0, 0, zc + 0.235), (0.05, 1.9, 0.06), DARK)
        p.box((0, -0.35, zc), (0.05, 0.06, 0.44), DARK)
        p.box((0, -0.6, zc), (0.048, 0.44, 0.44), st["body"] if not st.get("coach") else "#2A2E34")
        for sx in (-1, 1):
            x = sx * 0.02
            pts = [(x, -0.32, zc - 0.21), (x, -0.32, zc + 0.21), (x, 0.85, zc + 0.21), (x, 0.85, zc - 0.21)]
            glass_quad(glass, pts if sx > 0 else pts[::-1], st["glass"])
    return p, glass


def lamp(name, st):
    p = Part()
    if name.startswith("Headlight"):
        p.box((0, 0, -0.02), (0.36, 0.2, 0.04), "#2A2A2A", faces="xXyYZ")
        p.box((0, 0, 0.002), (0.32, 0.16, 0.01), "#FFF6DD", "Lamp", faces="Z")
    else:
        p.box((0, 0, 0.02), (0.32, 0.28, 0.04), "#2A2A2A", faces="xXyYz")
        p.box((0, 0, -0.002), (0.28, 0.22, 0.01), "#B01818", faces="z")
    return p


def make(name):
    s = Spec(name)
    st = STYLE[name]
    mk.reset()
    tris = 0
    sp, sg = shell(s, st)
    root = mk.build("Shell", sp)
    tris += mk.triangles(sp)
    if sg.faces:
        mk.build("ShellGlass", sg, parent=root)
        tris += mk.triangles(sg)
    for wname, pos in s.wheels:
        w = Part(smooth=True)
        wheel(w, -1 if pos[0] < 0 else 1, s.radius)
        mk.build(wname, w.transformed(lambda q: add(q, pos)), at=tuple(pos))
        tris += mk.triangles(w)
    for dname, pos in s.doors:
        dp, dg = door(s, st, pos)
        ob = mk.build(dname, dp.transformed(lambda q: add(q, pos)), at=tuple(pos))
        mk.build(dname + "Glass", dg.transformed(lambda q: add(q, pos)), parent=ob, at=tuple(pos))
        tris += mk.triangles(dp) + mk.triangles(dg)
    for lname, pos in s.lamps:
        lp = lamp(lname, st)
        mk.build(lname, lp.transformed(lambda q: add(q, pos)), at=tuple(pos))
        tris += mk.triangles(lp)
    mk.export("buses/%s.glb" % name)
    return tris


def main():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    for n in (argv or list(STYLE)):
        print("bus %-15s %6d triangles" % (n, make(n)))


if __name__ == "__main__":
    main()
