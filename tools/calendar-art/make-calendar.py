#!/usr/bin/env python3
"""Builds the daily sign-in window "calendar" of the "Drovanek" UI package: its day card component
"calendar_day", the card grounds ("input_yellow_bg" for today, "input_white_bg" for the other days), the
claimed tick and labels, the window itself, its texts and its static text entries.

  python3 tools/calendar-art/make-calendar.py            pictures, components, texts
  python3 tools/calendar-art/make-calendar.py --no-art   components and texts only

The look is that of the play and home screens: the cream panel with its orange ribbon, candy buttons,
warm brown ink. The coin piles on the cards are the roulette's (tools/roulette-art). Running it again
changes nothing. Needs ImageMagick 6 (convert). After new texts, run tools/fonts/build-fonts.sh. Design size 1080 x 1920.
"""
import json
import os
import pathlib
import re
import subprocess
import sys

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import write, text, image, loader, child  # noqa: E402

REPO = pathlib.Path(__file__).resolve().parents[2]
ASSETS = REPO / "assets" / "Vellmora"
OUT = ASSETS / "FGUI" / "Drovanek"
W, H = 1080, 1920
INK = "#4a3728"
WHITE = "#ffffff"
CONVERT = os.environ.get("CONVERT") or "convert"
SAVE = ["-strip", "-define", "png:exclude-chunks=date,time"]

# The day card.
CW, CH = 212, 280


# ---- pictures ----------------------------------------------------------------------------------
def convert(*args):
    subprocess.run([CONVERT, *[str(a) for a in args]], check=True)


def draw(name, w, h, *ops):
    """Drawn on a transparent canvas of twice the size and halved, so edges stay smooth."""
    convert("-size", f"{w * 2}x{h * 2}", "xc:none", *ops, "-resize", f"{w}x{h}", *SAVE, f"PNG32:{OUT / (name + '.png')}")


def card_ground(name, rim, fill, band, band_light, glow):
    # 424 x 560 before halving: a soft shadow, the rim, the card, a coloured band for the day's name at
    # the top and a light behind the reward.
    w, h = CW * 2, CH * 2
    draw(name, CW, CH,
         "-fill", "#00000028", "-draw", f"roundrectangle 4,14 {w - 5},{h - 1} 40,40",
         "-fill", rim, "-draw", f"roundrectangle 0,0 {w - 1},{h - 14} 40,40",
         "-fill", fill, "-draw", f"roundrectangle 10,10 {w - 11},{h - 24} 32,32",
         "-fill", band, "-draw", f"roundrectangle 10,10 {w - 11},118 32,32", "-draw", f"rectangle 10,70 {w - 11},118",
         "-fill", band_light, "-draw", f"roundrectangle 26,18 {w - 27},48 14,14",
         "-fill", glow, "-draw", f"ellipse {w // 2},250 120,104 0,360")


def pill(name, fill, dark):
    # 160 x 44 before nine-slicing ([22, 22, 22, 22]): a rounded label with a darker lower lip.
    draw(name, 160, 44,
         "-fill", dark, "-draw", "roundrectangle 0,4 319,87 42,42",
         "-fill", fill, "-draw", "roundrectangle 0,0 319,80 40,40",
         "-fill", "#ffffff40", "-draw", "roundrectangle 18,8 301,30 12,12")


def tick():
    # A green seal with a white tick, stamped on the claimed days.
    draw("calendar_tick", 110, 110,
         "-fill", "#00000030", "-draw", "circle 110,120 110,16",
         "-fill", WHITE, "-draw", "circle 110,108 110,2",
         "-fill", "#2e9140", "-draw", "circle 110,108 110,14",
         "-fill", "#4cc764", "-draw", "circle 110,104 110,18",
         "-fill", "#ffffff38", "-draw", "ellipse 110,62 62,26 0,360",
         "-stroke", "#1f6b2e", "-strokewidth", "30", "-fill", "none",
         "-draw", "stroke-linecap round stroke-linejoin round polyline 62,112 96,146 160,76",
         "-stroke", WHITE, "-strokewidth", "22",
         "-draw", "stroke-linecap round stroke-linejoin round polyline 62,106 96,140 160,70")


# Coins of each pile (x, y, size) on a 256 x 256 canvas, drawn back to front; 01 is the biggest pile.
SPARKLE = "polygon 0,-30 7,-7 30,0 7,7 0,30 -7,7 -30,0 -7,-7"


