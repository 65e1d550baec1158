"""Compact JSON for scene and prefab files: short arrays and small objects on one line, numbers without float noise."""
import json


def num(v):
    if isinstance(v, bool) or not isinstance(v, float):
        return v
    r = round(v, 3)
    if r == int(r):
        return int(r)
    return r


def clean(v):
    if isinstance(v, dict):
        return {k: clean(x) for k, x in v.items()}
    if isinstance(v, (list, tuple)):
        return [clean(x) for x in v]
    return num(v)


def dumps(v, indent=0):
    v = clean(v)
    flat = json.dumps(v, separators=(", ", ": "))
    if len(flat) + indent <= 118 or not isinstance(v, (dict, list)):
        return flat
    pad = " " * (indent + 1)
    if isinstance(v, list):
        return "[\n" + ",\n".join(pad + dumps(x, indent + 1) for x in v) + "\n" + " " * indent + "]"
    return "{\n" + ",\n".join(pad + json.dumps(k) + ": " + dumps(x, indent + 1) for k, x in v.items()) + "\n" + " " * indent + "}"


def write(path, head, v):
    with open(path, "w") as f:
        for line in head.strip().splitlines():
            f.write("// " + line + "\n")
        f.write(dumps(v) + "\n")
