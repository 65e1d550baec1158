#!/usr/bin/env python3
"""Writes the career town and its fifteen levels: content/prefabs/career/*.prefab.json (the town, the stops,
the hotel, the checkpoint gate, the closed road) and content/scenes/Level1..Level15.scene.json.

    python3 tools/levels/make_career.py            # write everything
    python3 tools/levels/make_career.py --lengths  # print each route's length and stops, write nothing

Every level is a route through one seaside town laid on the city kit's 20 m grid (tools/models/city_layout.py):
the promenade along the beach in the south, the old town in the west, the market round the roundabout in the
middle, the station in the north, the park and the offices in the east and the Grand Hotel on the seafront.
Buses keep to the right; a route is a list of the town's junctions, and the script lays the lane line through
them (bends and turns as arcs, the roundabout anticlockwise). Stops stand on straight street.

Level times: tools/levels/level_times.json holds, per level, the slowest bus's time through the route as
measured by `busline check` (its margin table) and the share of the level time a player may spare. With no
measurement yet a level gets an estimate from its length.
"""
import json
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "models"))
sys.path.insert(0, HERE)

from city_layout import Town, ends  # noqa: E402
from stuntjson import write, num  # noqa: E402

PREFABS = os.path.join(ROOT, "content", "prefabs", "career")
SCENES = os.path.join(ROOT, "content", "scenes")
TIMES = os.path.join(HERE, "level_times.json")

LANE = 2.5          # lane line, metres right of the street's middle
TURN = 13.0         # radius of a turn at a junction, measured on the street's middle
CORNER = 30.0       # the wide bends at the town's corners
RING = 15.0         # lane round the roundabout's island
RING_CENTRE = (120.0, 100.0)
RING_ARM = 26.0     # where the lane leaves the arm for the ring

# ---- the town's streets ------------------------------------------------------------------------------------

NODES = {
    "SW": (20, 20), "S": (120, 20), "SE": (220, 20),
    "W5": (20, 100), "R": (120, 100), "E5": (220, 100),
    "NW": (20, 180), "N": (120, 180), "NE": (220, 180),
    "W7": (20, 140), "M7": (120, 140), "M3": (120, 60), "E3": (220, 60),
}
CORNERS = {"SW", "SE", "NW", "NE"}
EDGES = [("SW", "S"), ("S", "SE"), ("NW", "N"), ("N", "NE"), ("SW", "W5"), ("W5", "W7"), ("W7", "NW"),
         ("SE", "E3"), ("E3", "E5"), ("E5", "NE"), ("S", "M3"), ("M3", "R"), ("R", "M7"), ("M7", "N"),
         ("W5", "R"), ("R", "E5"), ("W7", "M7"), ("M3", "E3")]
LINKED = set(EDGES) | {(b, a) for a, b in EDGES}

# road pieces by cell: (piece, i, j, ends the piece must have)
STRAIGHT_X = [(i, 1) for i in (3, 4, 5, 7, 8, 9)] + [(i, 9) for i in (3, 4, 5, 7, 8, 9)] + \
             [(i, 5) for i in (2, 3, 4, 8, 9, 10)] + [(i, 7) for i in (2, 3, 4, 5)] + [(i, 3) for i in (7, 8, 9, 10)]
STRAIGHT_Z = [(1, j) for j in (3, 4, 6)] + [(11, j) for j in (4, 6, 7)] + [(6, 2), (6, 8)]
TEES = {(6, 1): "N", (6, 9): "S", (1, 5): "E", (1, 7): "E", (11, 3): "W", (11, 5): "W", (6, 3): "E", (6, 7): "W"}
CORNER_BLOCKS = {(1, 1): [(20, 50), (50, 20)], (10, 1): [(190, 20), (220, 50)],
                 (1, 8): [(20, 150), (50, 180)], (10, 8): [(190, 180), (220, 150)]}
ROUNDABOUT_CELL = (5, 4)
ZEBRAS = {(4, 1), (8, 9), (3, 7)}


def road_cells():
    cells = set(STRAIGHT_X) | set(STRAIGHT_Z) | set(TEES)
    for (i, j) in CORNER_BLOCKS:
        cells |= {(i, j), (i + 1, j), (i, j + 1), (i + 1, j + 1)}
    i, j = ROUNDABOUT_CELL
    cells |= {(i + a, j + b) for a in range(3) for b in range(3)}
    return cells


def same(a, b):
    return sorted((round(x, 1), round(z, 1)) for x, z in a) == sorted((round(x, 1), round(z, 1)) for x, z in b)


def turn_for(piece, cx, cz, want):
    for turn in (0, 90, 180, 270):
        if same(ends(piece, cx, cz, turn), want):
            return turn
    raise SystemExit("no turn of %s at %s gives ends %s" % (piece, (cx, cz), want))


def lay_roads(town):
    for (i, j) in STRAIGHT_X:
        piece = "RoadZebra" if (i, j) in ZEBRAS else "RoadStraight"
        town.road(piece, i, j, turn=90)
    for (i, j) in STRAIGHT_Z:
        town.road("RoadStraight", i, j, turn=0)
    step = {"N": (0, 10), "S": (0, -10), "E": (10, 0), "W": (-10, 0)}
    for (i, j), branch in sorted(TEES.items()):
        cx, cz = town.centre(i, j)
        through = [(cx - 10, cz), (cx + 10, cz)] if branch in "NS" else [(cx, cz - 10), (cx, cz + 10)]
        want = through + [(cx + step[branch][0], cz + step[branch][1])]
        town.road("RoadT", i, j, turn=turn_for("RoadT", cx, cz, want))
    for (i, j), want in sorted(CORNER_BLOCKS.items()):
        for turn in (0, 90, 180, 270):
            cx, cz = town.centre(i, j, "RoadCurveWide", turn)
            if same(ends("RoadCurveWide", cx, cz, turn), want):
                town.road("RoadCurveWide", i, j, turn=turn)
                break
        else:
            raise SystemExit("no turn of the wide bend fits the corner at %s" % ((i, j),))
    town.road("Roundabout", *ROUNDABOUT_CELL)


def facing(cell, roads):
    """The side of a cell that faces a street, as the yaw that turns a building's front (+Z) to it."""
    i, j = cell
    for (di, dj, yaw) in ((0, -1, 180), (0, 1, 0), (1, 0, 90), (-1, 0, 270)):
        if (i + di, j + dj) in roads:
            return yaw, (di, dj)
    return None, None


