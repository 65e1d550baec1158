#!/usr/bin/env python3
"""Writes the front-end scenes into content/scenes: Splash, MainMenu, ModeSelection, LevelSelection,
LevelSelection1, BusSelection, Environment Selection and the plain level list LevelList.
Layout is in the canvas's 1280x720 reference units. Run from anywhere; the output is stable."""
import json, os, random

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "scenes")

# ---- colours of the front end -------------------------------------------------------------------------
NAVY, NAVY2, INK = "#0F2340", "#16325A", "#1B2433"
YELLOW, YELLOW_DARK = "#F6C431", "#C8920E"
GREEN, RED, BLUE, GREY = "#2FA84F", "#D64541", "#2E6FD8", "#5A6475"
PANEL, WHITE = "#F4F6FA", "#FFFFFF"

# ---- compact JSON: short arrays and small objects on one line --------------------------------------------

def num(v):
    if isinstance(v, float):
        v = round(v, 3)
        if v == int(v):
            return str(int(v))
        return repr(v)
    return json.dumps(v)


def inline(v):
    if isinstance(v, dict):
        return "{ " + ", ".join(f"{json.dumps(k)}: {inline(x)}" for k, x in v.items()) + " }"
    if isinstance(v, list):
        return "[" + ", ".join(inline(x) for x in v) + "]"
    return num(v)


def dump(v, ind=0):
    s = inline(v)
    if len(s) + ind <= 190:
        return s
    pad = " " * (ind + 2)
    if isinstance(v, dict):
        return "{\n" + ",\n".join(f"{pad}{json.dumps(k)}: {dump(x, ind + 2)}" for k, x in v.items()) + "\n" + " " * ind + "}"
    if isinstance(v, list):
        return "[\n" + ",\n".join(pad + dump(x, ind + 2) for x in v) + "\n" + " " * ind + "]"
    return s


PREFABS = os.path.join(ROOT, "..", "prefabs")


def write_prefab(name, comment, root):
    path = os.path.join(PREFABS, name + ".prefab.json")
    text = "".join("// " + line + "\n" for line in comment.strip().split("\n")) + dump({"root": root}) + "\n"
    with open(path, "w") as f:
        f.write(text)
    print(f"prefab {name}: {len(text)} bytes")


def write(name, comment, objects):
    path = os.path.join(ROOT, name + ".scene.json")
    text = "".join("// " + line + "\n" for line in comment.strip().split("\n")) + dump({"objects": objects}) + "\n"
    with open(path, "w") as f:
        f.write(text)
    print(f"{name}: {len(text)} bytes")


# ---- scene objects ----------------------------------------------------------------------------------

def obj(name, comps=(), children=(), active=True, position=None, rotation=None, scale=None, tag=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    if not active: o["active"] = False
    if position is not None: o["position"] = list(position)
    if rotation is not None: o["rotation"] = list(rotation)
    if scale is not None: o["scale"] = list(scale)
    if comps: o["components"] = list(comps)
    if children: o["children"] = list(children)
    return o


def rect(amin=(0.5, 0.5), amax=None, pos=(0, 0), size=(100, 100), pivot=None):
    amax = amax or amin
    r = {"type": "UiRect", "anchorMin": list(amin), "anchorMax": list(amax)}
    if pivot is not None: r["pivot"] = list(pivot)
    if tuple(pos) != (0, 0): r["position"] = list(pos)
    r["size"] = list(size)
    return r


FULL = dict(amin=(0, 0), amax=(1, 1), size=(0, 0))


def image(color=WHITE, sprite=None, radius=None, hit=None, fill=None, amount=None):
    c = {"type": "UiImage", "color": color}
    if sprite: c["sprite"] = sprite
    if radius: c["cornerRadius"] = radius
    if hit is False: c["hitTarget"] = False
    if fill: c["fillMethod"] = fill
    if amount is not None: c["fillAmount"] = amount
    return c


def text(value, size=28, color=WHITE, bold=False, align=None):
    c = {"type": "UiText", "text": value, "fontSize": size, "color": color}
    if bold: c["bold"] = True
    if align: c["alignment"] = align
    return c


def label(name, value, fs=28, color=WHITE, bold=False, align=None, **r):
    r = r or FULL
    return obj(name, [rect(**r), text(value, fs, color, bold, align)])


def panel(name, color, radius=None, children=(), active=True, sprite=None, hit=None, **r):
    return obj(name, [rect(**r), image(color, sprite, radius, hit)], children, active)


def call(target, op, arg=None):
    b = {"target": target, "call": op}
    if arg is not None: b["arg"] = arg
    return b


def button(name, target, op, caption, color=BLUE, fs=30, arg=None, radius=14, text_color=WHITE, children=(),
           interactable=True, sprite=None, active=True, shadow=True, **r):
    comps = [rect(**r), image(color, sprite, radius)]
    b = {"type": "UiButton", "onClick": [call(target, op, arg)]}
    if not interactable: b["interactable"] = False
    comps.append(b)
    kids = []
    if shadow:
        # a darker lip under the face, drawn as the button's own first child so the face stays on top
        kids.append(obj("Lip", [rect(amin=(0, 1), amax=(1, 1), pivot=(0.5, 0), pos=(0, -6), size=(0, 6)), image("#00000038", radius=4, hit=False)]))
    if caption is not None:
        kids.append(label("Label", caption, fs, text_color, True))
    return obj(name, comps, kids + list(children), active)


def dim(name, children, active=False):
    """A modal layer: a dark veil that catches the pointer, with its dialog in the middle."""
    return obj(name, [rect(**FULL), image("#08101CB8")], children, active)


def dialog_box(title, body, buttons, size=(620, 330), accent=YELLOW):
    w, h = size
    kids = [
        panel("Header", accent, 18, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), size=(0, 74)),
        label("Title", title, 36, INK, True, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, 8), size=(0, 60)),
        label("Body", body, 26, "#2C3444", amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, 96), size=(-60, 110)),
    ] + buttons
    return panel("Box", PANEL, 18, kids, size=(w, h))


