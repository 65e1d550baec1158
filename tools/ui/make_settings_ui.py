#!/usr/bin/env python3
"""Writes the settings dialog (content/prefabs/SettingsDialog.prefab.json): a full-screen dim and a panel with a
page bar, nine row slots (label, value, lower and raise buttons), a hint line, Reset keys and Close. It holds no
paths: its SettingsMenu component fills the rows and hooks the buttons itself, so the same prefab sits in the
main menu and in both level UIs. Run: python3 tools/ui/make_settings_ui.py
"""
import os

from make_level_ui import (FILL, GREEN, GREY, NAVY, NAVY_LIGHT, BLUE, WHITE, YELLOW, DIM, ROOT, image, label, obj, rect, text,
                           write)

WIDTH, HEIGHT = 760, 690
ROWS = 9


def button(name, anchor, pos, size, caption, colour, font=24):
    return obj(name, [rect(anchor, pos, size), image(colour, radius=12), {"type": "UiButton"}],
               [label(caption, font)])


def row(i):
    y = 170 + 46 * i
    return obj("Row%d" % (i + 1), [rect((0.5, 0), (0, y), (WIDTH - 60, 42)), image(NAVY_LIGHT, radius=10)], [
        obj("Label", [rect((0, 0.5), (20, 0), (380, 40), pivot=(0, 0.5)), text("", 22, WHITE, True, "Left")]),
        button("Less", (1, 0.5), (-262, 0), (44, 34), "\u2212", GREY, 24),
        obj("Value", [rect((1, 0.5), (-150, 0), (170, 34)), image("#0B1424", radius=10), {"type": "UiButton"}],
            [label("", 21, color=YELLOW)]),
        button("More", (1, 0.5), (-38, 0), (44, 34), "+", GREY, 24),
    ])


def dialog():
    header = obj("Header", [rect((0.5, 0), (0, 0), (WIDTH, 86), pivot=(0.5, 0)), image(BLUE, radius=26)],
                 [obj("Square", [rect((0.5, 1), (0, -14), (WIDTH, 28)), image(BLUE, hit=False)]), label("SETTINGS", 40, name="Title")])
    pages = [button("PreviousPage", (0.5, 0), (-250, 118), (60, 40), "\u2190", GREY, 26),
             obj("PageName", [rect((0.5, 0), (0, 118), (400, 40)), text("SOUND", 26, YELLOW, True)]),
             button("NextPage", (0.5, 0), (250, 118), (60, 40), "\u2192", GREY, 26)]
    rows = [row(i) for i in range(ROWS)]
    bottom = [obj("Hint", [rect((0.5, 1), (0, -102), (WIDTH - 60, 30)), text("", 20, WHITE)]),
              button("ResetKeys", (0.5, 1), (-130, -48), (220, 56), "RESET KEYS", GREY),
              button("Close", (0.5, 1), (130, -48), (220, 56), "CLOSE", GREEN)]
    panel = obj("Panel", [rect((0.5, 0.5), (0, 0), (WIDTH, HEIGHT)), image(NAVY, radius=26)], [header] + pages + rows + bottom)
    # A canvas of its own: above the screen it opens from, and never scaled by the player's HUD scale.
    own = {"type": "UiCanvas", "referenceWidth": 1280, "referenceHeight": 720, "match": 0.5, "sortOrder": 30}
    return {"root": obj("SettingsDialog", [FILL, own, image(DIM), {"type": "SettingsMenu"}], [panel], active=False)}


def main():
    write(os.path.join(ROOT, "prefabs", "SettingsDialog.prefab.json"),
          "The settings dialog, off until SettingsMenu.Open; place it last but one in a canvas (before the loading panel).", dialog(),
          "make_settings_ui.py")


if __name__ == "__main__":
    main()