def district(i, j):
    if j >= 10:
        return "station"
    if i <= 5 and j >= 6:
        return "oldtown"
    if i >= 7 and j >= 6:
        return "park"
    if 4 <= i <= 8 and 3 <= j <= 7:
        return "market"
    if i >= 7:
        return "offices"
    return "harbour"


STYLE = {
    "station": ["Flats", "ShopRow", "Flats", "Terrace"],
    "oldtown": ["Townhouse", "Terrace", "Townhouse", "ShopRow"],
    "market": ["ShopRow", "ShopRow", "Flats"],
    "offices": ["Office", "Tower", "Office", "Flats"],
    "harbour": ["Terrace", "Flats", "Terrace", "ShopRow"],
    "park": ["Flats", "Terrace"],
}
DEPTH = {"Flats": 14, "ShopRow": 10, "Terrace": 10, "Townhouse": 10, "Office": 20, "Tower": 20, "HotelFront": 14}
HOTEL_CELL = (9, 2)
STATION_CELL = (6, 10)


def build_town():
    town = Town("Town")
    lay_roads(town)
    roads = road_cells()
    corner_cells = set()
    for (i, j) in CORNER_BLOCKS:
        corner_cells |= {(i, j), (i + 1, j), (i, j + 1), (i + 1, j + 1)}
    counter = 0
    for j in range(0, 12):
        for i in range(0, 13):
            cell = (i, j)
            if cell in roads:
                continue
            cx, cz = town.centre(i, j)
            if j == 0:
                continue                                   # the beach
            yaw, side = facing(cell, roads - corner_cells)
            d = district(i, j)
            if cell == HOTEL_CELL:
                town.place("city/HotelFront", cx, 0, cz + 10 - DEPTH["HotelFront"] / 2.0 - 1, yaw=180, name="GrandHotel")
                continue
            if cell == STATION_CELL:
                town.place("city/Station", cx, 0, cz - 10 + 8 + 1, yaw=180, name="Station")
                continue
            if d == "park" and yaw is None or d == "park" and side != (0, 1) or yaw is None:
                if 0 < i < 12 and 0 < j < 11:
                    town.place("city/GrassPlot", cx, 0, cz)
                    for k, (dx, dz) in enumerate(((-5, -4), (5, 3), (-2, 6))):
                        town.place("city/TreeRound" if (i + j + k) % 2 else "city/TreeTall", cx + dx, 0, cz + dz)
                continue
            style = STYLE[d]
            kind = style[counter % len(style)]
            counter += 1
            depth = DEPTH[kind]
            # front at the cell's edge towards the street
            off = 10 - depth / 2.0
            bx, bz = cx + side[0] * off, cz + side[1] * off
            if kind == "Townhouse":
                along = (1, 0) if side[1] != 0 else (0, 1)
                for s in (-5, 5):
                    town.place("city/Townhouse", bx + along[0] * s, 0, bz + along[1] * s, yaw=yaw)
            else:
                town.place("city/" + kind, bx, 0, bz, yaw=yaw)
    # street lights on every other straight, at the kerb, arm over the road
    # (at the back of the pavement, and only on straights between two straights, so long buses turning at a
    # junction never swing into a post)
    for n, (i, j) in enumerate(sorted(STRAIGHT_X)):
        if (i - 1, j) in STRAIGHT_X and (i + 1, j) in STRAIGHT_X and n % 2 == 0:
            cx, cz = town.centre(i, j)
            town.place("city/StreetLight", cx, 0.15, cz - 8.8, yaw=0)
    for n, (i, j) in enumerate(sorted(STRAIGHT_Z)):
        if (i, j - 1) in STRAIGHT_Z and (i, j + 1) in STRAIGHT_Z:
            cx, cz = town.centre(i, j)
            town.place("city/StreetLight", cx - 8.8, 0.15, cz, yaw=90)
    # the seafront: benches and lights along the beach side of the promenade
    for x in range(40, 220, 30):
        town.place("city/Bench", x, 0.15, 11.5, yaw=180)
    return town


def streets_for_map():
    """Each street's middle as a pair of points for the small map, the first one's y the street's width."""
    out = []
    for a, b in EDGES:
        (ax, az), (bx, bz) = NODES[a], NODES[b]
        out.append([ax, 10, az])
        out.append([bx, 0, bz])
    return out


# ---- routes --------------------------------------------------------------------------------------------------

def unit(a, b):
    dx, dz = b[0] - a[0], b[1] - a[1]
    n = math.hypot(dx, dz)
    return (dx / n, dz / n)


def right(d):
    return (d[1], -d[0])


def add(p, d, s=1.0):
    return (p[0] + d[0] * s, p[1] + d[1] * s)


def arc(centre, r, a0, a1, step=3.0):
    """Points on a circle from angle a0 to a1 (radians, either way), about every `step` metres."""
    n = max(2, int(math.ceil(abs(a1 - a0) * r / step)))
    return [(centre[0] + r * math.cos(a0 + (a1 - a0) * k / n), centre[1] + r * math.sin(a0 + (a1 - a0) * k / n))
            for k in range(1, n)]


def lane_route(nodes, start_offset, end_offset):
    """The lane line through a list of junctions: from `start_offset` metres past the first junction to
    `end_offset` metres before the last one. Returns points and the legs (start index of each leg's straight)."""
    for a, b in zip(nodes, nodes[1:]):
        if (a, b) not in LINKED:
            raise SystemExit("no street from %s to %s" % (a, b))
    pts = []
    d0 = unit(NODES[nodes[0]], NODES[nodes[1]])
    pts.append(add(add(NODES[nodes[0]], d0, start_offset), right(d0), LANE))
    straights = []
    for k in range(1, len(nodes) - 1):
        prev, here, nxt = NODES[nodes[k - 1]], NODES[nodes[k]], NODES[nodes[k + 1]]
        d1, d2 = unit(prev, here), unit(here, nxt)
        straights.append((len(pts) - 1, d1))
        if nodes[k] == "R":
            pts.extend(roundabout(d1, d2))
            continue
        cross = d1[0] * d2[1] - d1[1] * d2[0]
        if abs(cross) < 1e-6:
            if d1[0] * d2[0] + d1[1] * d2[1] < 0:
                raise SystemExit("a route may not turn back at %s" % nodes[k])
            continue
        big = CORNER if nodes[k] in CORNERS else TURN
        r = big - LANE if cross < 0 else big + LANE      # right turns hug the inside
        corner = add(add(here, right(d1), LANE), right(d2), LANE)
        t1 = add(corner, d1, -r)
        t2 = add(corner, d2, r)
        centre = add(t1, d2, r)
        a0 = math.atan2(t1[1] - centre[1], t1[0] - centre[0])
        a1 = math.atan2(t2[1] - centre[1], t2[0] - centre[0])
        while a1 - a0 > math.pi:
            a1 -= 2 * math.pi
        while a0 - a1 > math.pi:
            a1 += 2 * math.pi
        pts.append(t1)
        pts.extend(arc(centre, r, a0, a1))
        pts.append(t2)
    dl = unit(NODES[nodes[-2]], NODES[nodes[-1]])
    straights.append((len(pts) - 1, dl))
    pts.append(add(add(NODES[nodes[-1]], dl, -end_offset), right(dl), LANE))
    return pts, straights