def loading_panel():
    return {"prefab": "LoadingPanel", "name": "Loading", "active": False,
            "overrides": {":UiImage.color": "#0F2340F4", "Bar:UiProgressBar.fillColor": YELLOW}}


def canvas(children):
    return obj("Canvas", [{"type": "UiCanvas", "referenceWidth": 1280, "referenceHeight": 720, "match": 0.5}], children)


def camera(position, rotation, sky="#8CC4F0", extra=(), fog=(80, 260), fov=55):
    return obj("Main Camera", [{"type": "CameraView", "fieldOfView": fov, "skyColor": sky, "fogColor": sky, "fogStart": fog[0], "fogEnd": fog[1]}] + list(extra),
               position=position, rotation=rotation, tag="MainCamera")


def sun(rotation=(50, -30, 0), intensity=1.1):
    return obj("Sun", [{"type": "LightSource", "color": [1, 0.96, 0.88], "intensity": intensity, "ambient": [0.4, 0.43, 0.5]}], rotation=rotation)


def sound(name, clip, loop=False, volume=None):
    c = {"type": "SoundSource", "clip": clip}
    if loop: c["loop"] = True
    if volume is not None: c["volume"] = volume
    return obj(name, [c])


def ads():
    return obj("AdsManager", [{"type": "AdsPluginScript"}])


def mesh(shape, size, color, static=True, lit=True):
    m = {"type": "MeshRenderer", "shape": shape, "size": list(size), "color": color}
    if static: m["isStatic"] = True
    if not lit: m["lit"] = False
    return m


def back_button(target, op):
    return button("Back", target, op, "←  Back", GREY, 28, amin=(0, 0), pivot=(0, 0), pos=(28, 24), size=(180, 64))


def title_bar(value, sub=None):
    kids = [label("Title", value, 52, WHITE, True, amin=(0.5, 0), pivot=(0.5, 0), pos=(0, 22), size=(900, 70))]
    if sub:
        kids.append(label("Subtitle", sub, 26, "#C9D6EA", amin=(0.5, 0), pivot=(0.5, 0), pos=(0, 90), size=(900, 36)))
    return kids


# ---- the city backdrop of the menus ----------------------------------------------------------------------

def city_street(seed=4, length=220, bus_drivers=True):
    rnd = random.Random(seed)
    kids = [
        obj("Ground", [mesh("Plane", (300, 1, 400), "#6F9A55")]),
        obj("Road", [mesh("Plane", (12, 1, length * 2), "#3B3F46")], position=(0, 0.02, 0)),
        obj("PavementL", [mesh("Box", (5, 0.2, length * 2), "#A7A9AE")], position=(-8.5, 0.1, 0)),
        obj("PavementR", [mesh("Box", (5, 0.2, length * 2), "#A7A9AE")], position=(8.5, 0.1, 0)),
    ]
    for i, z in enumerate(range(-length, length, 12)):
        kids.append(obj(f"Mark{i}", [mesh("Plane", (0.25, 1, 5), "#F2F2F2", lit=False)], position=(0, 0.04, z)))
    palette = ["#C96F4A", "#D9B88F", "#8FA8C0", "#B5524A", "#E2D5B8", "#7C8C9E", "#C4A46E", "#9DB59A"]
    n = 0
    for side in (-1, 1):
        z = -length
        while z < length:
            w = rnd.uniform(9, 16)
            h = rnd.choice([8, 11, 14, 18, 24, 30])
            d = rnd.uniform(9, 14)
            x = side * (11 + d / 2)
            c = rnd.choice(palette)
            kids.append(obj(f"House{n}", [mesh("Box", (d, h, w - 0.8), c)], position=(x, h / 2, z + w / 2)))
            # window bands: a dark strip per storey on the street face
            for k, y in enumerate(range(3, int(h) - 1, 3)):
                kids.append(obj(f"House{n}W{k}", [mesh("Box", (0.1, 1.1, w - 3), "#2A3A4C")], position=(x - side * (d / 2 + 0.05), y, z + w / 2)))
            kids.append(obj(f"House{n}Roof", [mesh("Box", (d + 0.4, 0.5, w - 0.4), "#4A4F58")], position=(x, h + 0.25, z + w / 2)))
            n += 1
            z += w
    for i, z in enumerate(range(-length + 6, length, 18)):
        for side in (-1, 1):
            x = side * 7.2
            kids.append(obj(f"Tree{i}{'L' if side < 0 else 'R'}", [mesh("Cylinder", (0.35, 3, 0.35), "#6B4A2B")], position=(x, 1.5, z),
                            children=[obj("Crown", [mesh("Sphere", (2.8, 2.8, 2.8), "#4E9A45")], position=(0, 2.2, 0))]))
    return obj("City", children=kids)


def kit(piece, name, position, rotation=0):
    o = {"prefab": "city/" + piece, "name": name, "position": list(position)}
    if rotation: o["rotation"] = [0, rotation, 0]
    return o


