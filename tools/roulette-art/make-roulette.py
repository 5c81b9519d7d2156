#!/usr/bin/env python3
"""Builds the lucky-spin window "roulette" of the "Drovanek" UI package: the wheel with its six prize
segments, the rim with its lights, the pointer and the hub, the prize reveal, the coin-pile prize
pictures, the window's component, its texts and its static text entries.

  python3 tools/roulette-art/make-roulette.py            pictures, component, texts
  python3 tools/roulette-art/make-roulette.py --no-art   everything but the pictures (fast)

It writes only its own files and adds only its own keys, so running it again changes nothing.
Needs for the pictures: npm, rsvg-convert (librsvg2-bin), ImageMagick 6, Debian's python3-fonttools
(the picture helpers are those of tools/home-art/home_art.py). After new texts run tools/fonts/build-fonts.sh.

The wheel's drawing follows the view's arithmetic: the wheel turns clockwise, and a turn of
k x 60 + 30 degrees brings the middle of segment k under the pointer at the top, so segment k is
drawn centred (330 - 60 k) degrees clockwise from the top.
"""
import json
import math
import pathlib
import sys
import tempfile

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import write, text, image  # noqa: E402

HERE = pathlib.Path(__file__).resolve().parent
REPO = HERE.parents[1]
ASSETS = REPO / "assets" / "Vellmora"
OUT = ASSETS / "FGUI" / "Drovanek"
W, H = 1080, 1920
INK = "#4a3728"
WHITE = "#ffffff"
PLUM = "#3a2a60"

# The prize of each segment, by segment index: the coin pile and its amount, or the mystery item.
SEGMENTS = [("icon_coin_pile04", "50"), ("icon_coin_pile01", "300"), ("icon_coin_pile03", "100"),
            ("icon_coin_pile02", "200"), ("icon_coin_pile05", "30"), ("gift", "?")]
COLOURS = [("#e052b0", "#ee86cc"), ("#f0434f", "#ff7a83"), ("#4cc764", "#7ddb8e"),
           ("#45acf5", "#7cc6fa"), ("#9a6df0", "#b795f5"), ("#ff8c1a", "#ffae5c")]

# Layout of the window (design pixels): the wheel's centre, the rim and the turning disc.
CX, CY = 540, 880
RIM, DISC = 900, 760
BULBS = 16


def segment_angle(k):
    """Degrees clockwise from the top at which segment k is drawn."""
    return (330 - 60 * k) % 360


# ---- pictures -----------------------------------------------------------------------------------
def art():
    sys.path.insert(0, str(REPO / "tools" / "home-art"))
    import home_art
    from home_art import convert, SAVE

    with tempfile.TemporaryDirectory() as t:
        p = home_art.Painter(OUT, t)
        p.icon_pkg = p.fetch(home_art.ICONS_PKG)
        p.icons({"r_coin": ("coin", 200), "r_gift": ("wrapped-gift", 280), "r_sparkle": ("sparkles", 120)}, into_tmp=True)
        font = p.font()
        tmp = pathlib.Path(t)
        coin_piles(p, tmp, convert, SAVE)
        wheel(p, tmp, font, convert, SAVE)
        rim(p)
        pointer(p)
        hub(p)
        rays(tmp, convert, SAVE)


def coin_piles(p, tmp, convert, save):
    """icon_coin_pile01 (300 coins, the biggest heap) to 05 (30, two coins): heaps of the coin icon, back
    row first, each heap filling its picture (no shadow: they lie on the wheel too). 256 x 256, drawn at twice the size."""
    coin = p.part("r_coin")
    # Coin centres on a grid of one coin's width; rows from the back.
    piles = {
        "icon_coin_pile05": [(0, 0), (0.78, 0.3)],
        "icon_coin_pile04": [(0, 0.55), (1, 0.55), (0.5, -0.1)],
        "icon_coin_pile03": [(0, 0.6), (0.95, 0.7), (1.9, 0.6), (0.95, -0.1)],
        "icon_coin_pile02": [(0, 1.4), (1, 1.45), (2, 1.4), (0.5, 0.72), (1.5, 0.72), (1, 0)],
        "icon_coin_pile01": [(0, 2.1), (1, 2.15), (2, 2.15), (3, 2.1), (0.5, 1.42), (1.5, 1.47), (2.5, 1.42),
                             (1, 0.72), (2, 0.72), (1.5, 0)],
    }
    for name, coins in piles.items():
        span_x = max(x for x, _ in coins) + 1
        span_y = max(y for _, y in coins) + 1
        d = int(min(440 / span_x, 440 / span_y))
        ox = (512 - span_x * d) / 2
        oy = (512 - span_y * d) / 2
        ops = ["-size", "512x512", "xc:none"]
        for x, y in coins:
            ops += ["(", coin, "-resize", f"{d}x{d}", ")", "-geometry", f"+{ox + x * d:.0f}+{oy + y * d:.0f}", "-composite"]
        if name == "icon_coin_pile01":
            ops += ["(", p.part("r_sparkle"), "-resize", "120x120", ")", "-geometry", "+376+20", "-composite"]
        convert(*ops, "-resize", "256x256", *save, f"PNG32:{p.png(name)}")