def roundabout(d_in, d_out):
    """Into the roundabout from the arm behind `d_in`, anticlockwise, out along `d_out`."""
    cx, cz = RING_CENTRE
    phi_in = math.atan2(-d_in[1], -d_in[0])
    phi_out = math.atan2(d_out[1], d_out[0])
    a0 = phi_in + math.radians(22)
    a1 = phi_out - math.radians(22)
    while a1 <= a0:
        a1 += 2 * math.pi
    entry = add(add((cx, cz), (-d_in[0], -d_in[1]), RING_ARM), right(d_in), LANE)
    leave = add(add((cx, cz), d_out, RING_ARM), right(d_out), LANE)
    ring = [(cx + RING * math.cos(a0), cz + RING * math.sin(a0))] + arc((cx, cz), RING, a0, a1, 3.5) + \
           [(cx + RING * math.cos(a1), cz + RING * math.sin(a1))]
    return [entry] + ring + [leave]


def length(pts):
    return sum(math.hypot(b[0] - a[0], b[1] - a[1]) for a, b in zip(pts, pts[1:]))


def along(pts, s):
    """Point and heading (unit vector) at distance s along a polyline."""
    acc = 0.0
    for a, b in zip(pts, pts[1:]):
        seg = math.hypot(b[0] - a[0], b[1] - a[1])
        if acc + seg >= s and seg > 0:
            u = (s - acc) / seg
            return (a[0] + (b[0] - a[0]) * u, a[1] + (b[1] - a[1]) * u), ((b[0] - a[0]) / seg, (b[1] - a[1]) / seg)
        acc += seg
    a, b = pts[-2], pts[-1]
    seg = math.hypot(b[0] - a[0], b[1] - a[1])
    return b, ((b[0] - a[0]) / seg, (b[1] - a[1]) / seg)