def city_kit_street(seed=4):
    """The menus' street from the city kit: a straight avenue along +Z with a crossing and a bus bay,
    houses fronting it on both sides, trees and lamps on the pavements. 20 m cells, the road on x = 0."""
    rnd = random.Random(seed)
    kids = [obj("Ground", [mesh("Plane", (400, 1, 600), "#6F9A55")], position=(0, -0.01, 100))]
    for j in range(-3, 16):
        z = 20 * j
        piece = "RoadX" if j == 5 else "RoadBusBay" if j == 2 else "RoadZebra" if j == 9 else "RoadStraight"
        kids.append(kit(piece, f"Road{j + 3}", (0, 0, z)))
        if j == 5:
            for side, rot in ((-1, 90), (1, 90)):
                for k in (1, 2, 3):
                    kids.append(kit("RoadStraight", f"Side{'W' if side < 0 else 'E'}{k}", (side * 20 * k, 0, z), rot))
    kids.append(kit("BusShelter", "Shelter", (8.6, 0, 40), 270))
    kids.append(kit("BusStopSign", "StopSign", (8.2, 0, 46), 270))
    # houses: a run of fronts on each side, turned to face the road
    fronts = [("Terrace", 20, 10), ("Townhouse", 10, 10), ("Flats", 20, 14), ("Office", 20, 20), ("ShopRow", 20, 10),
              ("Townhouse", 10, 10), ("Tower", 20, 20), ("HotelFront", 20, 14), ("Terrace", 20, 10), ("Flats", 20, 14)]
    n = 0
    for side in (-1, 1):
        z = -70
        while z < 310:
            piece, width, depth = rnd.choice(fronts)
            centre = z + width / 2
            if 90 <= centre <= 110:  # the crossing's side streets
                z = 112
                continue
            x = side * (10 + depth / 2 + 0.5)
            kids.append(kit(piece, f"House{n}", (x, 0, centre), 90 if side < 0 else 270))
            n += 1
            z += width + 1
    for i, z in enumerate(range(-50, 300, 24)):
        if 85 <= z <= 115: continue
        kids.append(kit("TreeRound" if i % 2 else "TreeTall", f"TreeW{i}", (-7.6, 0, z)))
        kids.append(kit("StreetLight", f"LampE{i}", (9.3, 0, z + 12), 270))
        if not 30 <= z <= 50:
            kids.append(kit("TreeRound" if i % 2 == 0 else "TreeTall", f"TreeE{i}", (7.6, 0, z)))
    return obj("City", children=kids)


KIT = os.path.exists(os.path.join(ROOT, "..", "prefabs", "city", "RoadStraight.prefab.json"))


def kinematic_bus(prefab, name, position, rotation=(0, 0, 0), active=True):
    o = {"prefab": prefab, "name": name, "position": list(position)}
    if tuple(rotation) != (0, 0, 0): o["rotation"] = list(rotation)
    if not active: o["active"] = False
    o["overrides"] = {":RigidBody.isKinematic": True, ":RigidBody.useGravity": False, ":RaycastVehicle.reportSpeed": False}
    return o


# ---- Splash -------------------------------------------------------------------------------------------

def splash():
    ui = canvas([
        panel("Veil", "#0F2340D8", hit=False, **FULL),
        panel("Band", "#0A1830C0", 0, hit=False, amin=(0, 0.5), amax=(1, 0.5), pos=(0, -20), size=(0, 230)),
        panel("LineTop", YELLOW, 0, hit=False, amin=(0, 0.5), amax=(1, 0.5), pos=(0, -135), size=(0, 4)),
        panel("LineBottom", YELLOW, 0, hit=False, amin=(0, 0.5), amax=(1, 0.5), pos=(0, 95), size=(0, 4)),
        obj("TitleGroup", [rect(**FULL), {"type": "UiCanvasGroup", "alpha": 0}], [
            label("Shadow", "BUSLINE", 132, "#00000090", True, amin=(0.5, 0.5), pos=(6, -34), size=(1000, 150)),
            label("Title", "BUSLINE", 132, YELLOW, True, amin=(0.5, 0.5), pos=(0, -40), size=(1000, 150)),
            label("Tagline", "City routes · stunt courses · six buses", 30, "#DCE6F4", amin=(0.5, 0.5), pos=(0, 52), size=(1000, 44)),
        ]),
        panel("Track", "#0A1628", 10, amin=(0.5, 1), pivot=(0.5, 1), pos=(0, -92), size=(560, 20)),
        obj("Bar", [rect(amin=(0.5, 1), pivot=(0.5, 1), pos=(0, -94), size=(552, 16)), image(YELLOW, radius=8, fill="Horizontal", amount=0)]),
        label("Loading", "Loading…", 24, "#C9D6EA", amin=(0.5, 1), pivot=(0.5, 1), pos=(0, -40), size=(400, 40)),
    ])
    write("Splash", """
The splash, the first scene of the build: the title over the city street under a dark veil, a bar that
fills over the 4.5 s wait, the ad manager (which stays for the whole run) and the jingle. The main menu
follows by itself.""", [
        menu_backdrop_camera(0.8),
        sun(),
        ads(),
        {"prefab": "MenuCity", "name": "City"},
        obj("Controller", [{"type": "LoadingSync"},
                           {"type": "SplashProgressLook", "bar": "/Canvas/Bar:UiImage", "title": "/Canvas/TitleGroup:UiCanvasGroup"}]),
        ui,
        sound("SplashSound", "splash"),
    ])


# ---- Main menu --------------------------------------------------------------------------------------

def round_button(name, op, caption, icon, color, x):
    return button(name, "/Controller:MainMenuScriptNew", op, None, color, radius=18, shadow=False, amin=(0, 0), pivot=(0, 0), pos=(x, 598), size=(110, 90),
                  children=[label("Icon", icon, 34, WHITE, True, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, 6), size=(0, 46)),
                            label("Label", caption, 17, WHITE, True, amin=(0, 1), amax=(1, 1), pivot=(0.5, 1), pos=(0, -8), size=(0, 26))])


