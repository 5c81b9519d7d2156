#!/usr/bin/python3
"""Builds the loading screen's UI package (assets/Vellmora/FGUI/Loading): its pictures and loading.json.

Pictures:
  - loading_bg: the sky of the play screens with light bubbles (drawn at 540 x 960, scaled to fill);
  - logo: "Vellmora" in candy letters, each letter a colour of the tile kinds, white and plum rims;
  - tile_face and the tile icons: the play screen's tile, drawn larger so the splash stays sharp,
    icons rasterised from Fluent Emoji Flat (npm @iconify-json/fluent-emoji-flat, MIT);
  - glow, sparkle, bar track and bar.
The logo lettering is set in Fredoka One (npm @fontsource/fredoka-one, SIL OFL 1.1); only the
picture ships, not the font. The title under the bar is a text ("77"), drawn by the game's fonts.

Needs: npm, rsvg-convert (librsvg2-bin), ImageMagick 6 (convert), Debian's python3 with fontTools.
Run: /usr/bin/python3 tools/loading-art/make-loading-art.py
"""
import json
import os
import pathlib
import random
import shutil
import subprocess
import sys
import tempfile

from fontTools.ttLib import TTFont

REPO = pathlib.Path(__file__).resolve().parents[2]
OUT = REPO / "assets" / "Vellmora" / "FGUI" / "Loading"
LICENSE = REPO / "tools" / "play-art" / "LICENSE-fluent-emoji.txt"
ICONS_PKG = "@iconify-json/fluent-emoji-flat@1.2.6"
FONT_PKG = "@fontsource/fredoka-one@5.2.5"
# A stand-in "convert" may come first on the PATH of a bare machine; Debian's ImageMagick lives here.
CONVERT = os.environ.get("CONVERT") or ("/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert")
W, H = 1080, 1920
PLUM = "#3a2a60"     # the outline of the play screen's level title
WHITE = "#ffffff"

# Tile kinds on the splash, by the names of the play screen's kinds (com_pattern01 apple, 08 sun, ...).
TILES = {"tile_apple": "red-apple", "tile_sun": "sun", "tile_clover": "four-leaf-clover",
         "tile_fish": "tropical-fish", "tile_blossom": "cherry-blossom", "tile_bee": "honeybee"}
# One colour per letter of "Vellmora", taken from the tile kinds: apple, carrot, sun, clover,
# droplet, grapes, blossom, fire.
LETTER_COLOURS = ["#f5454f", "#ff8c1a", "#ffc21f", "#4cc75a", "#36a3f2", "#8f63e8", "#ff5fa2", "#ff6a3d"]


def run(*args, **kw):
    subprocess.run([str(a) for a in args], check=True, **kw)


def convert(*args):
    run(CONVERT, *args)


def save_args():
    return ["-strip", "-define", "png:exclude-chunks=date,time"]


def draw(name, w, h, *ops):
    """Draws on a transparent canvas of twice the size and halves it, for smooth edges."""
    convert("-size", f"{w * 2}x{h * 2}", "xc:none", *ops, "-resize", f"{w}x{h}", *save_args(), f"PNG32:{OUT / name}.png")


def size_of(name):
    out = subprocess.run([CONVERT, str(OUT / f"{name}.png"), "-format", "%w %h", "info:"], check=True, capture_output=True, text=True)
    w, h = out.stdout.split()
    return int(w), int(h)


def fetch(tmp, package):
    """Unpacks an npm package ("@scope/name@version") into tmp/<folder> and returns that folder."""
    folder = tmp / package.split("@")[1].replace("/", "-")
    folder.mkdir()
    tgz = subprocess.run(["npm", "pack", "--silent", package], cwd=folder, check=True, capture_output=True, text=True).stdout.split()[-1]
    run("tar", "xzf", folder / tgz, "-C", folder)
    return folder / "package"


