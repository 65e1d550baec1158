"""Small geometry kit shared by the model scripts, run inside Blender (`blender -b --factory-startup -P ...`).

Geometry is written in the game's axes: +X right, +Y up, +Z forward, metres (faces counter-clockwise seen
from outside, by the right-hand rule on those numbers). `Part` collects faces (each with
a material name, a display colour that goes into the vertex colours, and texture coordinates); `build` turns
parts into Blender objects and `export` writes a .glb whose node coordinates are the game's own. Textured
materials point at the shared PNGs in content/models/textures instead of carrying a copy of the image.

Every list here is walked in a fixed order and every number is rounded, so rerunning a script writes the
same bytes.
"""
import json
import math
import os
import struct

import bpy

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
MODELS = os.path.join(ROOT, "content", "models")

# Shared materials: name -> (base colour RGBA, texture file or None, glow RGB or None, alpha blended).
MATERIALS = {
    "Paint": ((1, 1, 1, 1), None, None, False),
    "Asphalt": ((1, 1, 1, 1), "asphalt.png", None, False),
    "Paving": ((1, 1, 1, 1), "paving.png", None, False),
    "Grass": ((1, 1, 1, 1), "grass.png", None, False),
    "Facade": ((1, 1, 1, 1), "facades.png", None, False),
    "Roof": ((1, 1, 1, 1), "roof.png", None, False),
    "Glass": ((0.55, 0.68, 0.78, 0.45), None, None, True),
    "Lamp": ((1, 1, 1, 1), None, (1.0, 0.95, 0.8), False),
    "LampRed": ((1, 0.2, 0.15, 1), None, (1.0, 0.12, 0.08), False),
    "LampAmber": ((1, 0.6, 0.1, 1), None, (1.0, 0.55, 0.05), False),
    "LampGreen": ((0.2, 1, 0.4, 1), None, (0.1, 1.0, 0.35), False),
}
# The colour a textured surface takes unless a face says otherwise (the textures carry only the grain).
TINT = {"Asphalt": "#56565C", "Paving": "#B4B0A8", "Grass": "#5F8F3F", "Roof": "#85868A"}
# Texture repeat lengths in metres (they divide the 20 m grid so neighbouring pieces meet without a seam).
REPEAT = {"Asphalt": 5.0, "Paving": 2.5, "Grass": 5.0, "Roof": 5.0}


def hexcol(h):
    h = h.lstrip("#")
    return (int(h[0:2], 16) / 255.0, int(h[2:4], 16) / 255.0, int(h[4:6], 16) / 255.0, 1.0)


def r6(x):
    return round(x, 5) + 0.0


def v_add(a, b):
    return (a[0] + b[0], a[1] + b[1], a[2] + b[2])


def v_sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def v_mul(a, s):
    return (a[0] * s, a[1] * s, a[2] * s)


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def normalise(a):
    n = math.sqrt(a[0] * a[0] + a[1] * a[1] + a[2] * a[2])
    return (a[0] / n, a[1] / n, a[2] / n) if n > 1e-12 else (0.0, 1.0, 0.0)


def face_normal(pts):
    n = (0.0, 0.0, 0.0)
    for i in range(len(pts)):
        a, b = pts[i], pts[(i + 1) % len(pts)]
        n = v_add(n, ((a[1] - b[1]) * (a[2] + b[2]), (a[2] - b[2]) * (a[0] + b[0]), (a[0] - b[0]) * (a[1] + b[1])))
    return normalise(n)


def world_uv(p, n, mat):
    """Texture coordinates projected from the world: top faces take X/Z, walls their run along and Y."""
    L = REPEAT.get(mat, 1.0)
    if abs(n[1]) > 0.7:
        return (p[0] / L, p[2] / L)
    if abs(n[0]) > abs(n[2]):
        return (p[2] / L, -p[1] / L)
    return (p[0] / L, -p[1] / L)


