"""Lays out city-kit pieces for level scripts (plain python3, no Blender needed).

    from city_layout import Town
    t = Town("Street", origin=(0, 0))
    t.road("RoadStraight", 0, 0)              # cell (0, 0): centre at x = 0, z = 0
    t.road("RoadCurve", 1, 0, turn=90)        # turned a quarter to the right
    t.place("city/BusShelter", 9, 0.15, 0, yaw=-90)
    objects = t.objects()                     # scene objects (one parent with prefab instances)

Cells are 20 m squares; cell (i, j) is centred on (origin.x + 20 i, origin.z + 20 j). `turn` is the yaw in
degrees (0, 90, 180 or 270; 90 turns a piece's +Z side to face +X). Multi-cell pieces (RoadCurveWide 2 x 2,
Roundabout 3 x 3) are placed by the cell at their south-west corner; `SIZE` gives their extent.
`ends(piece, x, z, turn)` gives the world points where a piece's roads end, so a script can check that
neighbours meet (two pieces join where they share an end point).
"""

CELL = 20.0

# cells wide (x) and deep (z) before turning
SIZE = {"RoadCurveWide": (2, 2), "Roundabout": (3, 3)}

# where each piece's roads end, (x, z) from the piece centre before turning: the middle of the carriageway
ROAD_ENDS = {
    "RoadStraight": [(0, 10), (0, -10)],
    "RoadZebra": [(0, 10), (0, -10)],
    "RoadBusBay": [(0, 10), (0, -10)],
    "RoadEnd": [(0, -10)],
    "RoadT": [(0, 10), (0, -10), (10, 0)],
    "RoadX": [(0, 10), (0, -10), (10, 0), (-10, 0)],
    "RoadCurve": [(0, -10), (10, 0)],
    "RoadCurveWide": [(-10, -20), (20, 10)],
    "Roundabout": [(0, 30), (0, -30), (30, 0), (-30, 0)],
}


def turned(x, z, turn):
    """A point of a piece after turning it by `turn` degrees (90 takes +Z to +X)."""
    import math
    a = math.radians(turn)
    c, s = math.cos(a), math.sin(a)
    return (round(x * c + z * s, 3) + 0.0, round(-x * s + z * c, 3) + 0.0)


def ends(piece, cx, cz, turn=0):
    """The world (x, z) of each road end of a piece centred on (cx, cz) and turned by `turn`."""
    return [(cx + p[0], cz + p[1]) for p in (turned(x, z, turn) for x, z in ROAD_ENDS.get(piece, []))]


def _num(x):
    r = round(float(x), 3)
    return int(r) if r == int(r) else r


class Town:
    def __init__(self, name, origin=(0.0, 0.0)):
        self.name = name
        self.origin = origin
        self.children = []
        self._used = {}

    def centre(self, i, j, piece=None, turn=0):
        w, d = SIZE.get(piece, (1, 1))
        if int(round(turn / 90.0)) % 2 == 1:
            w, d = d, w
        return (self.origin[0] + CELL * (i + (w - 1) / 2.0), self.origin[1] + CELL * (j + (d - 1) / 2.0))

    def _name(self, base):
        n = self._used.get(base, 0) + 1
        self._used[base] = n
        return base if n == 1 else "%s%d" % (base, n)

    def road(self, piece, i, j, turn=0, name=None):
        x, z = self.centre(i, j, piece, turn)
        return self.place("city/" + piece, x, 0.0, z, yaw=turn, name=name)

    def place(self, prefab, x, y, z, yaw=0, name=None, overrides=None):
        entry = {"prefab": prefab, "name": name or self._name(prefab.split("/")[-1])}
        entry["position"] = [_num(x), _num(y), _num(z)]
        if yaw % 360:
            entry["rotation"] = [0, _num(yaw % 360), 0]
        if overrides:
            entry["overrides"] = overrides
        self.children.append(entry)
        return entry

    def objects(self):
        return [{"name": self.name, "children": self.children}]