def art():
    card_ground("input_yellow_bg", "#ff9a2e", "#fff2c2", "#ff8a1f", "#ffffff50", "#ffffffb0")
    card_ground("input_white_bg", "#9fcbef", "#f4f9ff", "#5aa9e6", "#ffffff50", "#ffffff")
    pill("calendar_pill_today", "#ff6a3d", "#c8452a")
    pill("calendar_pill_done", "#3fb456", "#2b8440")
    tick()
    # The coin piles "icon_coin_pile01".."05" are the roulette's (tools/roulette-art), shared by both screens.


# ---- components --------------------------------------------------------------------------------










def on(controller, *pages, **more):
    return {"gears": {controller: {"display": list(pages), **more}}}


def day_card():
    """A day: its name on the band, the reward and its count; today's label, or the tick and the claimed
    label. "status": 0 a day to come, 1 today, 2 taken. "stamp" presses the tick on at a claim."""
    pill_box = (26, 228, 160, 42)
    write("calendar_day", {"type": "component", "width": CW, "height": CH,
                           "controllers": [{"name": "status", "pages": ["future", "today", "taken"], "selected": 0}],
                           "children": [
        image("shine", "glow", -60, -40, CW + 120, CH + 80, **on("status", 1)),
        loader("load", 0, 0, CW, CH, "input_white_bg", fill="scaleFree"),
        text("title", 10, 6, CW - 20, 50, 34, WHITE, outline=3, outline_color="#00000030"),
        loader("icon", 46, 64, 120, 120, gears={"status": {"alpha": {"2": 0.45}}}),
        text("num", 8, 178, CW - 16, 50, 44, "#e07b00", outline=4, outline_color=WHITE,
             gears={"status": {"alpha": {"2": 0.55}}}),
        image("pill_today", "calendar_pill_today", *pill_box, [22, 22, 22, 22], **on("status", 1)),
        image("pill_done", "calendar_pill_done", *pill_box, [22, 22, 22, 22], **on("status", 2)),
        text("word", pill_box[0] + 8, pill_box[1], pill_box[2] - 16, pill_box[3] - 4, 28, WHITE, **on("status", 1, 2)),
        image("tick", "calendar_tick", 106, 124, 96, 96, pivot=[0.5, 0.5], anchor=True, **on("status", 2))],
                           "transitions": [{"name": "stamp", "items": [
        {"time": 0, "target": "tick", "action": "scale", "duration": 0.28, "from": [2, 2], "to": [1, 1], "ease": "BackOut"},
        {"time": 0, "target": "tick", "action": "alpha", "duration": 0.12, "from": 0, "to": 1, "ease": "Linear"},
        {"time": 0.2, "action": "scale", "duration": 0.12, "from": [1, 1], "to": [1.06, 1.06], "ease": "QuadOut"},
        {"time": 0.32, "action": "scale", "duration": 0.16, "from": [1.06, 1.06], "to": [1, 1], "ease": "QuadIn"}]}]})


# The panel and where the cards stand: days 1 to 4 in the first row, 5 to 7 centred under them.
PX, PY, PW, PH = 50, 380, 980, 1180
GAP = 20
ROW1 = PY + 170
ROW2 = ROW1 + CH + 24
BUTTONS = ROW2 + CH + 50


def card_places():
    first = PX + (PW - (4 * CW + 3 * GAP)) // 2
    second = PX + (PW - (3 * CW + 2 * GAP)) // 2
    places = [(first + i * (CW + GAP), ROW1) for i in range(4)]
    places += [(second + i * (CW + GAP), ROW2) for i in range(3)]
    return places


