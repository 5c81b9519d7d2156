#!/usr/bin/env python3
"""Builds the backgrounds page ("page_bg" with its card "bg_item") and the new-background notice
("background_hint") of the "Drovanek" UI package, with the few pictures of their own.

  python3 tools/backgrounds-art/make-backgrounds.py            pictures and components
  python3 tools/backgrounds-art/make-backgrounds.py --no-art   components only (fast)

The cards follow the level list: a cream card with a warm rim, the background's picture in a white
frame, a candy button under it. It writes only its own files, so running it again changes nothing.
Needs ImageMagick 6 for the pictures. Design size 1080 x 1920.
"""
import json
import pathlib
import sys
import tempfile

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import write, text, image, loader, child  # noqa: E402

HERE = pathlib.Path(__file__).resolve().parent
REPO = HERE.parents[1]
OUT = REPO / "assets" / "Vellmora" / "FGUI" / "Drovanek"
W, H = 1080, 1920
INK = "#4a3728"        # warm dark brown, the play screens' text on light panels
WHITE = "#ffffff"
GREEN_DARK = "#2e7d3e"
TAB_Y = 1730           # the main view's tab bar

# The card of one background: three to a row in a list of 1000.
CARD_W, CARD_H = 320, 630
COLUMN_GAP, LINE_GAP = 20, 26
PIC_X, PIC_Y, PIC_W, PIC_H = 26, 22, 268, 464    # the white frame; the picture sits 8 inside it
BTN_X, BTN_Y, BTN_W, BTN_H = 20, 504, 280, 104


# ---- child helpers (as in tools/play-art/make-components.py) ---------------------------------










def item(time, target, action, duration, to, frm=None, ease="QuadOut", **kw):
    i = {"time": round(time, 3), "target": target, "action": action, "duration": duration, "to": to, "ease": ease}
    if frm is not None:
        i["from"] = frm
    i.update(kw)
    return i


# ---- pictures ----------------------------------------------------------------------------------
def art():
    sys.path.insert(0, str(REPO / "tools" / "home-art"))
    import home_art
    with tempfile.TemporaryDirectory() as t:
        p = home_art.Painter(OUT, t)
        # The chosen card (nine-slice [60, 60, 60, 70], as the level cards): a fresh green rim.
        p.draw("bg_card_on", 200, 200,
               "-fill", "#00000030", "-draw", "roundrectangle 0,16 399,399 56,56",
               "-fill", "#3fb653", "-draw", "roundrectangle 0,0 399,383 56,56",
               "-fill", "#f3fff1", "-draw", "roundrectangle 12,12 387,371 46,46",
               "-fill", "#ffffff", "-draw", "roundrectangle 20,18 379,150 40,40")
        # The white frame round a picture (nine-slice 24), with a soft drop under it.
        p.draw("bg_frame", 100, 100,
               "-fill", "#0000002a", "-draw", "roundrectangle 0,8 199,199 30,30",
               "-fill", "#ffffff", "-draw", "roundrectangle 0,0 199,191 30,30",
               "-fill", "#e9dcc6", "-draw", "roundrectangle 14,14 185,177 14,14")
        # The tick of the background in use: a green badge with a white rim.
        p.draw("bg_tick", 96, 96,
               "-fill", "#00000030", "-draw", "circle 96,104 96,10",
               "-fill", "#ffffff", "-draw", "circle 96,96 96,4",
               "-fill", "#2e9140", "-draw", "circle 96,96 96,14",
               "-fill", "#4cc764", "-draw", "circle 96,92 96,16",
               "-fill", "#ffffff40", "-draw", "ellipse 96,56 52,22 0,360",
               "-stroke", "#1f6a2e", "-strokewidth", "26", "-fill", "none",
               "-draw", "stroke-linecap round stroke-linejoin round polyline 56,100 84,128 138,70",
               "-stroke", "#ffffff", "-strokewidth", "18",
               "-draw", "stroke-linecap round stroke-linejoin round polyline 56,96 84,124 138,66")
        # The plate of the background in use (nine-slice [40, 36, 40, 44]): cream in a green rim.
        p.draw("btn_bg_using_bg", 160, 104,
               "-fill", "#00000025", "-draw", "roundrectangle 0,10 319,207 50,50",
               "-fill", "#3fb653", "-draw", "roundrectangle 0,0 319,197 50,50",
               "-fill", "#f3fff1", "-draw", "roundrectangle 10,10 309,187 42,42",
               "-fill", "#ffffff", "-draw", "roundrectangle 18,14 301,80 30,30")


