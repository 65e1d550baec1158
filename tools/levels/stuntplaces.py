"""The five places of the stunt courses and the fifteen courses laid in them."""
import math
import stuntprefabs as P

box = lambda name, pos, size, colour, rot=0, collide=True, **kw: {
    "name": name, "position": list(pos), "rotation": [0, rot, 0],
    "components": ([P.comp("BoxCollider", size=list(size))] if collide else []) + [P.mesh("Box", size, colour, isStatic=True, **kw)]}
cyl = lambda name, pos, size, colour, collide=False: {
    "name": name, "position": list(pos),
    "components": ([P.comp("CapsuleCollider", radius=size[0] / 2, height=size[1])] if collide else []) + [P.mesh("Cylinder", size, colour, isStatic=True)]}
plane = lambda name, pos, size, colour, rot=0: {
    "name": name, "position": list(pos), "rotation": [0, rot, 0], "components": [P.mesh("Plane", [size[0], 1, size[1]], colour, isStatic=True)]}


def flat_ground(colour, size=1600):
    return [{"name": "Ground", "position": [0, -0.5, 0], "components": [P.comp("BoxCollider", size=[size, 1, size])],
             "children": [plane("Surface", [0, 0.5, 0], [size, size], colour)]}]


class Place:
    flat = True
    sky, fog, fog_start, fog_end = "#8CC4F0", "#BFD6E8", 160, 700
    sun = [50, -30, 0]
    ambient = [0.36, 0.39, 0.45]
    deck = "#6E6E72"
    title = ""

    def ground(self, course):
        return flat_ground("#5E8C4A")

    def scenery(self, course):
        return []

    def fail_volume(self, course):
        return None

    def road_marks(self, course, colour="#3C3F46", width=9.0):
        """A drawn road along the course on flat ground: pieces along straights and arcs."""
        out, s, road = [], -10.0, course.road
        while s < road.s + 10:
            leg = [l for l in road.legs if l[0] <= max(min(s, road.s), 0) <= l[1] + 1e-6]
            step = 6.0 if leg and leg[0][2] == "arc" else 40.0
            e = min(s + step, road.s + 10)
            mid = min(max((s + e) / 2, 0), road.s)
            x, z, h = road.at(mid)
            if (s + e) / 2 < 0 or (s + e) / 2 > road.s:
                r = math.radians(h)
                d = (s + e) / 2 - mid
                x, z = x + math.sin(r) * d, z + math.cos(r) * d
            out.append(plane("Lane%d" % (len(out) + 1), [x, course.y + 0.015, z], [width, e - s + (0.8 if step < 40 else 0)], colour, h))
            s = e
        return out


def clear_of_road(course, items, room=11.0):
    """Scenery that would stand on or beside the road is left out (a corner swings the road wide)."""
    pts = course.route()[0]
    out = []
    for it in items:
        if "prefab" in it:   # a kit piece: kept well off the road
            x, _, z = it["position"]
            reach = room + it.pop("reach", 10.0)
            if any((p[0] - x) ** 2 + (p[2] - z) ** 2 < reach * reach for p in pts):
                continue
            out.append(it)
            continue
        comps = it.get("components", [])
        solid = any(c["type"] in ("BoxCollider", "CapsuleCollider") for c in comps)
        if solid and it["name"].split("_")[0].rstrip("0123456789") not in ("Block", "Pier"):
            x, _, z = it["position"]
            size = next((c["size"] for c in comps if c["type"] == "BoxCollider"), [4, 0, 4])
            reach = room + 0.5 * math.hypot(size[0], size[2])
            if any((p[0] - x) ** 2 + (p[2] - z) ** 2 < reach * reach for p in pts):
                continue
        out.append(it)
    return out


def kit(piece, name, pos, yaw=0.0, reach=10.0):
    return {"prefab": "city/" + piece, "name": name, "position": list(pos), "rotation": [0, yaw, 0], "reach": reach}


def along(course, step, start=0.0):
    """(s, heading) every step metres of the course's road."""
    t = start
    while t <= course.road.s:
        yield t, course.road.at(t)[2]
        t += step


def beside(course, s, lateral):
    x, z, h = course.road.place(s, lateral)
    return x, z, h


