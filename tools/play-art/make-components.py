"""Writes the component files of the play screens (UI package assets/Vellmora/FGUI/Drovanek).

The layouts are made here, in one place, so that sizes and colours stay consistent between the
screens: run `python3 tools/play-art/make-components.py` after changing them. Design: 1080 x 1920.
"""
import pathlib
import sys
sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import W, H, INK, WHITE, OUT, write, text, image, loader, holder, child  # noqa: E402











# The corner ad's place ("ad_pic") is an empty holder between the top bar and a dialog's ribbon: it draws
# nothing while no ad is filled, and a filled ad never covers the tray or a button.




# ---- buttons ---------------------------------------------------------------------------------
# The yellow buttons carry white titles: their outline is dark enough for the title to read on yellow.
OUTLINES = {"green": "#2e7d3e", "yellow": "#8a4b00", "blue": "#2a58a6", "red": "#a83535"}


def candy(name, colour, w, h, icon=None, size=56):
    children = [image("bg", f"btn_{colour}_bg", 0, 0, w, h, [50, 44, 50, 56])]
    tx = 20
    if icon:
        # A gap between the icon and the title box: a long title ("Contact Us") shrinks instead of touching it.
        children.append(loader("icon", 26, (h - 84) // 2 - 6, 84, 84, icon))
        tx = 124
    children.append(text("title", tx, 4, w - tx - 20, h - 26, size, WHITE, outline=6 if colour == "yellow" else 4, outline_color=OUTLINES[colour]))
    write(name, {"type": "button", "width": w, "height": h, "children": children})


candy("btn_green", "green", 700, 150)
candy("btn_green_video", "green", 700, 150, "icon_video")
candy("btn_yellow", "yellow", 700, 150)
candy("btn_yellow_video", "yellow", 700, 150, "icon_video")
candy("btn_red", "red", 700, 150)
candy("btn_blue", "blue", 700, 150)
candy("btn_blue_home", "blue", 380, 140, "icon_home", 48)
candy("btn_blue_restart", "blue", 380, 140, "icon_restart", 48)
candy("btn_blue_levels", "blue", 380, 140, "icon_levels", 48)
candy("btn_blue_mail", "blue", 380, 140, "icon_mail", 48)
# The retry button of the loss dialog owns a controller of its own: its title depends on the crown.
write("btn_again", {"type": "button", "width": 700, "height": 150,
                    "controllers": [{"name": "c1", "pages": ["no_crown", "crown"], "selected": 0}],
                    "children": [image("bg", "btn_yellow_bg", 0, 0, 700, 150, [50, 44, 50, 56]),
                                 text("title", 20, 4, 660, 124, 56, WHITE, outline=6, outline_color=OUTLINES["yellow"])]})


def round_icon(name, icon, size=150):
    write(name, {"type": "button", "width": size, "height": size, "children": [
        image("bg", "btn_round_bg", 0, 0, size, size),
        loader("icon", size * 0.18, size * 0.14, size * 0.64, size * 0.64, icon)]})


round_icon("btn_pause", "icon_pause", 130)
round_icon("btn_help", "icon_help", 130)
write("btn_close", {"type": "button", "width": 110, "height": 110, "children": [
    image("bg", "btn_round_bg", 0, 0, 110, 110), loader("icon", 25, 20, 60, 60, "icon_close")]})


def item_button(name, pic, locked=False):
    s = 170
    kids = [image("bg", "btn_round_bg", 0, 0, s, s, grayed=locked),
            loader("pic", 30, 24, 110, 110, pic, grayed=locked)]
    if locked:
        kids.append(loader("lock", 95, 95, 70, 70, "icon_lock"))
    else:
        # The crown reward waiting on the button takes the count's place at the corner (the count
        # and its badge hide meanwhile), so the item stays in sight.
        kids += [image("circle", "badge", 112, -6, 64, 64),
                 text("num", 112, -6, 64, 64, 34, WHITE),
                 loader("icon", 100, -18, 88, 88, "", visible=False)]
    write(name, {"type": "button", "width": s, "height": s, "children": kids})


for item, pic in (("revoke", "btn_game_revoke"), ("hint", "btn_game_hint"), ("refresh", "btn_game_refresh")):
    item_button(f"btn_item_{item}", pic)
    item_button(f"btn_item_{item}_lock", pic, True)

write("btn_switch", {"type": "button", "mode": "check", "width": 150, "height": 80,
                     "controllers": [{"name": "button", "pages": ["up", "down", "selected"]}],
                     "children": [
                         image("off", "switch_off", 0, 0, 150, 80, gears={"button": {"display": ["up", "down"]}}),
                         image("on", "switch_on", 0, 0, 150, 80, gears={"button": {"display": ["selected"]}})]})


def overlay():
    return {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"}


def panel(x, y, w, h, title_name="title", title_size=64):
    return [image("panel", "panel", x, y, w, h, [60, 60, 60, 70]),
            image("ribbon", "ribbon", x + 90, y - 70, w - 180, 140, [50, 40, 50, 50]),
            text(title_name, x + 120, y - 66, w - 240, 112, title_size, WHITE, outline=4, outline_color="#c0602a")]


# ---- tile -----------------------------------------------------------------------------------
write("card", {"type": "component", "width": 120, "height": 120, "children": [
    image("bg", "card_bg", 0, 0, 120, 120),
    loader("load", 12, 8, 96, 96)]})

# ---- play screen ------------------------------------------------------------------------------
# The board: 9 columns of 114 centred in the width (offset layers keep their last column empty),
# 10 rows below the clock bar; the tray of seven slots of 116 below it, the items under the tray.
prog = {"type": "progress", "name": "progress", "x": 190, "y": 214, "width": 700, "height": 48, "max": 100, "value": 100,
        "children": [image("bg", "progress_track", 0, 0, 700, 48, [40, 20, 40, 20]),
                     image("bar", "progress_bar", 0, 0, 700, 48, [40, 20, 40, 20])]}
for i, frac in ((1, 500 / 3000), (2, 1450 / 3000), (3, 2400 / 3000)):
    prog["children"].append(image(f"icon0{i}", "star_on", int(700 * frac) - 36, -14, 76, 76))
write("progress_clock", {"type": "progress", "width": 700, "height": 48, "max": 100, "value": 100, "children": prog["children"]})
game = {"type": "component", "width": W, "height": H, "opaque": True, "children": [
    loader("icon", 0, 0, W, H, "game_bg", fill="scaleFree"),
    image("top_shade", "label_bg", 170, 44, 740, 130, [60, 40, 60, 40], alpha=0.35),
    text("stage_num", 190, 50, 700, 120, 72, WHITE, outline=5, outline_color="#3a2a60"),
    child("button", "btn_game_timeout", "btn_pause", 30, 46),
    child("button", "btn_game_help", "btn_help", 920, 46),
    child("progress", "progress", "progress_clock", 190, 214),
    holder("startNode", 84, 420),
    image("tray", "tray_bg", 104, 1506, 872, 204, [50, 50, 50, 50]),
    holder("grooveNode", 134, 1560, 812, 120),
    child("button", "btn_game_revoke", "btn_item_revoke", 185, 1730),
    child("button", "btn_game_revoke_lock", "btn_item_revoke_lock", 185, 1730, visible=False),
    child("button", "btn_game_hint", "btn_item_hint", 455, 1730),
    child("button", "btn_game_hint_lock", "btn_item_hint_lock", 455, 1730, visible=False),
    child("button", "btn_refresh", "btn_item_refresh", 725, 1730),
    child("button", "btn_game_lock", "btn_item_refresh_lock", 725, 1730, visible=False),
]}
for i in (1, 2, 3):
    game["children"].append(loader(f"iconProps{i}", 0, -252, 128, 128, "", visible=False, sortingOrder=999))
write("game", game)

# ---- win ------------------------------------------------------------------------------------
win = {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
       + [image("glow", "glow", 220, 400, 640, 640, alpha=0.8)]
       + panel(90, 480, 900, 960, "win_title")
       + [text("title", 140, 585, 800, 80, 56, INK),
          child("button", "btn_cancel", "btn_close", 900, 450)]}
# The raised middle star stays clear of the "Level N" caption above it.
for i, (x, y) in enumerate(((330, 790), (540, 755), (750, 790)), start=1):
    win["children"].append(image(f"slot{i}", "star_off", x - 80, y - 80, 160, 160))
    win["children"].append(holder(f"WinStarParticle{i}", x, y))
for i, x in enumerate((330, 540, 750), start=1):
    # Resting places above the screen: a star is seen only once it flies onto its place.
    win["children"].append(image(f"star_0{i}", "star_on", x - 80, -400, 160, 160))
win["children"] += [
    text("score_label", 190, 880, 330, 80, 52, INK, align="right"),
    text("score_num", 550, 880, 340, 80, 60, "#e07b00", align="left"),
    image("coin", "iconCoin", 420, 980, 80, 80),
    text("coin_num", 510, 980, 200, 80, 56, "#e07b00", align="left"),
    child("button", "btn_ad", "btn_yellow_video", 190, 1090),
    child("button", "btn_ok", "btn_green", 190, 1260),
    holder("ad_pic", 340, 272, 400, 124),
]
write("clear_star", win)

# ---- loss -----------------------------------------------------------------------------------
def on(page, xy=None):
    g = {"display": [page]} if xy is None else {"display": [0, 1], "xy": xy}
    return {"c1": g}


hint = {"type": "component", "width": W, "height": H, "opaque": True,
        "controllers": [{"name": "c1", "pages": ["revive", "spent"], "selected": 0}],
        # The three buttons and their bottom shadow end 60 above the panel's edge.
        "children": [overlay()] + panel(90, 520, 900, 920) + [
            text("word", 150, 640, 780, 200, 48, INK, single=False),
            child("button", "btn_continue", "btn_green_video", 190, 880, gears=on(0)),
            child("button", "btn_again", "btn_again", 190, 1050, gears=on(0)),
            child("button", "btn_again02", "btn_yellow", 190, 880, gears=on(1)),
            child("button", "btn_cancel", "btn_red", 190, 1220, gears={"c1": {"xy": {"1": [190, 1050]}}}),
            holder("ad_pic", 340, 272, 400, 124),
        ]}
write("hint", hint)

# ---- pause ----------------------------------------------------------------------------------
write("timeout", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
                  + panel(90, 400, 900, 1020) + [
    loader("music_icon", 170, 520, 90, 90, "icon_music"),
    text("music_label", 280, 520, 400, 90, 54, INK, align="left"),
    child("button", "btn_music_switch", "btn_switch", 760, 525),
    loader("sound_icon", 170, 650, 90, 90, "icon_sound"),
    text("sound_label", 280, 650, 400, 90, 54, INK, align="left"),
    child("button", "btn_sound_switch", "btn_switch", 760, 655),
    child("button", "btn_game_re", "btn_blue_restart", 140, 800),
    child("button", "btn_game_stage", "btn_blue_levels", 560, 800),
    child("button", "btn_game_home", "btn_blue_home", 140, 970),
    child("button", "btn_switch_more02", "btn_blue_mail", 560, 970),
    child("button", "btn_cancel", "btn_green", 190, 1190),
]})

# ---- tutorial -------------------------------------------------------------------------------
def demo_button(name, pic):
    write(name, {"type": "button", "width": 130, "height": 130, "children": [
        image("bg", "btn_round_bg", 0, 0, 130, 130), loader("pic", 24, 18, 82, 82, pic),
        image("circle", "badge", 84, -8, 54, 54), text("num", 84, -8, 54, 54, 30, WHITE, text_="10")]})


demo_button("btn_demo_revoke", "btn_game_revoke")
demo_button("btn_demo_hint", "btn_game_hint")
demo_button("btn_demo_refresh", "btn_game_refresh")
help_ = {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
         + panel(60, 330, 960, 1280, "header") + [
    child("button", "btn_cancel", "btn_close", 930, 300),
    text("title", 110, 440, 860, 170, 48, INK, single=False),
    holder("node", 268, 504),
    image("tray", "tray_bg", 250, 950, 580, 130, [50, 50, 50, 50]),
    holder("node2", 353, 910),
]}
for i, (btn, pic) in enumerate((("btn_game_revoke", "revoke"), ("btn_game_hint", "hint"), ("btn_refresh", "refresh"))):
    x = 275 + i * 200
    help_["children"].append(child("button", btn, f"btn_demo_{pic}", x, 1150))
    lock = {"btn_game_revoke": "revoke_lock", "btn_game_hint": "hint_lock", "btn_refresh": "refresh_lock"}[btn]
    # A locked item shows its button greyed with the lock on it, as the play screen does.
    help_["children"].append({"type": "component", "name": lock, "x": x, "y": 1150, "width": 130, "height": 130,
                              "visible": False, "touchable": False, "children": [
        image("bg", "btn_round_bg", 0, 0, 130, 130, grayed=True),
        loader("pic", 24, 18, 82, 82, f"btn_game_{pic}", grayed=True),
        loader("lock", 72, 72, 58, 58, "icon_lock")]})
help_["children"].append(child("button", "continue", "btn_green", 190, 1380))
write("help", help_)

# ---- crown warning --------------------------------------------------------------------------
write("crown_hint", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
                     + [image("glow", "glow", 380, 560, 320, 320)]
                     + panel(90, 520, 900, 900) + [
    loader("icon", 420, 600, 240, 240, "home_crown01"),
    text("word", 150, 860, 780, 160, 50, INK, single=False),
    child("button", "btn_again", "btn_green", 190, 1060),
    child("button", "btn_cancel", "btn_red", 190, 1230),
    holder("ad_pic", 340, 272, 400, 124),
]})

# ---- crown window ---------------------------------------------------------------------------
write("crown_anima", {"type": "component", "width": 180, "height": 180,
                      "controllers": [{"name": "c1", "pages": ["off", "held"], "selected": 0}],
                      "children": [image("shine", "glow", -30, -30, 240, 240, gears={"c1": {"display": ["held"]}}),
                                   loader("crown", 0, 0, 180, 180, "", gears={"c1": {"alpha": {"0": 0.4}}}, pivot=[0.5, 0.5])],
                      "transitions": [{"name": "crown", "items": [
                          {"time": 0, "target": "crown", "action": "scale", "duration": 0.25, "from": [1, 1], "to": [1.35, 1.35], "ease": "BackOut"},
                          {"time": 0.25, "target": "crown", "action": "scale", "duration": 0.3, "to": [1, 1], "ease": "BounceOut"}]}]})
write("crown_row", {"type": "component", "width": 800, "height": 220, "children": [
    loader("pic", 0, 0, 800, 200, "", fill="scaleFree"),
    child("component", "anima", "crown_anima", 40, 10),
    text("label", 260, 40, 500, 120, 58, INK, align="left", pivot=[0.5, 0.5])],
    "transitions": [{"name": "t2", "items": [
        {"time": 0, "target": "label", "action": "scale", "duration": 0.2, "from": [1, 1], "to": [1.2, 1.2], "ease": "QuadOut"},
        {"time": 0.2, "target": "label", "action": "scale", "duration": 0.25, "to": [1, 1], "ease": "BounceOut"}]}]})
write("crown", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
                + panel(90, 400, 900, 1120) + [
    child("button", "btn_cancel", "btn_close", 900, 370),
    text("word", 140, 500, 800, 150, 44, INK, single=False),
    {"type": "list", "name": "list", "x": 140, "y": 680, "width": 800, "height": 700, "layout": "column",
     "item": "crown_row", "lineGap": 20, "scrollable": False},
]})

