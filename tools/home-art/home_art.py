"""Draws the pictures of the main view and its home page (UI package assets/Vellmora/FGUI/Drovanek).

Icons come from Fluent Emoji Flat (npm @iconify-json/fluent-emoji-flat 1.2.6, MIT, Microsoft) as on the
play screens; the title lettering is set in Fredoka One (npm @fontsource/fredoka-one, SIL OFL 1.1; only
the picture ships). Everything else is drawn with ImageMagick at twice the size and halved, so edges
stay smooth. Called by make-home.py; `art(out)` writes every picture.
"""
import json
import math
import os
import pathlib
import random
import subprocess
import tempfile

CONVERT = os.environ.get("CONVERT") or ("/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert")
# Debian's python has fontTools (the woff of the lettering is turned into a ttf with it).
SYS_PYTHON = "/usr/bin/python3"
ICONS_PKG = "@iconify-json/fluent-emoji-flat@1.2.6"
FONT_PKG = "@fontsource/fredoka-one@5.2.5"
PLUM = "#3a2a60"
LETTER_COLOURS = ["#f5454f", "#ff8c1a", "#ffc21f", "#4cc75a", "#36a3f2", "#8f63e8", "#ff5fa2", "#ff6a3d"]

# Pictures rasterised from the icon set: name -> (icon, size). Listed in the licence note.
ICONS = {
    "tab_shop": ("shopping-bags", 112), "tab_stage": ("world-map", 112), "tab_home": ("house", 112),
    "tab_bg": ("framed-picture", 112), "tab_set": ("gear", 112),
    "home_icon_rank": ("trophy", 128), "home_icon_task": ("clipboard", 128),
    "home_icon_treatask": ("hourglass-not-done", 128),
    "home_leaf": ("leaf-fluttering-in-wind", 96), "home_sparkle": ("sparkles", 80),
    "icon_pencil": ("pencil", 64), "soon_icon": ("hatching-chick", 240),
    # Task pictures (the daily and limited task buttons and the task screen show them by name).
    "pic_task_target": ("bullseye", 128), "icon_props_times": ("toolbox", 128),
}
# Parts of the drawn pictures (scenery, arrow), rasterised into the temporary folder only.
PARTS = {
    "p_house": ("house-with-garden", 300), "p_tree": ("deciduous-tree", 240), "p_pine": ("evergreen-tree", 220),
    "p_tulip": ("tulip", 84), "p_sunflower": ("sunflower", 96), "p_blossom": ("blossom", 72),
    "p_cherry": ("cherry-blossom", 64), "p_butterfly": ("butterfly", 72), "p_hand": ("backhand-index-pointing-up", 200),
    "p_star": ("star", 128), "p_mushroom": ("mushroom", 70),
}


def run(*args, **kw):
    return subprocess.run([str(a) for a in args], check=True, **kw)


def convert(*args):
    run(CONVERT, *args)


SAVE = ["-strip", "-define", "png:exclude-chunks=date,time"]


