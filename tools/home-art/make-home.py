#!/usr/bin/env python3
"""Builds the main view, its five pages, the home page's side buttons, the first-time guide and the
placeholder windows of the "Drovanek" UI package, with their pictures, particle effects, texts and
static text entries.

  python3 tools/home-art/make-home.py            pictures, components, effects, texts
  python3 tools/home-art/make-home.py --no-art   everything but the pictures (fast)

It writes only its own files and adds only its own keys, so running it again changes nothing.
Needs for the pictures: npm, rsvg-convert (librsvg2-bin), ImageMagick 6, Debian's python3-fonttools.
Design size 1080 x 1920. After new texts, run tools/fonts/build-fonts.sh.
"""
import json
import pathlib
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import write, text, image, loader, holder, child  # noqa: E402

HERE = pathlib.Path(__file__).resolve().parent
REPO = HERE.parents[1]
ASSETS = REPO / "assets" / "Vellmora"
OUT = ASSETS / "FGUI" / "Drovanek"
FX = ASSETS / "FXPrefab"
W, H = 1080, 1920
INK = "#4a3728"        # warm dark brown, the play screens' text on light panels
WHITE = "#ffffff"
PLUM = "#3a2a60"       # outline of white titles on the sky
TOP_H = 200            # the top bar
TAB_Y, TAB_H = 1730, 190   # the tab bar
SLOT_BASE = 250        # the home page's code puts a side button at y = 250 + its slot
LEFT_X, RIGHT_X = 24, 876
SIDE = 180


# ---- child helpers (the shared ones come from tools/ui-art/uiparts.py) ---------------------












def item(time, target, action, duration, to, frm=None, ease="QuadOut", **kw):
    i = {"time": round(time, 3), "target": target, "action": action, "duration": duration, "to": to, "ease": ease}
    if frm is not None:
        i["from"] = frm
    i.update(kw)
    return i


def there_and_back(target, action, a, b, time, half, ease="SineInOut"):
    return [item(time, target, action, half, b, a, ease), item(time + half, target, action, half, a, b, ease)]


def caption(name, y, w=SIDE, size=30):
    """The plum caption strip under a side button, with its text."""
    return [image("cap", "home_caption", 0, y, w, 52, [26, 20, 26, 24]),
            text(name, 8, y + 1, w - 16, 46, size, WHITE, outline=3, outline_color=PLUM)]


def bar(name, x, y, w, fill, gears=None):
    """A small progress bar (groove and a cropped fill) of the side buttons."""
    b = {"type": "progress", "name": name, "x": x, "y": y, "width": w, "height": 26, "max": 100, "value": 0,
         "pivot": [0.5, 0.5], "children": [image("track", "home_bar_track", 0, 0, w, 26), image("bar", fill, 0, 0, w, 26)]}
    if gears:
        b["gears"] = gears
    return b


# ---- main view ---------------------------------------------------------------------------------
PAGES = [("shop", "page_shop", "btn_shop", "tab_shop"), ("stage", "page_stage", "btn_stage", "tab_stage"),
         ("home", "page_home", "btn_home", "tab_home"), ("backgroud", "page_bg", "btn_bg", "tab_bg"),
         ("set", "page_set", "btn_set", "tab_set")]
TAB_W = W // len(PAGES)


def tab_button(name, with_hint):
    """A tab: its icon and title, raised on an orange face while its page is in front."""
    sel = {"button": {"display": ["selected"]}}
    kids = [
        image("face", "tab_sel", 14, -30, TAB_W - 28, 212, [40, 40, 40, 50], gears=sel),
        loader("icon", (TAB_W - 100) // 2, 20, 100, 100, gears={"button": {"xy": {"selected": [(TAB_W - 116) // 2, -18]},
                                                                            "size": {"selected": [116, 116]}}}),
        text("title", 6, 124, TAB_W - 12, 50, 32, "#8a5a3a", shadow=[0, 2], shadowColor="#ffffff80",
             gears={"button": {"color": {"selected": WHITE}, "xy": {"selected": [6, 104]}}}),
    ]
    comp = {"type": "button", "mode": "radio", "width": TAB_W, "height": TAB_H,
            "controllers": [{"name": "button", "pages": ["up", "down", "selected"], "selected": 0}], "children": kids}
    if with_hint:
        comp["controllers"].append({"name": "hint", "pages": ["0", "1"], "selected": 0})
        kids.append(image("dot", "notice_dot", TAB_W - 64, 10, 48, 48,
                          gears={"hint": {"display": [1]}, "button": {"xy": {"selected": [TAB_W - 58, -30]}}}))
    write("btn_tab_shop" if with_hint else "btn_tab", comp)