def window():
    kids = [{"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"},
            image("panel", "panel", PX, PY, PW, PH, [60, 60, 60, 70]),
            image("ribbon", "ribbon", PX + 90, PY - 70, PW - 180, 140, [50, 40, 50, 50]),
            text("title", PX + 120, PY - 66, PW - 240, 112, 64, WHITE, outline=4, outline_color="#c0602a"),
            text("tip", PX + 60, PY + 82, PW - 120, 70, 40, INK)]
    places = card_places()
    # The seventh day, the biggest reward, stands in a warm light.
    x7, y7 = places[6]
    kids.append(image("glow7", "glow", x7 - 110, y7 - 80, CW + 220, CH + 160))
    for k, (x, y) in enumerate(places, 1):
        kids.append(child("component", f"list0{k}", "calendar_day", x + CW // 2, y + CH // 2, pivot=[0.5, 0.5], anchor=True))
    kids += [{"type": "graph", "name": "ClaimParticle", "shape": "empty", "x": 0, "y": 0, "width": 1, "height": 1},
             child("button", "btn_ad", "btn_yellow_video", 190, BUTTONS, **on("btn", 0)),
             child("button", "btn_ok", "btn_green", 190, BUTTONS + 170, **on("btn", 0)),
             text("next", PX + 60, BUTTONS + 20, PW - 120, 110, 54, "#e07b00", **on("btn", 1)),
             child("button", "btn_done", "btn_green", 190, BUTTONS + 170, **on("btn", 1)),
             child("button", "continue", "btn_close", PX + PW - 100, PY - 40)]
    write("calendar", {"type": "component", "width": W, "height": H, "opaque": True,
                       "controllers": [{"name": "btn", "pages": ["claim", "claimed"], "selected": 0}],
                       "children": kids})


# ---- texts -------------------------------------------------------------------------------------
TEXTS = {
    "5440": {"en": "Sign in every day for bigger rewards!", "zh-cn": "每天签到，奖励越来越丰厚！", "zh-ft": "每天簽到，獎勵越來越豐厚！"},
    "5441": {"en": "Today", "zh-cn": "今天", "zh-ft": "今天"},
    "5442": {"en": "See you tomorrow!", "zh-cn": "明天再来哦！", "zh-ft": "明天再來哦！"},
}
STATIC = [("title", "5150"), ("tip", "5440"), ("btn_ok", "34"), ("btn_ad", "5151"), ("next", "5442"), ("btn_done", "23")]


def add_texts():
    """Inserts each missing key as a line after the largest numeric key below it; other lines stay as they are."""
    for lang in ("en", "zh-cn", "zh-ft"):
        path = ASSETS / "Localize" / f"{lang}.json"
        lines = path.read_text(encoding="utf-8").splitlines()
        data = json.loads("\n".join(lines))
        for key in sorted(TEXTS, key=int):
            value = TEXTS[key][lang]
            if key in data:
                if data[key] != value:
                    sys.exit(f"{path.name}: key {key} holds another text")
                continue
            keyed = [(i, int(m.group(1))) for i, l in enumerate(lines) if (m := re.match(r'\s*"(\d+)":', l))]
            below = [(i, k) for i, k in keyed if k < int(key)]
            at = max(below, key=lambda p: p[1])[0] if below else keyed[0][0] - 1
            indent = re.match(r"\s*", lines[keyed[0][0]]).group(0)
            new = f"{indent}{json.dumps(key)}: {json.dumps(value, ensure_ascii=False)}"
            if not lines[at].rstrip().endswith(","):
                # The new line becomes the last one: the line before it takes the comma.
                lines[at] = lines[at].rstrip() + ","
            else:
                new += ","
            lines.insert(at + 1, new)
            data[key] = value
        text_ = "\n".join(lines) + "\n"
        json.loads(text_)
        path.write_text(text_, encoding="utf-8")


def static_config():
    """Writes the window's block of the static table in place; the other views' blocks stay as they are."""
    path = ASSETS / "Config" / "StaticConfig.json"
    source = path.read_text(encoding="utf-8")
    rows = ",\n".join(f'    {{ "path": {json.dumps(p)}, "lang": {json.dumps(lang)} }}' for p, lang in STATIC)
    block = f'  "GameCalendar": [\n{rows}\n  ]'
    found = re.search(r'  "GameCalendar": \[.*?\n  \]', source, re.S)
    if found:
        source = source[:found.start()] + block + source[found.end():]
    else:
        head, tail = source.rstrip().rsplit("\n}", 1)
        source = head.rstrip() + ",\n" + block + "\n}" + tail + "\n"
    config = json.loads(source)
    assert [(r["path"], r["lang"]) for r in config["GameCalendar"]] == STATIC
    path.write_text(source, encoding="utf-8")


def main():
    if "--no-art" not in sys.argv:
        art()
    day_card()
    window()
    add_texts()
    static_config()
    print("calendar written to", OUT)


if __name__ == "__main__":
    main()
