"""People: passengers of several builds and clothes, and the seated bus driver.

    blender -b --factory-startup -P tools/models/people.py

Writes content/models/people/People.glb: for every passenger a node <Name>Body (torso, head, hair) and its
limbs <Name>LeftLeg, <Name>RightLeg, <Name>LeftArm, <Name>RightArm, each with its origin at the hip or
shoulder it swings from. And content/prefabs/people/<Name>.prefab.json: a passenger whose limb objects are
named LeftLeg, RightLeg, LeftArm, RightArm, so the walking pose swings them (PoseAnimator "walk" -> "Walk").
The buses import `seated_driver` for the figure at the wheel.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import meshkit as mk  # noqa: E402
from meshkit import Part  # noqa: E402

SKIN = ["#F1C9A5", "#D9A47A", "#A66E4A", "#6E4A32"]

# name: height, girth, top, legs, skin, hair, extra
PEOPLE = {
    "ManTall": (1.86, 1.0, "#3A6EC8", "#2A2A34", 0, "#3A2A1E", None),
    "ManStout": (1.74, 1.3, "#7A4A2A", "#3A3A40", 1, "#1E1A18", None),
    "WomanCoat": (1.68, 0.92, "#B03A48", "#222226", 0, "#8A5A2A", "coat"),
    "WomanJeans": (1.64, 0.9, "#3E8E5A", "#3A5A8A", 2, "#1A1410", None),
    "Elder": (1.62, 1.05, "#8A8A7A", "#5A5048", 0, "#CFCFCF", "stick"),
    "Student": (1.76, 0.95, "#E0A030", "#2C3E50", 3, "#141010", "backpack"),
    "Child": (1.24, 0.85, "#E05050", "#3050A0", 1, "#5A3A1E", None),
    "Worker": (1.8, 1.12, "#F0D020", "#2A2A2A", 2, "#2A1E14", "vest"),
}


def frustum(p, c, r0, r1, h, col, seg=8, sz=1.0):
    """A tapered tube from c (radius r0) up to c + h (radius r1), flattened front to back by sz."""
    for i in range(seg):
        a0, a1 = -2 * math.pi * i / seg, -2 * math.pi * (i + 1) / seg
        q = [(c[0] + r0 * math.cos(a0), c[1], c[2] + sz * r0 * math.sin(a0)),
             (c[0] + r0 * math.cos(a1), c[1], c[2] + sz * r0 * math.sin(a1)),
             (c[0] + r1 * math.cos(a1), c[1] + h, c[2] + sz * r1 * math.sin(a1)),
             (c[0] + r1 * math.cos(a0), c[1] + h, c[2] + sz * r1 * math.sin(a0))]
        p.quad(*q, "Paint", col)


def cap(p, c, r, col, seg=8, up=True, sz=1.0):
    ring = [(c[0] + r * math.cos(-2 * math.pi * i / seg), c[1], c[2] + sz * r * math.sin(-2 * math.pi * i / seg))
            for i in range(seg)]
    p.poly(ring if up else ring[::-1], "Paint", col)


def body(h, g, top, skin, hair, extra):
    """Torso, neck, head and hair, feet on y = 0."""
    k = h / 1.75
    p = Part(smooth=True)
    hip, waist, chest, shoulder = 0.92 * k, 1.1 * k, 1.3 * k, 1.45 * k
    r_hip, r_waist, r_chest = 0.17 * g * k, 0.15 * g * k, 0.19 * g * k
    frustum(p, (0, hip, 0), r_hip, r_waist, waist - hip, top, 10, 0.62)
    frustum(p, (0, waist, 0), r_waist, r_chest, chest - waist, top, 10, 0.62)
    frustum(p, (0, chest, 0), r_chest, r_chest * 0.75, shoulder - chest, top, 10, 0.62)
    cap(p, (0, shoulder, 0), r_chest * 0.75, top, 10, True, 0.62)
    cap(p, (0, hip, 0), r_hip, top, 10, False, 0.62)
    if extra == "coat":
        frustum(p, (0, 0.5 * k, 0), r_hip * 1.25, r_hip * 1.02, hip - 0.5 * k + 0.02, top, 10, 0.7)
        cap(p, (0, 0.5 * k, 0), r_hip * 1.25, top, 10, False, 0.7)
    frustum(p, (0, shoulder - 0.02, 0), 0.05 * k, 0.05 * k, 0.09 * k, skin, 6)
    head_y = shoulder + 0.2 * k
    p.sphere((0, head_y, 0), (0.1 * k, 0.12 * k, 0.11 * k), 10, 7, skin)
    p.sphere((0, head_y + 0.03 * k, -0.015 * k), (0.106 * k, 0.11 * k, 0.112 * k), 10, 4, hair)
    # eyes: two dark dots on the face (+Z is the front)
    for sx in (-1, 1):
        p.box((sx * 0.035 * k, head_y + 0.015 * k, 0.105 * k), (0.02 * k, 0.02 * k, 0.01), "#1A1A1A", faces="Z")
    if extra == "backpack":
        p.box((0, 1.22 * k, -0.16 * g * k), (0.3 * k, 0.38 * k, 0.14 * k), "#2A4A6A")
    if extra == "vest":
        for sx in (-1, 1):
            p.box((sx * 0.09 * k, 1.05 * k, 0.125 * g * k), (0.05 * k, 0.5 * k, 0.01), "#D8D8D8", faces="Z")
    return p


def leg(h, g, legs, shoe="#1E1E22"):
    """One leg hanging from its hip at the origin."""
    k = h / 1.75
    p = Part(smooth=True)
    hip = 0.92 * k
    frustum(p, (0, -hip + 0.08, 0), 0.055 * k, 0.085 * g * k, hip - 0.08, legs, 8)
    p.box((0, -hip + 0.04, 0.04 * k), (0.11 * k, 0.08, 0.26 * k), shoe)
    return p


def arm(h, g, top, skin, side):
    """One arm hanging from its shoulder at the origin."""
    k = h / 1.75
    p = Part(smooth=True)
    length = 0.62 * k
    frustum(p, (0, -length + 0.1 * k, 0), 0.04 * k, 0.055 * g * k, length - 0.1 * k, top, 8)
    p.sphere((0, -length + 0.06 * k, 0), (0.045 * k, 0.07 * k, 0.04 * k), 6, 4, skin)
    return p


def joints(h, g):
    k = h / 1.75
    return {"LeftLeg": (-0.09 * g * k, 0.92 * k, 0), "RightLeg": (0.09 * g * k, 0.92 * k, 0),
            "LeftArm": (-0.23 * g * k, 1.42 * k, 0), "RightArm": (0.23 * g * k, 1.42 * k, 0)}


def seated_driver():
    """The driver in uniform, sitting on a seat whose cushion top is at y = 0.27 (origin under the seat)."""
    h, g, top, legs, skin, hair = 1.78, 1.05, "#9EC0E0", "#2A2F3A", SKIN[1], "#2A1E14"
    k = h / 1.75
    p = Part(smooth=True)
    drop = 0.92 * k - 0.3  # the hips sit on the cushion
    p.extend(body(h, g, top, skin, hair, None).transformed(lambda q: (q[0], q[1] - drop, q[2])))
    for name, (x, y, z) in joints(h, g).items():
        if "Leg" in name:
            # thigh forward, shin down
            p.extend(Part().box((x, 0.3, 0.22), (0.15, 0.15, 0.46), legs).box((x, 0.05, 0.45), (0.13, 0.5, 0.13), legs)
                     .box((x, -0.2, 0.52), (0.11, 0.08, 0.26), "#1E1E22"))
        else:
            # upper arm down and forward, forearm to the wheel
            p.extend(Part().box((x, y - drop - 0.15, 0.08), (0.1, 0.32, 0.1), top)
                     .box((x * 0.8, y - drop - 0.28, 0.3), (0.09, 0.09, 0.4), top))
    p.box((0, 1.42 * k - drop + 0.35 * k, 0), (0.23 * k, 0.05, 0.25 * k), "#1E2A44")  # cap
    return p


def main():
    from prefabs import write
    mk.reset()
    tris = {}
    for name, (h, g, top, legs, skin_i, hair, extra) in PEOPLE.items():
        skin = SKIN[skin_i]
        b = body(h, g, top, skin, hair, extra)
        root = mk.build(name + "Body", b)
        n = mk.triangles(b)
        kids = [{"name": "Body", "components": [render(name + "Body")]}]
        for limb, at in joints(h, g).items():
            part = leg(h, g, legs) if "Leg" in limb else arm(h, g, top, skin, -1 if "Left" in limb else 1)
            if extra == "stick" and limb == "RightArm":
                part.cylinder((0, -0.62 * h / 1.75 - 0.1, 0.05), 0.015, 0.9, "y", 6, "#4A3020")
            mk.build(name + limb, part.transformed(lambda q: mk.v_add(q, at)), at=at)
            n += mk.triangles(part)
            kids.append({"name": limb, "position": list(at), "components": [render(name + limb)]})
        tris[name] = n
        write("people/" + name, {"name": name, "components": [
            {"type": "PoseAnimator", "poses": {"walk": "Walk"}, "idlePose": "Idle"}], "children": kids},
            "A passenger (%s, %.2f m). Set the PoseAnimator's \"walk\" to walk: the limbs swing." % (name, h))
    mk.export("people/People.glb")
    for name, n in tris.items():
        print("person %-12s %5d triangles" % (name, n))
    print("driver       %5d triangles" % mk.triangles(seated_driver()))


def render(node):
    return {"type": "MeshRenderer", "shape": "Model", "model": "people/People.glb", "node": node, "color": "#FFFFFF"}


if __name__ == "__main__":
    main()