def fail_box(course, lo, hi, pad=150):
    """One fail volume under the whole course: from lo to hi metres of height."""
    xs = [p[0] for p in course.route()[0]]
    zs = [p[2] for p in course.route()[0]]
    cx, cz = (min(xs) + max(xs)) / 2, (min(zs) + max(zs)) / 2
    sx, sz = max(xs) - min(xs) + 2 * pad, max(zs) - min(zs) + 2 * pad
    return {"name": "stuntfailshow", "tag": "stuntfail", "position": [cx, (lo + hi) / 2, cz],
            "components": [P.comp("BoxCollider", size=[sx, hi - lo, sz], isTrigger=True)]}


# ---------------------------------------------------------------------------------------------------
class Stadium(Place):
    title = "the stadium"
    sky = "#7FB8EC"

    def ground(self, course):
        return flat_ground("#6B8E4E")

    def scenery(self, course):
        out = [plane("Pitch", [0, 0.01, 60], [90, 150], "#4F9A3E")]
        for i in range(10):
            out.append(plane("Stripe%d" % i, [0, 0.012, -7.5 + 15 * i], [90, 7.5], "#5DAA48"))
        out.append(plane("Track", [0, 0.005, 60], [130, 190], "#B5533C"))
        for gz, side in ((-12, 1), (132, -1)):
            out.append(box("GoalBar%d" % gz, [0, 2.5, gz], [7.6, 0.15, 0.15], "#F4F4F4", collide=False))
            for gx in (-3.8, 3.8):
                out.append(box("GoalPost%d_%d" % (gz, gx), [gx, 1.25, gz], [0.15, 2.5, 0.15], "#F4F4F4", collide=False))
        # stands: four stepped banks of seats with a roof, floodlight towers at the corners
        colours = ["#2F5FA8", "#C83A32", "#2F5FA8", "#E0B030"]
        for k, (cx, cz, w, rot) in enumerate(((-96, 70, 230, 90), (96, 70, 230, -90), (0, -78, 170, 0), (0, 212, 170, 180))):
            for step in range(5):
                r = math.radians(rot)
                back = 4 + step * 3.2
                x, z = cx - math.sin(r) * back, cz - math.cos(r) * back
                out.append(box("Stand%d_%d" % (k, step), [x, 1 + step * 1.6, z], [w, 2 + step * 3.2, 3.4], colours[k] if step % 2 else "#D8D8D8", rot))
            r = math.radians(rot)
            out.append(box("Roof%d" % k, [cx - math.sin(r) * 14, 17, cz - math.cos(r) * 14], [w, 0.6, 14], "#9AA4B0", rot, collide=False))
        for i, (x, z) in enumerate(((-92, -72), (92, -72), (-92, 208), (92, 208))):
            out.append(cyl("Mast%d" % i, [x, 16, z], [1, 32, 1], "#A0A0A8"))
            out.append(box("Lights%d" % i, [x, 32, z], [7, 3, 1], "#FFF6D0", collide=False, lit=False))
        for i in range(14):
            a = 2 * math.pi * i / 14
            out.append(kit("TreeRound" if i % 2 else "TreeTall", "Tree%d" % i, [math.sin(a) * 140, 0, 70 + math.cos(a) * 170]))
        out += self.road_marks(course, "#C8C8C0", 8)
        return out


