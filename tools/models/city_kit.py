"""The city kit: road pieces on a 20 m grid, pavements, buildings, street furniture, cars and stunt pieces.

    blender -b --factory-startup -P tools/models/city_kit.py            # every piece
    blender -b --factory-startup -P tools/models/city_kit.py -- Road    # only pieces whose name starts so

Writes content/models/city/<Piece>.glb and content/prefabs/city/<Piece>.prefab.json (the model plus its
colliders). Piece names, sizes and connection points are listed in docs/city-kit.md; keep them stable, levels
are laid out from them.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import meshkit as mk  # noqa: E402
from meshkit import Part, arc, band, letters  # noqa: E402
import prefabs  # noqa: E402

CELL = 20.0
HALF = 5.0          # half the carriageway: two 5 m lanes
KERB = 0.15         # pavement height
ROAD_Y = 0.02       # asphalt sits just above a level's ground plane
MARK_Y = 0.035
WHITE = "#EDEDE6"
YELLOW = "#F2C81E"
KERB_COL = "#A9A9A2"

PIECES = {}


def piece(fn):
    PIECES[fn.__name__] = fn
    return fn


class Piece:
    """A model being made with the colliders of its prefab."""

    def __init__(self, name):
        self.name = name
        self.part = Part()
        self.glass = Part()
        self.colliders = []   # prefab collider components
        self.children = []    # extra prefab children
        self.root_components = []

    # pavement: a convex polygon of (x, z) points raised to the kerb height, with its collider
    def pavement(self, pts, mat="Paving", top=KERB, col=None, collide=True):
        pts = pts if mk._ccw(pts) else pts[::-1]
        self.part.flat(pts, top, mat, col)
        n = len(pts)
        for i in range(n):
            a, b = pts[i], pts[(i + 1) % n]
            # side wall facing out of the polygon (counter-clockwise from above: outside is to the right)
            self.part.quad((a[0], 0.0, a[1]), (a[0], top, a[1]), (b[0], top, b[1]), (b[0], 0.0, b[1]), "Paint", KERB_COL)
        if collide:
            self.colliders.append(prefabs.prism_collider(pts, 0.0, top))

    def asphalt(self, pts):
        pts = pts if mk._ccw(pts) else pts[::-1]
        self.part.flat(pts, ROAD_Y, "Asphalt")

    def rect_asphalt(self, x0, x1, z0, z1):
        self.asphalt([(x0, z0), (x1, z0), (x1, z1), (x0, z1)])

    def rect_pavement(self, x0, x1, z0, z1, **kw):
        self.pavement([(x0, z0), (x1, z0), (x1, z1), (x0, z1)], **kw)

    def mark(self, x0, x1, z0, z1, col=WHITE):
        self.part.flat([(x0, z0), (x1, z0), (x1, z1), (x0, z1)], MARK_Y, "Paint", col)

    def mark_band(self, inner, outer, col=WHITE):
        self.part.extend(band(inner, outer, MARK_Y, "Paint", col))


# --- road pieces ---------------------------------------------------------------------------------------------

def centre_dashes(p, z0, z1, x=0.0, along="z"):
    """Dashes 3 m long every 5 m centred on ...-2.5, 2.5, 7.5..., so they run on from piece to piece."""
    k = math.ceil((z0 - 2.5) / 5.0 - 1e-6)
    while True:
        c = 2.5 + 5.0 * k
        a, b = max(c - 1.5, z0), min(c + 1.5, z1)
        if c - 1.5 >= z1:
            break
        if b > a + 0.2:
            if along == "z":
                p.mark(x - 0.075, x + 0.075, a, b)
            else:
                p.mark(a, b, x - 0.075, x + 0.075)
        k += 1


def edge_lines(p, z0, z1, along="z"):
    for s in (-1, 1):
        x = s * (HALF - 0.35)
        if along == "z":
            p.mark(x - 0.075, x + 0.075, z0, z1)
        else:
            p.mark(z0, z1, x - 0.075, x + 0.075)


@piece
def RoadStraight(p):
    p.rect_asphalt(-HALF, HALF, -10, 10)
    p.rect_pavement(-10, -HALF, -10, 10)
    p.rect_pavement(HALF, 10, -10, 10)
    centre_dashes(p, -10, 10)
    edge_lines(p, -10, 10)


@piece
def RoadZebra(p):
    p.rect_asphalt(-HALF, HALF, -10, 10)
    p.rect_pavement(-10, -HALF, -10, 10)
    p.rect_pavement(HALF, 10, -10, 10)
    centre_dashes(p, -10, -4)
    centre_dashes(p, 4, 10)
    edge_lines(p, -10, -3)
    edge_lines(p, 3, 10)
    for i in range(9):
        x = -4.5 + 1.0 * i + 0.25
        p.mark(x - 0.25, x + 0.25, -2.0, 2.0)
    for z in (-3.2, 3.2):  # give-way dashes before the crossing
        for i in range(8):
            x = -4.5 + i * 1.2
            p.mark(x, x + 0.6, z - 0.1, z + 0.1)
    # crossing posts with amber globes at the kerbs
    for s in (-1, 1):
        x, z = s * (HALF + 0.6), -2.6 * s
        p.part.cylinder((x, KERB + 1.25, z), 0.06, 2.5, "y", 8, "#222222")
        for k in range(4):
            p.part.cylinder((x, KERB + 0.3 + 0.5 * k, z), 0.065, 0.25, "y", 8, "#F4F4F4" if k % 2 == 0 else "#1E1E1E")
        p.part.sphere((x, KERB + 2.7, z), 0.2, 8, 5, "#FFB020", "LampAmber")


def corner_pavement(p, sx, sz, r=3.0):
    """The 5 x 5 m pavement square in a junction's corner (sx, sz = which corner), its road-side corner rounded."""
    q = []
    for i in range(5):
        t = math.radians(90 * i / 4)
        # quarter circle from (HALF, HALF + r) to (HALF + r, HALF) in the +,+ corner, mirrored for the others
        q.append((sx * (HALF + r - r * math.cos(t)), sz * (HALF + r - r * math.sin(t))))
    p.pavement([(sx * HALF, sz * 10)] + q + [(sx * 10, sz * HALF), (sx * 10, sz * 10)])
    # asphalt under the rounded corner, one triangle a step
    for i in range(4):
        p.asphalt([(sx * HALF, sz * HALF), q[i], q[i + 1]])