def densify(pts, step=10.0):
    """Long straights get a point every `step` metres, so the route reads evenly and stops can sit on points."""
    out = [pts[0]]
    for a, b in zip(pts, pts[1:]):
        seg = math.hypot(b[0] - a[0], b[1] - a[1])
        n = int(seg // step)
        for k in range(1, n + 1):
            if seg - k * step > 2.0:
                out.append((a[0] + (b[0] - a[0]) * k * step / seg, a[1] + (b[1] - a[1]) * k * step / seg))
        out.append(b)
    return out


# ---- the fifteen levels ----------------------------------------------------------------------------------------
# nodes: the junctions in driving order; stops: (leg, metres along that leg's straight, name); the last stop ends
# the route. share: the part of the level time a player may spare with the slowest bus.

LEVELS = [
    dict(title="First day on the promenade", nodes=["SW", "S", "SE"], start=34, stops=[(0, 60, "Pier"), (1, 55, "Lighthouse")],
         text="Your first shift! Drive along the promenade, stop in the marked box at the Pier, open the door for the passenger, then finish at the Lighthouse.",
         share=0.47),
    dict(title="Up to the market", nodes=["S", "M3", "R", "E5", "NE"], start=14,
         stops=[(0, 40, "Corn Exchange"), (2, 50, "Market East"), (3, 36, "Park Gates")],
         text="Pick up at the Corn Exchange, go round the market roundabout and drop off at the Park Gates.", share=0.43),
    dict(title="Old town", nodes=["SW", "W5", "W7", "M7"], start=34,
         stops=[(0, 60, "Chapel Street"), (2, 35, "Weavers Row"), (2, 75, "Old Town Square")],
         text="Up into the old town: mind the parked cars on Weavers Row.", share=0.40),
    dict(title="Station run", nodes=["W5", "W7", "NW", "N", "NE", "E5"], start=20,
         stops=[(2, 60, "Clock Tower"), (3, 22, "Station"), (4, 41, "Bandstand")],
         text="Collect the morning train crowd at the Station and take them to the Bandstand.", share=0.37),
    dict(title="Seafront and market", nodes=["SE", "S", "M3", "E3", "E5", "R", "W5"], start=34,
         stops=[(0, 60, "Beach Huts"), (2, 50, "Tram Depot"), (4, 50, "Fountain"), (5, 60, "Harbour Steps")],
         text="Along the sea, up past the depot and back through the market to the Harbour Steps.", share=0.35),
    dict(title="Park and offices", nodes=["E5", "E3", "M3", "R", "M7", "N", "NE"], start=14,
         stops=[(1, 35, "Boating Lake"), (1, 75, "Office Park"), (5, 50, "Goods Yard")],
         text="From the park past the offices, round the market and up to the Goods Yard.", share=0.32),
    dict(title="Round the town", nodes=["N", "NW", "W7", "W5", "SW", "S", "SE"], start=14,
         stops=[(0, 50, "Clock Tower"), (2, 20, "Castle Gate"), (3, 37, "Rope Walk"), (4, 60, "Pier"), (5, 50, "Sea Baths")],
         text="The long way round: from the Station side down through the old town to the Sea Baths.", share=0.30),
    dict(title="Guests for the Grand Hotel", nodes=["N", "NE", "E5", "E3", "SE", "S"], start=14,
         stops=[(1, 41, "Bandstand"), (2, 20, "Office Park"), (4, 41, "Grand Hotel")],
         text="Bring the guests down to the Grand Hotel. Park in the forecourt box and wait for the welcome.", share=0.27, hotel=True),
    dict(title="Checkpoint run", nodes=["SW", "S", "M3", "E3", "E5", "R", "W5"], start=34,
         stops=[(0, 60, "Pier"), (2, 50, "Tram Depot"), (4, 50, "Fountain"), (5, 60, "Harbour Steps")],
         text="Roadworks! Drive through every checkpoint gate, keep off the beach and out of the closed roads.", share=0.24,
         checkpoints=True, closed=[(120, 73), (220, 44), (20, 70)]),
    dict(title="Market day", nodes=["W5", "R", "M7", "W7", "W5", "R", "E5"], start=14,
         stops=[(0, 50, "Market Hall"), (2, 50, "Weavers Row"), (4, 30, "Corn Market"), (5, 55, "Market East")],
         text="Market day: twice round the market, with the old town full of parked vans.", share=0.20),
    dict(title="Evening express", nodes=["SW", "S", "SE", "E3", "E5", "R", "M7", "W7"], start=34,
         stops=[(0, 60, "Pier"), (1, 50, "Sea Baths"), (3, 15, "Office Park"), (4, 50, "Fountain"), (6, 25, "Weavers Row"), (6, 70, "Old Town Square")],
         text="The evening express crosses the whole town. Keep your speed up between the stops.", share=0.20),
    dict(title="School run", nodes=["NW", "N", "M7", "R", "M3", "E3", "E5", "NE", "N"], start=34,
         stops=[(0, 62, "Clock Tower"), (4, 50, "Tram Depot"), (6, 38, "Bandstand"), (7, 41, "Goods Yard"), (7, 80, "Station")],
         text="Children to collect all over town and only just enough time. Do not miss a stop box.", share=0.16),
    dict(title="Rush hour", nodes=["S", "M3", "R", "W5", "W7", "NW", "N", "NE", "E5"], start=14,
         stops=[(0, 40, "Corn Exchange"), (2, 50, "Market Hall"), (5, 60, "Clock Tower"), (6, 20, "Station"), (6, 59, "Goods Yard"), (7, 41, "Bandstand")],
         text="Rush hour: every stop is crowded and the clock is tight.", share=0.16),
    dict(title="Grand tour", nodes=["SW", "S", "SE", "E3", "E5", "R", "W5", "W7", "NW", "N", "NE", "E5"], start=34,
         stops=[(0, 60, "Pier"), (1, 50, "Sea Baths"), (3, 15, "Office Park"), (4, 50, "Market East"), (5, 60, "Harbour Steps"),
                (8, 60, "Clock Tower"), (9, 20, "Station"), (10, 41, "Bandstand")],
         text="The grand tour of the whole town: eight stops from the Pier to the Bandstand.", share=0.13),
    dict(title="Last bus home", nodes=["NE", "N", "M7", "W7", "W5", "R", "M3", "E3", "E5", "NE", "N"], start=34,
         stops=[(0, 60, "Goods Yard"), (2, 50, "Weavers Row"), (4, 50, "Market Hall"), (6, 50, "Tram Depot"), (8, 38, "Bandstand"), (9, 70, "Clock Tower")],
         text="The last bus of the night: every district of the town and not a second to lose.", share=0.11),
]


def reserve(nodes, k, at_start, start_offset):
    """Metres of a leg's street taken by the bend, turn or roundabout at one of its ends."""
    if at_start and k == 0:
        return start_offset
    node = nodes[k]
    if node == "R":
        return RING_ARM
    if node in CORNERS:
        return CORNER
    d1, d2 = unit(NODES[nodes[k - 1]], NODES[node]), unit(NODES[node], NODES[nodes[k + 1]])
    return 0.0 if abs(d1[0] * d2[1] - d1[1] * d2[0]) < 1e-6 else TURN


def plan_level(n, spec):
    nodes = spec["nodes"]
    for k in range(len(nodes) - 1):
        a = reserve(nodes, k, True, spec["start"])
        b = reserve(nodes, k + 1, False, 0) if k + 1 < len(nodes) - 1 else 0.0
        street = math.hypot(NODES[nodes[k + 1]][0] - NODES[nodes[k]][0], NODES[nodes[k + 1]][1] - NODES[nodes[k]][1])
        if a + b > street + 2:
            raise SystemExit("Level%d: %s-%s is %.0f m, too short for the turns at its ends (%.0f + %.0f)" % (n, nodes[k], nodes[k + 1], street, a, b))
    pts, _ = lane_route(nodes, spec["start"], 0.0)
    k0, d0, _ = spec["stops"][0]
    if k0 == 0 and d0 - spec["start"] < 25:
        raise SystemExit("Level%d: the first stop is only %.0f m from the start" % (n, d0 - spec["start"]))
    stops = []
    for k, dist, name in spec["stops"]:
        d = unit(NODES[nodes[k]], NODES[nodes[k + 1]])
        stops.append((add(add(NODES[nodes[k]], d, dist), right(d), LANE), d, name))
    pts = densify(pts)
    # every stop sits on a route point, in order along the way
    at = 0
    for p, d, name in stops:
        for i in range(at, len(pts) - 1):
            a_, b_ = pts[i], pts[i + 1]
            seg = math.hypot(b_[0] - a_[0], b_[1] - a_[1])
            if seg < 1e-6:
                continue
            u = ((p[0] - a_[0]) * (b_[0] - a_[0]) + (p[1] - a_[1]) * (b_[1] - a_[1])) / (seg * seg)
            side = abs((p[0] - a_[0]) * (b_[1] - a_[1]) - (p[1] - a_[1]) * (b_[0] - a_[0])) / seg
            if -1e-6 <= u <= 1 + 1e-6 and side < 0.3:
                if u * seg < 0.05:
                    at = i
                elif (1 - u) * seg < 0.05:
                    at = i + 1
                else:
                    pts.insert(i + 1, p)
                    at = i + 1
                break
        else:
            raise SystemExit("Level%d: cannot put stop %s on the route" % (n, name))
    last_p, last_d, _ = stops[-1]
    pts = pts[:at + 1] + [add(last_p, last_d, 12.0)]
    # a stop's box (20 m) lies on straight street, whichever bus stands in it
    for p, d, name in stops:
        i = min(range(len(pts)), key=lambda q: (pts[q][0] - p[0]) ** 2 + (pts[q][1] - p[1]) ** 2)
        for step in (-1, 1):
            run, q = 0.0, i
            while run < 10.2 and 0 <= q + step < len(pts):
                a_, b_ = pts[q], pts[q + step]
                seg = math.hypot(b_[0] - a_[0], b_[1] - a_[1])
                if seg > 1e-6:
                    u = ((b_[0] - a_[0]) * step / seg, (b_[1] - a_[1]) * step / seg)
                    if abs(u[0] - d[0]) > 0.02 or abs(u[1] - d[1]) > 0.02:
                        raise SystemExit("Level%d: stop %s is not on 11 m of straight street each way" % (n, name))
                run += seg
                q += step
    return pts, stops


def dist_to_last_stop(cut, p):
    return math.hypot(cut[-1][0] - p[0], cut[-1][1] - p[1])


# ---- prefabs ---------------------------------------------------------------------------------------------------

def rect(anchor, pos, size):
    return {"type": "UiRect", "anchorMin": anchor, "anchorMax": anchor, "position": pos, "size": size}


def text(t, size, colour="#FFFFFF", bold=True):
    return {"type": "UiText", "text": t, "fontSize": size, "color": colour, "bold": bold}


def box(name, pos, size, colour, shape="Box", collider=False, rot=None, extra=None):
    o = {"name": name, "position": pos, "components": [{"type": "MeshRenderer", "shape": shape, "size": size, "color": colour}]}
    if rot:
        o["rotation"] = rot
    if collider:
        o["components"].insert(0, {"type": "BoxCollider", "size": size})
    if extra:
        o["components"].extend(extra)
    return o


PEOPLE = ["WomanCoat", "ManTall", "Student", "Elder", "WomanJeans", "Worker", "ManStout", "Child"]


def passenger(name, at, kind, walker):
    """A waiting passenger, one of the people models; the one who boards walks its path into the bus when the
    stop says so (its own animator swings the model's limbs)."""
    figure = {"prefab": "people/" + kind, "name": "Figure", "overrides": {":PoseAnimator.Enabled": False}}
    if not walker:
        return {"prefab": "people/" + kind, "name": name, "tag": "passengers", "position": at, "rotation": [0, 270, 0]}
    comps = [{"type": "CapsuleCollider", "radius": 0.3, "height": 1.7, "center": [0, 0.85, 0]},
             {"type": "PoseAnimator", "poses": {"walk": "Walk"}},
             {"type": "WaypointFollower", "path": None, "speed": 1.4, "Enabled": False},
             {"type": "SoundSource", "clip": "footstep", "spatial": True, "nearDistance": 8, "farDistance": 40},
             {"type": "Footsteps", "stride": 0.7, "volume": 0.6}]
    return {"name": name, "tag": "passengers", "position": at, "rotation": [0, 270, 0], "components": comps, "children": [figure]}


COATS = ["#C0392B", "#2E86C1", "#27AE60", "#D68910", "#8E44AD", "#16A085"]


def stop_root(name, script, fields, last=False):
    """Everything a bus stop is: the box on the road, its bay marking, arrow, shelter, sign, passengers with their
    way into the door, the arrival volume, the parking camera and the meter and door button on its own canvas."""
    group = []
    n_pass = 4 if last else 2
    for k in range(n_pass):
        walker = k == 0
        group.append(passenger("Passenger%d" % (k + 1) if k else "Passenger", [3.7 + 0.9 * (k % 2), 0.15, 0.6 - 1.1 * k],
                               PEOPLE[(k + (3 if last else 0)) % len(PEOPLE)], walker))
    # the walker's way into the door; a sibling of the passengers, since a follower reads its points where they are
    path = {"name": "Path", "children": [{"name": "P1", "position": [2.9, 0.15, 0.3]}, {"name": "P2", "position": [1.75, 0, 0.05]}]}
    canvas_children = [
        {"name": "Meter", "active": False, "components": [rect([0.5, 1], [0, -250], [112, 112]),
                                                           {"type": "UiImage", "color": "#F5B800", "fillMethod": "Radial", "fillAmount": 0, "cornerRadius": 66}],
         "children": [{"name": "Label", "components": [rect([0.5, 0.5], [0, -78], [170, 40]), {"type": "UiImage", "color": "#0E1626C8", "cornerRadius": 20, "hitTarget": False}],
                       "children": [{"name": "Text", "components": [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}, text("PARKING", 20)]}]}]},
    ]
    if not last:
        canvas_children.append(
            {"name": "Door", "active": False, "components": [rect([0.5, 1], [0, -120], [260, 84]),
                                                              {"type": "UiImage", "color": "#1E88E5", "cornerRadius": 20},
                                                              {"type": "UiButton"}],
             "children": [{"name": "Label", "components": [rect([0.5, 0.5], [0, 0], [240, 60]), text("OPEN DOOR", 26)]}]})
    bay = {"name": "Bay", "position": [0, 0.03, 0], "children": [
        box("Left", [-2.1, 0, 0], [0.25, 0.02, 20], "#F5C400", shape="Plane"),
        box("Right", [2.1, 0, 0], [0.25, 0.02, 20], "#F5C400", shape="Plane"),
        box("Front", [0, 0, 10], [4.45, 0.02, 0.25], "#F5C400", shape="Plane"),
        box("Back", [0, 0, -10], [4.45, 0.02, 0.25], "#F5C400", shape="Plane"),
        box("Word", [0, 0, 7.5], [2.6, 0.02, 1.2], "#F5C400", shape="Plane"),
    ]}
    arrow = {"name": "arrow", "position": [0, 6.0, 0], "children": [
        box("Stem", [0, 1.3, 0], [0.35, 1.6, 0.35], "#FFB300"),
        box("Head", [0, 0, 0], [1.1, 1.1, 0.35], "#FFB300", rot=[0, 0, 45]),
        box("Back", [0, 0, 0], [1.1, 1.1, 0.35], "#FFB300", rot=[0, 90, 45]),
    ]}
    root = {
        "name": name,
        "components": [{"type": "BoxCollider", "isTrigger": True, "size": [4.2, 4, 21], "center": [0, 2, 0]},
                       dict({"type": script}, **fields)],
        "children": [
            bay, arrow,
            {"prefab": "city/BusShelter", "name": "Shelter", "position": [5.2, 0.15, -1.5], "rotation": [0, 270, 0]},
            {"prefab": "city/BusStopSign", "name": "Sign", "position": [3.2, 0.15, 3.5], "rotation": [0, 270, 0]},
            # the waiting people murmur until they have boarded
            {"name": "Characters", "children": group, "components": [
                {"type": "SoundSource", "clip": "crowd", "loop": True, "spatial": True, "nearDistance": 8, "farDistance": 60},
                {"type": "CrowdMurmur", "volume": 0.55, "people": ["./" + p["name"] for p in group]}]},
            path,
            {"name": "Arrival", "position": [1.75, 1, 0],
             "components": [{"type": "BoxCollider", "isTrigger": True, "size": [0.7, 2, 1.6]},
                            {"type": "PassengerEndPositionFinalPosition" if last else "PassengerEndPosition"}]},
            {"name": "ParkingCamera", "active": False, "position": [9, 4.5, -13], "rotation": [10, -32, 0],
             "components": [{"type": "CameraView", "fieldOfView": 55, "skyColor": "#8CC4F0", "fogStart": 150, "fogEnd": 700}]},
            {"name": "Canvas", "components": [{"type": "UiCanvas", "sortOrder": 2}], "children": canvas_children},
        ],
    }
    return root


