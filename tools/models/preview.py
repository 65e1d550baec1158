"""Screenshots of models from fixed cameras, for looking at them as a player would.

    python3 tools/models/preview.py OUTDIR              # the kit laid out, several views
    python3 tools/models/preview.py OUTDIR --scene TestTrack --eye 10 8 -20 --at 0 1 0

Builds a throw-away content folder under /tmp (links to the real content plus generated view scenes, or a
copy of a real scene with its camera moved), then runs the game under xvfb with --screenshot for each view.
"""
import argparse
import json
import math
import os
import shutil
import subprocess
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from city_layout import Town  # noqa: E402

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
CONTENT = os.path.join(ROOT, "content")


def look(eye, at):
    f = [at[i] - eye[i] for i in range(3)]
    n = math.sqrt(sum(c * c for c in f))
    f = [c / n for c in f]
    yaw = math.degrees(math.atan2(f[0], f[2]))
    pitch = -math.degrees(math.asin(f[1]))
    return [round(pitch, 2), round(yaw, 2), 0]


def camera(eye, at, fov=55):
    return {"name": "Main Camera", "tag": "MainCamera", "position": list(eye), "rotation": look(eye, at),
            "components": [{"type": "CameraView", "fieldOfView": fov, "skyColor": "#8CC4F0", "fogStart": 200,
                            "fogEnd": 900}]}


def base_objects():
    return [
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "LightSource", "color": [1, 0.96, 0.88]}]},
        {"name": "Ground", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "size": [2000, 1, 2000]}],
         "children": [{"name": "Grass", "position": [0, 0.5, 0], "components": [
             {"type": "MeshRenderer", "shape": "Plane", "size": [2000, 1, 2000], "color": "#5E8C4A"}]}]},
    ]


def kit_town():
    t = Town("Kit")
    for i, (p, turn) in enumerate([("RoadStraight", 0), ("RoadZebra", 0), ("RoadT", 0), ("RoadX", 0),
                                   ("RoadCurve", 0), ("RoadBusBay", 0), ("RoadEnd", 0), ("Pavement", 0),
                                   ("Plaza", 0), ("GrassPlot", 0)]):
        t.road(p, i * 1.2, 0, turn)
    t.road("RoadCurveWide", 0, 2)
    t.road("Roundabout", 3, 2)
    t.road("Helipad", 7, 2)
    for i, b in enumerate(["Terrace", "Townhouse", "Flats", "Office", "Tower", "ShopRow", "HotelFront", "Station"]):
        t.place("city/" + b, -10 + i * 26, 0, -40, yaw=0)
    props = ["TreeRound", "TreeTall", "StreetLight", "TrafficLight", "Bollard", "Bench", "BusShelter", "BusStopSign",
             "CarHatchRed", "CarHatchBlue", "CarSaloonWhite", "CarSaloonGrey", "CarHatchYellow", "Ramp", "RampLow",
             "Kicker", "Barrier", "Football", "Cone"]
    x = -10
    for p in props:
        w = 10 if p.startswith("Ramp") else (6 if p.startswith("Car") or p in ("BusShelter", "Barrier", "Kicker") else 3)
        t.place("city/" + p, x + w / 2, 0, -70)
        x += w
    return t.objects()


def run(content, scene, out, build_extra=()):
    env = dict(os.environ, BUSLINE_CONTENT=content)
    exe = os.path.join(ROOT, "src", "Busline.Desktop", "bin", "Release", "net10.0", "busline")
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", exe, "--scene", scene, "--screenshot", out]
    r = subprocess.run(cmd, env=env, capture_output=True, text=True, timeout=240)
    errs = [l for l in (r.stdout + r.stderr).splitlines() if "rror" in l or "arn" in l]
    print(out, "rc", r.returncode, *errs[:8], sep="\n  ")


def overlay(views, objects_for):
    tmp = "/tmp/busline-preview-content"
    if os.path.exists(tmp):
        shutil.rmtree(tmp)
    os.makedirs(os.path.join(tmp, "scenes"))
    for name in os.listdir(CONTENT):
        if name != "scenes":
            os.symlink(os.path.join(CONTENT, name), os.path.join(tmp, name))
    for name in os.listdir(os.path.join(CONTENT, "scenes")):
        if name != "build.json":
            os.symlink(os.path.join(CONTENT, "scenes", name), os.path.join(tmp, "scenes", name))
    build = json.load(open(os.path.join(CONTENT, "scenes", "build.json")))
    for v in views:
        name = "View" + v["name"]
        doc = {"objects": [camera(v["eye"], v["at"], v.get("fov", 55))] + objects_for(v) + v.get("extra", [])}
        with open(os.path.join(tmp, "scenes", name + ".scene.json"), "w") as f:
            json.dump(doc, f)
        build["scenes"].append(name)
    with open(os.path.join(tmp, "scenes", "build.json"), "w") as f:
        json.dump(build, f)
    return tmp


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("out")
    ap.add_argument("--scene")
    ap.add_argument("--eye", nargs=3, type=float)
    ap.add_argument("--at", nargs=3, type=float)
    ap.add_argument("--views", help="JSON list of {name, eye, at, extra: [scene objects to add]}")
    ap.add_argument("--only")
    a = ap.parse_args()
    os.makedirs(a.out, exist_ok=True)
    if a.views:
        views = json.loads(a.views)
    elif a.eye:
        views = [{"name": "One", "eye": a.eye, "at": a.at}]
    else:
        views = [
            {"name": "Roads", "eye": [90, 45, -45], "at": [90, 0, 15]},
            {"name": "RoadsLow", "eye": [40, 9, -22], "at": [60, 0, 0]},
            {"name": "Buildings", "eye": [80, 25, 20], "at": [80, 8, -40]},
            {"name": "Props", "eye": [40, 5, -58], "at": [40, 1, -70]},
            {"name": "Props2", "eye": [80, 5, -58], "at": [80, 1, -70]},
            {"name": "Round", "eye": [60, 30, -5], "at": [70, 0, 50]},
        ]
    if a.only:
        views = [v for v in views if v["name"] == a.only]

    def objects_for(v):
        if a.scene:
            text = open(os.path.join(CONTENT, "scenes", a.scene + ".scene.json")).read()
            text = "\n".join(l for l in text.splitlines() if not l.strip().startswith("//"))
            doc = json.loads(text)
            return [o for o in doc["objects"] if o.get("name") not in ("Main Camera", "VehicleManager", "Canvas")]
        return base_objects() + kit_town()

    tmp = overlay(views, objects_for)
    for v in views:
        run(tmp, "View" + v["name"], os.path.join(a.out, v["name"] + ".png"))


if __name__ == "__main__":
    main()