@piece
def RoadT(p):
    """Through road along Z with a branch to +X."""
    p.rect_asphalt(-HALF, HALF, -10, 10)
    p.rect_asphalt(HALF, 10, -HALF, HALF)
    p.rect_pavement(-10, -HALF, -10, 10)
    corner_pavement(p, 1, 1)
    corner_pavement(p, 1, -1)
    centre_dashes(p, -10, -HALF)
    centre_dashes(p, HALF, 10)
    centre_dashes(p, 8.5, 10, along="x")
    p.mark(-HALF + 0.3, -HALF + 0.45, -10, 10)   # the far edge line runs on
    for s in (-1, 1):
        p.mark(HALF - 0.45, HALF - 0.3, s * 8.0 if s > 0 else -10, 10 if s > 0 else -8.0)
    # give-way line across the branch's lane into the junction
    for i in range(6):
        z = -HALF + 0.3 + i * 0.8
        p.mark(HALF + 0.3, HALF + 0.6, z, z + 0.45)


@piece
def RoadX(p):
    p.rect_asphalt(-HALF, HALF, -10, 10)
    p.rect_asphalt(HALF, 10, -HALF, HALF)
    p.rect_asphalt(-10, -HALF, -HALF, HALF)
    for sx in (-1, 1):
        for sz in (-1, 1):
            corner_pavement(p, sx, sz)
    centre_dashes(p, -10, -8.5)
    centre_dashes(p, 8.5, 10)
    centre_dashes(p, 8.5, 10, along="x")
    centre_dashes(p, -10, -8.5, along="x")
    # stop lines on the four lanes entering the junction (traffic keeps to the right)
    p.mark(0.1, HALF - 0.2, -HALF - 1.0, -HALF - 0.7)
    p.mark(-HALF + 0.2, -0.1, HALF + 0.7, HALF + 1.0)
    p.mark(HALF + 0.7, HALF + 1.0, -HALF + 0.2, -0.1)
    p.mark(-HALF - 1.0, -HALF - 0.7, 0.1, HALF - 0.2)


def curve(p, cx, cz, rc, a0, a1, seg):
    """A 90-degree road round (cx, cz) with centre radius rc, pavement bands inside and outside."""
    ri, ro = rc - HALF, rc + HALF
    inner, outer = arc(cx, cz, ri, a0, a1, seg), arc(cx, cz, ro, a0, a1, seg)
    for i in range(seg):
        p.asphalt([inner[i], inner[i + 1], outer[i + 1], outer[i]])
    # edge lines and the dashed centre line along the arc
    p.mark_band(arc(cx, cz, ri + 0.28, a0, a1, seg), arc(cx, cz, ri + 0.43, a0, a1, seg))
    p.mark_band(arc(cx, cz, ro - 0.43, a0, a1, seg), arc(cx, cz, ro - 0.28, a0, a1, seg))
    length = math.radians(abs(a1 - a0)) * rc
    n = max(1, round(length / 5.0))
    for k in range(n):
        t0 = (k + 0.2) / n
        t1 = (k + 0.8) / n
        b0, b1 = a0 + (a1 - a0) * t0, a0 + (a1 - a0) * t1
        p.mark_band(arc(cx, cz, rc - 0.075, b0, b1, 2), arc(cx, cz, rc + 0.075, b0, b1, 2))
    return inner, outer


def fill_outside(p, cx, cz, outer, far_x, far_z, mat="Paving"):
    """Pavement from the outer arc to the far sides of the square (x = far_x, z = far_z)."""
    for i in range(len(outer) - 1):
        a, b = outer[i], outer[i + 1]
        qa, qb = _to_edge(cx, cz, a, far_x, far_z), _to_edge(cx, cz, b, far_x, far_z)
        pts = [a, b, qb]
        if _corner_between(cx, cz, qa, qb, far_x, far_z):
            pts.append((far_x, far_z))
        pts.append(qa)
        p.pavement(_dedupe(pts), mat)


def _to_edge(cx, cz, pt, far_x, far_z):
    dx, dz = pt[0] - cx, pt[1] - cz
    ts = []
    if abs(dx) > 1e-9:
        ts.append((far_x - cx) / dx)
    if abs(dz) > 1e-9:
        ts.append((far_z - cz) / dz)
    t = min(t for t in ts if t > 0)
    return (cx + dx * t, cz + dz * t)


def _corner_between(cx, cz, qa, qb, far_x, far_z):
    on_x = lambda q: abs(q[0] - far_x) < 1e-6
    on_z = lambda q: abs(q[1] - far_z) < 1e-6
    return not (on_x(qa) and on_x(qb)) and not (on_z(qa) and on_z(qb))


def _dedupe(pts):
    out = []
    for q in pts:
        if not out or abs(out[-1][0] - q[0]) + abs(out[-1][1] - q[1]) > 1e-6:
            out.append(q)
    if len(out) > 1 and abs(out[0][0] - out[-1][0]) + abs(out[0][1] - out[-1][1]) < 1e-6:
        out.pop()
    return out


@piece
def RoadCurve(p):
    """From the south side (z = -10) round to the east side (x = +10), centre radius 10 m."""
    cx, cz = 10.0, -10.0
    inner, outer = curve(p, cx, cz, 10.0, 180, 90, 8)
    p.pavement([(cx, cz)] + inner)
    fill_outside(p, cx, cz, outer, -10.0, 10.0)


@piece
def RoadCurveWide(p):
    """Two cells by two: from the south side at x = -10 round to the east side at z = +10, centre radius 30 m."""
    cx, cz = 20.0, -20.0
    inner, outer = curve(p, cx, cz, 30.0, 180, 90, 16)
    kerb_in = arc(cx, cz, 20.0, 180, 90, 16)
    for i in range(16):
        p.pavement([kerb_in[i], kerb_in[i + 1], inner[i + 1], inner[i]])
    p.part.flat([(cx, cz)] + kerb_in, ROAD_Y, "Grass")
    kerb_out = arc(cx, cz, 40.0, 180, 90, 16)
    for i in range(16):
        p.pavement([outer[i], outer[i + 1], kerb_out[i + 1], kerb_out[i]])
    # grass out to the far corner
    for i in range(16):
        a, b = kerb_out[i], kerb_out[i + 1]
        qa, qb = _to_edge(cx, cz, a, -20.0, 20.0), _to_edge(cx, cz, b, -20.0, 20.0)
        pts = [a, b, qb]
        if abs(qa[0] + 20) < 1e-6 and abs(qb[1] - 20) < 1e-6:
            pts.append((-20.0, 20.0))
        pts.append(qa)
        pts = _dedupe(pts)
        if len(pts) >= 3:
            p.part.flat(pts if mk._ccw(pts) else pts[::-1], ROAD_Y, "Grass")