def write_prefabs():
    os.makedirs(PREFABS, exist_ok=True)
    common = {"MainCamera": "/Main Camera", "ParkingCamera": "./ParkingCamera", "parkingImage": "./Canvas/Meter"}
    stop = stop_root("BusStop", "ParkingPositionScript", dict(common, OpenGateButton="./Canvas/Door"))
    last = stop_root("LastStop", "FinalPositionScript", dict(common, Characters="./Characters"), last=True)
    write(os.path.join(PREFABS, "BusStop.prefab.json"), """
An intermediate bus stop (written by tools/levels/make_career.py: change the script, not this file).
A level sets FinalPosition (the next stop), the door button's click and the passenger's path to its own objects.""",
          {"root": stop})
    write(os.path.join(PREFABS, "LastStop.prefab.json"), """
The last stop of a route, its group of passengers waiting (written by tools/levels/make_career.py).""", {"root": last})

    hotel = {
        "name": "HotelFinale",
        "components": [{"type": "BoxCollider", "isTrigger": True, "size": [4.6, 4, 21], "center": [0, 2, 0]},
                       {"type": "Hotelfinallparking", "parkingimage": "./Canvas/Meter"}],
        "children": [
            {"name": "parking path", "position": [0, 0.03, 0], "children": [
                box("Left", [-2.3, 0, 0], [0.3, 0.02, 20], "#E8C547", shape="Plane"),
                box("Right", [2.3, 0, 0], [0.3, 0.02, 20], "#E8C547", shape="Plane"),
                box("Front", [0, 0, 10], [4.9, 0.02, 0.3], "#E8C547", shape="Plane"),
                box("Back", [0, 0, -10], [4.9, 0.02, 0.3], "#E8C547", shape="Plane"),
                box("Arrow", [0, 8, 0], [1.8, 1.0, 1.8], "#E8C547", shape="Wedge", rot=[90, 0, 0]),
            ]},
            box("Turntable", [0, 0.02, 0], [10, 0.04, 10], "#B49A6A", shape="Cylinder"),
            box("CarpetL", [3.6, 0.16, -2], [1.2, 0.02, 6], "#A01C2C", shape="Plane"),
            {"prefab": "people/ManTall", "name": "Doorman", "position": [4.2, 0.15, 1], "rotation": [0, 270, 0]},
            {"name": "Canvas", "components": [{"type": "UiCanvas", "sortOrder": 2}], "children": [
                {"name": "Meter", "components": [rect([0.5, 1], [0, -250], [112, 112]),
                                                 {"type": "UiImage", "color": "#E8C547", "fillMethod": "Radial", "fillAmount": 0, "cornerRadius": 66, "Enabled": False}]},
            ]},
        ],
    }
    write(os.path.join(PREFABS, "HotelFinale.prefab.json"), """
The Grand Hotel's forecourt: park in the box, the meter fills, the bus turns on the turntable and the level
completes 6 s later (written by tools/levels/make_career.py). A level sets car1..car6 and car1com..car6com.""", {"root": hotel})

    gate = {"name": "CheckpointGate", "tag": "CheckPoint",
            "components": [{"type": "BoxCollider", "isTrigger": True, "size": [10, 5, 1.5], "center": [0, 2.5, 0]}],
            "children": [box("PostL", [-5.3, 2.5, 0], [0.4, 5, 0.4], "#F2F2F2"), box("PostR", [5.3, 2.5, 0], [0.4, 5, 0.4], "#F2F2F2"),
                         box("Banner", [0, 5.2, 0], [11, 0.9, 0.25], "#1E88E5"),
                         box("Stripe", [0, 0.03, 0], [10, 0.02, 0.8], "#1E88E5", shape="Plane")]}
    write(os.path.join(PREFABS, "CheckpointGate.prefab.json"), """
A checkpoint gate across a street (tag CheckPoint): the bus's LookAtCheckPoint counts it and it goes away
(written by tools/levels/make_career.py).""", {"root": gate})

    closed = {"name": "ClosedRoad", "tag": "levelfailed",
              "components": [{"type": "BoxCollider", "isTrigger": True, "size": [10, 4, 3], "center": [0, 2, 0]}],
              "children": [{"prefab": "city/Barrier", "name": "Barrier1", "position": [-2.5, 0, 2.5]},
                           {"prefab": "city/Barrier", "name": "Barrier2", "position": [2.5, 0, 2.5]},
                           {"prefab": "city/Cone", "name": "Cone1", "position": [-3.5, 0, -1]},
                           {"prefab": "city/Cone", "name": "Cone2", "position": [0, 0, -1]},
                           {"prefab": "city/Cone", "name": "Cone3", "position": [3.5, 0, -1]},
                           box("Sign", [0, 1.6, 2.9], [2.6, 1.2, 0.1], "#D32F2F")]}
    write(os.path.join(PREFABS, "ClosedRoad.prefab.json"), """
A closed road (tag levelfailed): driving into it fails the level (written by tools/levels/make_career.py).""", {"root": closed})

    town = build_town()
    sea = [
        box("Sand", [120, 0.012, -15], [320, 1, 50], "#E4D3A0", shape="Plane"),
        box("Sea", [120, 0.006, -240], [2000, 1, 400], "#2E6FA0", shape="Plane"),
        box("Surf", [120, 0.015, -39.5], [320, 1, 1.2], "#DCEAF2", shape="Plane"),
        box("PierDeck", [60, 0.6, -35], [6, 0.3, 60], "#8A6A4A"),
    ]
    for k, x in enumerate(range(80, 200, 12)):
        sea.append(box("Hut%d" % (k + 1), [x, 1.2, -6], [3, 2.4, 2.6], ["#E57373", "#64B5F6", "#FFF176", "#81C784"][k % 4]))
    # The beach never moves: baked with the streets instead of drawn one by one every frame.
    for o in sea:
        o["components"][0]["isStatic"] = True
    root = {"name": "CareerTown", "children": town.objects()[0]["children"] + [{"name": "Seafront", "children": sea}]}
    write(os.path.join(PREFABS, "CareerTown.prefab.json"), """
The career town: streets of the city kit, its districts' buildings, street lights, the beach and the sea
(written by tools/levels/make_career.py: change the script, not this file).""", {"root": root})