def main_menu():
    m = "/Controller:MainMenuScriptNew"
    slides = [panel(f"Slide{i}", WHITE, 12, active=(i == 1), sprite=f"frontend/slide{i}.png", hit=False, **FULL) for i in range(1, 5)]
    captions = ["Drive the city's bus routes", "Jump the stunt courses", "Night lines, tight streets", "Six buses in the garage"]
    slide_objs = []
    for i, s in enumerate(slides):
        s["children"] = [panel("Caption", "#0F2340C8", 0, hit=False, amin=(0, 1), amax=(1, 1), pivot=(0.5, 1), size=(0, 44),
                               children=[label("Text", captions[i], 24, WHITE, True, **FULL)])]
        slide_objs.append(s)
    rate = dim("RateUsDialog", [dialog_box("Enjoying Busline?", "Tell other drivers: a good rating keeps\nnew routes and buses coming.", [
        button("Stars", m, "LikeButtonRateBtn", "★ ★ ★ ★ ★", "#00000000", 46, text_color=YELLOW_DARK, shadow=False, amin=(0.5, 1), pivot=(0.5, 1), pos=(0, -104), size=(360, 60)),
        button("Rate", m, "LikeButtonClicked", "Rate now", GREEN, 30, amin=(0.5, 1), pivot=(1, 1), pos=(-12, -28), size=(240, 68)),
        button("Later", m, "LaterButtonClicked", "Later", GREY, 30, amin=(0.5, 1), pivot=(0, 1), pos=(12, -28), size=(240, 68)),
    ], size=(640, 380))])
    exit_ = dim("ExitDialog", [dialog_box("Leave the depot?", "Your progress is saved.\nDo you really want to quit?", [
        button("Yes", m, "ExitYesButtonClicked", "Yes", RED, 30, amin=(0.5, 1), pivot=(1, 1), pos=(-12, -28), size=(240, 68)),
        button("No", m, "ExitNoButtonClicked", "No", GREEN, 30, amin=(0.5, 1), pivot=(0, 1), pos=(12, -28), size=(240, 68)),
    ])])
    ui = canvas([
        panel("Shade", "#0F2340B0", 0, hit=False, amin=(0, 0), amax=(0, 1), pivot=(0, 0.5), size=(560, 0)),
        obj("Logo", [rect(amin=(0, 0), pivot=(0, 0), pos=(40, 26), size=(520, 120))], [
            label("Title", "BUSLINE", 92, YELLOW, True, "Left", amin=(0, 0), amax=(1, 0), pivot=(0, 0), size=(0, 100)),
            label("Tagline", "the city bus driver", 26, WHITE, False, "Left", amin=(0, 0), amax=(1, 0), pivot=(0, 0), pos=(6, 98), size=(0, 30)),
        ]),
        obj("Slideshow", [rect(amin=(0, 0), pivot=(0, 0), pos=(40, 190), size=(480, 270)), image(WHITE, radius=14, hit=False),
                          {"type": "MainMenuAnimationScript", "img1": "./Slide1", "img2": "./Slide2", "img3": "./Slide3", "img4": "./Slide4"}], slide_objs),
        button("Play", m, "PlayButtonClicked", "▶  PLAY", GREEN, 48, radius=20, amin=(0, 0), pivot=(0, 0), pos=(40, 486), size=(480, 96)),
        button("Quit", m, "QuitButtonClicked", "Quit", "#49536A", 28, radius=18, shadow=False, amin=(0, 0), pivot=(0, 0), pos=(40, 598), size=(120, 90)),
        round_button("RateUs", "ShowRateDialog", "Rate us", "★", "#E0A419", 172),
        round_button("MoreGames", "MoreAppsButtonClicked", "More games", "▶", BLUE, 291),
        round_button("LikeUs", "FacebookLikeUsButtonClick", "Like us", "✓", "#3B5BA8", 410),
        button("SettingsButton", "/Canvas/Settings:SettingsMenu", "Open", None, "#49536A", radius=18, shadow=False, amin=(0, 0), pivot=(0, 0),
               pos=(470, 44), size=(70, 70), children=[label("Icon", "\u2699", 40, WHITE, True, **FULL)]),
        obj("NewGame", [rect(amin=(1, 1), pivot=(1, 1), pos=(-36, -30), size=(330, 120)), image(WHITE, radius=16),
                        {"type": "UiButton", "onClick": [call(m, "NewGameButtonClicked")]}], [
            panel("Picture", WHITE, 10, sprite="frontend/slide3.png", hit=False, amin=(0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(160, 100)),
            label("New", "NEW GAME", 18, RED, True, "Left", amin=(0, 0), pivot=(0, 0), pos=(184, 14), size=(140, 24)),
            label("Name", "Night Line 42", 21, INK, True, "Left", amin=(0, 0), pivot=(0, 0), pos=(184, 42), size=(140, 30)),
            label("Call", "Get it ▶", 20, BLUE, True, "Left", amin=(0, 0), pivot=(0, 0), pos=(184, 78), size=(140, 26)),
        ]),
        rate, exit_,
        {"prefab": "SettingsDialog", "name": "Settings"},
        loading_panel(),
    ])
    write("MainMenu", """
The main menu over the city: a double-decker drives up a tree-lined street while the camera circles slowly.
Play, Quit, the slideshow, rate us, more games, like us and the promoted game; the rate-us and exit dialogs
start hidden. The banner of the ad manager sits top right, where the menu leaves room.""", [
        menu_backdrop_camera(0),
        sun(),
        ads(),
        {"prefab": "MenuCity", "name": "City"},
        obj("Traffic", [{"type": "BackdropTraffic", "speed": 7, "fromZ": -150, "toZ": 150}], [
            kinematic_bus("DoubleDecker", "DoubleDecker", (2.8, 0.05, 8)),
            kinematic_bus("CityBus", "CityBus", (-2.8, 0.05, 90), (0, 180, 0)),
        ]),
        obj("Controller", [{"type": "MainMenuScriptNew", "RateUsDialog": "/Canvas/RateUsDialog", "ExitDialog": "/Canvas/ExitDialog",
                            "loading": "/Canvas/Loading", "slider": "/Canvas/Loading/Bar:UiProgressBar"}]),
        ui,
        sound("MainMenuSound", "menumusic", loop=True, volume=0.7),
        sound("buttonclick", "buttonclick"),
    ])


# ---- Mode selection -----------------------------------------------------------------------------------

def mode_card(name, op, title, body, picture, x, accent, mode):
    return obj(name, [rect(amin=(0.5, 0.5), pos=(x, 40), size=(500, 440)), image(WHITE, radius=22),
                      {"type": "UiButton", "onClick": [call("/Controller:ModeSelectionScript", op)]},
                      {"type": "ModeProgressLabel", "mode": mode, "text": "./Progress/Text:UiText"}], [
        panel("Picture", WHITE, 16, sprite=picture, hit=False, amin=(0.5, 0), pivot=(0.5, 0), pos=(0, 14), size=(472, 266)),
        panel("Band", accent, 0, hit=False, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, 290), size=(0, 8)),
        label("Title", title, 44, INK, True, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, 306), size=(0, 56)),
        label("Body", body, 24, "#4A5468", amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, 364), size=(-40, 60)),
        panel("Progress", accent, 16, hit=False, amin=(1, 0), pivot=(1, 0), pos=(-24, 28), size=(190, 40),
              children=[label("Text", "", 22, INK, True, **FULL)]),
    ])