def main_view():
    tab_button("btn_tab", False)
    tab_button("btn_tab_shop", True)
    write("btn_pencil", {"type": "button", "width": 80, "height": 80, "children": [
        image("bg", "btn_round_bg", 0, 0, 80, 80), loader("icon", 17, 13, 46, 46, "icon_pencil")]})
    write("btn_coin_plus", {"type": "button", "width": 72, "height": 72, "children": [image("bg", "btn_plus_green", 0, 0, 72, 72)]})
    write("anima_coin_use", {"type": "component", "width": 100, "height": 100, "children": [image("coin", "iconCoin", 0, 0, 100, 100)]})

    coin_w = 380
    top_coin = {"type": "component", "name": "top_coin", "x": W - coin_w - 24, "y": 54, "width": coin_w, "height": 104,
                "pivot": [0.5, 0.5], "children": [
                    image("coin_bg", "home_pill", 44, 8, coin_w - 44, 88, [36, 36, 36, 36]),
                    image("coin", "iconCoin", 0, 0, 104, 104),
                    text("coin_num", 110, 8, coin_w - 200, 88, 48, WHITE, text_="0"),
                    child("button", "btn_coin_plus", "btn_coin_plus", coin_w - 84, 16),
                    holder("CoinsParticle", 52, 52)]}
    top = {"type": "component", "name": "top", "x": 0, "y": 0, "width": W, "height": TOP_H, "children": [
        image("bg", "home_topbar", 0, 0, W, TOP_H, [60, 20, 60, 60]),
        image("name_bg", "home_pill", 24, 62, 500, 88, [36, 36, 36, 36]),
        text("name_text", 52, 62, 360, 88, 44, WHITE, align="left"),
        child("button", "btn_name_edit", "btn_pencil", 428, 66),
        top_coin],
        "transitions": [{"name": "t0", "items": [
            item(0, "top_coin", "scale", 0.1, [1.12, 1.12], [1, 1], "QuadOut"),
            item(0.1, "top_coin", "scale", 0.1, [1, 1], [1.12, 1.12], "QuadIn")]}]}
    page_list = {"type": "list", "name": "page", "x": 0, "y": 0, "width": W, "height": H, "layout": "row",
                 "paged": True, "scrollable": True, "lineGap": 0, "columnGap": 0, "pageController": "page",
                 "children": [{"type": "component", "name": comp, "src": comp, "x": i * W, "y": 0, "width": W, "height": H}
                              for i, (_, comp, _, _) in enumerate(PAGES)]}
    kids = [loader("icon", 0, 0, W, H, "game_bg", fill="scaleNoBorder"),
            page_list,
            image("tabbar", "home_tabbar", 0, TAB_Y, W, TAB_H, [60, 60, 60, 20]),
            top,
            holder("node", 540, 1200)]
    for i, (_, _, btn, icon) in enumerate(PAGES):
        kids.append(child("button", btn, "btn_tab_shop" if btn == "btn_shop" else "btn_tab", i * TAB_W, TAB_Y,
                          mode="radio", relatedController="page", relatedPage=i, icon=icon, selected=i == 2))
    write("game_main", {"type": "component", "width": W, "height": H, "opaque": True,
                        "controllers": [{"name": "page", "pages": [p for p, _, _, _ in PAGES], "selected": 2}],
                        "children": kids})


# ---- pages that open in an update ---------------------------------------------------------


def page_title(name="title"):
    return [image("ribbon", "ribbon", 230, 226, 620, 124, [50, 40, 50, 50]),
            text(name, 260, 228, 560, 100, 60, WHITE, outline=4, outline_color="#c0602a")]