class Harbour(Place):
    flat = False
    title = "the harbour"
    sky, fog = "#9CC8EE", "#C8DCEA"
    deck = "#8C8A84"

    def ground(self, course):
        return [plane("Water", [0, course.y - 3.2, 60], [1600, 1600], "#2E6E96"),
                {"name": "SeaBed", "position": [0, course.y - 9, 0], "components": [P.comp("BoxCollider", size=[1600, 1, 1600])]}]

    def scenery(self, course):
        out = []
        colours = ["#C0392B", "#2E86C1", "#27AE60", "#F39C12", "#8E44AD", "#D35400"]
        for i, (t, h) in enumerate(along(course, 36, 10)):
            side = 1 if i % 2 else -1
            for k in range(3):
                hgt = 2.6 * (1 + (i + k) % 3)
                x, z, _ = beside(course, t + 7 * k - 7, side * (14 + 3 * k))
                out.append(box("Containers%d_%d" % (i, k), [x, course.y - 1.5 + hgt / 2 + 1.5, z], [2.5, hgt, 6.1], colours[(i + k) % 6], h + (90 if k % 2 else 0)))
            x, z, _ = beside(course, t, side * 17)
            out.append(box("Pier%d" % i, [x, course.y - 1, z], [12, 2, 26], "#7E7A72", h))
            x, z, _ = beside(course, t + 9, side * 19)
            out.append(kit(("CarHatchRed", "CarSaloonWhite", "CarHatchBlue", "CarSaloonGrey")[i % 4], "Car%d" % i, [x, course.y, z], h + 90, reach=4))
            x, z, _ = beside(course, t - 12, side * 14)
            out.append(kit("StreetLight", "Light%d" % i, [x, course.y, z], h - 90 * side, reach=1))
        for i, (x, z) in enumerate(((-60, 40), (70, 140), (-50, 260))):
            out.append(box("CraneLegs%d" % i, [x, 14, z], [10, 28, 10], "#E5B31F", collide=False))
            out.append(box("CraneBoom%d" % i, [x + 14, 29, z], [44, 2.5, 3], "#E5B31F", collide=False))
            out.append(box("Ship%d" % i, [x - 40, course.y - 1, z], [22, 7, 90], "#2C3E50"))
            out.append(box("ShipDeck%d" % i, [x - 40, course.y + 3.8, z + 20], [14, 6, 20], "#ECF0F1"))
        return out

    def fail_volume(self, course):
        return fail_box(course, course.y - 8, course.y - 2.2)


class Quarry(Place):
    flat = False
    title = "the quarry"
    sky, fog = "#A8C8E4", "#D8D0C0"
    sun = [42, 60, 0]
    deck = "#9C8468"

    def ground(self, course):
        return [plane("PitFloor", [0, course.y - 12, 80], [1600, 1600], "#8A7458"),
                {"name": "PitBed", "position": [0, course.y - 12.5, 0], "components": [P.comp("BoxCollider", size=[1600, 1, 1600])]}]

    def scenery(self, course):
        out = []
        rocks = ["#8B6F4E", "#A0825C", "#766049", "#B09270"]
        for i, (t, h) in enumerate(along(course, 24)):
            for side in (-1, 1):
                k = (i + (side > 0)) % 4
                hgt = 10 + 6 * ((i + (side > 0)) % 3)
                x, z, _ = beside(course, t, side * (20 + 4 * k))
                out.append(box("Rock%d_%d" % (i, side), [x, course.y - 12 + hgt / 2, z], [14 + 3 * k, hgt, 22], rocks[k], h + 15 * k * side))
        # a lower bench of rock beside the road (past its parapet) with the quarry's trucks on it
        for i, (t, h) in enumerate(along(course, 24)):
            for side in (-1, 1):
                x, z, _ = beside(course, t, side * 13)
                out.append(box("Bench%d_%d" % (i, side), [x, course.y - 7, z], [6, 12, 24.5], rocks[(i + 2) % 4], h))
        for i, (t, h) in enumerate(along(course, 90, 40)):
            side = -1 if i % 2 else 1
            x, z, _ = beside(course, t, side * 13)
            out.append(box("Truck%d" % i, [x, course.y + 1.3, z], [3.2, 2.6, 7.5], "#E8B020", h, collide=False))
            x, z, _ = beside(course, t - 1.2, side * 13)
            out.append(box("TruckBed%d" % i, [x, course.y + 3.1, z], [3.4, 1.2, 4.6], "#6A5A48", h, collide=False))
            x, z, _ = beside(course, t + 3.4, side * 13)
            out.append(box("TruckCab%d" % i, [x, course.y + 3.0, z], [3.0, 1.4, 1.6], "#3A4650", h, collide=False))
        # the crusher and its conveyor at the start
        x, z, h = beside(course, -12, 24)
        out.append(box("Crusher", [x, course.y + 4, z], [10, 16, 10], "#6E7F8C", h))
        for k in range(6):
            x, z, _ = beside(course, -12 + 6 * k, 17)
            out.append(box("Conveyor%d" % k, [x, course.y + 9 - 1.2 * k, z], [1.6, 0.5, 6.4], "#2E3438", h, collide=False))
        return out

    def fail_volume(self, course):
        return fail_box(course, course.y - 12, course.y - 3)