# ---- level scenes ----------------------------------------------------------------------------------------------

BUSES = ["CityBus", "ArticulatedBus", "DoubleDecker", "Coach", "SchoolBus", "Minibus"]


def yaw_of(d):
    return math.degrees(math.atan2(d[0], d[1])) % 360


def level_time(n, spec, length_m, stops):
    times = {}
    if os.path.exists(TIMES):
        with open(TIMES) as f:
            times = json.load(f)
    slowest = times.get("Level%d" % n)
    if slowest is None:
        slowest = length_m / 6.5 + 14 * len(stops) + 6
    return int(math.ceil(slowest / (1 - spec["share"]) / 5.0) * 5)


def parked_cars(pts, spec, n):
    """Cars parked at the kerbs of the streets the route uses, never in its way."""
    cars = []
    if n < 3:
        return cars
    kinds = ["CarHatchBlue", "CarSaloonGrey", "CarHatchRed", "CarSaloonWhite", "CarHatchYellow"]
    k = 0
    # the longest bus stands 9 m behind the start and 9 m beyond the end
    d0, d1 = unit(pts[0], pts[1]), unit(pts[-2], pts[-1])
    room = densify([add(pts[0], d0, -14.0)] + list(pts) + [add(pts[-1], d1, 6.0)], 2.0)
    for a, b in zip(spec["nodes"], spec["nodes"][1:]):
        pa, pb = NODES[a], NODES[b]
        d = unit(pa, pb)
        seg = math.hypot(pb[0] - pa[0], pb[1] - pa[1])
        # clear of the junctions, where long buses swing their front and tail wide
        s = 27.0
        while s < seg - 26:
            for side in (1, -1):
                p = add(add(pa, d, s), right(d), side * 4.0)
                clear = min(math.hypot(q[0] - p[0], q[1] - p[1]) for q in room)
                if clear > 5.2 and (k * 7 + n) % 3 != 0:
                    cars.append((p, d, kinds[k % len(kinds)]))
                k += 1
            s += 9.0 if n >= 10 else 15.0
    return cars