# ---- level list ------------------------------------------------------------------------------
def stage_page():
    reached, locked = {"c1": {"display": [0]}}, {"c1": {"display": [1]}}
    kids = [
        image("bg", "stage_card", 20, 16, 960, 520, [60, 60, 60, 70], gears=reached),
        image("bg_lock", "stage_card_lock", 20, 16, 960, 520, [60, 60, 60, 70], gears=locked),
        image("frame", "stage_frame", 48, 44, 444, 464, [50, 50, 50, 50]),
        loader("icon", 70, 56, 400, 440, gears={"c1": {"alpha": {"1": 0.45}}}),
        image("plate", "stage_plate", 520, 64, 430, 112, [40, 30, 40, 40], gears=reached),
        image("plate_lock", "stage_plate_lock", 520, 64, 430, 112, [40, 30, 40, 40], gears=locked),
        text("level_num", 540, 66, 390, 96, 56, WHITE, outline=4, outline_color="#00000050"),
        image("lock", "icon_lock", 655, 226, 160, 160, gears=locked),
    ]
    for i, x in enumerate((530, 670, 810), start=1):
        kids.append(image(f"slot{i}", "star_off", x, 210, 130, 130, gears={"c2": {"display": [1]}}))
    for i, x in enumerate((530, 670, 810), start=1):
        kids.append(image(f"star0{i}", "star_on", x, 210, 130, 130, gears={"c2": {"display": [1]}}))
    kids.append(loader("box", 745, 360, 200, 170))
    write("stage_item", {"type": "component", "width": 1000, "height": 552,
                         "controllers": [{"name": "c1", "pages": ["reached", "locked"], "selected": 0},
                                         {"name": "c2", "pages": ["locked", "reached"], "selected": 1}],
                         "children": kids})
    write("page_stage", {"type": "component", "width": W, "height": H, "children": page_title() + [
        {"type": "list", "name": "list", "x": 40, "y": 356, "width": 1000, "height": TAB_Y - 10 - 356, "layout": "column",
         "item": "stage_item", "virtual": True, "scrollable": True, "lineGap": 0}]})


# ---- side buttons of the home page -------------------------------------------------------------
def side_icon_button(name, badge, icon, extra=(), transitions=(), controllers=None, icon_child="icon"):
    kids = [image("badge", badge, 20, 0, 140, 140),
            loader(icon_child, 36, 14, 108, 108, icon, pivot=[0.5, 0.5])]
    kids += list(extra)
    kids += caption("title", 128)
    comp = {"type": "button", "width": SIDE, "height": SIDE, "children": kids, "transitions": list(transitions)}
    if controllers:
        comp["controllers"] = controllers
    write(name, comp)


def chest_button(name, ctrl_pages, parts, title_name, extra):
    ready = {"c1": {"display": [1]}}
    kids = [image("rays", "home_rays", -40, -50, 260, 260, pivot=[0.5, 0.5], gears=ready),
            image("glow", "glow", -10, -16, 200, 200, gears=ready),
            image("body", f"{parts}_body", 0, 4, SIDE, 153, pivot=[0.5, 1]),
            image("lid", f"{parts}_lid", 0, 4, SIDE, 153, pivot=[0.5, 0.6])]
    kids += extra
    kids += caption(title_name, 138)
    light = [item(0, "rays", "rotation", 4, 360, 0, "Linear")] + there_and_back("glow", "alpha", 0.6, 1, 0, 2)
    # The lid hops twice and the chest squashes under it, then a rest.
    hop = []
    for t0 in (0, 0.42):
        hop += [item(t0, "lid", "xy", 0.14, [0, -14], [0, 4], "QuadOut"),
                item(t0 + 0.14, "lid", "xy", 0.22, [0, 4], [0, -14], "BounceOut"),
                item(t0, "body", "scale", 0.14, [1.04, 0.96], [1, 1], "QuadOut"),
                item(t0 + 0.14, "body", "scale", 0.22, [1, 1], [1.04, 0.96], "BackOut")]
    hop.append(item(1.4, "lid", "xy", 0, [0, 4]))
    write(name, {"type": "button", "width": SIDE, "height": 190,
                 "controllers": [{"name": "c1", "pages": ctrl_pages, "selected": 0}], "children": kids,
                 "transitions": [{"name": "light", "items": light}, {"name": "open", "items": hop}]})


