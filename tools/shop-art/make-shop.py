#!/usr/bin/env python3
"""Builds the shop of the "Drovanek" UI package: the shop page (page 0 of the main view), the shop
window "game_shop" shown over a level, the row components both build their lists from ("title_shop",
"shop_free_coin", "shop_props", "btn_shop_more") and their buttons, the pictures of the rows (cards,
the pile of coins, item plates, tags, the "More" arrow), the shop's texts and the page's static entry.

  python3 tools/shop-art/make-shop.py            pictures, components, texts
  python3 tools/shop-art/make-shop.py --no-art   everything but the pictures (fast)

Every picture is drawn here with ImageMagick (no icon set), at twice the size and halved so edges stay
smooth, in the look of the play and home screens: cream cards with a coloured rim and a soft shadow,
candy buttons, plum pills with white text. It writes only its own files and adds only its own keys, so
running it again changes nothing. Needs ImageMagick 6 (convert). After new texts run tools/fonts/build-fonts.sh.
"""
import json
import math
import os
import pathlib
import re
import subprocess
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import write, text, image, loader, child  # noqa: E402

HERE = pathlib.Path(__file__).resolve().parent
REPO = HERE.parents[1]
ASSETS = REPO / "assets" / "Vellmora"
OUT = ASSETS / "FGUI" / "Drovanek"
CONVERT = os.environ.get("CONVERT") or ("/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert")
SAVE = ["-strip", "-define", "png:exclude-chunks=date,time"]
W, H = 1080, 1920
INK = "#4a3728"        # warm dark brown, the text on light panels
SOFT_INK = "#8a6a50"   # the second line of a row
WHITE = "#ffffff"
PLUM = "#3a2a60"
ROW_W = 960            # every row; the page's list and the window's list are this wide
TAB_Y = 1730           # the main view's tab bar


# ---- pictures ----------------------------------------------------------------------------------
def draw(name, w, h, *ops):
    """Draws on a transparent canvas of twice the size and halves it."""
    subprocess.run([CONVERT, "-size", f"{w * 2}x{h * 2}", "xc:none", *map(str, ops), "-resize", f"{w}x{h}",
                    *SAVE, f"PNG32:{OUT / (name + '.png')}"], check=True)


def star(cx, cy, r, ri, n=5, turn=-90):
    pts = []
    for i in range(n * 2):
        a = math.radians(turn + i * 180 / n)
        rr = r if i % 2 == 0 else ri
        pts.append(f"{cx + rr * math.cos(a):.1f},{cy + rr * math.sin(a):.1f}")
    return " ".join(pts)


def coin_face(cx, cy, r):
    """A gold coin seen from the front: rim, face, a raised star and a shine (drawing operations)."""
    return ["-fill", "#c98210", "-draw", f"circle {cx},{cy + r * 0.08} {cx},{cy + r * 0.08 - r}",
            "-fill", "#ffc93a", "-draw", f"circle {cx},{cy} {cx},{cy - r}",
            "-fill", "#ffdc6e", "-draw", f"circle {cx},{cy} {cx},{cy - r * 0.78}",
            "-fill", "#f0a91e", "-draw", f"polygon {star(cx, cy + r * 0.04, r * 0.5, r * 0.22)}",
            "-fill", "#fff1b0", "-draw", f"polygon {star(cx, cy - r * 0.02, r * 0.46, r * 0.2)}",
            "-fill", "#ffffff90", "-draw", f"ellipse {cx - r * 0.42},{cy - r * 0.46} {r * 0.2},{r * 0.11} 0,360"]


def coin_stack(cx, bottom, rx, count):
    """A stack of coins seen from the side: each an ellipse with a darker edge below it."""
    ry, step, ops = rx * 0.36, rx * 0.3, []
    for i in range(count):
        y = bottom - i * step
        ops += ["-fill", "#b8740a", "-draw", f"ellipse {cx},{y + ry * 0.5} {rx},{ry} 0,360",
                "-fill", "#e59c16", "-draw", f"rectangle {cx - rx},{y} {cx + rx},{y + ry * 0.5}",
                "-fill", "#ffc93a", "-draw", f"ellipse {cx},{y} {rx},{ry} 0,360",
                "-fill", "#ffdc6e", "-draw", f"ellipse {cx},{y} {rx * 0.72},{ry * 0.62} 0,360"]
    return ops


