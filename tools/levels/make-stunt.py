#!/usr/bin/env python3
"""Writes the stunt kit's prefabs and the fifteen stunt courses LevelStunt1..15 (content/scenes).

A course is a road laid by a turtle (straights and quarter turns) on a deck of boxes at the place's road
height; the course pieces (footballs, ramps, tables, barriers, nitro, the finish) stand along that road at
distances from the start, and the road's points go into the scene for the autopilot. Gaps in the deck are
water, a pit or a street: a fail volume lies under them. Scenery per place comes from scenery.py.

Remake with: python3 tools/levels/make-stunt.py
"""
import math, os, sys
sys.path.insert(0, os.path.dirname(__file__))
from stuntjson import write
import stuntprefabs as P
import stuntplaces as places

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
BUSES = ["CityBus", "ArticulatedBus", "DoubleDecker", "Coach", "SchoolBus", "Minibus"]
LOOSE_MASK = ~(1 << P.LOOSE_LAYER)   # the wheels and the chase camera see through balls and barriers
DECK_W = 14.0
RAMPS = {  # prefab: (width, height, length)
    "StuntKicker": (7, 1.1, 6), "StuntRamp": (8, 2.2, 11), "StuntRampBig": (9, 3.6, 17),
}


class Road:
    """A turtle over the ground plane: heading in degrees from +Z towards +X."""

    def __init__(self, x=0.0, z=0.0, heading=0.0):
        self.x, self.z, self.h, self.s = x, z, heading, 0.0
        self.legs = []          # (s0, s1, kind, data)

    def straight(self, length):
        self.legs.append((self.s, self.s + length, "line", (self.x, self.z, self.h)))
        r = math.radians(self.h)
        self.x += math.sin(r) * length
        self.z += math.cos(r) * length
        self.s += length
        return self

    def turn(self, degrees, radius=26.0):
        length = abs(math.radians(degrees)) * radius
        self.legs.append((self.s, self.s + length, "arc", (self.x, self.z, self.h, degrees, radius)))
        r = math.radians(self.h)
        side = 1 if degrees > 0 else -1          # positive turns right
        cx, cz = self.x + math.cos(r) * radius * side, self.z - math.sin(r) * radius * side
        self.h += degrees
        r2 = math.radians(self.h)
        self.x, self.z = cx - math.cos(r2) * radius * side, cz + math.sin(r2) * radius * side
        self.s += length
        return self

    def at(self, s):
        """(x, z, heading) at distance s."""
        for s0, s1, kind, d in self.legs:
            if s <= s1 + 1e-6 or (s0, s1) == self.legs[-1][:2]:
                u = s - s0
                if kind == "line":
                    x, z, h = d
                    r = math.radians(h)
                    return x + math.sin(r) * u, z + math.cos(r) * u, h
                x, z, h, deg, rad = d
                side = 1 if deg > 0 else -1
                r = math.radians(h)
                cx, cz = x + math.cos(r) * rad * side, z - math.sin(r) * rad * side
                h2 = h + side * math.degrees(u / rad)
                r2 = math.radians(h2)
                return cx - math.cos(r2) * rad * side, cz + math.sin(r2) * rad * side, h2
        raise ValueError(s)

    def place(self, s, lateral=0.0):
        x, z, h = self.at(s)
        r = math.radians(h)
        return x + math.cos(r) * lateral, z - math.sin(r) * lateral, h