# ---- components --------------------------------------------------------------------------------
def buttons():
    # Use: the green candy button at card size.
    write("btn_bg_use", {"type": "button", "width": BTN_W, "height": BTN_H, "children": [
        image("bg", "btn_green_bg", 0, 0, BTN_W, BTN_H, [50, 44, 50, 56]),
        text("title", 16, 2, BTN_W - 32, BTN_H - 22, 46, WHITE, outline=4, outline_color=GREEN_DARK)]})
    # In use: a flat plate that does not look pressable.
    write("btn_bg_using", {"type": "button", "width": BTN_W, "height": BTN_H, "downScale": 1, "children": [
        image("bg", "btn_bg_using_bg", 0, 0, BTN_W, BTN_H, [40, 36, 40, 44]),
        text("title", 16, 2, BTN_W - 32, BTN_H - 16, 44, "#2e9140")]})
    # The price: a coin and the number on the yellow candy button.
    write("btn_bg_coin", {"type": "button", "width": BTN_W, "height": BTN_H, "children": [
        image("bg", "btn_yellow_bg", 0, 0, BTN_W, BTN_H, [50, 44, 50, 56]),
        loader("icon", 22, 14, 68, 68, "iconCoin"),
        text("title", 96, 2, BTN_W - 116, BTN_H - 22, 46, WHITE, outline=6, outline_color="#8a4b00")]})