def card(rim, fill, fill2, shine="#ffffff70"):
    """A row card (nine-slice [60, 60, 60, 70] at 200 x 200): a shadow, a coloured rim, a face and a top shine."""
    return ["-fill", "#00000026", "-draw", "roundrectangle 6,20 393,397 56,56",
            "-fill", rim, "-draw", "roundrectangle 0,0 399,383 56,56",
            "(", "-size", "372x356", f"gradient:{fill}-{fill2}", "-alpha", "set",
            "(", "-size", "372x356", "xc:none", "-fill", "white", "-draw", "roundrectangle 0,0 371,355 44,44", ")",
            "-compose", "DstIn", "-composite", ")", "-compose", "Over", "-geometry", "+14+14", "-composite",
            "-fill", shine, "-draw", "roundrectangle 30,26 369,70 22,22"]


def pictures():
    # The goods card: cream with a sky-blue rim, the panel's colours.
    draw("shop_row", 200, 200, *card("#6ea4ee", "#fffdf7", "#fff6e4"))
    # The free-coin card: warm gold.
    draw("shop_row_gold", 200, 200, *card("#f3a927", "#fff3c4", "#ffd978", "#ffffff90"))
    # The pile of coins on the free-coin card: three stacks and two coins leaning in front, a sparkle.
    pile = (coin_stack(120, 300, 70, 5) + coin_stack(330, 296, 70, 7) + coin_stack(226, 330, 76, 4)
            + coin_face(150, 260, 78) + coin_face(300, 272, 70)
            + ["-fill", "#fffbe0", "-draw", f"polygon {star(392, 70, 34, 8, 4, -90)}",
               "-fill", "#fffbe0", "-draw", f"polygon {star(60, 120, 22, 5, 4, -90)}"])
    draw("shop_coin_pile", 240, 200, *pile)
    # Item plates: a blue disc for one item, a gold one with rays for a pack of ten.
    draw("shop_plate", 180, 180,
         "-fill", "#00000022", "-draw", "circle 180,192 180,22",
         "-fill", "#5b8fe0", "-draw", "circle 180,180 180,12",
         "-fill", "#dcebff", "-draw", "circle 180,180 180,26",
         "-fill", "#ffffff80", "-draw", "ellipse 180,100 110,40 0,360")
    rays = []
    for i in range(12):
        a, b = math.radians(i * 30 - 7), math.radians(i * 30 + 7)
        rays += ["-draw", f"polygon 180,180 {180 + 178 * math.cos(a):.1f},{180 + 178 * math.sin(a):.1f} "
                          f"{180 + 178 * math.cos(b):.1f},{180 + 178 * math.sin(b):.1f}"]
    draw("shop_plate_gold", 180, 180,
         "-fill", "#ffd54ad0", *rays,
         "-fill", "#00000022", "-draw", "circle 180,192 180,56",
         "-fill", "#f0a020", "-draw", "circle 180,180 180,44",
         "-fill", "#fff0bc", "-draw", "circle 180,180 180,58",
         "-fill", "#ffffff90", "-draw", "ellipse 180,124 86,30 0,360")
    # A red tag (nine-slice [40, 24, 40, 30]) for "Free" and the saving of a pack.
    draw("shop_tag", 160, 70,
         "-fill", "#00000030", "-draw", "roundrectangle 4,10 315,135 30,30",
         "-fill", "#e2413f", "-draw", "roundrectangle 0,0 319,123 30,30",
         "-fill", "#ff6a5c", "-draw", "roundrectangle 10,8 309,60 22,22",
         "-fill", "#ffffff50", "-draw", "roundrectangle 24,14 295,34 10,10")
    # The "More" bar (nine-slice [50, 40, 50, 40]): a pale pill with an orange rim.
    draw("shop_more_bg", 200, 100,
         "-fill", "#00000020", "-draw", "roundrectangle 4,12 395,195 90,90",
         "-fill", "#ff9a3c", "-draw", "roundrectangle 0,0 399,183 90,90",
         "-fill", "#fff7ea", "-draw", "roundrectangle 10,10 389,173 80,80",
         "-fill", "#ffffff", "-draw", "roundrectangle 30,20 369,70 30,30")
    # Its arrow: a white chevron on an orange disc.
    draw("shop_arrow", 64, 64,
         "-fill", "#c0602a", "-draw", "circle 64,68 64,6",
         "-fill", "#ff9a3c", "-draw", "circle 64,62 64,4",
         "-fill", "#ffffff", "-draw", "polygon 30,48 44,36 64,56 84,36 98,48 64,82")


# ---- component helpers (as in tools/play-art/make-components.py) -------------------------------










CARD9 = [60, 60, 60, 70]
PILL9 = [36, 36, 36, 36]
CANDY9 = [50, 44, 50, 56]