def label(p, tmp, font, convert, k, picture, amount):
    """The upright label of one segment: the amount on top, the prize picture under it (400 x 500 at
    twice the size; its centre is 430 from the wheel's centre, the amount's about 630, the picture's 360)."""
    out = tmp / f"label{k}.png"
    src = p.part("r_gift") if picture == "gift" else p.png(picture)
    size = 300 if picture == "gift" else 330
    ops = ["-size", "400x500", "xc:none",
           "(", src, "-resize", f"{size}x{size}", ")", "-gravity", "north", "-geometry", f"+0+{320 - size // 2}", "-composite",
           "-gravity", "north", "-font", font, "-pointsize", "104",
           "-fill", PLUM, "-stroke", PLUM, "-strokewidth", "22", "-annotate", "+0-2", amount,
           "-fill", WHITE, "-stroke", "none", "-annotate", "+0-2", amount]
    convert(*ops, f"PNG32:{out}")
    return out


def wheel(p, tmp, font, convert, save):
    """roulette_wheel: the turning disc, six segments with their prizes. 760 x 760, drawn at 1520."""
    size, c, r = DISC * 2, DISC, DISC - 6
    ops = ["-size", f"{size}x{size}", "xc:none"]
    for k in range(6):
        mid = segment_angle(k)
        a0, a1 = math.radians(mid - 30 - 90), math.radians(mid + 30 - 90)
        x0, y0 = c + r * math.cos(a0), c + r * math.sin(a0)
        x1, y1 = c + r * math.cos(a1), c + r * math.sin(a1)
        dark, light = COLOURS[k]
        ops += ["-fill", dark, "-draw", f"path 'M {c},{c} L {x0:.1f},{y0:.1f} A {r},{r} 0 0,1 {x1:.1f},{y1:.1f} Z'"]
        # A lighter band along the outer edge of each segment.
        ri = r * 0.9
        xi0, yi0 = c + ri * math.cos(a0), c + ri * math.sin(a0)
        xi1, yi1 = c + ri * math.cos(a1), c + ri * math.sin(a1)
        ops += ["-fill", light, "-draw",
                f"path 'M {xi0:.1f},{yi0:.1f} L {x0:.1f},{y0:.1f} A {r},{r} 0 0,1 {x1:.1f},{y1:.1f} L {xi1:.1f},{yi1:.1f} A {ri},{ri} 0 0,0 {xi0:.1f},{yi0:.1f} Z'"]
    # White spokes between the segments and a soft light over the upper half.
    for k in range(6):
        a = math.radians(segment_angle(k) + 30 - 90)
        ops += ["-stroke", "#ffffff", "-strokewidth", "12", "-draw", f"line {c},{c} {c + r * math.cos(a):.1f},{c + r * math.sin(a):.1f}", "-stroke", "none"]
    ops += ["-fill", "#ffffff1c", "-draw", f"path 'M {c - r},{c} A {r},{r} 0 0,1 {c + r},{c} Z'"]
    base = tmp / "disc.png"
    convert(*ops, f"PNG32:{base}")
    ops = [base]
    for k, (picture, amount) in enumerate(SEGMENTS):
        mid = segment_angle(k)
        lab = label(p, tmp, font, convert, k, picture, amount)
        dx, dy = 430 * math.sin(math.radians(mid)), -430 * math.cos(math.radians(mid))
        ops += ["(", lab, "-background", "none", "-rotate", str(mid), ")",
                "-gravity", "center", "-geometry", f"{dx:+.0f}{dy:+.0f}", "-composite"]
    convert(*ops, "-resize", f"{DISC}x{DISC}", *save, f"PNG32:{p.png('roulette_wheel')}")


