"""Points the six bus prefabs at their models (python3 tools/models/bus_prefabs.py).

Only the drawing changes: the rigid body, the vehicle, doors, damage and view settings, the body collider,
every object's name and place (wheels, doors, lamps and their flares) and the sound child stay exactly as
they are. The box shapes under "body" give way to one "Shell" renderer; each wheel, door and lamp object
draws its own node of content/models/buses/<Bus>.glb. Rerunning it on its own output changes nothing.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import prefabs  # noqa: E402

BUSES = ["CityBus", "ArticulatedBus", "DoubleDecker", "Coach", "SchoolBus", "Minibus"]
LAMPS = ("HeadlightL", "HeadlightR", "BackLightFlare", "BackLightFlareRight")


def renderer(bus, node, old=None):
    r = {"type": "MeshRenderer", "shape": "Model", "model": "buses/%s.glb" % bus, "node": node, "color": "#FFFFFF"}
    if old is not None and old.get("lit") is False:
        r["lit"] = False
    return r


def redraw(bus, obj):
    """A door or lamp object with its box swapped for its model node (children likewise)."""
    out = {k: v for k, v in obj.items() if k not in ("components", "children")}
    comps = []
    for c in obj.get("components", []):
        comps.append(renderer(bus, obj["name"], c) if c["type"] == "MeshRenderer" else c)
    out["components"] = comps
    if obj.get("children"):
        out["children"] = [redraw(bus, ch) for ch in obj["children"]]
    return out


def convert(bus):
    path = os.path.join(prefabs.PREFABS, bus + ".prefab.json")
    lines = open(path).read().splitlines()
    comment = [l for l in lines if l.strip().startswith("//")]
    doc = json.loads("\n".join(l for l in lines if not l.strip().startswith("//")))
    root = doc["root"]
    kids = []
    for ch in root["children"]:
        if ch.get("name") == "body":
            body = {k: v for k, v in ch.items() if k != "children"}
            body_kids = [{"name": "Shell", "components": [renderer(bus, "Shell")]}]
            for b in ch.get("children", []):
                if b["name"] == "Shell":
                    continue
                if b["name"] in LAMPS or b["name"].startswith("Door"):
                    body_kids.append(redraw(bus, b))
                elif any(c["type"] != "MeshRenderer" for c in b.get("components", [])) or b.get("children"):
                    body_kids.append(b)  # anything that does more than draw stays
            body["children"] = body_kids
            kids.append(body)
        elif ch.get("name", "").startswith("Wheel"):
            w = {k: v for k, v in ch.items() if k not in ("children", "components")}
            w["components"] = [c for c in ch.get("components", []) if c["type"] != "MeshRenderer"]
            w["components"].append(renderer(bus, ch["name"]))
            kids.append(w)
        else:
            kids.append(ch)
    root["children"] = kids
    text = "\n".join(comment) + "\n" + prefabs.dumps({"root": prefabs.clean(root)}) + "\n"
    with open(path, "w") as f:
        f.write(text)


if __name__ == "__main__":
    for b in sys.argv[1:] or BUSES:
        convert(b)
        print("prefab", b)