@piece
def Roundabout(p):
    """Three cells by three, arms to all four sides (x or z = +-30), a 16 m ring round a planted island."""
    ring_in, ring_out = 7.0, 16.0
    seg = 32
    inner, outer = arc(0, 0, ring_in, 0, 360, seg), arc(0, 0, ring_out, 0, 360, seg)
    for i in range(seg):
        p.asphalt([inner[i], inner[i + 1], outer[i + 1], outer[i]])
    # the island: a kerbed grass disc with a low mound and a tree ring
    isl = arc(0, 0, ring_in, 0, 360, seg)[:-1]
    for i in range(seg):
        a, b = isl[i], isl[(i + 1) % seg]
        p.pavement([(0.0, 0.0), a, b], "Grass", KERB, collide=False)
    p.colliders.append(prefabs.prism_collider([(x, z) for x, z in arc(0, 0, ring_in, 0, 360, 16)[:-1]], 0.0, KERB))
    p.part.cylinder((0, KERB + 0.6, 0), 3.5, 1.2, "y", 12, "#5E8C3E", radius2=1.5)
    # lane and give-way markings
    p.mark_band(arc(0, 0, ring_in + 0.3, 0, 360, seg), arc(0, 0, ring_in + 0.45, 0, 360, seg))
    for k in range(16):
        a = k * 22.5 + 4
        p.mark_band(arc(0, 0, 11.4, a, a + 12, 2), arc(0, 0, 11.55, a, a + 12, 2))
    # arms
    half_w = HALF
    a_edge = math.degrees(math.asin(half_w / ring_out))
    for ang in (0, 90, 180, 270):
        rot = _rot(ang)
        start = math.sqrt(ring_out ** 2 - half_w ** 2) - 0.5
        p.asphalt([rot(q) for q in [(-half_w, start), (half_w, start), (half_w, 30), (-half_w, 30)]])
        for q0, q1 in _dash_spans(23.5, 30):
            pts = [(-0.075, q0), (0.075, q0), (0.075, q1), (-0.075, q1)]
            p.part.flat([rot(q) for q in pts], MARK_Y, "Paint", WHITE)
        # give-way dashes across the entry lane (on the right when driving in)
        for i in range(6):
            x0 = -HALF + 0.3 + i * 0.8
            pts = [(x0, 17.0), (x0 + 0.45, 17.0), (x0 + 0.45, 17.3), (x0, 17.3)]
            p.part.flat([rot(q) for q in pts], MARK_Y, "Paint", WHITE)
        # splitter island
        pts = [(-0.6, 18.5), (0.6, 18.5), (0.6, 23.0), (-0.6, 23.0)]
        p.pavement([rot(q) for q in pts], "Paint", KERB, "#D8D8D0")
    # corner pavements between the arms, out from the ring to the square's sides
    for quad in range(4):
        a0 = quad * 90 + a_edge
        a1 = quad * 90 + 90 - a_edge
        pts = arc(0, 0, ring_out, a0, a1, 8)
        sx = 1 if quad in (0, 3) else -1
        sz = 1 if quad in (0, 1) else -1
        far_x, far_z = sx * 30.0, sz * 30.0
        fill_outside(p, 0.0, 0.0, pts, far_x, far_z)
        # the slivers along the arms
        for q in (pts[0], pts[-1]):
            qe = _to_edge(0, 0, q, far_x, far_z)
            if abs(abs(q[1]) - HALF) < 1e-6:
                tri = [q, (far_x, q[1]), qe]
            else:
                tri = [q, qe, (q[0], far_z)]
            tri = _dedupe(tri)
            if len(tri) == 3 and abs(mk._area(tri)) > 1e-3:
                p.pavement(tri)


def _rot(deg):
    """Maps an arm drawn along +Z onto the arm at `deg` (0 = +Z, 90 = +X, ...)."""
    a = math.radians(deg)
    c, s = math.cos(a), math.sin(a)
    return lambda q: (q[0] * c + q[1] * s, -q[0] * s + q[1] * c)


def _dash_spans(z0, z1):
    out = []
    k = math.ceil((z0 - 2.5) / 5.0)
    while 2.5 + 5 * k - 1.5 < z1:
        c = 2.5 + 5 * k
        a, b = max(c - 1.5, z0), min(c + 1.5, z1)
        if b > a + 0.2:
            out.append((a, b))
        k += 1
    return out


@piece
def RoadBusBay(p):
    """A straight with a 3 m deep bay on the +X side; a bus stops in the marked box, its doors to the kerb."""
    p.rect_asphalt(-HALF, HALF, -10, 10)
    bay = 8.0
    p.asphalt([(HALF, -9), (HALF, 9), (bay, 6), (bay, -6)])
    p.rect_pavement(-10, -HALF, -10, 10)
    p.rect_pavement(HALF, 10, -10, -9)
    p.pavement([(HALF, -9), (10, -9), (10, -6), (bay, -6)])
    p.rect_pavement(bay, 10, -6, 6)
    p.pavement([(bay, 6), (10, 6), (10, 9), (HALF, 9)])
    p.rect_pavement(HALF, 10, 9, 10)
    centre_dashes(p, -10, 10)
    p.mark(-HALF + 0.28, -HALF + 0.43, -10, 10)
    p.mark(HALF - 0.43, HALF - 0.28, -10, -9)
    p.mark(HALF - 0.43, HALF - 0.28, 9, 10)
    # the yellow box: a dashed line along the lane, solid ends and back, BUS STOP-style cross bars
    for i in range(9):
        z = -6 + i * 1.5
        p.mark(HALF - 0.1, HALF + 0.1, z, z + 0.9, YELLOW)
    p.mark(HALF, bay - 0.2, -6.15, -5.95, YELLOW)
    p.mark(HALF, bay - 0.2, 5.95, 6.15, YELLOW)
    p.mark(bay - 0.4, bay - 0.2, -6, 6, YELLOW)
    for z0 in (-9, 6):
        # the taper lines
        s = 1 if z0 < 0 else -1
        za, zb = (-9, -6) if z0 < 0 else (6, 9)
        xa, xb = (HALF, bay - 0.2) if z0 < 0 else (bay - 0.2, HALF)
        p.mark_band([(xa, za), (xb, zb)], [(xa + 0.15, za), (xb + 0.15, zb)], YELLOW)