class Course:
    def __init__(self, number, place, road, time, target, y=0.0):
        self.n, self.place, self.road, self.time, self.target, self.y = number, place, road, time, target, y
        self.pieces = []        # scene objects of the course
        self.gaps = []          # (s0, s1): no deck
        self.heights = []       # (s0, s1, top): the road rises over a ramp or table
        self.pace = []          # (s0, s1, min speed)
        self.nitro = []         # (s0, s1): hold the nitro
        self.balls = 0
        self.finish_at = road.s - 14

    def obj(self, prefab, name, s, lateral=0.0, dy=0.0, turn=0.0, **kw):
        x, z, h = self.road.place(s, lateral)
        d = {"prefab": prefab, "name": name, "position": [x, self.y + dy, z], "rotation": [0, h + turn, 0]}
        d.update(kw)
        self.pieces.append(d)
        return d

    def balls_at(self, s, n, gap=9.0, laterals=(0,)):
        for i in range(n):
            self.balls += 1
            self.obj("StuntBall", "Ball%d" % self.balls, s + i * gap, laterals[i % len(laterals)], dy=0.92)

    def barriers(self, s, across=3):
        self.straight_at(s - 5, s + 5, "a row of barriers")
        row = {"name": "Barriers%d" % (len(self.pieces) + 1), "children": []}
        x, z, h = self.road.place(s)
        row.update(position=[x, self.y, z], rotation=[0, h, 0])
        for i in range(across):
            row["children"].append({"prefab": "StuntBarrier", "name": "Barrier%d" % (i + 1),
                                    "position": [(i - (across - 1) / 2) * 2.3, 0, 0]})
        self.pieces.append(row)

    def nitro_at(self, s, hold=None):
        if hold:
            self.straight_at(s, s + 4 + hold + 70, "a nitro run and its run-out")
        self.obj("StuntNitro", "Nitro%d" % (len(self.nitro) + 1), s)
        if hold:
            self.nitro.append((s + 4, s + 4 + hold))

    def straight_at(self, s0, s1, what):
        for a, b, kind, _ in self.road.legs:
            if kind == "arc" and a < s1 and s0 < b:
                raise ValueError("course %d: %s from %.0f to %.0f m runs into a bend (%.0f..%.0f)" % (self.n, what, s0, s1, a, b))

    def jump(self, s, ramp="StuntRamp", gap=0.0, speed=16.0, land=None):
        """A ramp from s; with a gap the deck stops at its lip and goes on after the gap (optionally with a
        landing ramp down); without, the bus flies back onto the road."""
        w, hgt, ln = RAMPS[ramp]
        self.straight_at(s - 20, s + ln + gap + 45, "a jump and its run-out")
        self.obj(ramp, "Ramp%d" % (len(self.pieces) + 1), s + ln / 2, dy=hgt / 2)
        # the volume at the foot of the ramp: the slow motion, 0.4 s later, comes as the bus leaves the lip
        self.obj("StuntJump", "Jump%d" % (len(self.pieces) + 1), s + 1.5, dy=1.5)
        self.heights.append((s, s + ln, hgt))
        # the run-up starts where the road straightens out before the ramp (no speed asked for in a bend)
        runup = s - 70
        for a, b, kind, _ in self.road.legs:
            if kind == "arc" and b <= s:
                runup = max(runup, b + 4)
        self.pace.append((runup, s + ln, speed))
        if gap > 0:
            self.gaps.append((s + ln + 0.5, s + ln + gap))
            if land:
                lw, lh, ll = RAMPS[land]
                self.obj(land, "Landing%d" % (len(self.pieces) + 1), s + ln + gap + ll / 2, dy=lh / 2, turn=180)
                self.heights.append((s + ln + gap, s + ln + gap + ll, lh))

    def table(self, s, top=8.0):
        w, hgt, ln = RAMPS["StuntRamp"]
        self.straight_at(s - 10, s + 2 * ln + top + 10, "a table")
        self.obj("StuntRamp", "TableUp%d" % (len(self.pieces) + 1), s + ln / 2, dy=hgt / 2)
        self.obj("StuntTable", "Table%d" % (len(self.pieces) + 1), s + ln + top / 2, dy=hgt / 2,
                 overrides={":BoxCollider.size": [8, hgt, top], ":MeshRenderer.size": [8, hgt, top]})
        self.obj("StuntRamp", "TableDown%d" % (len(self.pieces) + 1), s + ln + top + ln / 2, dy=hgt / 2, turn=180)
        self.heights.append((s, s + 2 * ln + top, hgt))

    def finish(self):
        self.obj("StuntFinish", "Finish", self.finish_at)

    # ---- the deck and the route ---------------------------------------------------------------------
    def deck(self, colour):
        """Boxes under the road (top at the course height), broken at the gaps; arcs in short pieces."""
        if self.place.flat:
            return []
        out, thick = [], 1.0
        cuts = sorted(self.gaps)
        spans, s = [], -20.0
        for g0, g1 in cuts:
            spans.append((s, g0))
            s = g1
        spans.append((s, self.road.s + 30))
        # every piece lies within one leg: straights in one box, bends in short boxes that follow the curve
        bounds = sorted({l[0] for l in self.road.legs} | {l[1] for l in self.road.legs})
        for a, b in spans:
            t = a
            while t < b - 0.1:
                nxt = min([x for x in bounds if x > t + 0.05] + [b])
                leg = [l for l in self.road.legs if l[0] - 1e-6 <= max(t, 0) < l[1] - 1e-6]
                arc = bool(leg) and leg[0][2] == "arc" and t >= 0
                e = min(b, nxt, t + (8.0 if arc else 1e9))
                mid = (t + e) / 2
                x, z, h = self.road.at(min(max(mid, 0), self.road.s))
                if mid < 0 or mid > self.road.s:   # run-up and run-out in line with the ends
                    end = 0 if mid < 0 else self.road.s
                    x, z, h = self.road.at(end)
                    r = math.radians(h)
                    x += math.sin(r) * (mid - end)
                    z += math.cos(r) * (mid - end)
                ln = e - t + (1.6 if arc else 0.02)
                w = DECK_W + (6 if arc else 0)
                rails = [{"name": "Parapet%s" % side, "position": [sign * (w / 2 - 0.3), thick / 2 + 0.5, 0],
                          "components": [P.comp("BoxCollider", size=[0.6, 1.0, ln]), P.mesh("Box", [0.6, 1.0, ln], "#B8B4AC", isStatic=True)]}
                         for side, sign in (("L", -1), ("R", 1))]
                out.append({"name": "Deck%d" % (len(out) + 1), "position": [x, self.y - thick / 2, z], "rotation": [0, h, 0],
                            "components": [P.comp("BoxCollider", size=[w, thick, ln]),
                                           P.mesh("Box", [w, thick, ln], colour, isStatic=True)], "children": rails})
                t = e
        return out

    def route(self):
        pts, mins, limits = [], [], []
        s = 0.0
        while s <= self.finish_at + 12:
            x, z, h = self.road.at(s)
            y = self.y
            for a, b, top in self.heights:
                if a <= s <= b:
                    y = self.y + top
            pts.append([round(x, 2), round(y, 2), round(z, 2)])
            m = 0.0
            for a, b, v in self.pace:
                if a <= s <= b:
                    m = max(m, v)
            mins.append(m)
            # bends: a pace a heavy bus holds on the line (and slows for in time)
            lim = 0.0
            for a, b, kind, d in self.road.legs:
                if kind == "arc" and a - 6 <= s <= b + 6:
                    lim = round(math.sqrt(0.22 * 9.81 * d[4]), 1)
            limits.append(lim)
            s += 4.0
        nitro = []
        for a, b in self.nitro:
            nitro += [int(a // 4), int(b // 4)]
        return pts, mins, limits, nitro


def bus_cars(start, heading, y):
    children = []
    for i, name in enumerate(BUSES):
        children.append({"prefab": name, "name": name, "active": False, "position": [start[0], y + 0.05, start[1]],
                         "rotation": [0, heading, 0], "children": [{"prefab": "StuntGear"}],
                         "overrides": {":RaycastVehicle.groundLayers": LOOSE_MASK}})
    return {"name": "Cars", "tag": "Cars", "children": children}


def scene(course):
    place = course.place
    x0, z0, h0 = course.road.at(0)
    pts, mins, limits, nitro = course.route()
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": [x0, course.y + 6, z0 - 14],
         "components": [P.comp("CameraView", fieldOfView=60, skyColor=place.sky, fogColor=place.fog, fogStart=place.fog_start, fogEnd=place.fog_end),
                        P.comp("FollowCamera", distance=14, height=5, lookHeight=2, obstacleLayers=LOOSE_MASK)]},
        {"name": "Sun", "rotation": place.sun, "components": [P.comp("LightSource", color=[1, 0.96, 0.88], intensity=1.1, ambient=place.ambient)]},
    ]
    objects += place.ground(course)
    levels = {"name": "Levels", "children": [
        {"name": "Course", "children": course.pieces},
        {"name": "Road", "children": course.deck(place.deck)},
        {"name": "Scenery", "children": places.clear_of_road(course, place.scenery(course))},
    ]}
    fail = place.fail_volume(course)
    if fail:
        levels["children"].append(fail)
    objects.append(levels)
    objects.append(bus_cars((x0, z0), h0, course.y))
    objects.append({"name": "VehicleManager", "components": [P.comp("VehicleStandardInput"),
                                                             P.comp("VehicleManager", cameraController="/Main Camera"),
                                                             P.comp("VehicleTelemetry", show=False)]})
    objects.append({"name": "AdsManager", "components": [P.comp("AdsPluginScript"), P.comp("AdWarmUp")]})
    objects.append({"prefab": "FreeModeLevelUI", "name": "LevelUI", "overrides": {
        ":GameplayFreeModeScript.LevelTime": course.time, ":GameplayFreeModeScript.scoress": course.target,
        ":GameplayFreeModeScript.completeText": "/StuntHud/Complete"}})
    objects.append({"prefab": "StuntHud"})
    objects.append({"prefab": "StuntBurst"})
    objects.append({"name": "StuntRoute", "components": [P.comp("StuntCoursePlan", points=pts, minSpeeds=mins, speedLimits=limits, nitroPoints=nitro, balls=course.balls)]})
    return {"objects": objects}


def main():
    P.write_all(os.path.join(ROOT, "prefabs"))
    only = [int(a) for a in sys.argv[1:]]
    for course in places.courses(Road, Course):
        if only and course.n not in only:
            continue
        path = os.path.join(ROOT, "scenes", "LevelStunt%d.scene.json" % course.n)
        write(path, "Stunt course %d: %s. %d footballs, target %d, %d s.\nWritten by tools/levels/make-stunt.py: change the script, not this file."
              % (course.n, course.place.title, course.balls, course.target, course.time), scene(course))
        print(path, os.path.getsize(path), "bytes")


if __name__ == "__main__":
    main()