class Painter:
    def __init__(self, out, tmp):
        self.out, self.tmp = pathlib.Path(out), pathlib.Path(tmp)

    def png(self, name):
        return self.out / f"{name}.png"

    def part(self, name):
        return self.tmp / f"{name}.png"

    def draw(self, name, w, h, *ops, dest=None):
        """Draws on a transparent canvas of twice the size and halves it."""
        target = dest or self.png(name)
        convert("-size", f"{w * 2}x{h * 2}", "xc:none", *ops, "-resize", f"{w}x{h}", *SAVE, f"PNG32:{target}")

    # ---- fetched material -------------------------------------------------------------------
    def fetch(self, package):
        folder = self.tmp / package.split("@")[1].replace("/", "-")
        folder.mkdir()
        tgz = run("npm", "pack", "--silent", package, cwd=folder, capture_output=True, text=True).stdout.split()[-1]
        run("tar", "xzf", folder / tgz, "-C", folder)
        return folder / "package"

    def icons(self, table, into_tmp=False):
        data = json.loads((self.icon_pkg / "icons.json").read_text(encoding="utf-8"))
        icons, aliases = data["icons"], data.get("aliases", {})
        vw, vh = data.get("width", 32), data.get("height", 32)
        for name, (icon, size) in table.items():
            while icon not in icons and icon in aliases:
                icon = aliases[icon]["parent"]
            svg = self.tmp / f"{name}.svg"
            svg.write_text(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {vw} {vh}">{icons[icon]["body"]}</svg>', encoding="utf-8")
            raw = self.tmp / f"{name}.raw.png"
            run("rsvg-convert", "-w", size, "-h", size, "-o", raw, svg)
            convert(raw, *SAVE, f"PNG32:{self.part(name) if into_tmp else self.png(name)}")

    def font(self):
        pkg = self.fetch(FONT_PKG)
        woff = next((pkg / "files").glob("fredoka-one-latin-400-normal.woff"))
        ttf = self.tmp / "fredoka-one.ttf"
        run(SYS_PYTHON, "-c", "import sys; from fontTools.ttLib import TTFont; f = TTFont(sys.argv[1]); f.flavor = None; f.save(sys.argv[2])", woff, ttf)
        return str(ttf)

    # ---- the title ----------------------------------------------------------------------------
    def logo(self, font_path):
        """'Vellmora' in bouncing candy letters, as on the loading screen, sized for the home page."""
        word, size, track = "Vellmora", 240, 12
        metrics = run(SYS_PYTHON, "-c",
                      "import sys; from fontTools.ttLib import TTFont; f = TTFont(sys.argv[1]); c = f.getBestCmap(); "
                      "print(f['head'].unitsPerEm, *[f['hmtx'][c[ord(ch)]][0] for ch in sys.argv[2]])",
                      font_path, word, capture_output=True, text=True).stdout.split()
        upem, advances = int(metrics[0]), [int(a) * size / int(metrics[0]) for a in metrics[1:]]
        total = sum(advances) + track * (len(word) - 1)
        cw, ch = int(total) + 140, 480
        x, baseline = (cw - total) / 2, 350
        lifts = [0, -15, 5, -10, 7, -14, 4, -7]
        tilts = [-7, 4, -3, 5, -4, 6, -5, 7]
        places = []
        for i, c in enumerate(word):
            places.append((c, x, baseline + lifts[i], tilts[i], LETTER_COLOURS[i]))
            x += advances[i] + track

        def layer(path, fill=None, stroke=None, width=0):
            ops = ["-size", f"{cw}x{ch}", "xc:none", "-font", font_path, "-pointsize", size]
            for c, lx, ly, tilt, colour in places:
                ops += ["-fill", fill or colour]
                ops += ["-stroke", stroke, "-strokewidth", width] if stroke else ["-stroke", "none"]
                ops += ["-annotate", f"{tilt}x{tilt}+{lx:.1f}+{ly}", c]
            convert(*ops, f"PNG32:{path}")

        t = self.tmp
        layer(t / "l_shadow.png", PLUM, PLUM, 44)
        layer(t / "l_plum.png", PLUM, PLUM, 40)
        layer(t / "l_white.png", "#ffffff", "#ffffff", 20)
        layer(t / "l_fill.png")
        convert(t / "l_fill.png",
                "(", "-size", f"{cw}x{ch}", "xc:none",
                "(", "-size", f"{cw}x150", "gradient:#ffffff90-#ffffff00", ")", "-geometry", "+0+170", "-composite",
                "(", "-size", f"{cw}x60", "gradient:#00000000-#00000030", ")", "-geometry", f"+0+{baseline - 45}", "-composite", ")",
                "-compose", "Atop", "-composite", f"PNG32:{t / 'l_fill_lit.png'}")
        convert("-size", f"{cw}x{ch}", "xc:none",
                "(", t / "l_shadow.png", "-alpha", "on", "-channel", "A", "-evaluate", "multiply", "0.35", "+channel", "-blur", "0x5", ")",
                "-geometry", "+0+16", "-composite",
                t / "l_plum.png", "-geometry", "+0+0", "-composite",
                t / "l_white.png", "-composite", t / "l_fill_lit.png", "-composite",
                "-resize", "50%", "-trim", "+repage", "-bordercolor", "none", "-border", "4",
                *SAVE, f"PNG32:{self.png('home_logo')}")

    # ---- chests --------------------------------------------------------------------------------
    # A chest of 200 x 170 in two layers, body and lid, so the lid can bounce on the home page.
    # Drawn at 400 x 340.
    def chest_parts(self, prefix, wood, dark, band, band_dark, emblem):
        body = [
            "-fill", "#00000030", "-draw", "ellipse 200,318 175,20 0,360",
            "-fill", dark, "-draw", "roundrectangle 26,150 374,322 30,30",
            "-fill", wood, "-draw", "roundrectangle 36,160 364,310 24,24",
            "-fill", "#ffffff22", "-draw", "roundrectangle 44,166 356,200 16,16",
            "-fill", dark, "-draw", "rectangle 40,236 360,242",
            "-fill", band_dark, "-draw", "rectangle 74,150 112,322", "-draw", "rectangle 288,150 326,322",
            "-fill", band, "-draw", "rectangle 78,150 108,316", "-draw", "rectangle 292,150 322,316",
            "-fill", band_dark, "-draw", "roundrectangle 162,156 238,246 16,16",
            "-fill", band, "-draw", "roundrectangle 166,158 234,240 14,14",
        ] + emblem
        lid = [
            "-fill", dark, "-draw", "roundrectangle 18,40 382,172 70,70", "-draw", "rectangle 18,110 382,172",
            "-fill", wood, "-draw", "roundrectangle 28,50 372,160 62,62", "-draw", "rectangle 28,110 372,160",
            "-fill", "#ffffff30", "-draw", "roundrectangle 60,60 340,96 18,18",
            "-fill", band_dark, "-draw", "rectangle 20,150 380,176",
            "-fill", band, "-draw", "rectangle 22,152 378,170",
            "-fill", band_dark, "-draw", "path 'M 74,50 L 112,42 L 112,172 L 74,172 Z'", "-draw", "path 'M 288,42 L 326,50 L 326,172 L 288,172 Z'",
            "-fill", band, "-draw", "path 'M 78,50 L 108,44 L 108,170 L 78,170 Z'", "-draw", "path 'M 292,44 L 322,50 L 322,170 L 292,170 Z'",
            "-fill", "#ffffff50", "-draw", "rectangle 82,56 90,150", "-draw", "rectangle 296,56 304,150",
        ]
        self.draw(f"{prefix}_body", 200, 170, *body)
        self.draw(f"{prefix}_lid", 200, 170, *lid)
        return body, lid

    def chests(self):
        keyhole = ["-fill", "#5a3212", "-draw", "circle 200,190 200,178", "-draw", "path 'M 192,192 L 208,192 L 212,222 L 188,222 Z'"]
        star = self.star_points(200, 198, 34, 15)
        star_emblem = ["-fill", "#c97a00", "-draw", f"polygon {self.star_points(200, 200, 38, 17)}",
                       "-fill", "#fff6c2", "-draw", f"polygon {star}"]
        wood_body, wood_lid = self.chest_parts("chest", "#b8743a", "#6b3e17", "#ffcf3f", "#c98a12", keyhole)
        star_body, star_lid = self.chest_parts("chest_star", "#6f7ff0", "#33408f", "#ffcf3f", "#c98a12", star_emblem)
        self.draw("treasure_chest", 200, 170, *wood_body, *wood_lid)
        self.draw("treasure_chest_star", 200, 170, *star_body, *star_lid)
        # The opened chest: the lid thrown back (its inside seen), the empty inside dark.
        opened = [
            "-fill", "#6b3e17", "-draw", "path 'M 30,152 L 370,152 L 346,18 L 54,18 Z'",
            "-fill", "#8a5224", "-draw", "path 'M 44,146 L 356,146 L 336,30 L 64,30 Z'",
            "-fill", "#6b3e17", "-draw", "rectangle 60,86 340,92",
            "-fill", "#c98a12", "-draw", "path 'M 70,152 L 112,152 L 114,18 L 86,18 Z'", "-draw", "path 'M 288,152 L 330,152 L 314,18 L 286,18 Z'",
            "-fill", "#ffcf3f", "-draw", "path 'M 76,150 L 108,150 L 110,22 L 90,22 Z'", "-draw", "path 'M 292,150 L 324,150 L 310,22 L 290,22 Z'",
            "-fill", "#6b3e17", "-draw", "roundrectangle 22,140 378,186 16,16",
            "-fill", "#3d2410", "-draw", "roundrectangle 34,148 366,182 12,12",
            "-fill", "#00000030", "-draw", "ellipse 200,318 175,20 0,360",
            "-fill", "#6b3e17", "-draw", "roundrectangle 26,168 374,322 30,30",
            "-fill", "#b8743a", "-draw", "roundrectangle 36,176 364,310 24,24",
            "-fill", "#ffffff22", "-draw", "roundrectangle 44,182 356,210 14,14",
            "-fill", "#6b3e17", "-draw", "rectangle 40,242 360,248",
            "-fill", "#c98a12", "-draw", "rectangle 74,168 112,322", "-draw", "rectangle 288,168 326,322",
            "-fill", "#ffcf3f", "-draw", "rectangle 78,168 108,316", "-draw", "rectangle 292,168 322,316",
            "-fill", "#c98a12", "-draw", "roundrectangle 162,170 238,250 16,16",
            "-fill", "#ffcf3f", "-draw", "roundrectangle 166,172 234,244 14,14",
            "-fill", "#5a3212", "-draw", "circle 200,200 200,190", "-draw", "path 'M 193,202 L 207,202 L 210,228 L 190,228 Z'",
        ]
        self.draw("treasure_chest_open", 200, 170, *opened)

    @staticmethod
    def star_points(cx, cy, r, ri, n=5, turn=-90):
        pts = []
        for i in range(n * 2):
            rad = r if i % 2 == 0 else ri
            a = math.radians(turn + i * 180 / n)
            pts.append(f"{cx + rad * math.cos(a):.1f},{cy + rad * math.sin(a):.1f}")
        return " ".join(pts)

    # ---- small pieces ------------------------------------------------------------------------
    def pieces(self):
        # Light rays behind a ready chest (turned by the chest's "light" transition).
        wedges = []
        for i in range(12):
            a0, a1 = math.radians(i * 30 - 6), math.radians(i * 30 + 6)
            wedges.append(f"polygon 300,300 {300 + 300 * math.cos(a0):.0f},{300 + 300 * math.sin(a0):.0f} {300 + 300 * math.cos(a1):.0f},{300 + 300 * math.sin(a1):.0f}")
        rays = self.tmp / "rays.png"
        convert("-size", "600x600", "xc:none", "-fill", "#fff1a0", "-draw", " ".join(wedges), "-blur", "0x3", f"PNG32:{rays}")
        convert(rays, "(", "-size", "600x600", "radial-gradient:#ffffffff-#ffffff00", ")", "-compose", "DstIn", "-composite",
                "(", "-size", "600x600", "radial-gradient:#fff8c8c0-#fff8c800", ")", "-compose", "DstOver", "-composite",
                "-resize", "300x300", *SAVE, f"PNG32:{self.png('home_rays')}")

        # Round badges of the side buttons, one colour each.
        def badge(name, ring, fill, ring_dark):
            self.draw(name, 150, 150,
                      "-fill", "#00000030", "-draw", "circle 150,162 150,16",
                      "-fill", "#ffffff", "-draw", "circle 150,148 150,4",
                      "-fill", ring_dark, "-draw", "circle 150,148 150,16",
                      "-fill", ring, "-draw", "circle 150,144 150,18",
                      "-fill", fill, "-draw", "circle 150,146 150,34",
                      "-fill", "#ffffff70", "-draw", "ellipse 150,92 80,40 0,360")
        badge("home_badge_purple", "#9a6df0", "#f3ecff", "#6d45c2")
        badge("home_badge_pink", "#ff6fae", "#ffeaf3", "#d6407f")
        badge("home_badge_gold", "#ffbe3d", "#fff6d6", "#d68a10")
        badge("home_badge_blue", "#45acf5", "#e6f5ff", "#2479c4")
        badge("home_badge_green", "#54ca62", "#e8faea", "#2e9140")
        # Caption strip under every side button (nine-slice 26).
        self.draw("home_caption", 120, 52,
                  "-fill", "#00000035", "-draw", "roundrectangle 0,10 239,103 44,44",
                  "-fill", "#ffffff", "-draw", "roundrectangle 0,0 239,95 44,44",
                  "-fill", "#6a4aa0", "-draw", "roundrectangle 6,6 233,89 39,39",
                  "-fill", "#ffffff28", "-draw", "roundrectangle 16,10 223,44 20,20")
        # The small progress bar of the side buttons, filled by cropping (no nine-slice), and its groove.
        self.draw("home_bar_track", 140, 26,
                  "-fill", "#ffffff", "-draw", "roundrectangle 0,0 279,51 25,25",
                  "-fill", "#5b4a86", "-draw", "roundrectangle 5,5 274,46 20,20")
        self.draw("home_bar_fill", 140, 26,
                  "-fill", "#e0661f", "-draw", "roundrectangle 5,5 274,46 20,20",
                  "-fill", "#ffb13d", "-draw", "roundrectangle 5,5 274,38 20,16",
                  "-fill", "#ffffff70", "-draw", "roundrectangle 18,10 261,18 4,4")
        self.draw("home_bar_green", 140, 26,
                  "-fill", "#2e8f45", "-draw", "roundrectangle 5,5 274,46 20,20",
                  "-fill", "#5fd172", "-draw", "roundrectangle 5,5 274,38 20,16",
                  "-fill", "#ffffff70", "-draw", "roundrectangle 18,10 261,18 4,4")
        # Roulette wheel: six segments, a gold hub and a red pointer.
        colours = ["#ff5f6d", "#ffc33d", "#4cc764", "#45acf5", "#9a6df0", "#ff8c1a"]
        segs = []
        for i, c in enumerate(colours):
            a0, a1 = math.radians(i * 60 - 90), math.radians(i * 60 - 30)
            x0, y0 = 128 + 100 * math.cos(a0), 136 + 100 * math.sin(a0)
            x1, y1 = 128 + 100 * math.cos(a1), 136 + 100 * math.sin(a1)
            segs += ["-fill", c, "-draw", f"path 'M 128,136 L {x0:.1f},{y0:.1f} A 100,100 0 0,1 {x1:.1f},{y1:.1f} Z'"]
        dots = []
        for i in range(12):
            a = math.radians(i * 30)
            dots.append(f"circle {128 + 111 * math.cos(a):.1f},{136 + 111 * math.sin(a):.1f} {128 + 111 * math.cos(a) + 5:.1f},{136 + 111 * math.sin(a):.1f}")
        self.draw("home_icon_roulette", 128, 128,
                  "-fill", "#00000030", "-draw", "circle 128,144 128,20",
                  "-fill", "#8a3b12", "-draw", "circle 128,136 128,12",
                  "-fill", "#ffcf3f", "-draw", "circle 128,136 128,20",
                  *segs,
                  "-fill", "#ffffff", "-draw", " ".join(dots),
                  "-fill", "#ffffff40", "-draw", "path 'M 128,136 L 28,136 A 100,100 0 0,1 228,136 Z'",
                  "-fill", "#c98a12", "-draw", "circle 128,136 128,110",
                  "-fill", "#ffe27a", "-draw", "circle 128,134 128,114",
                  "-fill", "#b8262f", "-draw", "path 'M 104,6 L 152,6 L 128,52 Z'",
                  "-fill", "#ff4d4f", "-draw", "path 'M 108,10 L 148,10 L 128,44 Z'")
        # Small green plus of the coin box, and the play triangle of the big button.
        self.draw("btn_plus_green", 72, 72,
                  "-fill", "#00000030", "-draw", "circle 72,78 72,8",
                  "-fill", "#ffffff", "-draw", "circle 72,70 72,2",
                  "-fill", "#2e8f45", "-draw", "circle 72,70 72,10",
                  "-fill", "#4cc764", "-draw", "circle 72,66 72,12",
                  "-fill", "#ffffff", "-draw", "roundrectangle 62,38 82,98 8,8", "-draw", "roundrectangle 42,58 102,78 8,8")
        self.draw("icon_play", 96, 96,
                  "-stroke", "#2e7d3e", "-strokewidth", "22", "-fill", "#2e7d3e",
                  "-draw", "stroke-linejoin round polygon 50,36 160,96 50,156",
                  "-stroke", "#ffffff", "-strokewidth", "10", "-fill", "#ffffff",
                  "-draw", "stroke-linejoin round polygon 54,42 152,96 54,150")
        # Coin box and name box (nine-slice 36): a plum pill with a white rim.
        self.draw("home_pill", 160, 80,
                  "-fill", "#00000030", "-draw", "roundrectangle 0,10 319,159 74,74",
                  "-fill", "#ffffff", "-draw", "roundrectangle 0,0 319,151 74,74",
                  "-fill", "#5b3f8c", "-draw", "roundrectangle 8,8 311,143 67,67",
                  "-fill", "#ffffff22", "-draw", "roundrectangle 24,14 295,66 30,30")
        # The top bar (nine-slice [60, 20, 60, 60]): cream, rounded bottom, a warm edge.
        self.draw("home_topbar", 200, 110,
                  "-fill", "#00000022", "-draw", "roundrectangle 0,-120 399,219 60,60",
                  "-fill", "#ffb347", "-draw", "roundrectangle 0,-120 399,206 60,60",
                  "-fill", "#fff8ea", "-draw", "roundrectangle 0,-120 399,194 56,56",
                  "-fill", "#ffffff", "-draw", "roundrectangle 0,-120 399,60 56,56")
        # The tab bar (nine-slice [60, 60, 60, 20]): cream with a warm top edge and rounded top corners.
        self.draw("home_tabbar", 200, 190,
                  "-fill", "#00000022", "-draw", "roundrectangle 0,0 399,500 60,60",
                  "-fill", "#ffb347", "-draw", "roundrectangle 0,10 399,500 60,60",
                  "-fill", "#fff8ea", "-draw", "roundrectangle 0,22 399,500 56,56",
                  "-fill", "#f6e6c8", "-draw", "rectangle 0,300 399,380")
        # The raised face of the selected tab (nine-slice [40, 40, 40, 50]).
        self.draw("tab_sel", 120, 150,
                  "-fill", "#00000030", "-draw", "roundrectangle 0,18 239,299 46,46",
                  "-fill", "#d4691a", "-draw", "roundrectangle 0,8 239,292 46,46",
                  "-fill", "#ffa23d", "-draw", "roundrectangle 0,0 239,276 46,46",
                  "-fill", "#ffffff55", "-draw", "roundrectangle 16,10 223,92 30,30")
        # Level card of the level list (nine-slice [60, 60, 60, 70]), reached and locked.
        def card(name, rim, fill, top):
            self.draw(name, 200, 200,
                      "-fill", "#00000030", "-draw", "roundrectangle 0,16 399,399 56,56",
                      "-fill", rim, "-draw", "roundrectangle 0,0 399,383 56,56",
                      "-fill", fill, "-draw", "roundrectangle 10,10 389,373 48,48",
                      "-fill", top, "-draw", "roundrectangle 18,16 381,150 40,40")
        card("stage_card", "#f0b35a", "#fffaf0", "#ffffff")
        card("stage_card_lock", "#a9b1c2", "#e4e8f0", "#eef1f6")
        # The backdrop of the board picture (nine-slice 50): a sky-blue tray.
        self.draw("stage_frame", 200, 200,
                  "-fill", "#5fb3e0", "-draw", "roundrectangle 0,0 399,399 50,50",
                  "-fill", "#dff3ff", "-draw", "roundrectangle 10,12 389,389 42,42",
                  "-fill", "#ffffff80", "-draw", "roundrectangle 22,22 377,120 30,30")
        # The level number plate on a card (nine-slice 40).
        self.draw("stage_plate", 200, 90,
                  "-fill", "#00000025", "-draw", "roundrectangle 0,10 399,179 44,44",
                  "-fill", "#ff8a3d", "-draw", "roundrectangle 0,0 399,169 44,44",
                  "-fill", "#ffffff40", "-draw", "roundrectangle 18,10 381,64 26,26")
        self.draw("stage_plate_lock", 200, 90,
                  "-fill", "#00000025", "-draw", "roundrectangle 0,10 399,179 44,44",
                  "-fill", "#8e96a6", "-draw", "roundrectangle 0,0 399,169 44,44",
                  "-fill", "#ffffff30", "-draw", "roundrectangle 18,10 381,64 26,26")
        # A soft cloud.
        self.draw("home_cloud", 260, 130,
                  "-fill", "#b9dff233", "-draw", "ellipse 264,206 230,40 0,360",
                  "-fill", "#ffffff", "-draw", "circle 150,160 150,90", "-draw", "circle 270,120 270,30",
                  "-draw", "circle 380,165 380,95", "-draw", "roundrectangle 70,150 460,236 44,44",
                  "-fill", "#e8f5fd", "-draw", "roundrectangle 80,200 450,236 30,30")
        # The guide's speech bubble, a small tail at the top.
        self.draw("guide_bubble", 760, 260,
                  "-fill", "#00000033", "-draw", "roundrectangle 16,100 1503,519 110,110",
                  "-fill", "#ff8a3d", "-draw", "roundrectangle 0,60 1519,499 116,116",
                  "-draw", "polygon 680,68 760,0 840,68",
                  "-fill", "#fffdf7", "-draw", "roundrectangle 18,78 1501,481 100,100",
                  "-draw", "polygon 704,88 760,34 816,88")
        # A red dot for the shop tab's notice.
        self.draw("notice_dot", 48, 48,
                  "-fill", "#00000030", "-draw", "circle 48,52 48,6",
                  "-fill", "#ffffff", "-draw", "circle 48,48 48,2",
                  "-fill", "#ff3b3b", "-draw", "circle 48,48 48,10",
                  "-fill", "#ffffff90", "-draw", "ellipse 40,36 12,7 0,360")

    def arrow(self):
        """The guide's pointing hand (pointing up), with a white rim and a soft shadow so it reads on the dim."""
        hand = self.part("p_hand")
        convert(hand, "-resize", "200x200", "-bordercolor", "none", "-border", "20", f"PNG32:{self.tmp / 'hand_b.png'}")
        convert(self.tmp / "hand_b.png",
                "(", "+clone", "-alpha", "extract", "-morphology", "Dilate", "Disk:9", "-background", "#ffffff", "-alpha", "shape", ")",
                "+swap", "-background", "none", "-compose", "Over", "-flatten",
                "(", "+clone", "-background", "#00000060", "-shadow", "60x6+0+8", ")", "+swap", "-background", "none", "-layers", "merge", "+repage",
                # A little left of the middle: guide 1 puts the arrow's centre at the chest's right edge.
                "-gravity", "center", "-extent", "260x260", "-gravity", "west", "-chop", "0x0", "-roll", "-34+0",
                "-resize", "120x120", *SAVE, f"PNG32:{self.png('anime_arrow')}")

    # ---- the default scenery --------------------------------------------------------------
    def scenery(self):
        """n1: rolling hills along the bottom of the home page, a house and trees, flowers in the grass.
        1080 x 640 at display size (the page's bottom, 1100 to 1740, behind the play button)."""
        w, h = 1080, 640
        t = self.tmp
        hills = t / "hills.png"
        convert("-size", f"{w}x{h}", "xc:none",
                # far hills, pale
                "-fill", "#a8e6b4", "-draw", "ellipse 170,300 380,150 0,360", "-draw", "ellipse 820,280 420,160 0,360",
                "-fill", "#8ddc9c", "-draw", "ellipse 560,360 520,150 0,360",
                # near hills
                "-fill", "#6cc97e", "-draw", "ellipse 120,470 520,200 0,360", "-draw", "ellipse 980,450 500,210 0,360",
                "-fill", "#5abb6c", "-draw", "ellipse 540,560 760,230 0,360",
                "-fill", "#ffffff30", "-draw", "ellipse 540,400 420,30 0,360",
                # a path winding up to the house
                "-fill", "#f4dca8", "-draw", "path 'M 470,640 C 500,560 640,540 700,470 C 730,440 760,430 790,420 L 810,426 C 780,450 760,470 740,500 C 680,570 560,590 590,640 Z'",
                f"PNG32:{hills}")
        ops = [hills]

        def put(part, x, y, size=None):
            nonlocal ops
            src = self.part(part)
            if size:
                ops += ["(", src, "-resize", f"{size}x{size}", ")"]
            else:
                ops += [src]
            ops += ["-geometry", f"+{x}+{y}", "-composite"]

        put("p_pine", 640, 150, 150)
        put("p_house", 700, 150, 240)
        put("p_tree", 880, 190, 200)
        put("p_pine", 40, 200, 170)
        put("p_tree", 150, 230, 190)
        put("p_tree", 330, 300, 130)
        rng = random.Random(8)
        flowers = ["p_tulip", "p_sunflower", "p_blossom", "p_cherry", "p_tulip", "p_blossom", "p_mushroom"]
        spots = [(40, 470), (140, 520), (250, 470), (360, 540), (880, 500), (980, 540), (820, 570), (60, 570),
                 (300, 590), (960, 440), (420, 470), (700, 560)]
        for i, (x, y) in enumerate(spots):
            put(flowers[i % len(flowers)], x, y, rng.choice([56, 64, 72]))
        put("p_butterfly", 520, 240, 64)
        convert(*ops, *SAVE, f"PNG32:{self.png('home_scenery')}")

    def task_pictures(self):
        """pic_task_star2: two stars, one over the other; treasure_chest_task: the wooden chest with a gold ribbon."""
        front = self.tmp / "star_front.png"
        convert(self.part("p_star"), "-resize", "82x82", "-bordercolor", "none", "-border", "6",
                "(", "+clone", "-alpha", "extract", "-morphology", "Dilate", "Disk:5", "-background", "#ffffff", "-alpha", "shape", ")",
                "+swap", "-background", "none", "-compose", "Over", "-flatten", f"PNG32:{front}")
        convert("-size", "128x128", "xc:none",
                "(", self.part("p_star"), "-resize", "70x70", "-modulate", "100,90,96", ")", "-geometry", "+4+4", "-composite",
                front, "-geometry", "+34+34", "-composite",
                *SAVE, f"PNG32:{self.png('pic_task_star2')}")
        body, lid = self.chest_parts("chest_task", "#4cc764", "#2e7d3e", "#ffcf3f", "#c98a12",
                                     ["-fill", "#c97a00", "-draw", f"polygon {self.star_points(200, 200, 38, 17)}",
                                      "-fill", "#fff6c2", "-draw", f"polygon {self.star_points(200, 198, 34, 15)}"])
        self.draw("treasure_chest_task", 200, 170, *body, *lid)
        for part in ("chest_task_body", "chest_task_lid"):
            self.png(part).unlink()

    def backgrounds(self):
        # The placeholder windows' round picture frame.
        self.draw("soon_frame", 200, 200,
                  "-fill", "#00000025", "-draw", "circle 200,214 200,20",
                  "-fill", "#ffd27a", "-draw", "circle 200,200 200,6",
                  "-fill", "#fff4d0", "-draw", "circle 200,200 200,22",
                  "-fill", "#ffffff90", "-draw", "ellipse 200,110 110,50 0,360")


def art(out, licence_src, licence_out):
    with tempfile.TemporaryDirectory() as t:
        p = Painter(out, t)
        p.icon_pkg = p.fetch(ICONS_PKG)
        p.icons(ICONS)
        p.icons(PARTS, into_tmp=True)
        p.logo(p.font())
        p.chests()
        p.pieces()
        p.arrow()
        p.scenery()
        p.backgrounds()
        p.task_pictures()
    write_licence(licence_src, licence_out)


def write_licence(licence_src, licence_out):
    """The package's licence note names the play screens' pictures and these; written whole each run."""
    names = ", ".join(sorted(ICONS))
    text = (
        "Pictures named com_pattern*, btn_game_*, icon_*, iconCoin, iconProp*, home_crown*, crown0*, star_*\n"
        "are rasterised from Fluent Emoji Flat (npm @iconify-json/fluent-emoji-flat 1.2.6),\n"
        "Copyright (c) Microsoft Corporation, https://github.com/microsoft/fluentui-emoji\n"
        "(home_crown01/02, crown01/02 and star_off are recoloured copies).\n"
        f"So are the pictures of the main view and home page: {names};\n"
        "home_scenery, anime_arrow and pic_task_star2 are drawn with icons of the same set (house, trees,\n"
        "flowers, butterfly, pointing hand, stars).\n\n"
    )
    pathlib.Path(licence_out).write_text(text + pathlib.Path(licence_src).read_text(encoding="utf-8"), encoding="utf-8")