@piece
def RoadEnd(p):
    """A straight that stops at z = +10 against a kerbed end with a barrier (connects south only)."""
    p.rect_asphalt(-HALF, HALF, -10, 8)
    p.rect_pavement(-10, -HALF, -10, 10)
    p.rect_pavement(HALF, 10, -10, 10)
    p.rect_pavement(-HALF, HALF, 8, 10)
    centre_dashes(p, -10, 4)
    edge_lines(p, -10, 8)
    for i in range(6):
        x = -4.2 + i * 1.68
        p.part.cylinder((x, KERB + 0.45, 8.7), 0.12, 0.9, "y", 8, "#2A2A2A")
    p.part.box((0, KERB + 0.75, 8.7), (9.2, 0.3, 0.1), "#D83A2A")
    for i in range(8):
        p.part.box((-4.0 + i * 1.15, KERB + 0.75, 8.64), (0.5, 0.31, 0.02), WHITE, faces="z")


@piece
def Pavement(p):
    p.rect_pavement(-10, 10, -10, 10)


@piece
def GrassPlot(p):
    p.part.flat([(-10, -10), (10, -10), (10, 10), (-10, 10)], ROAD_Y, "Grass")


@piece
def Plaza(p):
    """Paved square with a planted bed in the middle and four benches."""
    p.rect_pavement(-10, 10, -10, 10)
    bed = [(x, z) for x, z in arc(0, 0, 3.0, 0, 360, 12)[:-1]]
    p.pavement(bed, "Grass", KERB + 0.35, collide=False)
    p.colliders.append(prefabs.prism_collider(bed, 0.0, KERB + 0.35))
    for a in (0, 90, 180, 270):
        r = _rot(a)
        bench(p.part, r((0, 5.0)), a)


# --- buildings -----------------------------------------------------------------------------------------------

FLOOR = 3.0
BAY = 2.5
ROW = {"home": 0, "office": 1, "shop": 2, "sash": 3}


def facade_wall(part, a, b, y0, floors, rows, tint):
    """A wall from a to b (x, z), counter-clockwise seen from above so it faces out, one storey a quad."""
    length = math.hypot(b[0] - a[0], b[1] - a[1])
    u1 = length / BAY * 0.25
    for f in range(floors):
        row = rows[min(f, len(rows) - 1)]
        v0, v1 = row * 0.25 + 0.002, (row + 1) * 0.25 - 0.002
        lo, hi = y0 + f * FLOOR, y0 + (f + 1) * FLOOR
        part.quad((a[0], lo, a[1]), (b[0], lo, b[1]), (b[0], hi, b[1]), (a[0], hi, a[1]), "Facade", tint,
                  [(0, v1), (u1, v1), (u1, v0), (0, v0)])


def block(part, w, d, floors, rows, tint, roof="flat", roof_col="#8A8A8C", base=0.0, trim="#E8E6E0",
          x=0.0, z=0.0):
    """A building block centred on (x, z): facades on all four sides, a parapet or a pitched roof."""
    x0, x1, z0, z1 = x - w / 2, x + w / 2, z - d / 2, z + d / 2
    # corners counter-clockwise seen from above (x right, z up the page): front (+Z) is the side z1
    corners = [(x0, z0), (x1, z0), (x1, z1), (x0, z1)]
    for i in range(4):
        a, b = corners[i], corners[(i + 1) % 4]
        # walls face outward: walk the outline clockwise in (x, z) so the quads' normals point out
        facade_wall(part, b, a, base, floors, rows, tint)
    top = base + floors * FLOOR
    if roof == "flat":
        part.box((x, top + 0.01, z), (w - 0.6, 0.02, d - 0.6), roof_col, "Roof", faces="Y")
        for (cx, cz, sx, sz) in ((x, z0 + 0.15, w, 0.3), (x, z1 - 0.15, w, 0.3), (x0 + 0.15, z, 0.3, d - 0.6),
                                 (x1 - 0.15, z, 0.3, d - 0.6)):
            part.box((cx, top + 0.4, cz), (sx, 0.8, sz), trim, faces="xXYzZ")
        # a plant room on the roof
        part.box((x + w * 0.15, top + 1.2, z - d * 0.1), (min(4.0, w * 0.3), 2.4, min(3.0, d * 0.3)), "#9C9C9A",
                 faces="xXYzZ")
    else:
        h = min(w, d) * 0.35
        prof = [(-d / 2 - 0.3 + z, top), (d / 2 + 0.3 + z, top), (z, top + h)]
        # gable ends in the wall's own colour, slopes tiled
        part.side_prism([(q[0], q[1]) for q in prof], x0, x1, roof_col, "Paint", caps=False)
        part.poly([(x0, top, z1 + 0.3), (x0, top + h, z), (x0, top, z0 - 0.3)], "Paint", tint)
        part.poly([(x1, top, z0 - 0.3), (x1, top + h, z), (x1, top, z1 + 0.3)], "Paint", tint)
    # a plinth
    part.box((x, base + 0.25, z), (w + 0.12, 0.5, d + 0.12), "#7C7A76", faces="xXzZ")
    return top


def door(part, x, z, y=0.0, w=1.4, h=2.4, col="#4A3426", face=1):
    part.box((x, y + h / 2, z + face * 0.04), (w + 0.3, h + 0.15, 0.08), "#E8E6E0")
    part.box((x, y + h / 2, z + face * 0.09), (w, h, 0.04), col)


@piece
def Terrace(p):
    """Three joined homes, 20 x 10 m, two storeys and a pitched roof; front to +Z."""
    for i, tint in enumerate(("#C98A62", "#D6A57C", "#B9775A")):
        x = -20 / 3 + i * 20 / 3
        block(p.part, 20 / 3, 10, 2, [0], tint, roof="pitched", roof_col="#5A4038", x=x)
        door(p.part, x + 1.5, 5.0)
        p.part.box((x - 1.2, 0.15, 5.6), (2.2, 0.3, 1.0), "#9A9890")


@piece
def Townhouse(p):
    """A tall narrow house, 10 x 10 m, four storeys of sash windows; front to +Z."""
    block(p.part, 10, 10, 4, [3], "#E9DFC8", trim="#F4F1EA")
    door(p.part, 0, 5.0, col="#20344E")
    p.part.box((0, 12.2, 5.1), (10.4, 0.4, 0.4), "#F4F1EA")  # cornice


@piece
def Flats(p):
    """A six-storey block of flats, 20 x 14 m, with balconies on the front; front to +Z."""
    block(p.part, 20, 14, 6, [0], "#D7D9D6")
    door(p.part, 0, 7.0, w=2.4, col="#3A3A3A")
    for f in range(1, 6):
        for i in range(4):
            x = -7.5 + i * 5
            p.part.box((x, f * FLOOR + 0.05, 7.6), (3.6, 0.12, 1.2), "#BFC1BE")
            p.part.box((x, f * FLOOR + 0.6, 8.17), (3.6, 1.0, 0.06), "#8FA4B4", faces="xXYyzZ")