def buttons():
    # The video button of the free-coin row: its title is "Free" or the cool-down "MM:SS".
    write("btn_shop_video", {"type": "button", "width": 270, "height": 130, "children": [
        image("bg", "btn_green_bg", 0, 0, 270, 130, CANDY9),
        loader("icon", 22, 16, 84, 84, "icon_video"),
        text("title", 108, 4, 146, 104, 46, WHITE, outline=4, outline_color="#2e7d3e")]})
    # The price button of a goods row: a coin and the price.
    write("btn_shop_buy", {"type": "button", "width": 280, "height": 130, "children": [
        image("bg", "btn_blue_bg", 0, 0, 280, 130, CANDY9),
        loader("icon", 20, 18, 80, 80, "iconCoin"),
        text("title", 104, 4, 160, 104, 50, WHITE, outline=4, outline_color="#2a58a6")]})


def rows():
    # Section heading: white on a plum pill between two sparkles.
    write("title_shop", {"type": "component", "width": ROW_W, "height": 100, "children": [
        image("spark1", "home_sparkle", 176, 22, 56, 56),
        image("bg", "home_pill", 240, 14, 480, 76, PILL9),
        text("title", 262, 14, 436, 76, 44, WHITE, outline=3, outline_color=PLUM),
        image("spark2", "home_sparkle", 728, 22, 56, 56, flipX=True)]})

    write("shop_free_coin", {"type": "component", "width": ROW_W, "height": 290, "children": [
        image("bg", "shop_row_gold", 0, 0, ROW_W, 280, CARD9),
        image("glow", "glow", 10, -10, 270, 270, alpha=0.85),
        image("pile", "shop_coin_pile", 28, 28, 240, 200),
        text("n9", 68, 192, 160, 70, 56, WHITE, outline=5, outline_color="#b86a00"),
        image("tagbg", "shop_tag", -10, -14, 176, 70, [40, 24, 40, 30]),
        text("n6", 0, -14, 156, 58, 34, WHITE, outline=3, outline_color="#a02828"),
        text("title", 282, 26, 380, 150, 44, INK, align="left", single=False),
        image("leftbg", "home_pill", 282, 190, 340, 64, PILL9),
        text("n10", 302, 190, 230, 64, 30, WHITE, align="left"),
        text("n11", 532, 190, 76, 64, 38, "#ffe27a", outline=2, outline_color=PLUM),
        child("button", "btn_ad", "btn_shop_video", 670, 76),
        # The ready marker sits on the button's corner; taps go through it to the button.
        image("n5", "notice_dot", 900, 58, 60, 60, touchable=False)]})

    one, ten = {"pack": {"display": [0]}}, {"pack": {"display": [1]}}
    write("shop_props", {"type": "component", "width": ROW_W, "height": 220,
                         "controllers": [{"name": "pack", "pages": ["one", "ten"], "selected": 0}],
                         "children": [
        image("bg", "shop_row", 0, 0, ROW_W, 210, CARD9),
        image("plate", "shop_plate", 30, 16, 180, 180, gears=one),
        image("plate10", "shop_plate_gold", 30, 16, 180, 180, gears=ten),
        loader("icon", 55, 38, 130, 130),
        image("qbg", "home_pill", 126, 140, 112, 58, PILL9),
        text("title", 132, 140, 100, 58, 34, WHITE),
        text("name", 262, 30, 370, 80, 52, INK, align="left"),
        text("text", 262, 112, 370, 60, 36, SOFT_INK, align="left"),
        image("tagbg", "shop_tag", 790, -14, 170, 62, [40, 24, 40, 30], gears=ten),
        text("tag", 800, -14, 150, 52, 30, WHITE, outline=3, outline_color="#a02828", gears=ten),
        child("button", "btn_blue", "btn_shop_buy", 652, 44)]})

    write("btn_shop_more", {"type": "button", "width": ROW_W, "height": 120, "children": [
        image("bg", "shop_more_bg", 160, 6, 640, 104, [50, 40, 50, 40]),
        text("n1", 290, 8, 300, 96, 46, "#c0602a"),
        image("arrow", "shop_arrow", 606, 28, 60, 60)]})