def side_buttons():
    waiting = {"c1": {"display": [0]}}
    chest_button("home_stage_box", ["not_ready", "ready"], "chest", "title_level_text", [
        image("tag", "home_pill", 12, 80, 156, 70, [36, 34, 36, 34], gears=waiting),
        text("level_text01", 22, 84, 136, 26, 22, "#ffe9b8", gears=waiting),
        text("level_text02", 22, 108, 136, 36, 30, WHITE, gears=waiting)])
    chest_button("home_star_box", ["not_full", "full"], "chest_star", "title_star_text", [
        {**bar("star_progress", 20, 108, 140, "home_bar_fill", waiting), "max": 20},
        text("star_num", 20, 102, 140, 38, 26, WHITE, outline=3, outline_color=PLUM, text_="0/20", gears=waiting)])

    bounce = lambda target, peak, at=0: [item(at, target, "scale", 0.15, [peak, peak], [1, 1], "QuadOut"),
                                         item(at + 0.15, target, "scale", 0.35, [1, 1], [peak, peak], "ElasticOut")]
    side_icon_button("btn_game_ranking", "home_badge_purple", "home_icon_rank", extra=[
        text("num", 104, -14, 84, 64, 44, WHITE, outline=5, outline_color="#c2306f", pivot=[0.5, 0.5]),
        holder("StarIconParticle", 90, 64), holder("RankChangeParticle", 146, 18)],
        transitions=[{"name": "t0", "items": bounce("icon", 1.25) + bounce("num", 1.4, 0.1)
                      + [item(0, "icon", "rotation", 0.1, -10, 0), item(0.1, "icon", "rotation", 0.3, 0, -10, "ElasticOut")]}])
    side_icon_button("btn_game_roulette", "home_badge_pink", "home_icon_roulette",
                     transitions=[{"name": "t0", "items": [item(0, "icon", "rotation", 1.2, 360, 0, "QuadInOut")]}])
    side_icon_button("btn_game_crown", "home_badge_gold", "icon_crown_gold",
                     transitions=[{"name": "t0", "items": bounce("icon", 1.3)
                                   + [item(0, "icon", "rotation", 0.12, -14, 0), item(0.12, "icon", "rotation", 0.12, 12, -14),
                                      item(0.24, "icon", "rotation", 0.3, 0, 12, "BackOut")]}])
    shown = {"progress": {"display": [1]}}
    # The daily task: the task's picture sits on the clipboard's paper, the small one on its corner.
    side_icon_button("btn_game_task", "home_badge_blue", "home_icon_task", icon_child="board", extra=[
        loader("icon", 60, 44, 60, 60),
        loader("icon_sm", 122, 0, 54, 54),
        bar("bar_progress", 20, 100, 140, "home_bar_green", shown),
        text("num", 30, 30, 120, 64, 48, "#ffe45c", outline=5, outline_color="#8a4b00", alpha=0),
        holder("CollectParticle", 90, 70), holder("ProgressCompleteParticle", 90, 113)],
        controllers=[{"name": "progress", "pages": ["0", "1"], "selected": 0}],
        transitions=[{"name": "t1", "items": [
            item(0, "num", "alpha", 0.12, 1, 0, "Linear"),
            item(0, "num", "xy", 0.8, [30, -46], [30, 40], "QuadOut"),
            item(0, "num", "scale", 0.2, [1.2, 1.2], [0.6, 0.6], "BackOut"),
            item(0.55, "num", "alpha", 0.25, 0, 1, "Linear"),
            item(0.55, "bar_progress", "scale", 0.12, [1.08, 1.2], [1, 1], "QuadOut"),
            item(0.67, "bar_progress", "scale", 0.2, [1, 1], [1.08, 1.2], "BackOut")]}])
    side_icon_button("btn_game_treatask", "home_badge_green", "home_icon_treatask", extra=[
        bar("bar_progress", 20, 100, 140, "home_bar_fill", shown)],
        controllers=[{"name": "progress", "pages": ["0", "1"], "selected": 0}],
        transitions=[{"name": "t0", "items": [
            item(0, "icon", "rotation", 0.5, 180, 0, "BackOut"),
            item(0.5, "icon", "rotation", 0, 0),
            item(0.2, "bar_progress", "scale", 0.12, [1.08, 1.2], [1, 1], "QuadOut"),
            item(0.32, "bar_progress", "scale", 0.25, [1, 1], [1.08, 1.2], "BackOut")]}])