def menu_backdrop_camera(angle):
    """Up the street from the left pavement, swinging gently from side to side."""
    return camera((0, 7.5, -12), (4, 0, 0), extra=[{"type": "CameraSweep", "pivot": [0, 0, 70], "radius": 82, "height": 7.5, "lookHeight": 3,
                                                      "startAngle": angle, "swingDegrees": 2.5, "swingSeconds": 40}])


def mode_selection():
    s = "/Controller:ModeSelectionScript"
    ui = canvas([
        panel("Veil", "#0F2340A0", hit=False, **FULL),
        *title_bar("Choose your mode", "Drive the routes of the city, or take a bus over the ramps"),
        mode_card("Career", "StuntMode", "CAREER", "15 bus routes: stop, board the passengers,\nbeat the clock", "frontend/card-career.png", -270, YELLOW, "Career"),
        mode_card("FreeMode", "cityStuntMode", "FREE MODE", "15 stunt courses: jump, kick the\nfootballs, reach the score", "frontend/card-free.png", 270, "#E8862E", "Free"),
        back_button(s, "backbuttonclicked"),
        loading_panel(),
    ])
    write("ModeSelection", """
The mode screen: two large cards, career and free mode, over the city backdrop; back to the main menu.""", [
        menu_backdrop_camera(1.5), sun(), ads(), {"prefab": "MenuCity", "name": "City"},
        obj("Controller", [{"type": "ModeSelectionScript", "loading": "/Canvas/Loading", "slider": "/Canvas/Loading/Bar:UiProgressBar"}]),
        ui,
        sound("ModeSelectionSound", "selectionmusic", loop=True, volume=0.7),
        sound("buttonclick", "buttonclick"),
    ])


# ---- Level grids --------------------------------------------------------------------------------------

def level_button(i, script, accent):
    col, row = i % 5, i // 5
    x = (col - 2) * 196
    y = 56 + (row - 1) * 156
    return {"prefab": "LevelButton", "name": f"Level{i + 1}", "overrides": {
        ":UiRect.position": [x, y], ":UiImage.color": accent, "Number:UiText.text": str(i + 1),
        ":UiButton.onClick": [call(script, "LevelButtonClicked", i)]}}


def level_button_prefab():
    return obj("LevelButton", [rect(amin=(0.5, 0.5), size=(168, 132)), image(YELLOW_DARK, radius=20),
                               {"type": "UiButton", "interactable": False}], [
        obj("Lock", [rect(**FULL), image("#1B243360", radius=20, hit=False)], [
            panel("Icon", WHITE, sprite="frontend/lock.png", hit=False, amin=(1, 0), pivot=(0.5, 0.5), pos=(-18, 18), size=(48, 48)),
        ]),
        obj("Lip", [rect(amin=(0, 1), amax=(1, 1), pivot=(0.5, 0), pos=(0, -8), size=(-8, 8)), image("#00000030", radius=4, hit=False)]),
        label("Number", "1", 60, WHITE, True, amin=(0, 0), amax=(1, 1), pos=(0, -8), size=(0, -30)),
        label("Caption", "Level", 20, "#FFFFFFD0", True, amin=(0, 1), amax=(1, 1), pivot=(0.5, 1), pos=(0, -10), size=(0, 26)),
        obj("Done", [rect(amin=(1, 0), pivot=(0.5, 0.5), pos=(-14, 14), size=(44, 44)), image(GREEN, radius=22, hit=False)],
            [label("Tick", "✓", 30, WHITE, True, **FULL)], active=False),
    ])


def level_grid(name, component, family, sub, accent, angle, comment, mode):
    s = f"/Controller:{component}"
    buttons = [level_button(i, s, accent) for i in range(15)]
    ui = canvas([
        panel("Veil", "#0F2340B0", hit=False, **FULL),
        *title_bar(family, sub),
        panel("Progress", accent, 18, hit=False, amin=(1, 0), pivot=(1, 0), pos=(-36, 66), size=(200, 40),
              children=[label("Text", "", 22, WHITE, True, **FULL)]),
        panel("GridPanel", "#0F234080", 28, hit=False, amin=(0.5, 0.5), pos=(0, 56), size=(1010, 490)),
        obj("Grid", [rect(**FULL)], buttons),
        back_button(s, "BackButtonClicked"),
        loading_panel(),
    ])
    write(name, comment, [
        menu_backdrop_camera(angle), sun(), ads(), {"prefab": "MenuCity", "name": "City"},
        obj("Controller", [{"type": component, "loading": "/Canvas/Loading", "slider": "/Canvas/Loading/Bar:UiProgressBar",
                            "levelButton": [f"/Canvas/Grid/Level{i + 1}:UiButton" for i in range(15)]},
                           {"type": "CompletedLevelMarks", "grid": s},
                           {"type": "ModeProgressLabel", "mode": mode, "text": "/Canvas/Progress/Text:UiText"}]),
        ui,
        sound("LevelSelectionSound", "selectionmusic", loop=True, volume=0.7),
        sound("buttonclick", "buttonclick"),
    ])


# ---- Garage -------------------------------------------------------------------------------------------