@piece
def Office(p):
    """An eight-storey office, 20 x 20 m, ribbon glazing; front to +Z."""
    block(p.part, 20, 20, 8, [2, 1], "#AEB8C2")
    p.part.box((0, 3.3, 10.8), (8, 0.3, 1.6), "#606870")  # entrance canopy


@piece
def Tower(p):
    """A sixteen-storey tower, 16 x 16 m on a 20 x 20 plot; front to +Z."""
    top = block(p.part, 16, 16, 16, [2, 1], "#C3CDD6")
    p.part.box((0, top + 2.5, 0), (6, 5, 6), "#9AA4AE")
    p.part.cylinder((0, top + 8, 0), 0.15, 6, "y", 6, "#C8C8C8")


@piece
def ShopRow(p):
    """Three shops under two storeys of flats, 20 x 10 m, awnings over the pavement; front to +Z."""
    block(p.part, 20, 10, 3, [2, 0], "#E6D6BC")
    for i, col in enumerate(("#C0392B", "#1F7A4C", "#2C5AA0")):
        x = -20 / 3 + i * 20 / 3
        # a sloped awning: high at the wall, low over the pavement
        p.part.poly([(x - 2.9, 2.9, 5.0), (x + 2.9, 2.9, 5.0), (x + 2.9, 2.5, 6.4), (x - 2.9, 2.5, 6.4)][::-1],
                    "Paint", col)
        p.part.poly([(x - 2.9, 2.9, 5.0), (x + 2.9, 2.9, 5.0), (x + 2.9, 2.5, 6.4), (x - 2.9, 2.5, 6.4)],
                    "Paint", "#EFEFEF")
        p.part.box((x, 2.35, 6.4), (5.8, 0.3, 0.04), col)
        p.part.box((x, 3.5, 5.06), (5.0, 0.6, 0.1), "#F5F0E0")  # name board


@piece
def HotelFront(p):
    """A five-storey hotel, 20 x 14 m, with a canopy over the door; front to +Z."""
    block(p.part, 20, 14, 5, [2, 3], "#F1E9D8", trim="#D8C9A8")
    door(p.part, 0, 7.0, w=3.0, h=2.6, col="#2A2018")
    p.part.box((0, 3.2, 8.6), (6, 0.25, 3.4), "#7A1E2A")  # canopy
    for sx in (-1, 1):
        p.part.cylinder((sx * 2.8, 1.6, 10.1), 0.08, 3.2, "y", 8, "#C9A84A")
    p.part.box((0, 14.2, 7.05), (8, 1.4, 0.2), "#7A1E2A")  # sign board
    letters(p.part, "HOTEL", (0, 14.2, 7.16), 1.0, "#F5D77A")


@piece
def Station(p):
    """The railway station: a long hall, 30 x 16 m, glazed front and a clock; front to +Z."""
    block(p.part, 30, 16, 3, [3], "#D9C7A5", roof="pitched", roof_col="#6A6F74")
    p.glass.box((0, 4.5, 8.15), (14, 6, 0.1), "#FFFFFF", "Glass")
    p.part.box((0, 7.6, 8.2), (14.6, 0.3, 0.3), "#4A5058")
    for i in range(7):
        p.part.box((-6.9 + i * 2.3, 4.5, 8.2), (0.15, 6.0, 0.2), "#4A5058")
    p.part.cylinder((0, 11.2, 8.2), 1.0, 0.2, "z", 16, "#F4F4F0", cap_col="#F4F4F0")
    p.part.box((0, 11.5, 8.32), (0.08, 0.7, 0.02), "#111111")
    p.part.box((0.25, 11.2, 8.32), (0.55, 0.08, 0.02), "#111111")
    p.part.box((0, 9.6, 8.2), (6, 0.9, 0.2), "#24466E")
    letters(p.part, "STATION", (0, 9.6, 8.31), 0.6, "#FFFFFF")


# --- street furniture ----------------------------------------------------------------------------------------

@piece
def TreeRound(p):
    p.part.cylinder((0, 1.6, 0), 0.18, 3.2, "y", 7, "#6B4A30", caps=False)
    for (x, y, z, r, col) in ((0, 4.6, 0, 2.3, "#4F7F34"), (0.9, 3.9, 0.6, 1.6, "#5C8E3A"), (-0.8, 4.1, -0.5, 1.7, "#467530")):
        p.part.sphere((x, y, z), (r, r * 0.9, r), 9, 6, col)
    p.colliders.append({"type": "CapsuleCollider", "radius": 0.25, "height": 3.2, "center": [0, 1.6, 0]})


@piece
def TreeTall(p):
    p.part.cylinder((0, 1.2, 0), 0.16, 2.4, "y", 7, "#5E4029", caps=False)
    for (y, r, h, col) in ((2.2, 2.0, 2.6, "#2F6A3A"), (3.8, 1.6, 2.4, "#35743F"), (5.3, 1.1, 2.2, "#3B7E45")):
        p.part.cylinder((0, y + h / 2, 0), r, h, "y", 9, col, radius2=0.0)
    p.colliders.append({"type": "CapsuleCollider", "radius": 0.22, "height": 2.4, "center": [0, 1.2, 0]})


@piece
def StreetLight(p):
    """A 7 m lamp post; the arm reaches 1.6 m towards +Z (set it at the kerb, arm over the road)."""
    p.part.cylinder((0, 3.5, 0), 0.09, 7.0, "y", 8, "#4A4F55", caps=False)
    p.part.cylinder((0, 0.4, 0), 0.16, 0.8, "y", 8, "#3E4248")
    p.part.box((0, 7.0, 0.8), (0.1, 0.1, 1.7), "#4A4F55")
    p.part.box((0, 6.95, 1.7), (0.35, 0.18, 0.7), "#3A3E44", faces="xXYzZ")
    p.part.box((0, 6.85, 1.7), (0.28, 0.02, 0.6), "#FFF2CC", "Lamp", faces="y")
    p.colliders.append({"type": "CapsuleCollider", "radius": 0.16, "height": 7.0, "center": [0, 3.5, 0]})