class Part:
    """Faces of one node. A face is a polygon of points (counter-clockwise seen from outside)."""

    def __init__(self, smooth=False):
        self.faces = []  # (points, material, colour, uvs or None)
        self.smooth = smooth

    def poly(self, pts, mat="Paint", col=None, uvs=None):
        if col is None:
            col = TINT.get(mat, "#FFFFFF")
        c = hexcol(col) if isinstance(col, str) else col
        self.faces.append(([tuple(p) for p in pts], mat, c, uvs))
        return self

    def quad(self, a, b, c, d, mat="Paint", col=None, uvs=None):
        return self.poly([a, b, c, d], mat, col, uvs)

    def extend(self, other, offset=(0, 0, 0)):
        for pts, m, c, uv in other.faces:
            self.faces.append(([v_add(p, offset) for p in pts], m, c, uv))
        return self

    def transformed(self, fn, flip=False):
        """A copy with every point mapped by fn; flip reverses the winding (for mirror images)."""
        out = Part(self.smooth)
        for pts, m, c, uv in self.faces:
            q = [fn(p) for p in pts]
            if flip:
                q = q[::-1]
                uv = uv[::-1] if uv else None
            out.faces.append((q, m, c, uv))
        return out

    # --- solids -----------------------------------------------------------------------------------------

    def box(self, centre, size, col=None, mat="Paint", faces="xXyYzZ"):
        """An axis-aligned box; `faces` lists the sides to keep (x = -X side, X = +X side, ...)."""
        cx, cy, cz = centre
        hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        x0, x1, y0, y1, z0, z1 = cx - hx, cx + hx, cy - hy, cy + hy, cz - hz, cz + hz
        sides = {
            "x": [(x0, y0, z0), (x0, y0, z1), (x0, y1, z1), (x0, y1, z0)],
            "X": [(x1, y0, z1), (x1, y0, z0), (x1, y1, z0), (x1, y1, z1)],
            "y": [(x0, y0, z0), (x1, y0, z0), (x1, y0, z1), (x0, y0, z1)],
            "Y": [(x0, y1, z1), (x1, y1, z1), (x1, y1, z0), (x0, y1, z0)],
            "z": [(x1, y0, z0), (x0, y0, z0), (x0, y1, z0), (x1, y1, z0)],
            "Z": [(x0, y0, z1), (x1, y0, z1), (x1, y1, z1), (x0, y1, z1)],
        }
        for k in "xXyYzZ":
            if k in faces:
                self.poly(sides[k], mat, col)
        return self

    def prism(self, profile, z0, z1, col=None, mat="Paint", caps=True, cap_col=None):
        """A convex profile in the X/Y plane (counter-clockwise seen from +Z) swept from z0 to z1."""
        n = len(profile)
        for i in range(n):
            a, b = profile[i], profile[(i + 1) % n]
            self.quad((a[0], a[1], z0), (b[0], b[1], z0), (b[0], b[1], z1), (a[0], a[1], z1), mat, col)
        if caps:
            cc = cap_col or col
            self.poly([(p[0], p[1], z1) for p in profile], mat, cc)
            self.poly([(p[0], p[1], z0) for p in profile[::-1]], mat, cc)
        return self

    def side_prism(self, profile, x0, x1, col=None, mat="Paint", caps=True, cap_col=None):
        """A convex profile in the Z/Y plane, given as (z, y) counter-clockwise seen from -X, swept along X."""
        n = len(profile)
        for i in range(n):
            a, b = profile[i], profile[(i + 1) % n]
            self.quad((x1, a[1], a[0]), (x1, b[1], b[0]), (x0, b[1], b[0]), (x0, a[1], a[0]), mat, col)
        if caps:
            cc = cap_col or col
            self.poly([(x0, p[1], p[0]) for p in profile], mat, cc)
            self.poly([(x1, p[1], p[0]) for p in profile[::-1]], mat, cc)
        return self

    def cylinder(self, centre, radius, length, axis="y", seg=12, col=None, mat="Paint", caps=True,
                 cap_col=None, radius2=None):
        """A cylinder (or a cone frustum with radius2) along an axis, centred on `centre`."""
        r2 = radius if radius2 is None else radius2
        ring0, ring1 = [], []
        for i in range(seg):
            a = -2 * math.pi * i / seg
            c, s = math.cos(a), math.sin(a)
            ring0.append(_axis_point(centre, axis, -length / 2, radius * c, radius * s))
            ring1.append(_axis_point(centre, axis, length / 2, r2 * c, r2 * s))
        for i in range(seg):
            j = (i + 1) % seg
            self.quad(ring0[i], ring0[j], ring1[j], ring1[i], mat, col)
        if caps:
            cc = cap_col or col
            if r2 > 1e-6:
                self.poly(ring1, mat, cc)
            self.poly(ring0[::-1], mat, cc)
        return self

    def sphere(self, centre, radii, seg=10, rings=6, col=None, mat="Paint"):
        rx, ry, rz = radii if isinstance(radii, (tuple, list)) else (radii, radii, radii)
        pts = []
        for j in range(rings + 1):
            t = math.pi * j / rings
            row = []
            for i in range(seg):
                a = 2 * math.pi * i / seg
                row.append((centre[0] + rx * math.sin(t) * math.cos(a), centre[1] + ry * math.cos(t),
                            centre[2] + rz * math.sin(t) * math.sin(a)))
            pts.append(row)
        for j in range(rings):
            for i in range(seg):
                k = (i + 1) % seg
                a, b, c, d = pts[j][i], pts[j][k], pts[j + 1][k], pts[j + 1][i]
                if j == 0:
                    self.poly([a, c, d], mat, col)
                elif j == rings - 1:
                    self.poly([a, b, d], mat, col)
                else:
                    self.quad(a, b, c, d, mat, col)
        return self

    def flat(self, pts, y, mat="Paint", col=None):
        """A horizontal polygon at height y facing up; pts are (x, z) counter-clockwise seen from above."""
        return self.poly([(p[0], y, p[1]) for p in pts[::-1]], mat, col)