BUSES = [("CityBus", "City Bus", "The all-rounder of the routes: low floor, three doors."),
         ("ArticulatedBus", "Articulated", "Eighteen metres with a bend in the middle."),
         ("DoubleDecker", "Double Decker", "Twice the seats; mind the bridges."),
         ("Coach", "Coach", "Long-distance comfort and a strong engine."),
         ("SchoolBus", "School Bus", "Bright, sturdy and always on time."),
         ("Minibus", "Minibus", "Small, quick and nimble in the old town.")]
PRICES = [1500, 3000, 5000, 8000, 12000]


def stat_row(name, caption, y, bar=True):
    kids = [label("Caption", caption, 22, "#5A6475", True, "Left", amin=(0, 0), pivot=(0, 0), pos=(24, y), size=(150, 30)),
            label("Value", "", 22, INK, True, "Right", amin=(1, 0), pivot=(1, 0), pos=(-24, y), size=(150, 30))]
    if bar:
        kids += [panel("Track", "#DCE1EA", 5, hit=False, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, y + 32), size=(-48, 10)),
                 obj("Bar", [rect(amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), pos=(0, y + 32), size=(-48, 10)),
                             image(YELLOW_DARK, radius=5, hit=False, fill="Horizontal", amount=0.5)])]
    return obj(name, [rect(**FULL)], kids)


def info_panel(n, bus_name, title, blurb):
    o = {"prefab": "BusInfo", "name": f"busInfo{n}", "overrides": {
        ":BusInfoPanel.bus": f"/Garage/Turntable/{bus_name}", ":BusInfoPanel.title": title,
        "Number:UiText.text": f"BUS {n} OF 6", "Name:UiText.text": title, "Blurb:UiText.text": blurb}}
    if n != 1: o["active"] = False
    return o


def info_panel_prefab():
    p = "."
    n, title, blurb = 1, "", ""
    return obj("BusInfo", [rect(**FULL),
                               {"type": "BusInfoPanel", "title": title,
                                "nameText": f"{p}/Name:UiText", "speedText": f"{p}/Speed/Value:UiText", "powerText": f"{p}/Power/Value:UiText",
                                "brakeText": f"{p}/Brakes/Value:UiText", "steerText": f"{p}/Steering/Value:UiText", "weightText": f"{p}/Weight/Value:UiText",
                                "speedBar": f"{p}/Speed/Bar:UiImage", "powerBar": f"{p}/Power/Bar:UiImage",
                                "brakeBar": f"{p}/Brakes/Bar:UiImage", "steerBar": f"{p}/Steering/Bar:UiImage"}], [
        label("Number", f"BUS {n} OF 6", 18, "#8A93A6", True, "Left", amin=(0, 0), pivot=(0, 0), pos=(24, 18), size=(300, 24)),
        label("Name", title, 38, INK, True, "Left", amin=(0, 0), pivot=(0, 0), pos=(24, 40), size=(300, 48)),
        label("Blurb", blurb, 18, "#5A6475", False, "Left", amin=(0, 0), pivot=(0, 0), pos=(24, 88), size=(300, 26)),
        stat_row("Speed", "Top speed", 128),
        stat_row("Power", "Power", 180),
        stat_row("Brakes", "Braking", 232),
        stat_row("Steering", "Steering lock", 284),
        stat_row("Weight", "Weight", 336, bar=False),
    ])