def page_and_window():
    # The page: the title ribbon of the other pages, the list between the top bar and the tab bar.
    list_y = 360
    write("page_shop", {"type": "component", "width": W, "height": H, "children": [
        image("ribbon", "ribbon", 230, 226, 620, 124, [50, 40, 50, 50]),
        text("title", 260, 228, 560, 100, 60, WHITE, outline=4, outline_color="#c0602a"),
        {"type": "list", "name": "list", "x": (W - ROW_W) // 2, "y": list_y, "width": ROW_W, "height": TAB_Y - 8 - list_y,
         "layout": "column", "scrollable": True, "lineGap": 12}]})

    # The window: a panel over the dimmed level, its own coin box on a top bar, the close button on its corner.
    x, y, w, h = 40, 300, 1000, 1470
    coin_w = 420
    top_coin = {"type": "component", "name": "top_coin", "x": (W - coin_w) // 2, "y": 54, "width": coin_w, "height": 104,
                "children": [image("coin_bg", "home_pill", 44, 8, coin_w - 44, 88, PILL9),
                             image("coin", "iconCoin", 0, 0, 104, 104),
                             text("coin_num", 116, 8, coin_w - 150, 88, 50, WHITE, text_="0")]}
    write("game_shop", {"type": "component", "width": W, "height": H, "opaque": True, "children": [
        {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"},
        # The main view's top bar over the level's title, the window's coins on it.
        image("topbar", "home_topbar", 0, 0, W, 200, [60, 20, 60, 60]),
        top_coin,
        image("panel", "panel", x, y, w, h, CARD9),
        image("ribbon", "ribbon", x + 130, y - 70, w - 260, 140, [50, 40, 50, 50]),
        text("title", x + 160, y - 66, w - 320, 112, 64, WHITE, outline=4, outline_color="#c0602a"),
        {"type": "list", "name": "list", "x": (W - ROW_W) // 2, "y": y + 92, "width": ROW_W, "height": h - 120,
         "layout": "column", "scrollable": True, "lineGap": 12},
        child("button", "btn_cancel", "btn_close", x + w - 100, y - 40),
        {"type": "graph", "name": "node", "shape": "empty", "x": 540, "y": 760, "width": 1, "height": 1}]})


# ---- texts and the page's static entry ----------------------------------------------------------
TEXTS = {
    "5400": {"en": "Left today", "zh-cn": "今日剩余", "zh-ft": "今日剩餘"},
    "5401": {"en": "Save 10%", "zh-cn": "省10%", "zh-ft": "省10%"},
}
# The page shows its title only; the "coming soon" lines of the placeholder page are gone.
PAGE_STATIC = '  "GameShopPage": [ { "path": "title", "lang": "5120" } ]'


def insert_key(path, key, value):
    """Adds one key to a language file as a line of its own after the largest numeric key below it."""
    lines = path.read_text(encoding="utf-8").splitlines()
    if any(re.match(rf'\s*"{key}"\s*:', l) for l in lines):
        return False
    entry = re.compile(r'^(\s*)"(\d+)"\s*:')
    best, at, indent = -1, None, " "
    for i, l in enumerate(lines):
        m = entry.match(l)
        if m and best < int(m.group(2)) < int(key):
            best, at, indent = int(m.group(2)), i, m.group(1)
    if at is None:
        at = 0
    new = f'{indent}{json.dumps(key)}: {json.dumps(value, ensure_ascii=False)}'
    # The line before keeps or gains its comma; the new line has one unless it is the last entry.
    following = next((l for l in lines[at + 1:] if l.strip()), "}")
    if not lines[at].rstrip().endswith(",") and lines[at].strip() not in ("{",):
        lines[at] = lines[at].rstrip() + ","
    if following.strip() not in ("}",):
        new += ","
    lines.insert(at + 1, new)
    path.write_text("\n".join(lines) + "\n", encoding="utf-8")
    return True


def texts():
    for lang in ("en", "zh-cn", "zh-ft"):
        path = ASSETS / "Localize" / f"{lang}.json"
        for key, values in TEXTS.items():
            insert_key(path, key, values[lang])
        json.loads(path.read_text(encoding="utf-8"))
    path = ASSETS / "Config" / "StaticConfig.json"
    source = path.read_text(encoding="utf-8")
    block = re.compile(r'^  "GameShopPage": \[[^\n]*\]|^  "GameShopPage": \[\n.*?^  \]', re.S | re.M)
    found = block.search(source)
    if found and found.group(0) != PAGE_STATIC:
        source = source[:found.start()] + PAGE_STATIC + source[found.end():]
        json.loads(source)
        path.write_text(source, encoding="utf-8")


def main():
    if "--no-art" not in sys.argv:
        pictures()
    buttons()
    rows()
    page_and_window()
    texts()
    print("shop written to", OUT)


if __name__ == "__main__":
    main()