@piece
def TrafficLight(p):
    """A signal post; the lamps face +Z (the traffic it controls comes from +Z)."""
    p.part.cylinder((0, 1.8, 0), 0.07, 3.6, "y", 8, "#2E3236", caps=False)
    p.part.box((0, 3.0, 0.1), (0.36, 1.0, 0.22), "#1C1E20")
    p.part.box((0, 3.0, 0.0), (0.5, 1.14, 0.03), "#F0F0F0")
    for i, (mat, col) in enumerate((("LampRed", "#FF3020"), ("Paint", "#4A3A10"), ("Paint", "#103A1A"))):
        p.part.cylinder((0, 3.3 - 0.3 * i, 0.23), 0.11, 0.04, "z", 10, col, mat)
        p.part.box((0, 3.42 - 0.3 * i, 0.28), (0.28, 0.03, 0.1), "#1C1E20")
    p.colliders.append({"type": "CapsuleCollider", "radius": 0.12, "height": 3.6, "center": [0, 1.8, 0]})


@piece
def Bollard(p):
    p.part.cylinder((0, 0.5, 0), 0.11, 1.0, "y", 8, "#2A2A2C")
    p.part.cylinder((0, 0.85, 0), 0.115, 0.08, "y", 8, "#E8E8E8", caps=False)
    p.colliders.append({"type": "CapsuleCollider", "radius": 0.11, "height": 1.0, "center": [0, 0.5, 0]})


def bench(part, at=(0, 0), yaw=0):
    b = Part()
    for x in (-0.8, 0.8):
        b.box((x, 0.22, 0), (0.08, 0.44, 0.5), "#3A3A3C")
        b.box((x, 0.65, -0.22), (0.08, 0.5, 0.06), "#3A3A3C")
    for i in range(3):
        b.box((0, 0.46, -0.16 + 0.16 * i), (1.9, 0.05, 0.12), "#8A5A34")
    for i in range(2):
        b.box((0, 0.7 + 0.18 * i, -0.25), (1.9, 0.12, 0.04), "#8A5A34")
    r = _rot(yaw)
    part.extend(b.transformed(lambda q: (r((q[0], q[2]))[0] + at[0], q[1] + KERB, r((q[0], q[2]))[1] + at[1])))


@piece
def Bench(p):
    """A park bench, seat facing +Z; it stands on the pavement (its feet are 0.15 m up)."""
    bench(p.part)


@piece
def BusShelter(p):
    """A 4 m shelter with a glass back, open to +Z (put it on the pavement with the front to the road)."""
    y = KERB
    for x in (-1.9, 1.9):
        for z in (-0.7, 0.6):
            p.part.box((x, y + 1.25, z), (0.08, 2.5, 0.08), "#50565C")
    p.part.box((0, y + 2.55, -0.05), (4.2, 0.1, 1.8), "#50565C")
    p.part.box((0, y + 2.62, -0.05), (4.0, 0.04, 1.6), "#7F96A8", faces="Y")
    p.glass.box((0, y + 1.3, -0.7), (3.72, 2.2, 0.03), "#FFFFFF", "Glass")
    for x in (-1.9, 1.9):
        p.glass.box((x, y + 1.3, -0.05), (0.03, 2.2, 1.2), "#FFFFFF", "Glass")
    p.part.box((0, y + 0.48, -0.45), (3.0, 0.06, 0.36), "#8A8F94")
    for x in (-1.3, 1.3):
        p.part.box((x, y + 0.24, -0.45), (0.06, 0.48, 0.3), "#50565C")
    # the route map panel at one end, lit
    p.part.box((1.3, y + 1.4, -0.66), (1.0, 1.4, 0.05), "#F8F6EE", "Lamp", faces="Z")
    p.part.box((0, y + 2.35, 0.86), (3.0, 0.32, 0.04), "#1E5AA8")
    letters(p.part, "BUS STOP", (0, y + 2.35, 0.885), 0.2, "#FFFFFF")
    p.colliders.append({"type": "BoxCollider", "size": [4.2, 2.6, 1.5], "center": [0, round(y + 1.3, 3), -0.05]})


@piece
def BusStopSign(p):
    """The stop pole: a flag with the bus sign facing +Z and -Z, and a timetable box."""
    y = KERB
    p.part.cylinder((0, y + 1.5, 0), 0.05, 3.0, "y", 8, "#8A8E92")
    p.part.cylinder((0, y + 2.75, 0.0), 0.4, 0.05, "z", 16, "#F2C81E")
    p.part.cylinder((0, y + 2.75, 0.0), 0.32, 0.07, "z", 16, "#1E7A3C")
    # a small bus on each face
    for f in (1, -1):
        zz = f * 0.04
        p.part.box((0, y + 2.74, zz), (0.36, 0.18, 0.01), "#FFFFFF", faces="Z" if f > 0 else "z")
        for wx in (-0.1, 0.1):
            p.part.box((wx, y + 2.62, zz), (0.07, 0.07, 0.012), "#FFFFFF", faces="Z" if f > 0 else "z")
    p.part.box((0, y + 1.5, 0.08), (0.3, 0.45, 0.08), "#F2F2EC")
    p.colliders.append({"type": "CapsuleCollider", "radius": 0.08, "height": 3.0, "center": [0, round(y + 1.5, 3), 0]})


# --- cars ----------------------------------------------------------------------------------------------------

def car(p, body_col, kind="hatch"):
    """A 4.2 m car facing +Z, wheels on the ground."""
    L = 4.2 if kind == "hatch" else 4.7
    W = 1.8
    rear = -L / 2
    front = L / 2
    # lower body: a side profile swept across the width
    prof = [(rear, 0.32), (front, 0.32), (front, 0.62), (front - 0.15, 0.82), (rear + 0.05, 0.86), (rear, 0.7)]
    p.part.side_prism([(z, y) for z, y in prof], -W / 2, W / 2, body_col)
    # cabin
    if kind == "hatch":
        cab = [(rear + 0.1, 0.86), (front - 1.5, 0.86), (front - 2.3, 1.42), (rear + 0.35, 1.44)]
    else:
        cab = [(rear + 0.7, 0.86), (front - 1.5, 0.86), (front - 2.3, 1.42), (rear + 1.5, 1.44)]
    cw = W / 2 - 0.08
    p.part.side_prism([(z, y) for z, y in cab], -cw, cw, body_col)
    # windows: dark panels just outside the cabin's sides, windscreen and rear glass
    for s in (-1, 1):
        x = s * (cw + 0.01)
        pts = [(cab[0][0] + 0.12, 0.9), (cab[1][0] - 0.12, 0.9), (cab[2][0] - 0.05, 1.36), (cab[3][0] + 0.12, 1.38)]
        face = [(x, y, z) for z, y in pts]
        p.part.poly(face if s < 0 else face[::-1], "Paint", "#26323C")
    sw = cw - 0.06
    p.part.quad((-sw, 0.92, cab[1][0] - 0.02), (sw, 0.92, cab[1][0] - 0.02), (sw, 1.38, cab[2][0] - 0.03),
                (-sw, 1.38, cab[2][0] - 0.03), "Paint", "#26323C")
    p.part.quad((sw, 0.92, cab[0][0] - 0.01), (-sw, 0.92, cab[0][0] - 0.01), (-sw, 1.38, cab[3][0] - 0.02),
                (sw, 1.38, cab[3][0] - 0.02), "Paint", "#26323C")
    # lights and bumpers
    for s in (-1, 1):
        p.part.box((s * 0.62, 0.68, front + 0.005), (0.34, 0.12, 0.02), "#FFF6DD", "Lamp", faces="Z")
        p.part.box((s * 0.66, 0.74, rear - 0.005), (0.3, 0.12, 0.02), "#FF2A1A", "LampRed", faces="z")
    p.part.box((0, 0.4, front + 0.03), (W + 0.02, 0.16, 0.1), "#2A2A2C")
    p.part.box((0, 0.4, rear - 0.03), (W + 0.02, 0.16, 0.1), "#2A2A2C")
    # wheels
    wb = 1.35 if kind == "hatch" else 1.5
    for z in (wb, -wb):
        for s in (-1, 1):
            p.part.cylinder((s * (W / 2 - 0.08), 0.32, z), 0.32, 0.22, "x", 10, "#1C1C1C", cap_col="#B8BCC0")
    p.colliders.append({"type": "BoxCollider", "size": [W, 1.2, L], "center": [0, 0.8, 0]})