def rim(p):
    """roulette_rim: the golden ring round the disc with its light bulbs (unlit), on a shadow;
    roulette_bulbs: every other bulb lit, turned by one bulb's step to light the others. 900 x 900."""
    s, c = RIM * 2, RIM
    outer, inner = RIM - 10, DISC + 4
    bulb_r = (outer + inner) / 2
    bulbs, lit = [], []
    for i in range(BULBS):
        a = math.radians(i * 360 / BULBS - 90)
        x, y = c + bulb_r * math.cos(a), c + bulb_r * math.sin(a)
        bulbs.append(f"circle {x:.1f},{y:.1f} {x + 22:.1f},{y:.1f}")
        if i % 2 == 0:
            lit.append((x, y))
    p.draw("roulette_rim", RIM, RIM,
           "-fill", "#00000038", "-draw", f"circle {c},{c + 26} {c + outer},{c + 26}",
           "-fill", "#b4501c", "-draw", f"circle {c},{c} {c + outer},{c}",
           "-fill", "#ffb13d", "-draw", f"circle {c},{c} {c + outer - 14},{c}",
           "-fill", "#ffd36a", "-draw", f"path 'M {c - outer + 14},{c} A {outer - 14},{outer - 14} 0 0,1 {c + outer - 14},{c} Z'",
           "-fill", "#ffb13d", "-draw", f"circle {c},{c} {c + outer - 34},{c}",
           "-fill", "#b4501c", "-draw", f"circle {c},{c} {c + inner + 14},{c}",
           "-fill", PLUM, "-draw", f"circle {c},{c} {c + inner},{c}",
           "-fill", "#c98a12", "-draw", " ".join(bulbs),
           "-fill", "#fff4d0", "-draw", " ".join(
               f"circle {c + bulb_r * math.cos(math.radians(i * 360 / BULBS - 90)):.1f},{c + bulb_r * math.sin(math.radians(i * 360 / BULBS - 90)):.1f} "
               f"{c + bulb_r * math.cos(math.radians(i * 360 / BULBS - 90)) + 16:.1f},{c + bulb_r * math.sin(math.radians(i * 360 / BULBS - 90)):.1f}"
               for i in range(BULBS)))
    glow = []
    for x, y in lit:
        glow += ["-fill", "#fff6a060", "-draw", f"circle {x:.1f},{y:.1f} {x + 40:.1f},{y:.1f}",
                 "-fill", "#ffffff", "-draw", f"circle {x:.1f},{y:.1f} {x + 19:.1f},{y:.1f}",
                 "-fill", "#fff27a", "-draw", f"circle {x:.1f},{y + 3:.1f} {x + 12:.1f},{y + 3:.1f}"]
    p.draw("roulette_bulbs", RIM, RIM, *glow)


def pointer(p):
    """roulette_pointer: a red pin pointing down onto the wheel, white-rimmed. 120 x 160."""
    p.draw("roulette_pointer", 120, 160,
           "-fill", "#00000040", "-draw", "path 'M 20,110 A 100,100 0 1,1 220,110 L 128,318 Z'",
           "-fill", "#ffffff", "-draw", "path 'M 14,100 A 106,106 0 1,1 226,100 L 120,312 Z'",
           "-fill", "#b8262f", "-draw", "path 'M 28,100 A 92,92 0 1,1 212,100 L 120,288 Z'",
           "-fill", "#ff4d4f", "-draw", "path 'M 38,98 A 82,82 0 1,1 202,98 L 120,266 Z'",
           "-fill", "#ffffff50", "-draw", "ellipse 96,56 40,22 -30,360",
           "-fill", "#c98a12", "-draw", "circle 120,100 120,66",
           "-fill", "#ffd36a", "-draw", "circle 120,96 120,70")


def hub(p):
    """roulette_hub: the golden cap in the middle of the wheel with a star. 190 x 190."""
    star = p.star_points(190, 186, 84, 38)
    p.draw("roulette_hub", 190, 190,
           "-fill", "#00000040", "-draw", "circle 190,204 190,26",
           "-fill", "#ffffff", "-draw", "circle 190,190 190,8",
           "-fill", "#b4501c", "-draw", "circle 190,190 190,20",
           "-fill", "#ffb13d", "-draw", "circle 190,186 190,30",
           "-fill", "#ffd36a", "-draw", "path 'M 44,186 A 146,146 0 0,1 336,186 Z'",
           "-fill", "#c97a00", "-draw", f"polygon {p.star_points(190, 192, 90, 41)}",
           "-fill", "#fff6c2", "-draw", f"polygon {star}")


