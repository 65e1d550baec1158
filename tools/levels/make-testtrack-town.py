#!/usr/bin/env python3
"""Writes content/prefabs/TestTrackTown.prefab.json: the town block east of the TestTrack apron, laid out
from the city kit. Run from the repository root: python3 tools/levels/make-testtrack-town.py

A loop of road round a block of shops, offices, a hotel and a plaza; a bus bay with its shelter and stop
sign on the east side, a zebra, traffic lights at the T junction where the approach road from the apron
comes in, street lights and trees along the pavements, parked cars, terraces, flats and a tower beyond,
and a helipad. Buildings get a box collider fitted to their model so a bus stops at the wall.
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "models"))
from city_layout import Town, ends  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "prefabs", "TestTrackTown.prefab.json")

t = Town("Town", origin=(90, 0))
X = lambda i: 90 + 20 * i  # noqa: E731
Z = lambda j: 20 * j  # noqa: E731


def building(name, x, z, yaw):
    e = t.place("city/" + name, x, 0, z, yaw=yaw)
    # Walls as big as the model, read from its file when the town is built.
    e["children"] = [{"name": "Walls", "components": [{"type": "BoxCollider"}, {"type": "ColliderFromModel"}]}]


# The loop: columns i = 0 and 3, rows j = 0 and 4.
t.road("RoadCurve", 0, 0, turn=270)
t.road("RoadStraight", 1, 0, turn=90)
t.road("RoadStraight", 2, 0, turn=90)
t.road("RoadCurve", 3, 0, turn=180)
t.road("RoadBusBay", 3, 1)
t.road("RoadZebra", 3, 2)
t.road("RoadStraight", 3, 3)
t.road("RoadCurve", 3, 4, turn=90)
t.road("RoadStraight", 2, 4, turn=90)
t.road("RoadStraight", 1, 4, turn=90)
t.road("RoadCurve", 0, 4, turn=0)
t.road("RoadStraight", 0, 3)
t.road("RoadT", 0, 2, turn=180)
t.road("RoadStraight", 0, 1)
# The approach from the apron (which ends at x = 60) into the T junction.
t.road("RoadStraight", -1, 2, turn=90)

# Inside the loop: pavement, a plaza, and buildings facing the roads round them.
for i, j in [(1, 1), (2, 1), (2, 2), (1, 3), (2, 3)]:
    t.road("Pavement", i, j)
t.road("Plaza", 1, 2)
building("Office", X(1), Z(1), 180)
building("ShopRow", X(2) + 5, Z(1), 90)
building("HotelFront", X(2) + 3, Z(2), 90)
building("Terrace", X(1), Z(3) + 5, 0)
building("Terrace", X(2), Z(3) + 5, 0)

# Outside the loop: east of the bus bay, north of the top road.
for j in range(0, 5):
    t.road("Pavement", 4, j)
for i in range(0, 4):
    t.road("Pavement", i, 5)
building("Townhouse", X(4) + 5, Z(0) - 5, 270)
building("Townhouse", X(4) + 5, Z(0) + 5, 270)
building("Flats", X(4) + 3, Z(2), 270)
building("Townhouse", X(4) + 5, Z(3) + 5, 270)
building("Townhouse", X(4) + 5, Z(4) - 5, 270)
building("Tower", X(1), Z(5), 180)
building("Station", X(2) + 10, Z(5) - 2, 180)
t.road("Helipad", 4, 5)
t.place("city/Helicopter", X(4), 0.3, Z(5), yaw=200)  # parked on the pad

# The stop: shelter and sign behind the bay (open to -X, the road).
t.place("city/BusShelter", X(3) + 9, 0, Z(1), yaw=270)
t.place("city/BusStopSign", X(3) + 9, 0, Z(1) + 4, yaw=270)
t.place("city/Bench", X(3) + 9, 0, Z(1) - 4, yaw=270)
# people waiting at the stop, facing the road
for name, dx, dz, yaw in (("ManTall", 8.3, 2.2, 265), ("WomanCoat", 8.5, 3.0, 280), ("Elder", 8.9, 5.6, 270),
                          ("Student", 8.2, 6.4, 250), ("Child", 8.6, 2.6, 290), ("Worker", 8.4, -6.5, 275)):
    t.place("people/" + name, X(3) + dx, 0.15, Z(1) + dz, yaw=yaw)

# Traffic lights at the T junction, facing the approaching traffic on each arm.
t.place("city/TrafficLight", X(0) - 6, 0, Z(2) - 6, yaw=90)
t.place("city/TrafficLight", X(0) + 6, 0, Z(2) + 6, yaw=180)
t.place("city/TrafficLight", X(0) + 6, 0, Z(2) - 6, yaw=0)

# Street lights on the pavements, their arms over the road.
for j in (1, 3):
    t.place("city/StreetLight", X(0) + 5.5, 0, Z(j), yaw=270)
    t.place("city/StreetLight", X(3) - 5.5, 0, Z(j) + (6 if j == 1 else 0), yaw=90)
for i in (1, 2):
    t.place("city/StreetLight", X(i), 0, Z(0) + 5.5, yaw=180)
    t.place("city/StreetLight", X(i), 0, Z(4) - 5.5, yaw=0)

# Trees round the plaza and along the approach road.
for dx, dz in ((-7, -7), (7, -7), (-7, 7), (7, 7)):
    t.place("city/TreeRound", X(1) + dx, 0, Z(2) + dz)
for k, x in enumerate((66, 74)):
    t.place("city/TreeTall" if k % 2 else "city/TreeRound", x, 0, Z(2) + 8)

# Parked cars along the top road and by the shops.
t.place("city/CarHatchRed", X(1) - 4, 0, Z(4) - 3.2, yaw=90)
t.place("city/CarSaloonWhite", X(2) + 3, 0, Z(4) - 3.2, yaw=90)
t.place("city/CarHatchBlue", X(3) - 3.2, 0, Z(3) + 2, yaw=0)
t.place("city/CarSaloonGrey", X(0) + 3.2, 0, Z(1) - 3, yaw=180)

# The roads must meet: every road end is shared with a neighbour, or is the approach's open end.
road_ends = {}
for e in t.children:
    name = e["prefab"].split("/")[-1]
    yaw = e.get("rotation", [0, 0, 0])[1]
    for p in ends(name, e["position"][0], e["position"][2], yaw):
        road_ends[p] = road_ends.get(p, 0) + 1
loose = [p for p, n in road_ends.items() if n == 1]
assert loose == [(60.0, 40.0)] or loose == [(60, 40)], "roads do not meet at %s" % loose

# Traffic: cars going round the loop anticlockwise in the outer (right-hand) lane, clear of the parked cars.
import math  # noqa: E402


def lane_loop():
    pts = []
    lane = 12.5  # the corner's centre radius (10 m) plus half a lane
    # corners of the loop (centres of the curves) and the angles each curve runs through, in driving order
    for (cx, cz, a0) in ((X(3) - 10, Z(4) - 10, 0), (X(0) + 10, Z(4) - 10, 90), (X(0) + 10, Z(0) + 10, 180),
                         (X(3) - 10, Z(0) + 10, 270)):
        for k in range(7):
            a = math.radians(a0 + 15 * k)
            pts.append((round(cx + lane * math.cos(a), 2), round(cz + lane * math.sin(a), 2)))
    return pts


loop = lane_loop()
traffic = {"name": "Traffic", "children": [
    {"name": "Loop", "children": [{"name": "P%d" % i, "position": [x, 0, z]} for i, (x, z) in enumerate(loop)]}]}
for n, (model, start) in enumerate((("CarHatchYellow", 3), ("CarSaloonGrey", 12), ("CarHatchRed", 22))):
    order = list(range(start, len(loop))) + list(range(start))
    x, z = loop[start - 1]
    traffic["children"].append({
        "name": "Car%d" % (n + 1), "position": [x, 0, z],
        "components": [{"type": "WaypointFollower", "speed": 8, "turnSpeed": 240, "loop": True,
                        "waypoints": ["/Town/Traffic/Loop/P%d" % i for i in order]}],
        "children": [{"name": "Body", "components": [
            {"type": "MeshRenderer", "shape": "Model", "model": "city/%s.glb" % model, "color": "#FFFFFF"}]}]})
t.children.append(traffic)

prefab = {"root": {"name": "TestTrackTown", "children": t.children}}
with open(OUT, "w") as f:
    f.write("// The town block east of the TestTrack apron, written by tools/levels/make-testtrack-town.py.\n")
    f.write('{\n "root": {\n  "name": "TestTrackTown",\n  "children": [\n')
    f.write(",\n".join("   " + json.dumps(c, separators=(", ", ": ")) for c in t.children))
    f.write("\n  ]\n }\n}\n")
print("wrote %s: %d pieces" % (os.path.normpath(OUT), len(t.children)))
