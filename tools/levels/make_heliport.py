#!/usr/bin/env python3
"""Writes content/scenes/Heliport.scene.json: a helipad on a plaza among city blocks, the helicopter, its
on-screen controls and a police car with flashing lights. Plain python3; uses the city kit's layout helper."""
import json, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "models"))
from city_layout import Town  # noqa: E402

ROOT = os.path.join(HERE, "..", "..", "content")


def ui_rect(pos, size, anchor=(0.5, 0.5)):
    return {"type": "UiRect", "anchorMin": list(anchor), "anchorMax": list(anchor), "position": list(pos), "size": list(size)}


def label(text, font=24, colour="#FFFFFF"):
    return {"name": "Label", "components": [
        {"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
        {"type": "UiText", "text": text, "fontSize": font, "bold": True, "color": colour}]}


def hold(name, pos, text, action, anchor):
    return {"name": name, "components": [
        ui_rect(pos, (104, 104), anchor),
        {"type": "UiImage", "color": "#1C2A3CD8", "cornerRadius": 52},
        {"type": "HelicopterHoldButton", "helicopter": "/FlyingHelicopter:HelicopterVantor", "action": action},
        {"type": "UiPointerTriggers",
         "onDown": [{"target": "/Canvas/" + name + ":HelicopterHoldButton", "call": "Press"}],
         "onUp": [{"target": "/Canvas/" + name + ":HelicopterHoldButton", "call": "Release"}]},
    ], "children": [label(text, 22)]}


def button(name, pos, size, text, target, call, colour, anchor=(0.5, 0.5), font=24):
    return {"name": name, "components": [
        ui_rect(pos, size, anchor),
        {"type": "UiImage", "color": colour, "cornerRadius": size[1] // 2},
        {"type": "UiButton", "onClick": [{"target": "/buttonclick:SoundSource", "call": "Play"}, {"target": target, "call": call}]},
    ], "children": [label(text, font)]}


def mesh(shape, size, colour, lit=True):
    m = {"type": "MeshRenderer", "shape": shape, "size": size, "color": colour}
    if not lit:
        m["lit"] = False
    return m


def part(name, pos, comps, rot=None, children=None):
    o = {"name": name, "position": pos, "components": comps}
    if rot:
        o["rotation"] = rot
    if children:
        o["children"] = children
    return o


def helicopter():
    """The city kit's helicopter model, turned so that its nose points along +X (the way this helicopter flies),
    skids 5 cm above the pad so that it starts clear of it. The main rotor and the tail rotor are the model's own
    nodes, each on an object of its own that turns."""
    model = "city/Helicopter.glb"
    node = lambda n: {"type": "MeshRenderer", "shape": "Model", "model": model, "node": n, "color": "#FFFFFF"}
    return {
        "name": "FlyingHelicopter", "tag": "heli", "position": [0, 0.35, 0],
        "components": [
            {"type": "RigidBody", "mass": 2500, "useGravity": False, "centreOfMass": [0, 1.4, 0]},
            {"type": "HelicopterVantor", "rotator_position": "./Model/MainRotor", "helicopter": ".", "audiosource": "./Sound", "rigidbody": "."},
        ],
        "children": [
            {"name": "Model", "rotation": [0, 90, 0], "components": [
                node("Body"),
                {"type": "BoxCollider", "size": [2.2, 2.4, 4.4], "center": [0, 1.45, 0.4]},
                {"type": "BoxCollider", "size": [0.7, 1.4, 4.6], "center": [0, 2.2, -3.4]},
            ], "children": [
                {"name": "MainRotor", "position": [0, 3.45, 0.2], "components": [node("MainRotor")]},
                # the tail rotor turns about the model's x axis: a hub whose y axis lies along it carries the fan
                {"name": "TailHub", "position": [0.28, 2.35, -5.35], "rotation": [0, 0, 90],
                 "components": [{"type": "helicoperfan", "speed": 24}],
                 "children": [{"name": "TailRotor", "rotation": [0, 0, -90], "components": [node("TailRotor")]}]},
            ]},
            {"name": "Sound", "components": [{"type": "SoundSource", "clip": "helicopter", "loop": True, "spatial": True,
                                               "nearDistance": 25, "farDistance": 400}]},
        ],
    }


def police_car():
    car = {"prefab": "city/CarSaloonWhite", "name": "PoliceCar", "position": [-16.5, 0, 22], "rotation": [0, 180, 0]}
    bar = {"name": "LightBar", "position": [-16.5, 1.62, 21.8],
           "components": [{"type": "LensFlayerHandlerScript", "car1BL": "./Blue:LensFlare", "car1RL": "./Red:LensFlare"}],
           "children": [
               part("Base", [0, -0.05, 0], [mesh("Box", [1.3, 0.1, 0.35], "#202024")]),
               part("Blue", [0.38, 0.06, 0], [mesh("Box", [0.5, 0.16, 0.3], "#2050FF", lit=False),
                                                {"type": "LensFlare", "color": [0.2, 0.35, 1], "radius": 0.9, "brightness": 1.4}]),
               part("Red", [-0.38, 0.06, 0], [mesh("Box", [0.5, 0.16, 0.3], "#FF2020", lit=False),
                                                {"type": "LensFlare", "color": [1, 0.15, 0.1], "radius": 0.9, "brightness": 1.4}]),
               part("Stripe", [0, -0.55, 0], [mesh("Box", [1.84, 0.25, 4.72], "#1F4FB0")]),
           ]}
    return [car, bar]


def town():
    t = Town("Town")
    t.road("Helipad", 0, 0)
    for i, j in [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)]:
        t.road("Plaza" if (i + j) % 2 == 0 else "Pavement", i, j)
    # a ring road round the plaza
    for j in range(-1, 2):
        t.road("RoadStraight", -2, j)
        t.road("RoadStraight", 2, j)
    for i in range(-1, 2):
        t.road("RoadStraight", i, 2, turn=90)
        t.road("RoadStraight", i, -2, turn=90)
    t.road("RoadCurve", -2, 2, turn=0)
    t.road("RoadCurve", 2, 2, turn=90)
    t.road("RoadCurve", 2, -2, turn=180)
    t.road("RoadCurve", -2, -2, turn=270)
    # buildings beyond the ring, fronts to the road
    # footprints (x by z before turning) and heights of the kit's buildings, for the colliders a level adds
    size = {"Office": (20, 20, 24), "Tower": (16, 16, 50), "Flats": (20, 14, 18), "Townhouse": (10, 10, 12),
            "ShopRow": (20, 10, 9), "Terrace": (20, 10, 8), "Station": (30, 16, 11)}
    solids = []
    for k, (piece, x, z, yaw) in enumerate([
        ("Office", -60, 0, 90), ("Tower", -62, 40, 90), ("Flats", -62, -40, 90),
        ("Office", 60, 20, 270), ("Townhouse", 57, -10, 270), ("Townhouse", 57, -25, 270), ("ShopRow", 57, -42, 270),
        ("Tower", 0, 62, 180), ("Flats", 30, 60, 180), ("Terrace", -30, 57, 180),
        ("Station", 0, -60, 0), ("Office", 36, -62, 0), ("Terrace", -32, -57, 0),
    ]):
        t.place("city/" + piece, x, 0, z, yaw=yaw)
        w, d, h = size[piece]
        if yaw in (90, 270):
            w, d = d, w
        solids.append({"name": f"Solid{k + 1}", "position": [x, h / 2, z],
                       "components": [{"type": "BoxCollider", "size": [w, h, d]}]})
    for x, z in [(-12, -12), (12, -12), (-12, 12), (12, 12)]:
        t.place("city/TreeRound", x, 0, z)
    for x, z in [(-32, 12), (32, -12), (-32, -22), (32, 28)]:
        t.place("city/StreetLight", x, 0, z, yaw=90 if x < 0 else 270)
    return t.objects() + [{"name": "BuildingColliders", "children": solids}]


def canvas():
    right, left = (1, 1), (0, 1)   # anchors: bottom right, bottom left (y grows downwards)
    kids = [
        {"name": "Status", "components": [ui_rect((0, 40), (900, 44), (0.5, 0)),
                                          {"type": "UiText", "text": "", "fontSize": 28, "bold": True, "color": "#FFFFFF"}]},
        {"name": "Help", "components": [ui_rect((0, 80), (1100, 32), (0.5, 0)),
                                        {"type": "UiText", "text": "H start   B up   Space down   R hover   W S forward, back   A D sideways   Q E turn",
                                         "fontSize": 20, "color": "#E8EEF6"}]},
        button("Start", (-560, -90), (200, 80), "START", "/FlyingHelicopter:HelicopterVantor", "EngineButtonClicked", "#2E9E4F", anchor=(0.5, 1), font=28),
        hold("Up", (-560, -330), "UP", "Up", (0.5, 1)),
        hold("Hover", (-560, -215), "HOVER", "Hover", (0.5, 1)),
        hold("Down", (-440, -215), "DOWN", "Down", (0.5, 1)),
        hold("TurnLeft", (-440, -330), "TURN L", "RotateLeft", (0.5, 1)),
        hold("TurnRight", (-320, -330), "TURN R", "RotateRight", (0.5, 1)),
        hold("Forward", (440, -330), "FWD", "Forward", (0.5, 1)),
        hold("Backward", (440, -110), "BACK", "Backward", (0.5, 1)),
        hold("Left", (330, -220), "LEFT", "Left", (0.5, 1)),
        hold("Right", (550, -220), "RIGHT", "Right", (0.5, 1)),
        button("SlowMotion", (-180, 40), (240, 60), "SLOW MOTION", "/Switches:SlowMotionSwitch", "Toggle", "#5A4A9A", anchor=(0.5, 0)),
        button("Restart", (90, 40), (200, 60), "RESTART", "/Switches:SceneLink", "Go", "#4A5568", anchor=(0.5, 0)),
        button("Menu", (330, 40), (200, 60), "MENU", "/Menu:SceneLink", "Go", "#4A5568", anchor=(0.5, 0)),
    ]
    # the top row sits under a possible banner: move it down a little
    for k in kids:
        if k["name"] in ("SlowMotion", "Restart", "Menu"):
            k["components"][0]["position"][1] = 130
    return {"name": "Canvas", "components": [{"type": "UiCanvas", "referenceWidth": 1280, "referenceHeight": 720, "match": 0.5}], "children": kids}


def scene():
    return {"objects": [
        {"name": "Main Camera", "tag": "MainCamera", "position": [-22, 8, 0],
         "components": [{"type": "CameraView", "fieldOfView": 60, "skyColor": "#8CC4F0", "fogStart": 200, "fogEnd": 900},
                        {"type": "HelicopterCamera", "target": "/FlyingHelicopter"}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "LightSource", "color": [1, 0.96, 0.88], "intensity": 1.1}]},
        {"name": "Ground", "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "size": [2000, 1, 2000]}],
         "children": [{"name": "Grass", "position": [0, 0.5, 0], "components": [mesh("Plane", [2000, 1, 2000], "#5E8C4A")]}]},
        {"name": "buttonclick", "components": [{"type": "SoundSource", "clip": "buttonclick"}]},
        {"prefab": "CityAmbience", "name": "CityAmbience"},
        helicopter(),
        {"name": "Status", "components": [{"type": "HelicopterStatus", "helicopter": "/FlyingHelicopter:HelicopterVantor", "text": "/Canvas/Status:UiText"}]},
        {"name": "SlowMotion", "active": False, "components": [{"type": "slowmotiontest"}]},
        {"name": "Switches", "components": [{"type": "SlowMotionSwitch", "slowMotion": "/SlowMotion"}, {"type": "SceneLink", "scene": "Heliport"}]},
        {"name": "Menu", "components": [{"type": "SceneLink", "scene": "MainMenu"}]},
        {"name": "WindSock", "position": [8.5, 0.3, 8.5], "children": [
            part("Pole", [0, 2, 0], [mesh("Cylinder", [0.12, 4, 0.12], "#D0D0D0")]),
            part("Sign", [0, 4.6, 0], [{"type": "BillBoard"}], children=[
                part("Board", [0, 0, 0], [mesh("Box", [2.4, 1.0, 0.05], "#F28C1E", lit=False)]),
                part("Band", [0, 0, -0.04], [mesh("Box", [2.4, 0.3, 0.02], "#FFFFFF", lit=False)]),
            ]),
        ]},
    ] + police_car() + town() + [canvas()]}


def dump(v, indent=0):
    pad = "  " * indent
    short = json.dumps(v)
    if len(short) + len(pad) < 130:
        return short
    if isinstance(v, dict):
        return "{\n" + ",\n".join(f"{pad}  {json.dumps(k)}: {dump(x, indent + 1)}" for k, x in v.items()) + "\n" + pad + "}"
    if isinstance(v, list):
        return "[\n" + ",\n".join(pad + "  " + dump(x, indent + 1) for x in v) + "\n" + pad + "]"
    return short


if __name__ == "__main__":
    with open(os.path.join(ROOT, "scenes", "Heliport.scene.json"), "w", newline="\n") as f:
        f.write("// The heliport: fly the helicopter over a plaza among city blocks. Written by tools/levels/make_heliport.py.\n")
        f.write(dump(scene()) + "\n")