def write_level(n, spec):
    pts, stops = plan_level(n, spec)
    length_m = length(pts)
    lt = level_time(n, spec, length_m, stops)
    start_d = unit(pts[0], pts[1])
    start = [pts[0][0], 0.05, pts[0][1]]

    stop_objs = []
    names = []
    for k, (p, d, name) in enumerate(stops):
        last = k == len(stops) - 1
        path = "/Levels/Stops/%s" % name
        names.append(path)
        o = {"prefab": "career/" + ("HotelFinale" if last and spec.get("hotel") else "LastStop" if last else "BusStop"),
             "name": name, "position": [p[0], 0, p[1]], "rotation": [0, yaw_of(d), 0]}
        if k > 0:
            o["active"] = False
        ov = {}
        if not last:
            ov[":ParkingPositionScript.FinalPosition"] = "/Levels/Stops/%s" % stops[k + 1][2]
            ov["Canvas/Door:UiButton.onClick"] = [{"target": "/LevelUI/Sounds/buttonclick:SoundSource", "call": "Play"},
                                                   {"target": path + ":ParkingPositionScript", "call": "DoorOpenButtonClicked"}]
        if last and spec.get("hotel"):
            for b in range(6):
                ov[":Hotelfinallparking.car%d" % (b + 1)] = "/Cars/" + BUSES[b]
                ov[":Hotelfinallparking.car%dcom" % (b + 1)] = "/Cars/" + BUSES[b]
        else:
            ov["Characters/Passenger:WaypointFollower.path"] = path + "/Path"
        o["overrides"] = ov
        stop_objs.append(o)

    level_children = [
        {"name": "Route", "components": [{"type": "RoutePath", "points": [[num(x), 0, num(z)] for x, z in pts],
                                          "stops": names}]},
        {"name": "Stops", "children": stop_objs},
        {"name": "BusMarker", "position": [start[0], 40, start[2]], "rotation": [0, 0, 90],
         "components": [{"type": "CarPointerScript"}]},
        {"name": "MiniMap", "components": [{"type": "RouteMiniMap", "route": "/Levels/Route", "marker": "/Levels/BusMarker",
                                            "streets": streets_for_map(), "size": 180, "marginTop": 272, "marginRight": 14}]},
    ]
    cars = parked_cars(pts, spec, n)
    if cars:
        traffic = {"name": "Traffic", "components": [{"type": "EnableTrafficColliders",
                                                      "trafficCars": ["/Levels/Traffic/Car%d/Colliders" % (i + 1) for i in range(len(cars))]}],
                   "children": []}
        for i, (p, d, kind) in enumerate(cars):
            traffic["children"].append({"prefab": "city/" + kind, "name": "Car%d" % (i + 1), "position": [p[0], 0, p[1]],
                                        "rotation": [0, yaw_of(d), 0], "overrides": {"Colliders:BoxCollider.Enabled": False}})
        level_children.append(traffic)

    bus_children = None
    if spec.get("checkpoints"):
        level_children.extend(checkpoint_objects(pts, spec))
    if spec.get("hotel") or spec.get("checkpoints"):
        comps = [{"type": "BoxCollider", "size": [0.8, 0.8, 0.8]}]
        if spec.get("checkpoints"):
            comps += [{"type": "LookAtCheckPoint"}, {"type": "CheckPointScript", "checkpointpath": "/Levels/RouteArrows"}]
        bus_children = [{"name": "Seat", "tag": "sitcar", "position": [0, 1.6, 0], "components": comps}]

    cars_children = []
    for b in BUSES:
        o = {"prefab": b, "name": b, "active": False, "position": start, "rotation": [0, num(yaw_of(start_d)), 0]}
        if bus_children:
            o["children"] = bus_children
        cars_children.append(o)

    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [start[0], 6, start[2] - 14],
         "components": [{"type": "CameraView", "fieldOfView": 60, "skyColor": "#8CC4F0", "fogStart": 160, "fogEnd": 700},
                        {"type": "FollowCamera", "distance": 14, "height": 5, "lookHeight": 2}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "LightSource", "color": [1, 0.96, 0.88], "intensity": 1.1}]},
        {"name": "Ground", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "size": [2000, 1, 2000]}],
         "children": [{"name": "Grass", "position": [0, 0.5, 0], "components": [
             {"type": "MeshRenderer", "shape": "Plane", "size": [2000, 1, 2000], "color": "#6E9A52", "isStatic": True}]}]},
        {"prefab": "career/CareerTown", "name": "Town"},
        {"name": "Levels", "children": level_children},
        {"name": "Cars", "tag": "Cars", "children": cars_children},
        {"name": "VehicleManager", "components": [{"type": "VehicleStandardInput"}, {"type": "VehicleManager", "cameraController": "/Main Camera"},
                                                  {"type": "VehicleTelemetry", "show": False}]},
        {"name": "AdsManager", "components": [{"type": "AdsPluginScript"}, {"type": "AdWarmUp"}]},
        {"prefab": "CareerLevelUI", "name": "LevelUI", "overrides": {
            ":GameplayScript.LevelTime": lt,
            "Canvas/Objective/Panel/Header/Title:UiText.text": "LEVEL %d: %s" % (n, spec["title"].upper()),
            "Canvas/Objective/Panel/Text:UiText.text": spec["text"],
            "Canvas/HUD/Hint/Text:UiText.text": "%d stops: %s" % (len(stops), " - ".join(s[2] for s in stops)),
        }},
    ]
    write(os.path.join(SCENES, "Level%d.scene.json" % n), """
Career level %d, "%s": %d stops, %.0f m of route, %d s (written by tools/levels/make_career.py: change the
script, not this file).""" % (n, spec["title"], len(stops), length_m, lt), {"objects": objects})
    return length_m, stops, lt


