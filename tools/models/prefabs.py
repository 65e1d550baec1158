"""Writes prefab files in the repository's hand-readable layout: objects indented, short arrays on one line,
numbers rounded to millimetres (no float noise)."""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
PREFABS = os.path.join(ROOT, "content", "prefabs")


def num(x):
    if isinstance(x, bool) or not isinstance(x, (int, float)):
        return x
    r = round(float(x), 3)
    if r == int(r):
        return int(r)
    return r


def clean(v):
    if isinstance(v, dict):
        return {k: clean(x) for k, x in v.items()}
    if isinstance(v, (list, tuple)):
        return [clean(x) for x in v]
    return num(v)


def dumps(v, ind=0):
    pad = " " * ind
    if isinstance(v, dict):
        if not v:
            return "{}"
        items = [pad + " " + json.dumps(k) + ": " + dumps(x, ind + 1) for k, x in v.items()]
        line = "{ " + ", ".join(json.dumps(k) + ": " + dumps(x, ind + 1) for k, x in v.items()) + " }"
        if len(line) + ind <= 118 and "\n" not in line:
            return line
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(v, list):
        if not v:
            return "[]"
        parts = [dumps(x, ind + 1) for x in v]
        line = "[" + ", ".join(parts) + "]"
        if len(line) + ind <= 118 and "\n" not in line:
            return line
        if all(not isinstance(x, (dict, list)) or (isinstance(x, list) and len(dumps(x)) < 40) for x in v):
            # long lists of short items (vertices, indices) wrap at 110 columns
            out, cur = [], ""
            for p in parts:
                if cur and len(cur) + len(p) + ind + 3 > 110:
                    out.append(cur)
                    cur = ""
                cur = (cur + ", " + p) if cur else p
            out.append(cur)
            return "[\n" + ",\n".join(pad + " " + o for o in out) + "\n" + pad + "]"
        return "[\n" + ",\n".join(pad + " " + p for p in parts) + "\n" + pad + "]"
    return json.dumps(v)


def write(rel, root, comment=None):
    path = os.path.join(PREFABS, rel + ".prefab.json")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    text = ""
    if comment:
        words = " ".join(comment.split())
        cur = "//"
        for w in words.split(" "):
            if len(cur) + len(w) + 1 > 110:
                text += cur + "\n"
                cur = "//"
            cur += " " + w
        text += cur + "\n"
    text += dumps({"root": clean(root)}) + "\n"
    with open(path, "w") as f:
        f.write(text)
    return path


def prism_collider(pts, y0, y1):
    """A convex collider over a convex (x, z) polygon from y0 to y1."""
    n = len(pts)
    verts = [[x, y0, z] for x, z in pts] + [[x, y1, z] for x, z in pts]
    tris = []
    for i in range(1, n - 1):
        tris += [n, n + i + 1, n + i]
        tris += [0, i, i + 1]
    for i in range(n):
        j = (i + 1) % n
        tris += [i, j, n + j, i, n + j, n + i]
    return {"type": "MeshCollider", "convex": True, "vertices": verts, "triangles": tris}


def write_piece(name, model, colliders, children, root_components, doc):
    rend = {"type": "MeshRenderer", "shape": "Model", "model": model, "color": "#FFFFFF"}
    moving = any(c["type"] == "RigidBody" for c in root_components)
    if not moving:
        rend["isStatic"] = True
    root = {"name": name, "components": [rend] + list(root_components)}
    kids = list(children)
    if colliders:
        kids.insert(0, {"name": "Colliders", "components": colliders})
    if kids:
        root["children"] = kids
    write("city/" + name, root, doc)