def _axis_point(c, axis, along, u, v):
    if axis == "y":
        return (c[0] + u, c[1] + along, c[2] + v)
    if axis == "x":
        return (c[0] + along, c[1] + v, c[2] + u)
    return (c[0] + v, c[1] + u, c[2] + along)


def arc(cx, cz, r, a0, a1, seg):
    """Points (x, z) on a circle round (cx, cz) from angle a0 to a1 (degrees, 0 = +X, 90 = +Z)."""
    out = []
    for i in range(seg + 1):
        a = math.radians(a0 + (a1 - a0) * i / seg)
        out.append((cx + r * math.cos(a), cz + r * math.sin(a)))
    return out


def band(inner, outer, y, mat, col):
    """Quads joining two polylines of (x, z) points, facing up."""
    p = Part()
    for i in range(len(inner) - 1):
        a, b, c, d = inner[i], inner[i + 1], outer[i + 1], outer[i]
        p.flat([a, b, c, d] if _ccw([a, b, c, d]) else [d, c, b, a], y, mat, col)
    return p


def _area(pts):
    s = 0.0
    for i in range(len(pts)):
        a, b = pts[i], pts[(i + 1) % len(pts)]
        s += a[0] * b[1] - b[0] * a[1]
    return s / 2


def _ccw(pts):
    s = 0.0
    for i in range(len(pts)):
        a, b = pts[i], pts[(i + 1) % len(pts)]
        s += a[0] * b[1] - b[0] * a[1]
    # (x, z) seen from above with +Z up the page and +X right: counter-clockwise is a positive area.
    return s > 0


# --- lettering ------------------------------------------------------------------------------------------------