@piece
def CarHatchRed(p):
    car(p, "#B8262A")


@piece
def CarHatchBlue(p):
    car(p, "#2856A8")


@piece
def CarSaloonWhite(p):
    car(p, "#E8E8E4", "saloon")


@piece
def CarSaloonGrey(p):
    car(p, "#5E656C", "saloon")


@piece
def CarHatchYellow(p):
    car(p, "#E8B81E")


# --- stunt pieces --------------------------------------------------------------------------------------------

def wedge(p, w, h, l, col, stripe="#F2C81E"):
    """A ramp rising along +Z, origin on the ground under its middle."""
    z0, z1 = -l / 2, l / 2
    p.part.side_prism([(z0, 0.0), (z1, 0.0), (z1, h)], -w / 2, w / 2, col)
    # chevrons on the slope
    for i in range(3):
        t0, t1 = 0.15 + i * 0.28, 0.25 + i * 0.28
        za, zb = z0 + l * t0, z0 + l * t1
        ya, yb = h * t0 + 0.01, h * t1 + 0.01
        p.part.quad((-w / 2 + 0.3, yb, zb), (w / 2 - 0.3, yb, zb), (w / 2 - 0.3, ya, za), (-w / 2 + 0.3, ya, za),
                    "Paint", stripe)
    p.children.append({"name": "Slope", "position": [0, round(h / 2, 3), 0],
                       "components": [{"type": "MeshCollider", "form": "Wedge", "size": [w, h, l]}]})


@piece
def Ramp(p):
    """8 m wide, 10 m long, rising 2.7 m towards +Z (the TestTrack's big ramp)."""
    wedge(p, 8.0, 2.68, 10.0, "#B07040")


@piece
def RampLow(p):
    """6 m wide, 8 m long, rising 1 m towards +Z."""
    wedge(p, 6.0, 1.0, 8.0, "#C08850")


@piece
def Kicker(p):
    """A short steep kicker: 4 m wide, 3 m long, rising 1.2 m towards +Z."""
    wedge(p, 4.0, 1.2, 3.0, "#D24A2A", "#FFFFFF")


@piece
def Barrier(p):
    """A 4 m concrete road barrier along X."""
    prof = [(-0.3, 0.0), (0.3, 0.0), (0.3, 0.08), (0.12, 0.3), (0.1, 0.8), (-0.1, 0.8), (-0.12, 0.3), (-0.3, 0.08)]
    pts = [(q[0], q[1]) for q in prof]
    # profile in the (z, y) plane swept along X
    p.part.side_prism(pts, -2.0, 2.0, "#C8C6BE")
    for i in range(4):
        x = -1.5 + i
        p.part.box((x, 0.62, 0.112), (0.5, 0.2, 0.01), "#D83A2A", faces="Z")
        p.part.box((x, 0.62, -0.112), (0.5, 0.2, 0.01), "#D83A2A", faces="z")
    p.colliders.append({"type": "BoxCollider", "size": [4, 0.8, 0.5], "center": [0, 0.4, 0]})