def rays(tmp, convert, save):
    """roulette_rays: warm light rays behind the prize. 900 x 900."""
    s, c = 1200, 600
    wedges = []
    for i in range(16):
        a0, a1 = math.radians(i * 22.5 - 5), math.radians(i * 22.5 + 5)
        wedges.append(f"polygon {c},{c} {c + c * 1.4 * math.cos(a0):.0f},{c + c * 1.4 * math.sin(a0):.0f} "
                      f"{c + c * 1.4 * math.cos(a1):.0f},{c + c * 1.4 * math.sin(a1):.0f}")
    raw = tmp / "rays.png"
    convert("-size", f"{s}x{s}", "xc:none", "-fill", "#fff1a0", "-draw", " ".join(wedges), "-blur", "0x4", f"PNG32:{raw}")
    convert(raw, "(", "-size", f"{s}x{s}", "radial-gradient:#ffffffff-#ffffff00", ")", "-compose", "DstIn", "-composite",
            "(", "-size", f"{s}x{s}", "radial-gradient:#fff3b0d0-#fff3b000", ")", "-compose", "DstOver", "-composite",
            "-resize", "900x900", *save, f"PNG32:{OUT / 'roulette_rays.png'}")


# ---- the component -------------------------------------------------------------------------------






def item(time, target, action, duration, to, frm=None, ease="QuadOut", **kw):
    i = {"time": round(time, 3), "target": target, "action": action, "duration": duration, "to": to, "ease": ease}
    if frm is not None:
        i["from"] = frm
    i.update(kw)
    return i


PRIZE_TEXT = (240, 1090, 600, 150)   # "text": x, y, width, height; the reveal brings it up from below
REVEAL = 2.4                          # seconds the prize stays before the window closes