class Rooftops(Place):
    flat = False
    title = "the rooftops"
    sky, fog = "#88B4E0", "#B8C8D8"
    fog_start, fog_end = 140, 520
    deck = "#5C5E66"

    def ground(self, course):
        return flat_ground("#4A4C52")

    def scenery(self, course):
        out = []
        walls = ["#B8A890", "#9A8A7A", "#C8C0B0", "#8898A8", "#A87860", "#D0C8B8"]
        for i, d in enumerate(course.deck(self.deck)):
            x, y, z = d["position"]
            ln = d["components"][0]["size"][2]
            h = course.y - 1
            out.append(box("Block%d" % i, [x, h / 2, z], [16, h, ln], walls[i % 6], d["rotation"][1]))
        # the city around: towers either side of the course, streets below
        for i, (t, h) in enumerate(along(course, 28)):
            for side in (-1, 1):
                x, z, _ = beside(course, t, side * 36)
                piece = ("Office", "Tower", "Flats", "Office", "Townhouse")[(i + (2 if side > 0 else 0)) % 5]
                out.append(kit(piece, "Building%d_%d" % (i, side), [x, 0, z], h - 90 * side, reach=12))
            x, z, _ = beside(course, t, side * 20)
            out.append(plane("Street%d" % i, [x, 0.02, z], [8, 28], "#2E3036", h))
        return out

    def fail_volume(self, course):
        return fail_box(course, -1, course.y - 5)


class Airfield(Place):
    title = "the airfield"
    sky, fog = "#90C4F2", "#C8DCEC"
    fog_start, fog_end = 220, 900
    sun = [55, 20, 0]

    def ground(self, course):
        return flat_ground("#7FA060", 2600)

    def scenery(self, course):
        out = []
        xs = [p[0] for p in course.route()[0]]
        zs = [p[2] for p in course.route()[0]]
        lo, hi, z0, z1 = min(xs), max(xs), min(zs), max(zs)
        rx = hi + 70
        out.append(plane("Runway", [rx, 0.01, (z0 + z1) / 2], [45, z1 - z0 + 400], "#4A4C50"))
        for k in range(int(z0) - 200, int(z1) + 200, 50):
            out.append(plane("RunwayMark%d" % k, [rx, 0.02, k], [1, 22], "#F2F2F2"))
        for i in range(4):
            z = z0 + 40 + i * (z1 - z0) / 4
            out.append(box("Hangar%d" % i, [lo - 60, 9, z], [40, 18, 56], "#A8B0B8"))
            out.append(box("HangarRoof%d" % i, [lo - 60, 19, z], [42, 2, 58], "#7C8894", collide=False))
            out.append(box("HangarDoor%d" % i, [lo - 39.8, 7.5, z], [0.4, 15, 44], "#56606C", collide=False))
        out.append(box("TowerBase", [lo - 30, 12, z1 + 60], [8, 24, 8], "#D0D0C8"))
        out.append(box("TowerCab", [lo - 30, 26, z1 + 60], [12, 5, 12], "#3A6A8A", collide=False))
        for i, f in enumerate((0.2, 0.5, 0.8)):
            z = z0 + f * (z1 - z0)
            out.append(cyl("Fuselage%d" % i, [rx + 45, 4, z], [4, 30, 4], "#F0F0F0"))
            out.append(box("Wing%d" % i, [rx + 45, 3.5, z], [34, 0.6, 6], "#D8D8D8", collide=False))
            out.append(box("Tail%d" % i, [rx + 45, 7, z - 13], [0.5, 6, 4], "#C03030", collide=False))
        for i, (t, h) in enumerate(along(course, 45, 20)):
            x, z, _ = beside(course, t, 13 * (1 if i % 2 else -1))
            out.append(kit("StreetLight", "Light%d" % i, [x, 0, z], h + (90 if i % 2 else -90), reach=1))
            x, z, _ = beside(course, t + 20, -24 if i % 2 else 26)
            out.append(kit("TreeRound" if i % 3 else "TreeTall", "Tree%d" % i, [x, 0, z], reach=3))
        out += self.road_marks(course, "#55585E", 10)
        return out