def garage():
    g = "/Controller:BusSelectionScriptNew"
    floor = [
        obj("Floor", [mesh("Box", (90, 0.2, 90), "#7D8590")], position=(0, -0.1, 0)),
        obj("Back", [mesh("Box", (90, 18, 0.5), "#C9CFD8")], position=(0, 9, -36)),
        obj("Front", [mesh("Box", (90, 18, 0.5), "#C9CFD8")], position=(0, 9, 36)),
        obj("Left", [mesh("Box", (0.5, 18, 90), "#BFC6D0")], position=(-36, 9, 0)),
        obj("Right", [mesh("Box", (0.5, 18, 90), "#BFC6D0")], position=(36, 9, 0)),
        obj("Stripe", [mesh("Box", (90, 1.2, 0.6), YELLOW)], position=(0, 2.4, -35.6)),
        obj("Door", [mesh("Box", (16, 10, 0.3), "#5A6475")], position=(-8, 5, -35.6)),
        obj("DoorSlats", [mesh("Box", (16.2, 0.2, 0.4), "#49536A")], position=(-8, 7, -35.5)),
        obj("Sign", [mesh("Box", (10, 2, 0.3), NAVY2, lit=False)], position=(10, 11, -35.5)),
        obj("Plinth", [mesh("Cylinder", (17, 0.4, 17), "#3A4350")], position=(0, 0.2, 0)),
        obj("Ring", [mesh("Cylinder", (17.6, 0.3, 17.6), YELLOW)], position=(0, 0.15, 0)),
    ]
    for i, x in enumerate((-16, -8, 0, 8, 16)):
        floor.append(obj(f"Lamp{i}", [mesh("Box", (4, 0.3, 1.2), "#FFF6D8", lit=False)], position=(x, 15.5, 6)))
    # bays marked on the floor, a tool cabinet, tyre stacks and cones along the walls
    for i, x in enumerate((-27, -15, 15, 27)):
        floor.append(obj(f"Bay{i}", [mesh("Box", (0.3, 0.02, 16), YELLOW)], position=(x, 0.01, -24)))
    for i, z in enumerate((-12, 0, 12)):
        floor.append(obj(f"Cabinet{i}", [mesh("Box", (1.4, 2.2, 4), "#C8202A")], position=(-34.8, 1.1, z)))
        floor.append(obj(f"CabinetTop{i}", [mesh("Box", (1.5, 0.1, 4.1), "#4A4F58")], position=(-34.8, 2.25, z)))
    for i, (x, z) in enumerate(((30, -28), (32.5, -28), (30, 28), (32.5, 24))):
        for k in range(3):
            floor.append(obj(f"Tyre{i}_{k}", [mesh("Cylinder", (1.8, 0.55, 1.8), "#222326")], position=(x, 0.3 + k * 0.58, z)))
    for i, x in enumerate((-10, -7, 7, 10)):
        floor.append(obj(f"Cone{i}", [mesh("Cylinder", (0.5, 0.8, 0.5), "#F07820")], position=(x, 0.4, 14)))
    turntable = obj("Turntable", [{"type": "GarageTurntable", "degreesPerSecond": 10, "orbit": "/Main Camera:MouseOrbitScript"},
                                  mesh("Cylinder", (16, 0.3, 16), "#59626F", static=False)], position=(0, 0.4, 0),
                    children=[kinematic_bus(p, p, (0, 0.2, 0), active=(i == 0)) for i, (p, _, _) in enumerate(BUSES)])
    info = obj("Info", [rect(amin=(0, 0.5), pivot=(0, 0.5), pos=(24, 40), size=(340, 390)), image("#F4F6FAE8", radius=18)],
               [info_panel(i + 1, p, t, b) for i, (p, t, b) in enumerate(BUSES)])
    buy = dim("BuyDialog", [dialog_box("Buy this bus?", "The coins are taken from your balance\nand the bus is yours for good.", [
        button("Yes", g, "YesButtonClickedBuyDialog", "Yes", GREEN, 30, amin=(0.5, 1), pivot=(1, 1), pos=(-12, -28), size=(240, 68)),
        button("No", g, "NoButtonClickedBuyDialog", "No", GREY, 30, amin=(0.5, 1), pivot=(0, 1), pos=(12, -28), size=(240, 68)),
    ])])
    poor = dim("NotEnoughCashDialog", [dialog_box("Not enough coins", "Finish levels or watch a video\nto earn the coins for this bus.", [
        button("OK", g, "OkButtonNotEnoughCash", "OK", BLUE, 30, amin=(0.5, 1), pivot=(0.5, 1), pos=(0, -28), size=(260, 68)),
    ], accent="#F08A5D")])
    ui = canvas([
        obj("DragArea", [rect(**FULL), image("#00000000"), {"type": "UiPointerTriggers", "pressedTint": "#FFFFFF"}]),
        panel("TopBar", "#0F2340C0", 0, hit=False, amin=(0, 0), amax=(1, 0), pivot=(0.5, 0), size=(0, 120)),
        label("Title", "GARAGE", 48, WHITE, True, "Left", amin=(0, 0), pivot=(0, 0), pos=(236, 24), size=(400, 64)),
        back_button(g, "BackButtonClicked"),
        obj("Cash", [rect(amin=(1, 0), pivot=(1, 0), pos=(-296, 58), size=(230, 50)), image("#0A1628", radius=25, hit=False)], [
            panel("Coin", WHITE, sprite="frontend/coin.png", hit=False, amin=(0, 0.5), pivot=(0, 0.5), pos=(4, 0), size=(44, 44)),
            label("Amount", "0", 30, YELLOW, True, "Right", amin=(0, 0), amax=(1, 1), pos=(-14, 0), size=(-90, 0)),
        ]),
        button("Video", g, "showadddddddd", None, "#8E44AD", radius=25, shadow=False, amin=(1, 0), pivot=(1, 0), pos=(-28, 58), size=(250, 50), children=[
            label("Play", "▶", 30, WHITE, True, amin=(0, 0.5), pivot=(0, 0.5), pos=(16, 0), size=(40, 50)),
            label("Label", "+100 coins", 28, WHITE, True, amin=(0, 0), amax=(1, 1), pos=(22, 0), size=(-50, 0)),
        ]),
        info,
        button("Left", g, "LeftButtonClicked", "←", "#0F2340D0", 56, radius=40, active=False, amin=(0.5, 1), pivot=(0.5, 1), pos=(-200, -36), size=(96, 80)),
        button("Right", g, "RightButtonClicked", "→", "#0F2340D0", 56, radius=40, amin=(0.5, 1), pivot=(0.5, 1), pos=(200, -36), size=(96, 80)),
        obj("Locked", [rect(amin=(1, 1), pivot=(1, 1), pos=(-36, -236), size=(270, 92)), image("#0F2340E0", radius=18, hit=False)], [
            panel("Icon", WHITE, sprite="frontend/lock.png", hit=False, amin=(0, 0.5), pivot=(0, 0.5), pos=(12, 0), size=(68, 68)),
            label("Text", "LOCKED", 32, WHITE, True, "Left", amin=(0, 0), pivot=(0, 0), pos=(92, 8), size=(170, 40)),
        ], active=False),
        label("Price", "", 28, YELLOW, True, "Left", amin=(1, 1), pivot=(0, 0), pos=(-36 - 270 + 92, -236 - 92 + 46), size=(170, 40)),
        button("Buy", g, "BuyButtonClicked", "Buy", "#E0A419", 40, radius=18, active=False, amin=(1, 1), pivot=(1, 1), pos=(-36, -136), size=(270, 88)),
        button("Select", g, "SelectButtonClicked", "Select  ▶", GREEN, 40, radius=18, amin=(1, 1), pivot=(1, 1), pos=(-36, -36), size=(270, 88)),
        label("Hint", "Drag to look around", 20, "#FFFFFFD0", False, "Left", amin=(0, 1), pivot=(0, 1), pos=(30, -22), size=(340, 30)),
        buy, poor,
        loading_panel(),
    ])
    ctrl = {"type": "BusSelectionScriptNew", "loading": "/Canvas/Loading", "slider": "/Canvas/Loading/Bar:UiProgressBar",
            "cashText": "/Canvas/Cash/Amount:UiText", "BuyButton": "/Canvas/Buy", "Locked": "/Canvas/Locked", "busPrices": PRICES,
            "BusPriceText": "/Canvas/Price:UiText", "BuyDialog": "/Canvas/BuyDialog", "NotEnoughCashDialog": "/Canvas/NotEnoughCashDialog",
            "leftButton": "/Canvas/Left", "rightButton": "/Canvas/Right"}
    for i, (p, _, _) in enumerate(BUSES):
        ctrl[f"Bus{i + 1}"] = f"/Garage/Turntable/{p}"
    for i in range(6):
        ctrl[f"busInfo{i + 1}"] = f"/Canvas/Info/busInfo{i + 1}"
    write("BusSelection", """
The bus garage: the six buses on a turntable (one shown at a time), the orbit camera that the player drags
around it after a short opening sweep, an information panel per bus with the figures read from the bus
itself, the coin balance, the rewarded video, the lock and price of a bus not owned yet, Buy, Select, Back,
and the purchase and not-enough-coins dialogs. Prices of buses 2 to 6 are in the controller's busPrices.""", [
        obj("Main Camera", [{"type": "CameraView", "fieldOfView": 50, "skyColor": "#2A3442", "fogColor": "#2A3442", "fogStart": 60, "fogEnd": 160},
                            {"type": "MouseOrbitScript", "target": "/Garage/Focus", "distance": 19, "lerpSpeed": 6, "xSpeed": 250, "ySpeed": 120},
                            {"type": "CameraSweep", "pivot": [0, 0, 0], "radius": 18.4, "height": 6.2, "lookHeight": 1.6,
                             "startAngle": 250, "degreesPerSecond": -60, "duration": 1.5}],
            position=(6.3, 6.2, 17.3), rotation=(14, 200, 0), tag="MainCamera"),
        sun((55, -40, 0), 1.0),
        ads(),
        obj("Garage", children=floor + [turntable, obj("Focus", position=(0, 1.6, 0))]),
        obj("Controller", [ctrl]),
        ui,
        sound("VSlectionSound", "selectionmusic", loop=True, volume=0.7),
        sound("buttonclick", "buttonclick"),
    ])