# a 5 x 7 dot font for the few words on buildings and signs
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["01110", "00100", "00100", "00100", "00100", "00100", "01110"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "X": ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
    " ": ["00000"] * 7,
}
for _d, _rows in {
    "0": ["01110", "10011", "10101", "10101", "10101", "11001", "01110"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00110", "01000", "10000", "11111"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    "7": ["11111", "00001", "00010", "00100", "01000", "01000", "01000"],
    "9": ["01110", "10001", "10001", "01111", "00001", "00010", "01100"],
}.items():
    FONT[_d] = _rows


def letters(part, text, centre, height, col, mat="Paint", facing=1, depth=0.03):
    """Block letters on a wall facing +Z (facing=1) or -Z (-1); each lit dot run is one thin box."""
    px = height / 7.0
    width = (len(text) * 6 - 1) * px
    for i, ch in enumerate(text):
        rows = FONT.get(ch, FONT[" "])
        for r, row in enumerate(rows):
            c = 0
            while c < 5:
                if row[c] == "1":
                    e = c
                    while e < 5 and row[e] == "1":
                        e += 1
                    x = -width / 2 + (i * 6 + (c + e) / 2) * px
                    x = -x if facing > 0 else x  # read from the front, +X is on the left of a +Z face
                    y = centre[1] + height / 2 - (r + 0.5) * px
                    part.box((centre[0] + x, y, centre[2]), ((e - c) * px, px, depth), col, mat,
                             faces="Z" if facing > 0 else "z")
                    c = e
                else:
                    c += 1



# --- Blender side --------------------------------------------------------------------------------------------

def reset():
    bpy.ops.wm.read_factory_settings(use_empty=True)
    _mats.clear()


_mats = {}


def material(name):
    if name in _mats:
        return _mats[name]
    base, _tex, glow, blend = MATERIALS[name]
    m = bpy.data.materials.new(name)
    m.use_nodes = True
    m.use_backface_culling = True
    bsdf = m.node_tree.nodes["Principled BSDF"]
    bsdf.inputs["Base Color"].default_value = base
    bsdf.inputs["Metallic"].default_value = 0.0
    bsdf.inputs["Roughness"].default_value = 0.6 if name != "Glass" else 0.1
    if glow:
        bsdf.inputs["Emission"].default_value = (glow[0], glow[1], glow[2], 1.0)
        bsdf.inputs["Emission Strength"].default_value = 1.0
    if blend:
        bsdf.inputs["Alpha"].default_value = base[3]
        m.blend_method = "BLEND"
    _mats[name] = m
    return m


def to_blender(p):
    # Model files are right-handed: a file point (x, y, z) is (-x, y, z) in the game. Blender's Z-up is turned
    # to Y-up on export, so game (x, y, z) is Blender (-x, -z, y). The mirror turns faces inside out, so
    # `build` reverses every face's corners.
    return (r6(-p[0]), r6(-p[2]), r6(p[1]))


def build(name, part, parent=None, at=(0, 0, 0), smooth_angle=40):
    """Makes an object from a Part; its vertices are relative to `at`, which becomes the node's place."""
    verts, index, polys, corner_col, corner_uv, mats, vert_col = [], {}, [], [], [], [], []
    mat_names = []
    for pts, m, c, uvs in part.faces:
        if m not in mat_names:
            mat_names.append(m)
    for pts, m, c, uvs in part.faces:
        n = face_normal(pts)
        pts = pts[::-1]
        uvs = uvs[::-1] if uvs else None
        ids, cc, cu = [], [], []
        textured = MATERIALS[m][1] is not None
        for k, p in enumerate(pts):
            q = to_blender(v_sub(p, at))
            if not textured:
                u, v = 0.0, 0.0
            elif uvs:
                u, v = uvs[k]
            else:
                u, v = world_uv(p, n, m)
            uv = (r6(u), r6(1.0 - v))
            # Corners share a vertex only when they agree in colour, material and texture place.
            key = (q, c, m, uv)
            if key not in index:
                index[key] = len(verts)
                verts.append(q)
                vert_col.append(c)
            if index[key] in ids:
                continue  # a repeated corner (a face that narrows to a point)
            ids.append(index[key])
            cc.append(c)
            cu.append(uv)
        if len(ids) < 3:
            continue
        polys.append(ids)
        corner_col += cc
        corner_uv += cu
        mats.append(mat_names.index(m))
    me = bpy.data.meshes.new(name)
    me.from_pydata(verts, [], polys)
    me.update()
    assert len(me.loops) == len(corner_col), (name, len(me.loops), len(corner_col))
    # Colours go on the vertices (the exporter reads a corner colour layer as if it were one a vertex).
    me.color_attributes.new("Col", "FLOAT_COLOR", "POINT")
    me.color_attributes["Col"].data.foreach_set("color", [x for c in vert_col for x in c])
    if any(MATERIALS[m][1] for m in mat_names):
        # only parts that carry a texture need texture coordinates
        me.uv_layers.new(name="UVMap")
        me.uv_layers["UVMap"].data.foreach_set("uv", [x for c in corner_uv for x in c])
    for m in mat_names:
        me.materials.append(material(m))
    for i, poly in enumerate(me.polygons):
        poly.material_index = mats[i]
        poly.use_smooth = True
    me.use_auto_smooth = True
    me.auto_smooth_angle = math.radians(smooth_angle)
    ob = bpy.data.objects.new(name, me)
    bpy.context.scene.collection.objects.link(ob)
    if parent is not None:
        ob.parent = parent
        pa = parent.get("game_at", (0, 0, 0))
        ob.location = to_blender(v_sub(at, tuple(pa)))
    else:
        ob.location = to_blender(at)
    ob["game_at"] = list(at)
    return ob


def empty(name, parent=None, at=(0, 0, 0)):
    ob = bpy.data.objects.new(name, None)
    bpy.context.scene.collection.objects.link(ob)
    if parent is not None:
        ob.parent = parent
        ob.location = to_blender(v_sub(at, tuple(parent.get("game_at", (0, 0, 0)))))
    else:
        ob.location = to_blender(at)
    ob["game_at"] = list(at)
    return ob


def export(rel_path):
    """Writes content/models/<rel_path> and points textured materials at the shared textures."""
    path = os.path.join(MODELS, rel_path)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    bpy.ops.export_scene.gltf(filepath=path, export_format="GLB", export_apply=True, export_yup=True,
                              export_colors=True, export_texcoords=True, export_normals=True,
                              export_extras=False, export_cameras=False, export_lights=False,
                              export_animations=False, export_materials="EXPORT")
    depth = rel_path.count("/")
    _link_textures(path, "../" * depth + "textures/")
    return path


def _link_textures(path, prefix):
    with open(path, "rb") as f:
        data = f.read()
    jlen = struct.unpack("<I", data[12:16])[0]
    doc = json.loads(data[20:20 + jlen])
    rest = data[20 + jlen:]
    images, textures = [], []
    for m in doc.get("materials", []):
        tex = MATERIALS.get(m["name"], (None, None))[1]
        if not tex:
            continue
        if tex not in images:
            images.append(tex)
        i = images.index(tex)
        m.setdefault("pbrMetallicRoughness", {})["baseColorTexture"] = {"index": i}
    if images:
        doc["images"] = [{"uri": prefix + t} for t in images]
        doc["samplers"] = [{"magFilter": 9729, "minFilter": 9987, "wrapS": 10497, "wrapT": 10497}]
        doc["textures"] = [{"sampler": 0, "source": i} for i in range(len(images))]
    js = json.dumps(doc, separators=(",", ":"), sort_keys=True).encode()
    js += b" " * ((4 - len(js) % 4) % 4)
    total = 12 + 8 + len(js) + len(rest)
    out = b"glTF" + struct.pack("<II", 2, total) + struct.pack("<I", len(js)) + b"JSON" + js + rest
    with open(path, "wb") as f:
        f.write(out)


def triangles(part):
    return sum(len(p[0]) - 2 for p in part.faces)
