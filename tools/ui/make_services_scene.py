#!/usr/bin/env python3
"""Writes content/scenes/Test.scene.json: the game-services screen with the Manager's buttons."""
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")


def button(name, pos, label, call, colour="#2F6FD6", target="/Services:Manager"):
    return {
        "name": name,
        "components": [
            {"type": "UiRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "position": pos, "size": [372, 86]},
            {"type": "UiImage", "color": colour, "cornerRadius": 43},
            {"type": "UiButton", "onClick": [{"target": "/buttonclick:SoundSource", "call": "Play"}, {"target": target, "call": call}]},
        ],
        "children": [{"name": "Label", "components": [
            {"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
            {"type": "UiText", "text": label, "fontSize": 25, "bold": True, "color": "#FFFFFF"}]}],
    }


def text(name, pos, size, t, font, colour="#FFFFFF", bold=False):
    return {"name": name, "components": [
        {"type": "UiRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "position": pos, "size": size},
        {"type": "UiText", "text": t, "fontSize": font, "bold": bold, "color": colour}]}


def scene():
    col = [-390, 0, 390]
    rows = [-60, 60, 180]
    buttons = [
        button("Achievements", [col[0], rows[0]], "Achievements", "ShowAchievement", "#E0A020"),
        button("Leaderboard", [col[1], rows[0]], "Leaderboard", "ShowLeaderBoard", "#E0A020"),
        button("PostScore", [col[2], rows[0]], "Post score 12,345", "PostScore"),
        button("Unlock1", [col[0], rows[1]], "Unlock: Off the Depot", "unlockachievment"),
        button("Unlock2", [col[1], rows[1]], "Unlock: Right on Time", "unlockachievment1"),
        button("Unlock3", [col[2], rows[1]], "Unlock: Air Time", "unlockachievment2"),
        button("SwitchScene", [col[0], rows[2]], "Reload this screen", "SwitchScene", "#4A5568"),
        button("Back", [col[2], rows[2]], "Main menu", "Go", "#4A5568", target="/Services:SceneLink"),
    ]
    canvas = {
        "name": "Canvas",
        "components": [{"type": "UiCanvas", "referenceWidth": 1280, "referenceHeight": 720, "match": 0.5}],
        "children": [
            {"name": "Backdrop", "components": [
                {"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0]},
                {"type": "UiImage", "color": "#142033"}]},
            {"name": "Band", "components": [
                {"type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "position": [0, 0], "size": [0, 170]},
                {"type": "UiImage", "color": "#1E3250"}]},
            text("Title", [0, -270], [900, 70], "Game services", 56, bold=True),
            text("Status", [0, -200], [900, 40], "Not signed in", 28, "#A8B4C8"),
        ] + buttons,
    }
    return {"objects": [
        {"name": "Main Camera", "components": [{"type": "CameraView", "skyColor": "#142033"}]},
        {"name": "buttonclick", "components": [{"type": "SoundSource", "clip": "buttonclick"}]},
        {"name": "Services", "components": [
            {"type": "Manager", "status": "/Canvas/Status:UiText"},
            {"type": "SceneLink", "scene": "MainMenu"}]},
        canvas,
    ]}


def dump(v, indent=0):
    pad = "  " * indent
    if isinstance(v, dict):
        if not v:
            return "{}"
        short = json.dumps(v)
        if len(short) + len(pad) < 120 and not any(isinstance(x, (dict, list)) and x and isinstance(x, dict) for x in v.values()):
            return short
        items = [f'{pad}  {json.dumps(k)}: {dump(x, indent + 1)}' for k, x in v.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(v, list):
        short = json.dumps(v)
        if len(short) + len(pad) < 120:
            return short
        return "[\n" + ",\n".join(pad + "  " + dump(x, indent + 1) for x in v) + "\n" + pad + "]"
    return json.dumps(v)


if __name__ == "__main__":
    with open(os.path.join(ROOT, "scenes", "Test.scene.json"), "w", newline="\n") as f:
        f.write("// The game-services screen: sign-in state and the Manager's buttons. Written by tools/ui/make_services_scene.py.\n")
        f.write(dump(scene()) + "\n")