def icons(icons_json, size, pairs, tmp):
    data = json.loads(icons_json.read_text(encoding="utf-8"))
    table, aliases = data["icons"], data.get("aliases", {})
    vw, vh = data.get("width", 32), data.get("height", 32)
    for name, icon in pairs.items():
        while icon not in table and icon in aliases:
            icon = aliases[icon]["parent"]
        svg = tmp / f"{name}.svg"
        svg.write_text(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {vw} {vh}">{table[icon]["body"]}</svg>', encoding="utf-8")
        run("rsvg-convert", "-w", size, "-h", size, "-o", tmp / f"{name}.raw.png", svg)
        convert(tmp / f"{name}.raw.png", *save_args(), f"PNG32:{OUT / name}.png")


# ---- the logo -------------------------------------------------------------------------------
def logo(font_path, tmp):
    """'Vellmora' in bouncing candy letters: a soft shadow, a plum rim, a white rim, the letter's
    colour with a light top half. Laid out at twice the size, then halved and trimmed."""
    word = "Vellmora"
    size = 360                      # points at twice the size
    font = TTFont(font_path)
    upem = font["head"].unitsPerEm
    cmap, hmtx = font.getBestCmap(), font["hmtx"]
    advances = [hmtx[cmap[ord(c)]][0] * size / upem for c in word]
    track = 18                      # the thick rims need a little air between letters
    total = sum(advances) + track * (len(word) - 1)
    cw, ch = int(total) + 200, 720
    x = (cw - total) / 2
    baseline = 520
    # A gentle bounce: each letter a little up or down and tipped, like tiles dropped on a pile.
    lifts = [0, -22, 8, -14, 10, -20, 6, -10]
    tilts = [-7, 4, -3, 5, -4, 6, -5, 7]
    places = []
    for i, c in enumerate(word):
        places.append((c, x, baseline + lifts[i], tilts[i], LETTER_COLOURS[i]))
        x += advances[i] + track

    def layer(path, fill=None, stroke=None, width=0):
        """All letters in one colour (fill), or each in its own colour when fill is None."""
        ops = ["-size", f"{cw}x{ch}", "xc:none", "-font", font_path, "-pointsize", size]
        for c, lx, ly, tilt, colour in places:
            ops += ["-fill", fill or colour]
            ops += ["-stroke", stroke, "-strokewidth", width] if stroke else ["-stroke", "none"]
            ops += ["-annotate", f"{tilt}x{tilt}+{lx:.1f}+{ly}", c]
        convert(*ops, f"PNG32:{path}")

    layer(tmp / "l_shadow.png", PLUM, PLUM, 64)
    layer(tmp / "l_plum.png", PLUM, PLUM, 60)
    layer(tmp / "l_white.png", WHITE, WHITE, 30)
    layer(tmp / "l_fill.png")
    # Light from above over the letters' upper half, a touch of shade along the baseline.
    convert(tmp / "l_fill.png",
            "(", "-size", f"{cw}x{ch}", "xc:none",
            "(", "-size", f"{cw}x220", "gradient:#ffffff90-#ffffff00", ")", "-geometry", "+0+250", "-composite",
            "(", "-size", f"{cw}x80", "gradient:#00000000-#00000030", ")", "-geometry", f"+0+{baseline - 60}", "-composite", ")",
            "-compose", "Atop", "-composite", f"PNG32:{tmp / 'l_fill_lit.png'}")
    convert("-size", f"{cw}x{ch}", "xc:none",
            "(", tmp / "l_shadow.png", "-alpha", "on", "-channel", "A", "-evaluate", "multiply", "0.35", "+channel", "-blur", "0x6", ")",
            "-geometry", "+0+22", "-composite",
            tmp / "l_plum.png", "-geometry", "+0+0", "-composite",
            tmp / "l_white.png", "-composite",
            tmp / "l_fill_lit.png", "-composite",
            "-resize", "50%", "-trim", "+repage", "-bordercolor", "none", "-border", "6",
            *save_args(), f"PNG32:{OUT / 'logo.png'}")


# ---- the other pictures ---------------------------------------------------------------------
def pictures(tmp):
    # The play screen's tile face (card_bg) at 200: cream with a soft shadow lip and a warm rim.
    draw("tile_face", 200, 200,
         "-fill", "#00000030", "-draw", "roundrectangle 10,30 389,399 67,67",
         "-fill", "#c9a77a", "-draw", "roundrectangle 7,7 392,375 63,63",
         "-fill", "#fffaf0", "-draw", "roundrectangle 17,13 382,365 57,57",
         "-fill", "#ffffff", "-draw", "roundrectangle 30,23 368,183 47,47")
    # Bar track (nine-slice 36): a plum groove with a white rim, so it reads on the light sky.
    draw("bar_track", 120, 72,
         "-fill", "#00000026", "-draw", "roundrectangle 0,8 239,143 64,64",
         "-fill", "#ffffff", "-draw", "roundrectangle 0,0 239,135 64,64",
         "-fill", "#5b4a86", "-draw", "roundrectangle 10,10 229,125 54,54",
         "-fill", "#4a3a75", "-draw", "roundrectangle 10,10 229,60 54,30")
    # Bar (nine-slice 28): orange candy with a darker lip and a gloss stripe, the colour of the dialog ribbons.
    draw("bar_fill", 100, 56,
         "-fill", "#e0661f", "-draw", "roundrectangle 0,0 199,111 54,54",
         "-fill", "#ffa23d", "-draw", "roundrectangle 0,0 199,92 54,54",
         "-fill", "#ffffff70", "-draw", "roundrectangle 22,12 177,36 12,12")
    # A soft light behind the tile pile.
    convert("-size", "400x400", "radial-gradient:#ffffffd0-#ffffff00", *save_args(), f"PNG32:{OUT / 'glow.png'}")

    # The sky: the play screen's first palette, with bubbles in their own scatter.
    rng = random.Random(77)
    bubbles = []
    for _ in range(30):
        bx, by, r = rng.randint(0, 540), rng.randint(0, 960), rng.randint(12, 70)
        bubbles.append(f"circle {bx},{by} {bx + r},{by}")
    convert("-size", "540x960", "gradient:#8fd3f4-#c9f0d8",
            "(", "-size", "540x960", "xc:none", "-fill", "#ffffff30", "-draw", " ".join(bubbles), "-blur", "0x2", ")", "-composite",
            *save_args(), "-depth", "8", f"PNG24:{OUT / 'loading_bg.png'}")


# ---- the component --------------------------------------------------------------------------
def image(name, src, x, y, w, h, **kw):
    i = {"type": "image", "name": name, "src": src, "x": x, "y": y, "width": w, "height": h}
    i.update(kw)
    return i


def tile(name, kind, x, y, s):
    """A tile as the board shows it: the face, the icon inset as on the 120 card (12 left, 8 top, 96 wide)."""
    k = s / 120
    return {"type": "component", "name": name, "x": x, "y": y, "width": s, "height": s, "pivot": [0.5, 0.5],
            "children": [image("face", "tile_face", 0, 0, s, s),
                         image("icon", kind, round(12 * k), round(8 * k), round(96 * k), round(96 * k))]}


def component():
    logo_w, logo_h = size_of("logo")
    s = 200
    # A small pile as on the board: three tiles below, two on them half a tile across, one on top.
    cx, base = W // 2, 1090
    pile = [
        tile("tile1", "tile_fish", cx - 300, base, s),
        tile("tile2", "tile_clover", cx - 100, base, s),
        tile("tile3", "tile_blossom", cx + 100, base, s),
        tile("tile4", "tile_sun", cx - 200, base - 150, s),
        tile("tile5", "tile_bee", cx, base - 150, s),
        tile("tile6", "tile_apple", cx - 100, base - 300, s),
    ]
    logo_y = 360
    bar_w, bar_h, bar_y = 800, 72, 1560
    children = [
        {"type": "loader", "name": "bg", "x": 0, "y": 0, "width": W, "height": H, "url": "loading_bg", "fill": "scaleFree"},
        image("glow", "glow", cx - 450, base - 400, 900, 900),
        *pile,
        image("logo", "logo", cx - logo_w // 2, logo_y, logo_w, logo_h, pivot=[0.5, 0.5]),
        image("sparkle1", "sparkle", cx - logo_w // 2 - 30, logo_y - 40, 90, 90, pivot=[0.5, 0.5]),
        image("sparkle2", "sparkle", cx + logo_w // 2 - 50, logo_y - 34, 70, 70, pivot=[0.5, 0.5]),
        {"type": "progress", "name": "loading_pro", "x": cx - bar_w // 2, "y": bar_y, "width": bar_w, "height": bar_h,
         "min": 0, "max": 100, "value": 0,
         "children": [image("track", "bar_track", 0, 0, bar_w, bar_h, scale9=[36, 36, 36, 36]),
                      # The bar runs inside the track's white rim.
                      image("bar", "bar_fill", 8, 8, bar_w - 16, bar_h - 16, scale9=[28, 24, 28, 28])]},
        {"type": "text", "name": "title", "x": cx - 400, "y": bar_y + bar_h + 20, "width": 800, "height": 90, "text": "",
         "fontSize": 56, "textColor": WHITE, "align": "center", "valign": "middle", "autoSize": "shrink", "singleLine": True,
         "outline": 5, "outlineColor": PLUM},
    ]

    def yoyo(target, action, a, b, time, half, ease="SineInOut"):
        return [{"time": time, "target": target, "action": action, "duration": half, "from": a, "to": b, "ease": ease},
                {"time": time + half, "target": target, "action": action, "duration": half, "from": b, "to": a, "ease": ease}]

    top_x, top_y = cx - 100, base - 300
    transitions = [
        # The top tile floats, the logo breathes, the sparkles twinkle out of step: all for ever.
        {"name": "float", "autoPlay": True, "times": -1,
         "items": yoyo("tile6", "xy", [top_x, top_y], [top_x, top_y - 24], 0, 0.9)},
        {"name": "breathe", "autoPlay": True, "times": -1,
         "items": yoyo("logo", "scale", [1, 1], [1.035, 1.035], 0, 1.2)},
        {"name": "twinkle", "autoPlay": True, "times": -1,
         "items": yoyo("sparkle1", "scale", [1, 1], [0.55, 0.55], 0, 0.7)
         + yoyo("sparkle2", "scale", [0.55, 0.55], [1, 1], 0, 0.7)
         + yoyo("sparkle1", "rotation", 0, 20, 0, 0.7) + yoyo("sparkle2", "rotation", 0, -20, 0, 0.7)},
    ]
    comp = {"type": "component", "width": W, "height": H, "opaque": True, "children": children, "transitions": transitions}
    (OUT / "loading.json").write_text(json.dumps(comp, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    with tempfile.TemporaryDirectory() as t:
        tmp = pathlib.Path(t)
        icons_pkg = fetch(tmp, ICONS_PKG)
        font_pkg = fetch(tmp, FONT_PKG)
        woff = next((font_pkg / "files").glob("fredoka-one-latin-400-normal.woff"))
        ttf = tmp / "fredoka-one.ttf"
        f = TTFont(woff)
        f.flavor = None
        f.save(ttf)
        icons(icons_pkg / "icons.json", 160, TILES, tmp)
        icons(icons_pkg / "icons.json", 96, {"sparkle": "sparkles"}, tmp)
        logo(str(ttf), tmp)
        pictures(tmp)
    component()
    # The licence of the icon set travels with the pictures.
    (OUT / "LICENSE-fluent-emoji.txt").write_text(
        "Pictures named tile_* (except tile_face) and sparkle are rasterised from Fluent Emoji Flat\n"
        "(npm @iconify-json/fluent-emoji-flat 1.2.6), Copyright (c) Microsoft Corporation,\n"
        "https://github.com/microsoft/fluentui-emoji\n\n" + LICENSE.read_text(encoding="utf-8"), encoding="utf-8")
    print("loading package written to", OUT)


if __name__ == "__main__":
    if shutil.which("npm") is None or shutil.which("rsvg-convert") is None:
        sys.exit("make-loading-art: needs npm and rsvg-convert (apt-get install npm librsvg2-bin imagemagick python3-fonttools)")
    main()
