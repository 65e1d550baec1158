#!/usr/bin/env python3
"""Writes the level screens: the two wired level UIs (content/prefabs/CareerLevelUI and FreeModeLevelUI: HUD,
objective, pause, level-complete, level-failed, loading panel, sound objects and the controllers) and the two
level fixtures (content/scenes/LevelFixture and LevelFixtureFree: a short road with a finish, the six buses).

A level places one of the UIs at the root of its scene under the name "LevelUI"; every reference inside it is
an absolute path below /LevelUI. See docs/level-scenes.md. Run: python3 tools/ui/make_level_ui.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
UI = "/LevelUI"
INPUT = "/VehicleManager:VehicleStandardInput"

# colours of the screens
NAVY = "#14213AF0"
NAVY_LIGHT = "#22355A"
YELLOW = "#F6C431"
GREEN = "#34A853"
RED = "#D6453D"
BLUE = "#2F7FD8"
GREY = "#5A6478"
WHITE = "#FFFFFF"
HUD_DARK = "#0E1626B8"
DIM = "#05080FA8"


# ---- small builders ---------------------------------------------------------------------------------------

def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), anchor_max=None, pivot=None):
    r = {"type": "UiRect", "anchorMin": list(anchor), "anchorMax": list(anchor_max or anchor)}
    if pivot is not None:
        r["pivot"] = list(pivot)
    r["position"] = list(pos)
    r["size"] = list(size)
    return r


FILL = {"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]}


def obj(name, components=(), children=(), active=None, tag=None):
    o = {"name": name}
    if tag is not None:
        o["tag"] = tag
    if active is not None:
        o["active"] = active
    o["components"] = list(components)
    if children:
        o["children"] = list(children)
    return o


def image(color=WHITE, sprite=None, radius=None, hit=None):
    c = {"type": "UiImage", "color": color}
    if sprite:
        c["sprite"] = sprite
    if radius:
        c["cornerRadius"] = radius
    if hit is not None:
        c["hitTarget"] = hit
    return c


def text(t, size=28, color=WHITE, bold=False, align=None):
    c = {"type": "UiText", "text": t, "fontSize": size, "color": color}
    if bold:
        c["bold"] = True
    if align:
        c["alignment"] = align
    return c


def call(target, op, arg=None):
    b = {"target": target, "call": op}
    if arg is not None:
        b["arg"] = arg
    return b


def label(t, size=26, pos=(0, 0), size_box=None, color=WHITE, bold=True, name="Label", align=None):
    if size_box is None:
        return obj(name, [FILL, text(t, size, color, bold, align)])
    return obj(name, [rect((0.5, 0.5), pos, size_box), text(t, size, color, bold, align)])


def icon(sprite, size, pos=(0, 0), color=WHITE, name="Icon", anchor=(0.5, 0.5)):
    return obj(name, [rect(anchor, pos, (size, size)), image(color, "ui/" + sprite, hit=False)])


def round_button(name, anchor, pos, size, sprite, colour, clicks, icon_size=None, active=None, caption=None):
    """A round HUD button with a white icon (and an optional caption under it)."""
    kids = [icon(sprite, icon_size or int(size * 0.55))]
    if caption:
        kids.append(obj("Caption", [rect((0.5, 1), (0, 14), (size + 40, 24)), text(caption, 16, WHITE, True)]))
    return obj(name, [rect(anchor, pos, (size, size)), image(colour, "ui/disc"), {"type": "UiButton", "onClick": clicks}], kids, active)


def hold_control(name, anchor, pos, size, sprite, colour, down, up, icon_size, active=None, kids=(), icon_pos=(0, 0)):
    """A control that acts while held (pedals, steer buttons, nitro)."""
    return obj(name, [rect(anchor, pos, size), image(colour, sprite), {"type": "UiPointerTriggers", "onDown": down, "onUp": up}],
               [icon(icon_size[0], icon_size[1], icon_pos)] + list(kids) if icon_size else list(kids), active)


def dialog_button(name, pos, t, sprite, colour, clicks, width=200):
    return obj(name, [rect((0.5, 1), pos, (width, 72)), image(colour, radius=18), {"type": "UiButton", "onClick": clicks}],
               [icon(sprite, 36, (-width / 2 + 36, 0)), label(t, 26, (18, 0), (width - 56, 60))])


def click_sound():
    return call(UI + "/Sounds/buttonclick:SoundSource", "Play")


def dialog(name, title, accent, body, height=440, width=680, active=False, components=(), title_size=40):
    """Full-screen dim that takes the pointer, and a centred panel with a coloured title strip."""
    panel = obj("Panel", [rect((0.5, 0.5), (0, 0), (width, height)), image(NAVY, radius=26)],
                [obj("Header", [rect((0.5, 0), (0, 0), (width, 86), pivot=(0.5, 0)), image(accent, radius=26)],
                     [obj("Square", [rect((0.5, 1), (0, -14), (width, 28)), image(accent, hit=False)]),
                      label(title, title_size, name="Title")])] + body)
    return obj(name, [FILL, image(DIM)] + list(components), [panel], active)


# ---- the heads-up display ---------------------------------------------------------------------------------

def hud(free, controller):
    c = UI + ":" + controller
    clock = obj("Clock", [rect((0.5, 0), (0, 118), (230, 66)), image(HUD_DARK, radius=33)],
                [icon("clock", 40, (-78, 0)), obj("TimeText", [rect((0.5, 0.5), (22, 0), (150, 60)), text("0 : 00", 38, WHITE, True)])])
    top = [clock]
    if free:
        top.append(obj("Score", [rect((0.5, 0), (0, 190), (230, 56)), image(HUD_DARK, radius=28)],
                       [icon("football", 36, (-80, 0)),
                        obj("Obtained", [rect((0.5, 0.5), (-25, 0), (90, 50)), text("0", 32, YELLOW, True, "Right")]),
                        obj("Target", [rect((0.5, 0.5), (65, 0), (90, 50)), text("/0", 32, WHITE, True, "Left")])]))
    hint_y = 252 if free else 184
    top.append(obj("Hint", [rect((0.5, 0), (0, hint_y), (540, 36)), image(HUD_DARK, radius=18, hit=False)],
                   [obj("Text", [FILL, text("Reach the finish before the time runs out", 21, WHITE, True)])]))

    promo = obj("CrossPromotion", [rect((0, 0), (84, 250), (120, 138)), image("#1E4FA0F0", radius=18), {"type": "UiButton", "onClick": [call(c, "ZentariLink")]}],
                [icon("bus", 64, (0, -18)),
                 obj("Caption", [rect((0.5, 1), (0, -24), (116, 26)), text("NEW GAME", 17, YELLOW, True)]),
                 obj("Close", [rect((1, 0), (-4, 4), (40, 40)), image(RED, "ui/disc"), {"type": "UiButton", "onClick": [call(c, "Crossbtn")]}],
                     [icon("close", 22)])])

    steer = [
        hold_control("SteerLeft", (0, 1), (100, -110), (150, 150), "ui/disc", "#FFFFFF40",
                     [call(INPUT, "SetSteerInput", -1)], [call(INPUT, "SetSteerInput", 0)], ("arrow-left", 84)),
        hold_control("SteerRight", (0, 1), (270, -110), (150, 150), "ui/disc", "#FFFFFF40",
                     [call(INPUT, "SetSteerInput", 1)], [call(INPUT, "SetSteerInput", 0)], ("arrow-right", 84)),
        obj("Wheel", [rect((0, 1), (185, -150), (250, 250))],
            [obj("SteeringWheel", [FILL, image(WHITE, "steering-wheel"),
                                    {"type": "SteeringWheel", "UI_Element": UI + "/Canvas/HUD/Controls/Wheel/SteeringWheel:UiImage", "InputController": "/VehicleManager"}])],
            active=False),
    ]
    pedals = [
        hold_control("Brake", (1, 1), (-250, -100), (120, 150), "ui/pedal", RED,
                     [call(INPUT, "SetRaceInput", -1)], [call(INPUT, "SetRaceInput", 0)], ("brake", 54), icon_pos=(0, -38)),
        hold_control("Accelerator", (1, 1), (-95, -120), (120, 190), "ui/pedal", GREEN,
                     [call(INPUT, "SetRaceInput", 1)], [call(INPUT, "SetRaceInput", 0)], ("accelerate", 58), icon_pos=(0, -50)),
    ]
    side = [
        round_button("CameraButton", (1, 0), (-70, 118), 84, "camera", BLUE + "E0", [call("/Main Camera:FollowCamera", "CameraButtonClicked")]),
        round_button("ResetButton", (1, 0), (-70, 218), 84, "reset", GREY + "E0", [call(INPUT, "ResetCar")]),
        round_button("PauseButton", (0, 0), (70, 118), 84, "pause", HUD_DARK,
                     [call(UI + ":PauseMenuScript", "PauseButtonClicked"), call(c, "pausebuttonclicked")]),
    ]
    nitro = hold_control("NitroButton", (1, 1), (-95, -320), (110, 110), "ui/disc", "#FF7A1AE8",
                         [call(c, "NitroButtonClickedDown")], [call(c, "NitroButtonClickedUp")], ("nitro", 64),
                         active=free, kids=[obj("Caption", [rect((0.5, 1), (0, 14), (120, 24)), text("NITRO", 16, WHITE, True)])])
    controls = obj("Controls", [FILL], steer + pedals + side + [nitro])
    return obj("HUD", [FILL], top + [promo, controls])


# ---- dialogs ----------------------------------------------------------------------------------------------

def objective(free):
    script = "ObjectiveDialogFreeModeScript" if free else "ObjectiveDialogScript"
    controller = "GameplayFreeModeScript" if free else "GameplayScript"
    goal = ("Score the target with footballs and stunts, then cross the finish line." if free
            else "Drive your bus along the route and reach the finish before the time runs out.")
    body = [
        icon("flag" if not free else "football", 70, (0, -64), YELLOW),
        obj("Text", [rect((0.5, 0.5), (0, 30), (700, 130)), text(goal, 26, WHITE)]),
        dialog_button("Start", (0, -70), "START", "next", GREEN,
                      [click_sound(), call(UI + "/Canvas/Objective:" + script, "OkButtonClicked"), call(UI + ":" + controller, "ShowGameButtons")], 240),
    ]
    # levels put their name in the title ("LEVEL 1: FIRST DAY ON THE PROMENADE"): a wider panel, a smaller title
    return dialog("Objective", "OBJECTIVE", BLUE, body, 420, 780, True,
                  [{"type": script, "ObjectiveDialog": UI + "/Canvas/Objective"}], 30)


def pause():
    menu = UI + ":PauseMenuScript"
    def option(name, x, sprite, caption, op, ticked):
        return obj(name, [rect((0.5, 0.5), (x, 8), (180, 120)), image(NAVY_LIGHT, radius=16), {"type": "UiButton", "onClick": [call(menu, op)]}],
                   [icon(sprite, 64, (0, -14)), obj("Caption", [rect((0.5, 1), (0, -18), (170, 26)), text(caption, 18, WHITE, True)]),
                    obj("Tick", [rect((1, 0), (-10, 10), (44, 44)), image(GREEN, "ui/disc", hit=False)], [icon("tick", 28)], active=ticked)])
    body = [
        dialog_button("Resume", (-215, -72), "RESUME", "next", GREEN, [call(menu, "ResumeButtonClicked")]),
        dialog_button("Restart", (0, -72), "RESTART", "restart", BLUE, [call(menu, "RestartButtonClicked")]),
        dialog_button("Home", (215, -72), "HOME", "home", GREY, [call(menu, "HomeButtonClicked")]),
        obj("SteeringLabel", [rect((0.5, 0.5), (0, -110), (600, 30)), text("STEERING", 22, YELLOW, True)]),
        option("ButtonsOption", -110, "steer-buttons", "BUTTONS", "ButtonsOptionClicked", True),
        option("SteeringOption", 110, "steer-wheel", "WHEEL", "SteeringOptionClicked", False),
        obj("SettingsButton", [rect((1, 0), (-80, 43), (130, 50)), image(BLUE, radius=14), {"type": "UiButton", "onClick": [call(UI + "/Canvas/Settings:SettingsMenu", "Open")]}],
            [label("SETTINGS", 20)]),
    ]
    return dialog("Pause", "PAUSED", GREY, body, 470, 700)


def complete(free):
    script = "GameCompleteFreeModeScript" if free else "GameCompleteScript"
    s = UI + "/Canvas/LevelComplete:" + script
    stars = [icon("star", 64 if i == 1 else 54, (-84 + 84 * i, -96 - (12 if i == 1 else 0)), YELLOW, "Star" + str(i + 1)) for i in range(3)]
    body = stars + [
        obj("Earned", [rect((0.5, 0.5), (0, -26), (400, 30)), text("COINS EARNED", 22, WHITE, True)]),
        obj("Coins", [rect((0.5, 0.5), (0, 26), (300, 70)), image("#0B1424", radius=35)],
            [icon("coin", 50, (-100, 0), YELLOW), obj("RewardText", [rect((0.5, 0.5), (22, 0), (200, 64)), text("0", 44, YELLOW, True)])]),
        dialog_button("Home", (-215, -70), "HOME", "home", GREY, [call(s, "HomeButtonClicked")]),
        dialog_button("Restart", (0, -70), "RESTART", "restart", BLUE, [call(s, "RestartButtonClicked")]),
        dialog_button("Next", (215, -70), "NEXT", "next", GREEN, [call(s, "NextButtonClicked")]),
    ]
    loading = {"type": script, "loading": UI + "/Canvas/Loading", "slider": UI + "/Canvas/Loading/Bar:UiProgressBar"}
    return dialog("LevelComplete", "LEVEL COMPLETE", GREEN, body, 470, 700, False, [loading])


def failed():
    s = UI + "/Canvas/LevelFailed:GameFailScript"
    body = [
        icon("clock", 76, (0, -74), RED),
        obj("Reason", [rect((0.5, 0.5), (0, 20), (600, 80)), text("The level is over. Try again!", 30, WHITE, True)]),
        dialog_button("Home", (-120, -70), "HOME", "home", GREY, [call(s, "HomeButtonClicked")]),
        dialog_button("Restart", (120, -70), "RESTART", "restart", BLUE, [call(s, "RestartButtonClicked")]),
    ]
    loading = {"type": "GameFailScript", "loading": UI + "/Canvas/Loading", "slider": UI + "/Canvas/Loading/Bar:UiProgressBar"}
    return dialog("LevelFailed", "LEVEL FAILED", RED, body, 420, 640, False, [loading])


# ---- the wired wholes -------------------------------------------------------------------------------------

def sounds():
    def s(name, clip, loop=False, play=False, volume=None):
        c = {"type": "SoundSource", "clip": clip}
        if loop:
            c["loop"] = True
        if play:
            c["playOnEnable"] = True
        if volume is not None:
            c["volume"] = volume
        return obj(name, [c])
    return obj("Sounds", [], [s("buttonclick", "buttonclick"), s("GPSound", "gameplaymusic", True, True, 0.6),
                              s("LevelCompleteSound", "levelcomplete"), s("LevelFailsound", "levelfail"),
                              s("NitroSound", "nitro", True),
                              {"prefab": "CityAmbience", "name": "CityAmbience"}])


def level_ui(free):
    controller = "GameplayFreeModeScript" if free else "GameplayScript"
    h = UI + "/Canvas/HUD"
    ctl = h + "/Controls"
    buttons = [ctl + "/SteerLeft", ctl + "/SteerRight", ctl + "/Wheel", ctl + "/Brake", ctl + "/Accelerator",
               ctl + "/CameraButton", ctl + "/ResetButton", ctl + "/PauseButton"]
    g = {"type": controller, "GameButtons": buttons, "TimeText": h + "/Clock/TimeText:UiText", "LevelTime": 120,
         "GameCompleteDialog": UI + "/Canvas/LevelComplete", "GameFailDialog": UI + "/Canvas/LevelFailed",
         "RewardText": UI + "/Canvas/LevelComplete/Panel/Coins/RewardText:UiText", "completeText": h + "/Hint",
         "pausedialouge": UI + "/Canvas/Pause", "nitrobutton": ctl + "/NitroButton",
         "nitrobuttonsound": UI + "/Sounds/NitroSound:SoundSource", "addbutton": h + "/CrossPromotion"}
    if free:
        g.update({"ControlsBtn": ctl, "scoress": 0, "obtainedscore": h + "/Score/Obtained:UiText", "totalscore": h + "/Score/Target:UiText"})
    else:
        g.update({"resetbutton": ctl + "/ResetButton", "ControllsBtn": ctl})
    p = UI + "/Canvas/Pause/Panel"
    pm = {"type": "PauseMenuScript", "loading": UI + "/Canvas/Loading", "slider": UI + "/Canvas/Loading/Bar:UiProgressBar",
          "PauseDialog": UI + "/Canvas/Pause", "buttonsTick": p + "/ButtonsOption/Tick", "steeringTick": p + "/SteeringOption/Tick",
          "LeftButton": ctl + "/SteerLeft", "RightButton": ctl + "/SteerRight", "Steering": ctl + "/Wheel"}
    manager = {"type": "LevelManagerFreeModeScript" if free else "LevelManagerScript"}
    canvas = obj("Canvas", [{"type": "UiCanvas", "referenceWidth": 1280, "referenceHeight": 720, "match": 0.5, "sortOrder": 10}],
                 [hud(free, controller), objective(free), pause(), complete(free), failed(),
                  {"prefab": "SettingsDialog", "name": "Settings"}, {"prefab": "LoadingPanel", "name": "Loading"}])
    return {"root": obj("LevelUI", [g, manager, pm], [sounds(), canvas])}


# ---- the fixtures -----------------------------------------------------------------------------------------

def mesh(shape, size, colour, static=True):
    m = {"type": "MeshRenderer", "shape": shape, "size": list(size), "color": colour}
    if static:
        m["isStatic"] = True
    return m


def placed(o, pos, rot=None):
    o2 = {"name": o["name"]}
    if "tag" in o:
        o2["tag"] = o["tag"]
    o2["position"] = list(pos)
    if rot:
        o2["rotation"] = list(rot)
    for k in ("components", "children"):
        if k in o:
            o2[k] = o[k]
    return o2


def fixture(free):
    road_len, finish_z = 260, 150
    road = [placed(obj("Asphalt", [mesh("Plane", (14, 1, road_len), "#3C3F46")]), (0, 0.01, road_len / 2 - 20))]
    for i in range(0, road_len, 12):
        road.append(placed(obj("Dash%d" % (i // 12), [mesh("Plane", (0.25, 1, 5), "#F2F2F2")]), (0, 0.02, i - 14)))
    for side in (-1, 1):
        road.append(placed(obj("Kerb" + ("L" if side < 0 else "R"), [{"type": "BoxCollider", "size": [0.6, 0.3, road_len]}, mesh("Box", (0.6, 0.3, road_len), "#C8C8C0")]),
                           (side * 7.3, 0.15, road_len / 2 - 20)))
    gate = placed(obj("Finish", [{"type": "BoxCollider", "isTrigger": True, "size": [14, 5, 2]}, {"type": "LevelFinishLine"}],
                      [placed(obj("PostL", [mesh("Box", (0.5, 6, 0.5), "#F0F0F0")]), (-7.6, 0.5, 0)),
                       placed(obj("PostR", [mesh("Box", (0.5, 6, 0.5), "#F0F0F0")]), (7.6, 0.5, 0)),
                       placed(obj("Banner", [mesh("Box", (15.7, 1.2, 0.3), "#D6453D")]), (0, 3.6, 0)),
                       placed(obj("Line", [mesh("Plane", (14, 1, 1.2), "#F0F0F0")]), (0, -2.47, 0))]), (0, 2.5, finish_z))
    levels = obj("Levels", [], [obj("Road", [], road), gate])
    buses = ["CityBus", "ArticulatedBus", "DoubleDecker", "Coach", "SchoolBus", "Minibus"]
    cars = obj("Cars", [], [{"prefab": b, "name": b, "position": [0, 0.05, 0] if i == 0 else [-30 - 12 * i, 0.05, -20]} for i, b in enumerate(buses)], tag="Cars")
    ui = {"prefab": "FreeModeLevelUI" if free else "CareerLevelUI", "name": "LevelUI",
          "overrides": {(":GameplayFreeModeScript" if free else ":GameplayScript") + ".LevelTime": 125}}
    ui["overrides"]["Canvas/Objective/Panel/Text:UiText.text"] = (
        "Score 30 points, then cross the finish line\nunder the red banner." if free else
        "Drive to the finish line under the red banner\nbefore the time runs out.")
    if free:
        ui["overrides"][":GameplayFreeModeScript.scoress"] = 30
    objects = [
        placed(obj("Main Camera", [{"type": "CameraView", "fieldOfView": 60, "skyColor": "#8CC4F0", "fogStart": 150, "fogEnd": 600},
                                   {"type": "FollowCamera", "distance": 14, "height": 5, "lookHeight": 2}], tag="MainCamera"), (0, 6, -14), (15, 0, 0)),
        placed(obj("Sun", [{"type": "LightSource", "color": [1, 0.96, 0.88], "intensity": 1.1}]), (0, 0, 0), (50, -30, 0)),
        placed(obj("Ground", [{"type": "BoxCollider", "size": [2000, 1, 2000]}], [placed(obj("Grass", [mesh("Plane", (2000, 1, 2000), "#5E8C4A")]), (0, 0.5, 0))]), (0, -0.5, 0)),
        levels,
        cars,
        obj("VehicleManager", [{"type": "VehicleStandardInput"}, {"type": "VehicleManager", "cameraController": "/Main Camera"}, {"type": "VehicleTelemetry", "show": False}]),
        obj("AdsManager", [{"type": "AdsPluginScript"}]),
        # on its own object: when the splash's ad manager is already kept, the one above removes itself
        obj("AdWarmUp", [{"type": "AdWarmUp"}]),
    ]
    objects.append(ui)
    return {"objects": objects}


# ---- compact writing --------------------------------------------------------------------------------------

def dump(value, indent=0, width=150):
    """JSON with short arrays and small objects on one line, so the files stay small and readable."""
    flat = json.dumps(value, separators=(", ", ": "))
    if len(flat) + indent <= width or not isinstance(value, (dict, list)):
        return flat
    pad = " " * (indent + 1)
    if isinstance(value, list):
        return "[\n" + ",\n".join(pad + dump(v, indent + 1, width) for v in value) + "\n" + " " * indent + "]"
    return "{\n" + ",\n".join(pad + json.dumps(k) + ": " + dump(v, indent + 1, width) for k, v in value.items()) + "\n" + " " * indent + "}"


def write(path, header, value, script="make_level_ui.py"):
    with open(path, "w", newline="\n") as f:
        f.write("// " + header + " Written by tools/ui/" + script + ": change the script, not this file.\n")
        f.write(dump(value) + "\n")


def main():
    write(os.path.join(ROOT, "prefabs", "CareerLevelUI.prefab.json"),
          "The screens of a career level, wired to its controller; place it at the root as LevelUI.", level_ui(False))
    write(os.path.join(ROOT, "prefabs", "FreeModeLevelUI.prefab.json"),
          "The screens of a stunt level, wired to its controller; place it at the root as LevelUI.", level_ui(True))
    write(os.path.join(ROOT, "scenes", "LevelFixture.scene.json"),
          "A career level to try the level screens on: a short road, a finish, 125 s.", fixture(False))
    write(os.path.join(ROOT, "scenes", "LevelFixtureFree.scene.json"),
          "A stunt level to try the level screens on: a short road, a finish, 125 s, a target of 30.", fixture(True))


if __name__ == "__main__":
    main()