def card():
    chosen, sale, owned, locked = 0, 1, 2, 3
    show = lambda *pages: {"status": {"display": list(pages)}}
    px, py, pw, ph = 8, 8, PIC_W - 16, PIC_H - 16
    frame = {"type": "component", "name": "bg", "x": PIC_X, "y": PIC_Y, "width": PIC_W, "height": PIC_H, "children": [
        image("frame", "bg_frame", 0, 0, PIC_W, PIC_H, [24, 24, 24, 28]),
        loader("icon", px, py, pw, ph, "game_bg", fill="scaleFree")]}
    kids = [
        image("card", "stage_card", 0, 0, CARD_W, CARD_H, [60, 60, 60, 70], gears=show(sale, owned)),
        image("card_on", "bg_card_on", 0, 0, CARD_W, CARD_H, [60, 60, 60, 70], gears=show(chosen)),
        image("card_lock", "stage_card_lock", 0, 0, CARD_W, CARD_H, [60, 60, 60, 70], gears=show(locked)),
        frame,
        # A locked picture is seen through a veil, under its padlock.
        {"type": "graph", "name": "veil", "shape": "rect", "x": PIC_X + px, "y": PIC_Y + py, "width": pw, "height": ph,
         "fill": "#2c304870", "gears": show(locked)},
        image("lock", "icon_lock", (CARD_W - 120) // 2, PIC_Y + PIC_H // 2 - 70, 120, 120, gears=show(locked)),
        image("tick", "bg_tick", PIC_X + PIC_W - 78, PIC_Y - 14, 92, 92, gears=show(chosen)),
        child("button", "btn_equip_ing", "btn_bg_using", BTN_X, BTN_Y, gears=show(chosen)),
        child("button", "btn_equip", "btn_bg_use", BTN_X, BTN_Y, gears=show(owned)),
        child("button", "btn_coin", "btn_bg_coin", BTN_X, BTN_Y, gears=show(sale)),
        image("plate_lock", "stage_plate_lock", BTN_X, BTN_Y + 4, BTN_W, BTN_H - 8, [40, 30, 40, 40], gears=show(locked)),
        text("title", BTN_X + 16, BTN_Y + 4, BTN_W - 32, BTN_H - 18, 48, WHITE, outline=4, outline_color="#5d6475",
             gears=show(locked)),
    ]
    write("bg_item", {"type": "component", "width": CARD_W, "height": CARD_H,
                      "controllers": [{"name": "status", "pages": ["chosen", "sale", "owned", "locked"], "selected": 2}],
                      "children": kids})


def page():
    list_y = 372
    write("page_bg", {"type": "component", "width": W, "height": H, "children": [
        image("ribbon", "ribbon", 230, 226, 620, 124, [50, 40, 50, 50]),
        text("title", 260, 228, 560, 100, 60, WHITE, outline=4, outline_color="#c0602a"),
        {"type": "list", "name": "list", "x": 40, "y": list_y, "width": 3 * CARD_W + 2 * COLUMN_GAP,
         "height": TAB_Y - 10 - list_y, "layout": "flow", "item": "bg_item", "virtual": True, "scrollable": True,
         "lineGap": LINE_GAP, "columnGap": COLUMN_GAP}]})


def notice():
    """A panel with its ribbon, the new picture large in its frame on a burst of light, the question and
    two buttons. The preview pops in ("show") each time the notice opens."""
    x, y, w, h = 90, 300, 900, 1270
    pw, ph = 390, 676
    fx, fy = (W - pw) // 2, y + 96
    cx, cy = W // 2, fy + ph // 2
    kids = [
        {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"},
        image("panel", "panel", x, y, w, h, [60, 60, 60, 70]),
        image("rays", "home_rays", cx, cy, 760, 760, pivot=[0.5, 0.5], anchor=True, alpha=0.9),
        image("glow", "glow", cx, cy, 620, 620, pivot=[0.5, 0.5], anchor=True, alpha=0.8),
        {"type": "component", "name": "bg", "x": cx, "y": cy, "width": pw, "height": ph, "pivot": [0.5, 0.5], "anchor": True,
         "children": [image("frame", "bg_frame", 0, 0, pw, ph, [24, 24, 24, 28]),
                      loader("icon", 12, 12, pw - 24, ph - 24, "game_bg", fill="scaleFree")]},
        image("sparkle", "home_sparkle", fx + pw - 40, fy - 30, 90, 90, pivot=[0.5, 0.5]),
        image("sparkle2", "home_sparkle", fx - 50, fy + ph - 120, 70, 70, pivot=[0.5, 0.5]),
        image("ribbon", "ribbon", x + 60, y - 70, w - 120, 140, [50, 40, 50, 50]),
        text("title", x + 90, y - 66, w - 180, 112, 60, WHITE, outline=4, outline_color="#c0602a"),
        text("word", x + 60, fy + ph + 36, w - 120, 100, 50, INK, single=False),
        child("button", "btn_ok", "btn_green", (W - 700) // 2, fy + ph + 150),
        child("button", "btn_cancel", "btn_blue", (W - 490) // 2, fy + ph + 320, scale=[0.7, 0.7]),
        # Kept for the view's purchase log; there is nothing to buy in this notice.
        child("button", "btn_green", "btn_yellow", (W - 700) // 2, fy + ph + 150, visible=False),
    ]
    show = [item(0, "bg", "scale", 0.35, [1.06, 1.06], [0.3, 0.3], "BackOut"),
            item(0.35, "bg", "scale", 0.2, [1, 1], [1.06, 1.06], "QuadInOut"),
            item(0, "rays", "rotation", 2.4, 90, 0, "QuadOut"),
            item(0, "rays", "scale", 0.5, [1, 1], [0.2, 0.2], "BackOut"),
            item(0.2, "sparkle", "scale", 0.3, [1.3, 1.3], [0, 0], "BackOut"),
            item(0.5, "sparkle", "scale", 0.3, [1, 1], [1.3, 1.3], "QuadInOut"),
            item(0.35, "sparkle2", "scale", 0.3, [1.3, 1.3], [0, 0], "BackOut"),
            item(0.65, "sparkle2", "scale", 0.3, [1, 1], [1.3, 1.3], "QuadInOut")]
    write("background_hint", {"type": "component", "width": W, "height": H, "opaque": True, "children": kids,
                              "transitions": [{"name": "show", "items": show}]})


def main():
    if "--no-art" not in sys.argv:
        art()
    buttons()
    card()
    page()
    notice()
    print("background screens written to", OUT)


if __name__ == "__main__":
    main()