def courses(Road, Course):
    stadium, harbour, quarry, roofs, airfield = Stadium(), Harbour(), Quarry(), Rooftops(), Airfield()
    out = []

    # ---- the stadium: first lessons on the pitch and round the track -------------------------------
    c = Course(1, stadium, Road(0, -30).straight(190), time=45, target=30)
    c.balls_at(25, 3, 14)
    c.jump(90, "StuntRamp", speed=14)
    c.finish()
    out.append(c)

    c = Course(2, stadium, Road(-30, -30).straight(170).turn(90, 30).turn(90, 30).straight(150), time=75, target=40)
    c.balls_at(30, 3, 14)
    c.jump(100, "StuntKicker", speed=14)
    c.balls_at(245, 2, 14)
    c.barriers(285)
    c.finish()
    out.append(c)

    c = Course(3, stadium, Road(-40, -35).straight(180).turn(90, 28).straight(25).turn(90, 28).straight(170), time=80, target=50)
    c.balls_at(20, 2, 12)
    c.table(60)
    c.balls_at(125, 2, 10)
    c.nitro_at(296, hold=20)
    c.jump(320, "StuntRamp", speed=16)
    c.balls_at(380, 2, 12)
    c.barriers(415)
    c.finish()
    out.append(c)

    # ---- the harbour: quays and channels of water ---------------------------------------------------
    c = Course(4, harbour, Road(0, 0).straight(120).turn(90).straight(120), time=65, target=40, y=2.0)
    c.balls_at(14, 2, 10)
    c.jump(40, "StuntRamp", gap=8, speed=16)
    c.balls_at(160, 3, 10)
    c.finish()
    out.append(c)

    c = Course(5, harbour, Road(0, 0).straight(150).turn(90).straight(80).turn(-90).straight(160), time=95, target=60, y=2.0)
    c.balls_at(20, 3, 11)
    c.jump(70, "StuntRamp", gap=9, speed=16)
    c.barriers(230)
    c.nitro_at(200)
    c.balls_at(250, 2, 12)
    c.jump(335, "StuntRamp", gap=10, speed=17)
    c.balls_at(385, 2, 12)
    c.finish()
    out.append(c)

    c = Course(6, harbour, Road(0, 0).straight(160).turn(-90).straight(90).turn(-90).straight(120).turn(90).straight(110), time=120, target=70, y=2.0)
    c.balls_at(20, 2, 12)
    c.jump(60, "StuntRamp", gap=10, speed=17)
    c.balls_at(120, 2, 11)
    c.table(215)
    c.balls_at(255, 2, 10)
    c.barriers(280)
    c.jump(365, "StuntRamp", gap=11, speed=16)
    c.balls_at(425, 2, 12)
    c.finish()
    out.append(c)

    # ---- the quarry: benches of rock over the pit ---------------------------------------------------
    c = Course(7, quarry, Road(0, 0).straight(140).turn(90, 30).straight(90).turn(90, 30).straight(120), time=85, target=60)
    c.balls_at(20, 3, 10)
    c.jump(55, "StuntRamp", gap=10, speed=17)
    c.balls_at(150, 2, 12)
    c.barriers(200)
    c.table(225)
    c.balls_at(335, 2, 12)
    c.finish()
    out.append(c)

    c = Course(8, quarry, Road(0, 0).straight(170).turn(-90, 30).straight(120).turn(90, 30).straight(150), time=90, target=70)
    c.balls_at(20, 2, 12)
    c.jump(55, "StuntRamp", gap=10, speed=17)
    c.balls_at(105, 3, 10)
    c.nitro_at(222, hold=18)
    c.jump(245, "StuntRampBig", gap=14, speed=18)
    c.balls_at(300, 2, 11)
    c.table(395)
    c.balls_at(450, 1, 10)
    c.barriers(470)
    c.finish()
    out.append(c)

    c = Course(9, quarry, Road(0, 0).straight(150).turn(90, 30).straight(100).turn(-90, 30).straight(100).turn(-90, 30).straight(150), time=110, target=80)
    c.balls_at(20, 3, 10)
    c.jump(65, "StuntRamp", gap=10, speed=17)
    c.balls_at(160, 2, 12)
    c.table(210)
    c.balls_at(300, 2, 11)
    c.barriers(360)
    c.nitro_at(496, hold=18)
    c.jump(520, "StuntRampBig", gap=15, speed=18)
    c.balls_at(570, 2, 12)
    c.finish()
    out.append(c)

    # ---- the rooftops: a road over the city's roofs, streets between ----------------------------------
    c = Course(10, roofs, Road(0, 0).straight(160).turn(90, 30).straight(150), time=70, target=50, y=16.0)
    c.balls_at(20, 3, 10)
    c.jump(60, "StuntRamp", gap=10, speed=17)
    c.balls_at(130, 2, 11)
    c.barriers(220)
    c.jump(250, "StuntRamp", gap=11, speed=17)
    c.balls_at(300, 1, 10)
    c.finish()
    out.append(c)

    c = Course(11, roofs, Road(0, 0).straight(170).turn(-90, 30).straight(130).turn(90, 30).straight(140), time=95, target=70, y=18.0)
    c.balls_at(20, 2, 12)
    c.jump(75, "StuntRamp", gap=11, speed=17)
    c.balls_at(120, 3, 10)
    c.table(228)
    c.balls_at(285, 2, 12)
    c.nitro_at(398, hold=12)
    c.jump(415, "StuntRampBig", gap=15, speed=18)
    c.balls_at(470, 1, 10)
    c.finish()
    out.append(c)

    c = Course(12, roofs, Road(0, 0).straight(150).turn(90, 30).straight(110).turn(90, 30).straight(100).turn(-90, 30).straight(140), time=110, target=80, y=20.0)
    c.balls_at(20, 2, 12)
    c.jump(60, "StuntRamp", gap=11, speed=17)
    c.balls_at(120, 2, 12)
    c.jump(240, "StuntRamp", gap=10, speed=16)
    c.barriers(285)
    c.balls_at(300, 2, 10)
    c.table(365)
    c.balls_at(420, 2, 12)
    c.nitro_at(505, hold=12)
    c.jump(525, "StuntRampBig", gap=16, speed=18)
    c.balls_at(590, 1, 10)
    c.finish()
    out.append(c)

    # ---- the airfield: long runs beside the runway ---------------------------------------------------
    c = Course(13, airfield, Road(0, 0).straight(300).turn(90, 40).straight(60).turn(90, 40).straight(300), time=110, target=80)
    c.balls_at(25, 3, 12)
    c.jump(90, "StuntRamp", speed=16)
    c.balls_at(150, 2, 12)
    c.table(210)
    c.barriers(290)
    c.balls_at(400, 2, 12)
    c.nitro_at(490, hold=15)
    c.jump(510, "StuntRampBig", speed=18)
    c.balls_at(580, 2, 12)
    c.finish()
    out.append(c)

    c = Course(14, airfield, Road(0, 0).straight(340).turn(-90, 40).straight(90).turn(-90, 40).straight(340), time=125, target=90)
    c.balls_at(25, 3, 12)
    c.jump(90, "StuntRamp", speed=16)
    c.balls_at(150, 2, 12)
    c.table(200)
    c.nitro_at(232, hold=10)
    c.jump(250, "StuntRampBig", speed=18)
    c.balls_at(420, 2, 12)
    c.barriers(470)
    c.balls_at(520, 2, 12)
    c.table(570)
    c.balls_at(640, 1, 10)
    c.finish()
    out.append(c)

    c = Course(15, airfield, Road(0, 0).straight(360).turn(90, 40).straight(120).turn(90, 40).straight(300).turn(-90, 40).straight(150), time=150, target=110)
    c.balls_at(25, 3, 12)
    c.jump(90, "StuntRamp", speed=16)
    c.balls_at(150, 2, 12)
    c.table(200)
    c.nitro_at(240, hold=20)
    c.jump(270, "StuntRampBig", speed=18)
    c.barriers(440)
    c.balls_at(460, 2, 12)
    c.balls_at(560, 2, 12)
    c.table(620)
    c.barriers(680)
    c.jump(720, "StuntRampBig", speed=18)
    c.balls_at(780, 3, 12)
    c.finish()
    out.append(c)
    return sorted(out, key=lambda c: c.n)