@piece
def Football(p):
    """A 1.2 m football that rolls (its prefab carries a 40 kg rigid body)."""
    s = Part()
    seg, rings, r = 12, 8, 0.6
    for j in range(rings):
        for i in range(seg):
            col = "#111111" if (i // 2 + j // 2) % 2 == 0 and (i + j) % 3 == 0 else "#F4F4F4"
            t0, t1 = math.pi * j / rings, math.pi * (j + 1) / rings
            a0, a1 = -2 * math.pi * i / seg, -2 * math.pi * (i + 1) / seg

            def pt(t, a):
                return (r * math.sin(t) * math.cos(a), 0.6 + r * math.cos(t), r * math.sin(t) * math.sin(a))
            a_, b_, c_, d_ = pt(t0, a0), pt(t0, a1), pt(t1, a1), pt(t1, a0)
            if j == 0:
                s.poly([a_, c_, d_], "Paint", col)
            elif j == rings - 1:
                s.poly([a_, b_, d_], "Paint", col)
            else:
                s.quad(a_, b_, c_, d_, "Paint", col)
    p.part = s
    p.root_components.append({"type": "SphereCollider", "radius": 0.6, "center": [0, 0.6, 0]})
    p.root_components.append({"type": "RigidBody", "mass": 40, "restitution": 0.6})


@piece
def Cone(p):
    p.part.cylinder((0, 0.04, 0), 0.3, 0.08, "y", 4, "#FF6A13")
    p.part.cylinder((0, 0.44, 0), 0.22, 0.72, "y", 10, "#FF6A13", radius2=0.04)
    p.part.cylinder((0, 0.5, 0), 0.145, 0.14, "y", 10, "#F4F4F4", caps=False, radius2=0.12)
    p.root_components.append({"type": "BoxCollider", "size": [0.5, 0.8, 0.5], "center": [0, 0.4, 0]})
    p.root_components.append({"type": "RigidBody", "mass": 4})


@piece
def Helipad(p):
    """A 20 x 20 m landing pad raised 0.3 m, a white circle and H in the middle."""
    top = 0.3
    p.pavement([(-10, -10), (10, -10), (10, 10), (-10, 10)], "Paint", top, "#6E7274")
    ring_o, ring_i = arc(0, 0, 7.0, 0, 360, 24), arc(0, 0, 6.4, 0, 360, 24)
    p.part.extend(band(ring_i, ring_o, top + 0.01, "Paint", "#F4F4F0"))
    for x in (-2.2, 2.2):
        p.part.flat([(x - 0.5, -3.5), (x + 0.5, -3.5), (x + 0.5, 3.5), (x - 0.5, 3.5)], top + 0.01, "Paint", "#F4F4F0")
    p.part.flat([(-1.7, -0.5), (1.7, -0.5), (1.7, 0.5), (-1.7, 0.5)], top + 0.01, "Paint", "#F4F4F0")
    for i in range(8):
        a = i * 45
        x, z = 9.4 * math.cos(math.radians(a)), 9.4 * math.sin(math.radians(a))
        p.part.box((x, top + 0.08, z), (0.3, 0.16, 0.3), "#FFD040", "LampAmber")


# --- the helicopter: three nodes, so the rotors can turn -----------------------------------------------------

MAIN_ROTOR = (0.0, 3.45, 0.2)
TAIL_ROTOR = (0.28, 2.35, -5.35)


def helicopter_parts():
    body, glass, main, tail = Part(), Part(), Part(smooth=True), Part()
    red, white, grey = "#C8302A", "#F2F2F0", "#4A4E54"
    body.sphere((0, 1.55, 0.5), (1.05, 1.05, 2.1), 14, 8, red)
    body.sphere((0, 1.25, 0.3), (1.02, 0.55, 1.9), 14, 5, white)
    glass.sphere((0, 1.85, 1.35), (0.9, 0.78, 1.25), 12, 7, "#8FA6B8", "Glass")
    body.cylinder((0, 1.95, -3.2), 0.34, 4.4, "z", 10, red, radius2=0.16)
    body.box((0, 2.55, -5.35), (0.1, 1.3, 0.9), red)
    body.box((0, 2.0, -4.6), (1.6, 0.07, 0.45), white)
    body.box((0, 2.75, -0.1), (0.95, 0.55, 1.8), grey)
    body.cylinder((0, 3.2, 0.2), 0.09, 0.5, "y", 8, "#2A2C30")
    for sx in (-1, 1):
        body.cylinder((sx * 1.0, 0.12, 0.3), 0.06, 3.8, "z", 8, "#2A2C30")
        for z in (-0.6, 1.2):
            body.box((sx * 0.85, 0.45, z), (0.3, 0.7, 0.08), "#2A2C30")
        # side windows and the door line
        x = sx * 1.04
        pts = [(x, 1.7, -0.6), (x, 1.7, 0.5), (x, 2.2, 0.5), (x, 2.2, -0.6)]
        body.poly(pts if sx < 0 else pts[::-1], "Paint", "#26323C")
    body.box((0, 3.25, -5.8), (0.12, 0.12, 0.12), "#FF3020", "LampRed")
    for a in (0, 90):
        r = _rot(a)
        q = [r(v) for v in ((-0.15, -5.2), (0.15, -5.2), (0.15, 5.2), (-0.15, 5.2))]
        main.flat(q, 0.0, "Paint", "#2C2E32")
        main.poly([(x, 0.0, z) for x, z in q], "Paint", "#2C2E32")
        for t in (-1, 1):
            q2 = [r(v) for v in ((-0.16, t * 4.6), (0.16, t * 4.6), (0.16, t * 5.21), (-0.16, t * 5.21))]
            main.flat(q2 if t > 0 else q2[::-1], 0.01, "Paint", "#F2C81E")
    main.cylinder((0, 0.05, 0), 0.22, 0.18, "y", 10, "#3A3C40")
    tail.box((0, 0, 0), (0.04, 1.7, 0.16), "#2C2E32")
    tail.box((0, 0, 0), (0.04, 0.16, 1.7), "#2C2E32")
    tail.cylinder((0, 0, 0), 0.1, 0.12, "x", 8, "#3A3C40")
    return body, glass, main, tail


def make_helicopter():
    body, glass, main, tail = helicopter_parts()
    mk.reset()
    root = mk.build("Body", body)
    mk.build("BodyGlass", glass, parent=root)
    mk.build("MainRotor", main.transformed(lambda q: mk.v_add(q, MAIN_ROTOR)), at=MAIN_ROTOR)
    mk.build("TailRotor", tail.transformed(lambda q: mk.v_add(q, TAIL_ROTOR)), at=TAIL_ROTOR)
    mk.export("city/Helicopter.glb")
    model = "city/Helicopter.glb"

    def rend(node):
        return {"type": "MeshRenderer", "shape": "Model", "model": model, "node": node, "color": "#FFFFFF"}
    prefabs.write("city/Helicopter", {"name": "Helicopter", "components": [rend("Body")], "children": [
        {"name": "Colliders", "components": [
            {"type": "BoxCollider", "size": [2.2, 2.4, 4.4], "center": [0, 1.45, 0.4]},
            {"type": "BoxCollider", "size": [0.7, 1.4, 4.6], "center": [0, 2.2, -3.4]}]},
        {"name": "MainRotor", "position": list(MAIN_ROTOR), "components": [rend("MainRotor")]},
        {"name": "TailRotor", "position": list(TAIL_ROTOR), "components": [rend("TailRotor")]}]},
        "A light helicopter, 11 m rotor, nose to +Z, skids on the ground. The rotors are the children MainRotor "
        "(turns about its own Y) and TailRotor (about its own X).")
    return sum(mk.triangles(x) for x in (body, glass, main, tail))


# --- making ---------------------------------------------------------------------------------------------------

def make(name):
    p = Piece(name)
    PIECES[name](p)
    mk.reset()
    mk.build(name, p.part)
    tris = mk.triangles(p.part)
    if p.glass.faces:
        mk.build(name + "Glass", p.glass)
        tris += mk.triangles(p.glass)
    mk.export("city/%s.glb" % name)
    prefabs.write_piece(name, "city/%s.glb" % name, p.colliders, p.children, p.root_components,
                        PIECES[name].__doc__)
    return tris


def main():
    argv = sys.argv[sys.argv.index("--") + 1:] if "--" in sys.argv else []
    names = [n for n in PIECES if not argv or any(n.startswith(a) for a in argv)]
    for n in names:
        t = make(n)
        print("city piece %-16s %5d triangles" % (n, t))
    if not argv or any("Helicopter".startswith(a) for a in argv):
        print("city piece %-16s %5d triangles" % ("Helicopter", make_helicopter()))


if __name__ == "__main__":
    main()