# ---- home page ---------------------------------------------------------------------------------
PLAY_X, PLAY_Y, PLAY_W, PLAY_H = 230, 1440, 620, 190
PLAY_C = [PLAY_X + PLAY_W // 2, PLAY_Y + PLAY_H // 2]
CROWN_XY = [PLAY_X + 18, PLAY_Y - 6]        # the crown's centre (pivot at its centre, anchored)
# The stars pop in a little arc above the tile pile, then the code flies them to the star chest.
STAR_SPOTS = {1: [330, 690], 2: [540, 630], 3: [750, 690]}
STAR_CHEST_C = [RIGHT_X + SIDE // 2, SLOT_BASE + 5 + 95]


def logo_size():
    try:
        import struct
        with open(OUT / "home_logo.png", "rb") as f:
            head = f.read(24)
        w, h = struct.unpack(">II", head[16:24])
        return w, h
    except OSError:
        return 620, 150


def home_page():
    write("btn_play_big", {"type": "button", "width": PLAY_W, "height": PLAY_H, "children": [
        image("bg", "btn_green_bg", 0, 0, PLAY_W, PLAY_H, [50, 44, 50, 56]),
        image("play", "icon_play", 44, 38, 100, 100),
        text("title", 150, 8, PLAY_W - 190, PLAY_H - 40, 80, WHITE, outline=5, outline_color="#2e7d3e")]})

    lw, lh = logo_size()
    scale = min(1.0, 600 / lw)
    lw, lh = round(lw * scale), round(lh * scale)
    logo_w, logo_h = 680, lh + 90
    px, py = (logo_w - lw) // 2, 50
    logo = {"type": "component", "name": "logo", "x": (W - logo_w) // 2, "y": 236, "width": logo_w, "height": logo_h,
            "children": [
                image("pic", "home_logo", px, py, lw, lh, pivot=[0.5, 0.5]),
                image("leaf", "home_leaf", px + lw - 96, py - 62, 92, 92, pivot=[0.2, 0.9]),
                image("sparkle", "home_sparkle", px - 20, py - 30, 72, 72, pivot=[0.5, 0.5]),
                image("sparkle2", "home_sparkle", px + lw // 2 - 20, py + lh - 20, 52, 52, pivot=[0.5, 0.5])],
            "transitions": [
                {"name": "logo", "items": there_and_back("pic", "scale", [1, 1], [1.04, 1.04], 0, 1.2)
                 + there_and_back("pic", "xy", [px, py], [px, py - 10], 0, 1.2)
                 + there_and_back("sparkle", "scale", [1, 1], [0.5, 0.5], 0, 0.6) + there_and_back("sparkle", "scale", [1, 1], [0.7, 0.7], 1.2, 0.6)
                 + there_and_back("sparkle2", "scale", [0.5, 0.5], [1, 1], 0, 1.2)},
                {"name": "leaf", "items": there_and_back("leaf", "rotation", -12, 14, 0, 1.1)}]}
    # n2: clouds drifting across the sky and a small pile of tiles floating in the middle, as on the board.
    s = 140
    pile_x, pile_y = W // 2, 370
    pile = [(pile_x - 210, pile_y, "com_pattern13"), (pile_x - 70, pile_y, "com_pattern07"), (pile_x + 70, pile_y, "com_pattern12"),
            (pile_x - 140, pile_y - 105, "com_pattern08"), (pile_x, pile_y - 105, "com_pattern06"), (pile_x - 70, pile_y - 210, "com_pattern01")]
    tiles = []
    for i, (tx, ty, kind) in enumerate(pile, start=1):
        k = s / 120
        tiles.append({"type": "component", "name": f"tile{i}", "x": tx, "y": ty, "width": s, "height": s, "pivot": [0.5, 0.5],
                      "children": [image("face", "card_bg", 0, 0, s, s),
                                   image("kind", kind, round(12 * k), round(8 * k), round(96 * k), round(96 * k))]})
    top_x, top_y = pile[-1][0], pile[-1][1]
    clouds = {"type": "component", "name": "n2", "x": 0, "y": 560, "width": W, "height": 560, "touchable": False,
              "children": [image("cloud1", "home_cloud", 230, 0, 260, 130, alpha=0.95),
                           image("cloud2", "home_cloud", 660, 90, 208, 104, alpha=0.85),
                           image("cloud3", "home_cloud", 130, 470, 170, 85, alpha=0.75),
                           {"type": "graph", "name": "pile_shadow", "shape": "ellipse", "x": pile_x - 230, "y": pile_y + 128,
                            "width": 460, "height": 40, "fill": "#2a6a4a22"}]
              + tiles + [image("twinkle", "home_sparkle", pile_x + 120, pile_y - 150, 60, 60, pivot=[0.5, 0.5])],
              "transitions": [{"name": "drift", "autoPlay": True, "times": -1, "items":
                               there_and_back("cloud1", "xy", [230, 0], [290, 0], 0, 7)
                               + there_and_back("cloud2", "xy", [660, 90], [600, 90], 0, 7)
                               + there_and_back("cloud3", "xy", [130, 470], [180, 470], 0, 7)
                               + there_and_back("tile6", "xy", [top_x, top_y], [top_x, top_y - 26], 0, 1.0)
                               + there_and_back("tile6", "rotation", -4, 4, 0, 1.0)
                               + there_and_back("twinkle", "scale", [1, 1], [0.4, 0.4], 0, 0.7)
                               + there_and_back("twinkle", "scale", [1, 1], [0.6, 0.6], 1.4, 0.7)}]}
    side = [("home_stage_box", LEFT_X, 5), ("btn_game_ranking", LEFT_X, 200), ("btn_game_roulette", LEFT_X, 380),
            ("home_star_box", RIGHT_X, 5), ("btn_game_crown", RIGHT_X, 200), ("btn_game_task", RIGHT_X, 380),
            ("btn_game_treatask", RIGHT_X, 582)]
    kids = [clouds, image("n1", "home_scenery", 0, 1100, W, 640, touchable=False), logo]
    for name, x, slot in side:
        kids.append(child("button", name, name, x, SLOT_BASE + slot, pivot=[0.5, 0.5]))
    kids += [
        child("button", "btn_game_play", "btn_play_big", PLAY_X, PLAY_Y, pivot=[0.5, 0.5]),
        loader("crown", CROWN_XY[0], CROWN_XY[1], 120, 120, "home_crown03", pivot=[0.5, 0.5], anchor=True, rotation=-18),
        holder("LevelUnlockParticle", *PLAY_C),
        holder("ChestOpenParticles02", *STAR_CHEST_C),
    ]
    # Trail k follows star 4 - k (the code pairs them so), each starting where its star pops.
    for k in (1, 2, 3):
        kids.append(holder(f"TrailParticle{k}", *STAR_SPOTS[4 - k]))
    for k in (1, 2, 3):
        kids.append(image(f"star{k}", "star_on", PLAY_C[0], PLAY_C[1], 130, 130, pivot=[0.5, 0.5], anchor=True, visible=False))

    trans = [{"name": "aniPlayBtn", "items": [
        item(0, "btn_game_play", "scale", 0.18, [1.16, 1.16], [1, 1], "QuadOut"),
        {"time": 0.18, "action": "hook", "value": "LevelUnlockParticle"},
        item(0.18, "btn_game_play", "scale", 0.12, [0.94, 0.94], [1.16, 1.16], "QuadIn"),
        item(0.3, "btn_game_play", "scale", 0.3, [1, 1], [0.94, 0.94], "BackOut")]}]
    for k in (1, 2, 3):
        s = f"star{k}"
        trans.append({"name": f"aniStar{k}", "items": [
            {"time": 0, "target": s, "action": "visible", "value": "true"},
            item(0, s, "xy", 0.42, STAR_SPOTS[k], PLAY_C, "QuadOut"),
            item(0, s, "scale", 0.3, [1.2, 1.2], [0, 0], "BackOut"),
            item(0, s, "rotation", 0.42, 0, -200, "QuadOut"),
            item(0.3, s, "scale", 0.2, [1, 1], [1.2, 1.2], "QuadInOut")]})
    trans.append({"name": "aniChestShake", "items": [
        item(0, "home_star_box", "rotation", 0.06, 8, 0, "QuadOut"),
        item(0.06, "home_star_box", "rotation", 0.08, -8, 8, "QuadInOut"),
        item(0.14, "home_star_box", "rotation", 0.07, 5, -8, "QuadInOut"),
        item(0.21, "home_star_box", "rotation", 0.09, 0, 5, "QuadIn")]})
    for name, target in (("aniStarChestOpenHit", "home_star_box"), ("aniLevleChestOpenHit", "home_stage_box")):
        trans.append({"name": name, "items": there_and_back(target, "scale", [1, 1], [1.08, 1.08], 0, 0.5)})
    trans.append({"name": "start", "items": there_and_back("crown", "xy", CROWN_XY, [CROWN_XY[0], CROWN_XY[1] - 14], 0, 0.75)
                  + there_and_back("crown", "rotation", -18, -10, 0, 0.75)})
    for name, peak, spin in (("crown", 1.4, 360), ("crown02", 1.6, 720)):
        trans.append({"name": name, "items": [
            {"time": 0, "target": "crown", "action": "visible", "value": "true"},
            item(0, "crown", "xy", 0, CROWN_XY),
            item(0, "crown", "scale", 0.45, [peak, peak], [0, 0], "BackOut"),
            item(0, "crown", "rotation", 0.45, -18, -18 - spin, "QuadOut"),
            item(0.45, "crown", "scale", 0.35 if name == "crown" else 0.45, [1, 1], [peak, peak], "BounceOut")]})
    write("page_home", {"type": "component", "width": W, "height": H, "children": kids, "transitions": trans})


# ---- first-time guide ------------------------------------------------------------------------
def guide():
    bx, by, bw, bh = 160, 940, 760, 260
    write("GameGuide", {"type": "component", "width": W, "height": H, "opaque": True, "children": [
        {"type": "graph", "name": "mask", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#000000b0"},
        {"type": "component", "name": "popup", "x": bx, "y": by, "width": bw, "height": bh, "children": [
            image("bubble", "guide_bubble", 0, 0, bw, bh),
            image("mascot", "soon_icon", 26, 70, 150, 150)]},
        text("title", bx + 180, by + 50, bw - 220, 170, 42, INK, single=False)]})


# ---- placeholder windows -----------------------------------------------------------------------
def overlay():
    return {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"}








# ---- particle effects --------------------------------------------------------------------------
EFFECTS = {
    FX / "CoinParticle.json": {
        "shape": "star", "burst": 16, "rate": 0, "duration": 0.1, "maxParticles": 48, "lifetime": [0.35, 0.7],
        "speed": [160, 420], "angle": [0, 360], "gravity": [0, 400], "drag": 1.6, "size": [14, 28], "endSize": 0.2,
        "colors": ["#ffe27a", "#ffffff", "#ffc21f"], "endAlpha": 0, "spin": [-360, 360], "spawnArea": [24, 24], "additive": True},
    FX / "LevelUnlockP.json": {
        "shape": "star", "burst": 80, "rate": 0, "duration": 0.1, "maxParticles": 120, "lifetime": [0.9, 1.5],
        "speed": [500, 1300], "angle": [195, 345], "gravity": [0, 1500], "drag": 0.8, "size": [28, 54], "endSize": 0.4,
        "colors": ["#ff5f6d", "#ffc33d", "#4cc764", "#45acf5", "#9a6df0", "#ffffff"], "endAlpha": 0,
        "spin": [-540, 540], "spawnArea": [260, 60], "additive": False},
    FX / "MapChestOpenParticles.json": {
        "shape": "star", "burst": 22, "rate": 0, "duration": 0.1, "maxParticles": 60, "lifetime": [0.4, 0.8],
        "speed": [150, 460], "angle": [0, 360], "gravity": [0, 500], "drag": 1.2, "size": [12, 26], "endSize": 0.2,
        "colors": ["#ffd54a", "#fff6c2", "#ffb13d"], "endAlpha": 0, "spin": [-360, 360], "spawnArea": [40, 30], "additive": True},
    FX / "Trail.json": {
        "shape": "star", "burst": 0, "rate": 80, "duration": -1, "maxParticles": 60, "lifetime": [0.25, 0.5],
        "speed": [20, 90], "angle": [0, 360], "gravity": [0, 80], "drag": 1, "size": [12, 24], "endSize": 0.1,
        "colors": ["#fff3a0", "#ffd54a", "#ffffff"], "endAlpha": 0, "spin": [-180, 180], "spawnArea": [22, 22], "additive": True},
    ASSETS / "Particles" / "HomeParticle.json": {
        "shape": "circle", "burst": 6, "rate": 2.5, "duration": -1, "maxParticles": 40, "lifetime": [5, 8],
        "speed": [14, 40], "angle": [245, 295], "gravity": [0, -4], "drag": 0, "size": [8, 20], "endSize": 0.4,
        "colors": ["#ffffff70", "#fff4c070", "#ffe08a60"], "endAlpha": 0, "spin": [0, 0], "spawnArea": [520, 760], "additive": True},
}


def effects():
    for path, fx in EFFECTS.items():
        path.parent.mkdir(parents=True, exist_ok=True)
        path.write_text(json.dumps(fx, indent=1) + "\n", encoding="utf-8")


# ---- texts and static entries -----------------------------------------------------------------
# The home screens' own texts and static entries (their keys are in the language files already; new
# ones go here and are added in numeric order).
TEXTS = {}
STATIC = {}


def add_keys(data, new):
    """The language file with each new key placed after the largest numeric key below it."""
    out = {k: v for k, v in data.items() if k not in new}
    for key, value in sorted(new.items(), key=lambda kv: int(kv[0])):
        below = [k for k in out if k.isdigit() and int(k) < int(key)]
        after = max(below, key=int) if below else None
        items = list(out.items())
        at = len(items) if after is None else [k for k, _ in items].index(after) + 1
        items.insert(at, (key, value))
        out = dict(items)
    return out


def rows_text(view, rows):
    inner = ",\n".join(f'    {{ "path": {json.dumps(r["path"])}, "lang": {json.dumps(r["lang"])} }}' for r in rows)
    return f'  {json.dumps(view)}: [\n{inner}\n  ]'


def static_config(path):
    """Adds the missing entries; views left alone keep their text as it was written."""
    source = path.read_text(encoding="utf-8")
    config = json.loads(source)
    blocks, order = {}, list(config)
    lines = source.rstrip().splitlines()
    starts = [i for i, l in enumerate(lines) if l.startswith('  "') and '": [' in l]
    if lines[0] != "{" or lines[-1] != "}" or len(starts) != len(order):
        blocks = None
    else:
        for n, i in enumerate(starts):
            stop = starts[n + 1] if n + 1 < len(starts) else len(lines) - 1
            blocks[order[n]] = "\n".join(lines[i:stop]).rstrip().rstrip(",")
    changed = False
    for view, entries in STATIC.items():
        rows = config.setdefault(view, [])
        have = {r["path"] for r in rows}
        missing = [{"path": p, "lang": lang} for p, lang in entries if p not in have]
        if missing:
            rows.extend(missing)
            changed = True
            if blocks is not None:
                blocks[view] = rows_text(view, rows)
    if not changed:
        return
    if blocks is None:
        text_ = json.dumps(config, ensure_ascii=False, indent=2) + "\n"
    else:
        text_ = "{\n" + ",\n".join(blocks[v] for v in config) + "\n}\n"
    json.loads(text_)
    path.write_text(text_, encoding="utf-8")


def texts():
    for lang in ("en", "zh-cn", "zh-ft"):
        path = ASSETS / "Localize" / f"{lang}.json"
        data = json.loads(path.read_text(encoding="utf-8"))
        new = {k: v[lang] for k, v in TEXTS.items()}
        if any(data.get(k) != v for k, v in new.items()):
            path.write_text(json.dumps(add_keys(data, new), ensure_ascii=False, indent=1) + "\n", encoding="utf-8")
    static_config(ASSETS / "Config" / "StaticConfig.json")


def main():
    if "--no-art" not in sys.argv:
        sys.path.insert(0, str(HERE))
        import home_art
        home_art.art(OUT, REPO / "tools" / "play-art" / "LICENSE-fluent-emoji.txt", OUT / "LICENSE-fluent-emoji.txt")
    main_view()
    stage_page()
    side_buttons()
    home_page()
    guide()
    effects()
    texts()
    print("home art written to", OUT)


if __name__ == "__main__":
    main()