# ---- rating prompt --------------------------------------------------------------------------
five = {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()] + panel(90, 520, 900, 960) + [
    text("word", 150, 800, 780, 180, 48, INK, single=False),
    child("button", "btn_support", "btn_yellow", 190, 1000),
    child("button", "btn_review", "btn_blue", 190, 1170),
    child("button", "btn_after", "btn_green", 190, 1340, scale=[1, 1]),
]}
for i in range(5):
    five["children"].append(image(f"star{i}", "star_on", 190 + i * 140, 630, 140, 140))
write("fivestar", five)

# ---- pop-up label ---------------------------------------------------------------------------
write("com_frame_bg", {"type": "component", "width": 800, "height": 120, "children": [
    image("bg", "label_bg", 0, 0, 800, 120, [60, 40, 60, 40]),
    text("title", 30, 0, 740, 120, 48, WHITE)]})


# ---- load-wait window -----------------------------------------------------------------------
def load_wait():
    """The window screens open while they wait for the server: a small panel over the dimmed screen,
    three tiles hopping in turn like a set on its way to the tray, the title ("Loading...") under them."""
    size, gap, rest, hop = 120, 36, 810, 56
    left = (W - 3 * size - 2 * gap) // 2
    kids = [overlay(), image("panel", "panel", 280, 700, 520, 430, [60, 60, 60, 70])]
    items = []
    for i, kind in enumerate(("com_pattern01", "com_pattern08", "com_pattern07")):
        x, t = left + i * (size + gap), i * 0.15
        tile, shadow = f"tile{i + 1}", f"shadow{i + 1}"
        kids.append({"type": "graph", "name": shadow, "shape": "ellipse", "x": x + 18, "y": rest + size + 4,
                     "width": size - 36, "height": 22, "fill": "#00000030", "pivot": [0.5, 0.5]})
        # Pivot at the bottom: the tile squashes onto its shadow when it lands.
        kids.append({"type": "component", "name": tile, "x": x, "y": rest, "width": size, "height": size, "pivot": [0.5, 1],
                     "children": [image("bg", "card_bg", 0, 0, size, size), image("icon", kind, 12, 8, 96, 96)]})
        items += [
            {"time": t, "target": tile, "action": "xy", "duration": 0.22, "from": [x, rest], "to": [x, rest - hop], "ease": "QuadOut"},
            {"time": t + 0.22, "target": tile, "action": "xy", "duration": 0.22, "from": [x, rest - hop], "to": [x, rest], "ease": "QuadIn"},
            {"time": t + 0.44, "target": tile, "action": "scale", "duration": 0.18, "from": [1.12, 0.88], "to": [1, 1], "ease": "QuadOut"},
            {"time": t, "target": shadow, "action": "scale", "duration": 0.22, "from": [1, 1], "to": [0.6, 0.6], "ease": "QuadOut"},
            {"time": t + 0.22, "target": shadow, "action": "scale", "duration": 0.22, "from": [0.6, 0.6], "to": [1, 1], "ease": "QuadIn"},
        ]
    # A short rest after the last landing before the next round.
    items.append({"time": 1.2, "target": "tile1", "action": "scale", "duration": 0, "to": [1, 1]})
    kids.append(text("title", 300, 985, 480, 90, 52, INK))
    write("load", {"type": "component", "width": W, "height": H, "opaque": True, "children": kids,
                   "transitions": [{"name": "wait", "autoPlay": True, "times": -1, "items": items}]})


load_wait()

print("components written to", OUT)


# ---- leave the game -------------------------------------------------------------------------
# The back key on the home page asks first; staying is the first, friendly choice.
write("quit_confirm", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
                       + panel(140, 600, 800, 800) + [
    child("button", "btn_cancel", "btn_close", 860, 570),
    loader("icon", 450, 690, 180, 180, "icon_home"),
    text("text", 190, 890, 700, 120, 46, INK, single=False),
    child("button", "btn_stay", "btn_green", 190, 1040),
    child("button", "btn_ok", "btn_red", 190, 1210),
]})