def component():
    wheel_on = {"c1": {"display": [0]}}
    prize_on = {"c1": {"display": [1]}}
    top = CY - RIM // 2
    kids = [
        {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030c0"},
        image("glow", "glow", CX - 560, CY - 560, 1120, 1120, alpha=0.55),
        image("ribbon", "ribbon", 190, top - 190, 700, 140, [50, 40, 50, 50]),
        text("title", 220, top - 186, 640, 112, 64, WHITE, outline=4, outline_color="#c0602a"),
        image("rim", "roulette_rim", CX - RIM // 2, top, RIM, RIM),
        {"type": "component", "name": "n3", "x": CX, "y": CY, "width": DISC, "height": DISC, "pivot": [0.5, 0.5],
         "anchor": True, "rotation": 30, "touchable": False,
         "children": [image("wheel", "roulette_wheel", 0, 0, DISC, DISC)]},
        image("bulbs_a", "roulette_bulbs", CX - RIM // 2, top, RIM, RIM, touchable=False),
        image("bulbs_b", "roulette_bulbs", CX, CY, RIM, RIM, pivot=[0.5, 0.5], anchor=True,
              rotation=360 / BULBS, visible=False, touchable=False),
        image("hub", "roulette_hub", CX - 95, CY - 95, 190, 190),
        image("pointer", "roulette_pointer", CX - 60, top - 34, 120, 160),
        text("n5", 140, top + RIM + 18, 800, 70, 46, WHITE, outline=3, outline_color=PLUM),
        text("tip", 140, top + RIM + 84, 800, 56, 36, "#ffe9a8", outline=2, outline_color=PLUM),
        {"type": "button", "name": "btn_turn", "src": "btn_green_video", "x": 190, "y": top + RIM + 160},
        {"type": "button", "name": "btn_cancel", "src": "btn_close", "x": 930, "y": top - 232},
        # The prize, over the wheel while "c1" is on page 1.
        {"type": "graph", "name": "prize_dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H,
         "fill": "#1a1030d0", "gears": prize_on},
        image("prize_rays", "roulette_rays", CX, CY - 40, 960, 960, pivot=[0.5, 0.5], anchor=True, gears=prize_on),
        image("prize_glow", "glow", CX - 300, CY - 340, 600, 600, alpha=0.9, gears=prize_on),
        text("prize_title", 140, CY - 440, 800, 130, 88, WHITE, outline=5, outline_color="#c0602a",
             pivot=[0.5, 0.5], gears=prize_on),
        {"type": "loader", "name": "icon", "x": CX, "y": CY - 40, "width": 460, "height": 460, "url": "",
         "fill": "scale", "pivot": [0.5, 0.5], "anchor": True, "gears": prize_on},
        text("text", *PRIZE_TEXT, 110, WHITE, outline=6, outline_color="#c0602a", gears=prize_on),
    ]
    tx, ty = PRIZE_TEXT[0], PRIZE_TEXT[1]
    transitions = [
        # The prize reveal: light, the picture pops, the amount rises into place; then it rests a moment.
        {"name": "t0", "items": [
            item(0, "prize_rays", "alpha", 0.3, 0.8, 0),
            item(0, "prize_rays", "rotation", REVEAL, 60, 0, "Linear"),
            item(0, "prize_rays", "scale", 0.4, [1, 1], [0.4, 0.4], "BackOut"),
            item(0, "prize_title", "scale", 0.35, [1, 1], [0.3, 0.3], "BackOut"),
            item(0, "icon", "scale", 0.4, [1.15, 1.15], [0, 0], "BackOut"),
            item(0.4, "icon", "scale", 0.2, [1, 1], [1.15, 1.15], "SineInOut"),
            item(0.3, "text", "alpha", 0.25, 1, 0),
            item(0.3, "text", "xy", 0.4, [tx, ty], [tx, ty + 120], "BackOut"),
            item(REVEAL, "prize_rays", "alpha", 0, 0.8, 0.8),
        ]},
        # The lights chase round the rim while the wheel turns.
        {"name": "lights", "items": [
            {"time": 0, "target": "bulbs_a", "action": "visible", "value": "false"},
            {"time": 0, "target": "bulbs_b", "action": "visible", "value": "true"},
            {"time": 0.15, "target": "bulbs_a", "action": "visible", "value": "true"},
            {"time": 0.15, "target": "bulbs_b", "action": "visible", "value": "false"},
            {"time": 0.3, "target": "bulbs_a", "action": "visible", "value": "true"},
        ]},
    ]
    write("roulette", {"type": "component", "width": W, "height": H, "opaque": True,
                       "controllers": [{"name": "c1", "pages": ["wheel", "prize"], "selected": 0}],
                       "children": kids, "transitions": transitions})


# ---- texts --------------------------------------------------------------------------------------
TEXTS = {
    "5420": {"en": "You won!", "zh-cn": "恭喜获得！", "zh-ft": "恭喜獲得！"},
    "5421": {"en": "Every spin wins a prize!", "zh-cn": "每次转动都有奖励！", "zh-ft": "每次轉動都有獎勵！"},
}
STATIC = [("title", "5110"), ("prize_title", "5420"), ("tip", "5421")]


def language_files():
    """Puts each new key on its own line after the largest numeric key below it; the rest of the file
    stays as it is."""
    for lang in ("en", "zh-cn", "zh-ft"):
        path = ASSETS / "Localize" / f"{lang}.json"
        lines = path.read_text(encoding="utf-8").splitlines()
        for key, values in sorted(TEXTS.items(), key=lambda kv: int(kv[0])):
            entry = f" {json.dumps(key)}: {json.dumps(values[lang], ensure_ascii=False)}"
            have = [i for i, l in enumerate(lines) if l.strip().startswith(f'"{key}":')]
            if have:
                i = have[0]
                comma = "," if lines[i].rstrip().endswith(",") else ""
                lines[i] = entry + comma
                continue
            keyed = [(int(l.split('"')[1]), i) for i, l in enumerate(lines) if l.startswith(' "') and l.split('"')[1].isdigit()]
            below = [(k, i) for k, i in keyed if k < int(key)]
            at = max(below)[1] if below else keyed[0][1] - 1
            last = at == max(i for _, i in keyed)
            if last:
                lines[at] = lines[at].rstrip() + ","
            lines.insert(at + 1, entry + ("" if last else ","))
        text_ = "\n".join(lines) + "\n"
        json.loads(text_)
        path.write_text(text_, encoding="utf-8")


def static_config():
    """The view's block of the static table, written whole; the other views' blocks stay as they are."""
    path = ASSETS / "Config" / "StaticConfig.json"
    lines = path.read_text(encoding="utf-8").splitlines()
    rows = ",\n".join(f'    {{ "path": {json.dumps(p)}, "lang": {json.dumps(lang)} }}' for p, lang in STATIC)
    start = next((i for i, l in enumerate(lines) if l.startswith('  "GameRoulette": [')), None)
    if start is None:
        # After the last block: the closing brace is the last line.
        lines[-2] = lines[-2].rstrip() + ","
        lines[-1:-1] = [f'  "GameRoulette": [\n{rows}\n  ]']
    else:
        end = start
        while not lines[end].startswith("  ]"):
            end += 1
        comma = "," if lines[end].rstrip().endswith(",") else ""
        lines[start:end + 1] = [f'  "GameRoulette": [\n{rows}\n  ]{comma}']
    text_ = "\n".join(lines) + "\n"
    json.loads(text_)
    path.write_text(text_, encoding="utf-8")


def main():
    if "--no-art" not in sys.argv:
        art()
    component()
    language_files()
    static_config()
    print("roulette written to", OUT)


if __name__ == "__main__":
    main()