def straight_at(pts, s):
    """The first place from s on where the route runs straight for 12 m either way (a gate stands square)."""
    total = length(pts)
    while s < total - 12:
        p, d = along(pts, s)
        a, da = along(pts, s - 12)
        b, db = along(pts, s + 12)
        if abs(da[0] - d[0]) + abs(da[1] - d[1]) < 1e-3 and abs(db[0] - d[0]) + abs(db[1] - d[1]) < 1e-3:
            return p, d
        s += 2.0
    raise SystemExit("no straight street for a gate")


def checkpoint_objects(pts, spec):
    """Gates across the route, closed roads off it, the beach as a crash zone and the sea wall as the end."""
    gates = []
    total = length(pts)
    for k, frac in enumerate((0.18, 0.42, 0.62, 0.84)):
        p, d = straight_at(pts, total * frac)
        # the gate spans the whole street, centred on its middle
        mid = add(p, right(d), -LANE)
        gates.append({"prefab": "career/CheckpointGate", "name": "Gate%d" % (k + 1), "position": [mid[0], 0, mid[1]],
                      "rotation": [0, num(yaw_of(d)), 0]})
    closed = []
    for k, (x, z) in enumerate(spec["closed"]):
        closed.append({"prefab": "career/ClosedRoad", "name": "Closed%d" % (k + 1), "position": [x, 0, z]})
    # arrows on the road lead to the first gate and go once the bus gets there
    arrows = {"name": "RouteArrows", "children": []}
    first = gates[0]["position"]
    for k, frac in enumerate((0.04, 0.08, 0.12, 0.16)):
        p, d = along(pts, total * frac)
        arrows["children"].append(box("Arrow%d" % (k + 1), [p[0], 0.04, p[1]], [1.6, 0.02, 3.2], "#1E88E5", shape="Plane",
                                      rot=[0, num(yaw_of(d)), 0]))
    marker = {"name": "MarkerTrigger", "tag": "checkpoint", "position": [first[0], 2, first[2]], "rotation": gates[0]["rotation"],
              "components": [{"type": "BoxCollider", "isTrigger": True, "size": [10, 4, 2]}]}
    beach = {"name": "Beach", "tag": "GameOver", "position": [120, 1, -12],
             "components": [{"type": "BoxCollider", "isTrigger": True, "size": [320, 2, 36]}]}
    seawall = {"name": "SeaEdge", "tag": "EndPoint", "position": [120, 1, -42],
               "components": [{"type": "BoxCollider", "isTrigger": True, "size": [320, 2, 4]}]}
    return [{"name": "Checkpoints", "children": gates}, {"name": "ClosedRoads", "children": closed}, arrows, marker, beach, seawall]


def write_game_over():
    def button(name, label, colour, x, call):
        return {"name": name, "components": [rect([0.5, 0.5], [x, 120], [260, 84]), {"type": "UiImage", "color": colour, "cornerRadius": 20},
                                             {"type": "UiButton", "onClick": [{"target": "/Screen:GameOverScreen", "call": call}]}],
                "children": [{"name": "Label", "components": [rect([0.5, 0.5], [0, 0], [240, 60]), text(label, 28)]}]}
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [150, 7, -25], "rotation": [10, -20, 0],
         "components": [{"type": "CameraView", "fieldOfView": 60, "skyColor": "#8CC4F0", "fogStart": 160, "fogEnd": 700}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "LightSource", "color": [1, 0.96, 0.88], "intensity": 1.1}]},
        {"name": "Ground", "position": [0, 0, 0], "components": [
            {"type": "MeshRenderer", "shape": "Plane", "size": [2000, 1, 2000], "color": "#6E9A52", "isStatic": True}]},
        {"prefab": "career/CareerTown", "name": "Town"},
        {"name": "Sounds", "children": [{"name": "buttonclick", "components": [{"type": "SoundSource", "clip": "buttonclick"}]}]},
        {"name": "Screen", "components": [{"type": "GameOverScreen", "message": "/Canvas/Panel/Message", "detail": "/Canvas/Panel/Detail"}]},
        {"name": "Canvas", "components": [{"type": "UiCanvas"}], "children": [
            {"name": "Shade", "components": [{"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
                                             {"type": "UiImage", "color": "#0A101CA0"}]},
            {"name": "Panel", "components": [rect([0.5, 0.5], [0, 0], [680, 380]), {"type": "UiImage", "color": "#15203AEE", "cornerRadius": 24}],
             "children": [
                 {"name": "Title", "components": [rect([0.5, 0.5], [0, -130], [640, 50]), text("GAME OVER", 30, "#F6C431")]},
                 {"name": "Message", "components": [rect([0.5, 0.5], [0, -60], [640, 80]), text("Crash!", 56)]},
                 {"name": "Detail", "components": [rect([0.5, 0.5], [0, 20], [620, 60]), text("", 22, "#D6DEEA", bold=False)]},
                 button("Retry", "TRY AGAIN", "#34A853", -150, "RetryButtonClicked"),
                 button("Menu", "MAIN MENU", "#1E88E5", 150, "MenuButtonClicked"),
             ]},
        ]},
    ]
    write(os.path.join(SCENES, "Game Over.scene.json"), """
Where a checkpoint route ends: why (a crash or a closed road) and the way back (written by
tools/levels/make_career.py).""", {"objects": objects})


def main():
    only_lengths = "--lengths" in sys.argv
    if not only_lengths:
        write_prefabs()
        write_game_over()
    for n, spec in enumerate(LEVELS, start=1):
        if only_lengths:
            pts, stops = plan_level(n, spec)
            print("Level%d %-28s %5.0f m  %d stops" % (n, spec["title"], length(pts), len(stops)))
            continue
        length_m, stops, lt = write_level(n, spec)
        print("Level%d %-28s %5.0f m  %d stops  %3d s" % (n, spec["title"], length_m, len(stops), lt))


if __name__ == "__main__":
    main()