# ---- Environment selection and the plain level list ------------------------------------------------------

def environment_selection():
    e = "/Controller:EnvironmentHandler"
    cards = []
    for i, (name, pic) in enumerate([("Downtown", "slide1"), ("Night city", "slide3"), ("Stunt park", "slide2")]):
        cards.append(obj(f"Environment{i + 1}", [rect(amin=(0.5, 0.5), pos=((i - 1) * 400, 40), size=(360, 300)), image(WHITE, radius=20),
                                                 {"type": "UiButton", "onClick": [call(e, "EnvironmentButtonClicked", i)]}], [
            panel("Picture", WHITE, 14, sprite=f"frontend/{pic}.png", hit=False, amin=(0.5, 0), pivot=(0.5, 0), pos=(0, 12), size=(336, 189)),
            label("Name", name, 36, INK, True, amin=(0, 1), amax=(1, 1), pivot=(0.5, 1), pos=(0, -30), size=(0, 50)),
        ]))
    ui = canvas([panel("Veil", "#0F2340A0", hit=False, **FULL), *title_bar("Choose a district"), *cards,
                 back_button(e, "BackButtonClicked")])
    write("Environment Selection", """
The environment screen of the plain level list: three districts, each leading to the garage; back to the menu.""", [
        menu_backdrop_camera(-1), sun(), ads(), {"prefab": "MenuCity", "name": "City"},
        obj("Controller", [{"type": "EnvironmentHandler"}]),
        ui,
        sound("buttonclick", "buttonclick"),
    ])


def level_list():
    s = "/Controller:LevelSelectionScriptScroll"
    rows = []
    for i in range(15):
        col, row = i % 3, i // 3
        rows.append(button(f"Level{i + 1}", s, "LevelButtonClicked", f"Route {i + 1}", BLUE, 30, arg=i,
                           amin=(0.5, 0), pivot=(0.5, 0), pos=((col - 1) * 330, 140 + row * 104), size=(300, 84)))
    ui = canvas([panel("Veil", "#0F2340A0", hit=False, **FULL), *title_bar("All routes"), *rows,
                 back_button(s, "BackButtonClicked"),
                 obj("Loading", [rect(**FULL), {"type": "UiImage", "color": "#0F2340F0", "Enabled": False}],
                     [label("Text", "", 40, WHITE, True, **FULL)])])
    write("LevelList", """
The plain level list (reached only with --scene): every route button stores the career level and goes straight to the
environment screen, with the loading picture switched on; back goes straight to the menu.""", [
        menu_backdrop_camera(1), sun(), ads(), {"prefab": "MenuCity", "name": "City"},
        obj("Controller", [{"type": "LevelSelectionScriptScroll"}]),
        ui,
        sound("buttonclick", "buttonclick"),
    ])


if __name__ == "__main__":
    write_prefab("MenuCity", """
The street of the menus' backdrop: a straight road with pavements, houses of several heights with their window
bands, roofs and street trees. Still scenery only, batched by the renderer.""", city_kit_street() if KIT else city_street())
    write_prefab("LevelButton", """
A level button of the selection grids: locked and not clickable until the grid unlocks it. Child 0 is the
lock (a veil with the padlock); "Done" is the tick of a finished level, hidden until the grid shows it.""", level_button_prefab())
    write_prefab("BusInfo", """
The garage's information panel of one bus: name, a line about it, and the handling figures with bars, which
BusInfoPanel fills from the bus it is given.""", info_panel_prefab())
    splash()
    main_menu()
    mode_selection()
    level_grid("LevelSelection", "LevelSelectionScript", "Career", "Choose a route — finish one to unlock the next", YELLOW_DARK, -1.5, """
The career level selection: fifteen routes, locked until the one before is finished; a finished route
carries a tick. A route opens the garage 0.1 s later.""", "Career")
    level_grid("LevelSelection1", "LevelSelectionFreeModeScript", "Free mode", "Choose a stunt course — beat one to unlock the next", "#D8702A", 1.5, """
The free-mode level selection: fifteen stunt courses, locked until the one before is beaten; a beaten
course carries a tick. A course opens the garage 0.1 s later.""", "Free")
    garage()
    environment_selection()
    level_list()
