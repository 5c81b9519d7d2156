#!/usr/bin/env python3
"""Builds the settings page, the language window and the name editor of the "Drovanek" UI package,
with their pictures, texts and static text entries.

  python3 tools/settings-art/make-settings.py            pictures, components, texts
  python3 tools/settings-art/make-settings.py --no-art   everything but the pictures (fast)

It writes only its own files ("page_set", "language", "nickname_edit", their buttons and pictures) and
its own text keys and static entries, so running it again changes nothing. Pictures are drawn with
ImageMagick at twice the size and halved; the globe icon comes from Fluent Emoji Flat (npm
@iconify-json/fluent-emoji-flat 1.2.6, MIT, Microsoft), as the other icons of the package.
Needs for the pictures: npm, rsvg-convert (librsvg2-bin), ImageMagick 6.
Design size 1080 x 1920. After new texts, run tools/fonts/build-fonts.sh.
"""
import json
import os
import pathlib
import re
import subprocess
import sys
import tempfile

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import write, text, image, loader, child  # noqa: E402

HERE = pathlib.Path(__file__).resolve().parent
REPO = HERE.parents[1]
ASSETS = REPO / "assets" / "Vellmora"
OUT = ASSETS / "FGUI" / "Drovanek"
W, H = 1080, 1920
INK = "#4a3728"
SOFT_INK = "#8a6a50"
WHITE = "#ffffff"
CONVERT = os.environ.get("CONVERT") or ("/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert")
ICONS_PKG = "@iconify-json/fluent-emoji-flat@1.2.6"
ICONS = {"icon_language": ("globe-showing-europe-africa", 128)}
OUTLINES = {"green": "#2e7d3e", "yellow": "#8a4b00", "blue": "#2a58a6"}


# ---- child helpers (as in tools/play-art/make-components.py) ---------------------------------










def rule(name, x, y, w):
    """A soft line between the rows of a card."""
    return {"type": "graph", "name": name, "shape": "rect", "x": x, "y": y, "width": w, "height": 4, "fill": "#ead9bf"}


def overlay():
    return {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"}


def panel(x, y, w, h, title_name="title"):
    return [image("panel", "panel", x, y, w, h, [60, 60, 60, 70]),
            image("ribbon", "ribbon", x + 90, y - 70, w - 180, 140, [50, 40, 50, 50]),
            text(title_name, x + 120, y - 66, w - 240, 112, 64, WHITE, outline=4, outline_color="#c0602a")]


def candy(name, colour, w, h, icon=None, size=56):
    """A candy button as the play screens draw them, in a size of this screen's own."""
    kids = [image("bg", f"btn_{colour}_bg", 0, 0, w, h, [50, 44, 50, 56])]
    tx = 20
    if icon:
        kids.append(loader("icon", 30, (h - 84) // 2 - 6, 84, 84, icon))
        tx = 130
    kids.append(text("title", tx, 4, w - tx - 20, h - 26, size, WHITE, outline=6 if colour == "yellow" else 4,
                     outline_color=OUTLINES[colour]))
    write(name, {"type": "button", "width": w, "height": h, "children": kids})


# ---- components --------------------------------------------------------------------------------
def switch():
    """The settings switch: a wide track whose knob slides to the side that is on."""
    write("btn_set_switch", {"type": "button", "mode": "check", "width": 180, "height": 96,
                             "controllers": [{"name": "button", "pages": ["up", "down", "selected"]}],
                             "children": [
                                 image("off", "set_switch_off", 0, 0, 180, 96, gears={"button": {"display": ["up", "down"]}}),
                                 image("on", "set_switch_on", 0, 0, 180, 96, gears={"button": {"display": ["selected"]}})]})


def setting_row(y, icon, label, extra):
    """One row of the settings card: icon, label and the control on the right."""
    return [loader(f"{label}_icon", 150, y + 20, 100, 100, icon),
            text(label, 280, y + 20, 360, 100, 56, INK, align="left")] + extra


def set_page():
    candy("btn_set_contact", "blue", 700, 140, "icon_mail", 54)
    write("btn_set_language", {"type": "button", "width": 330, "height": 110, "children": [
        image("bg", "set_pill", 0, 0, 330, 110, [50, 50, 50, 50]),
        text("title", 24, 6, 236, 96, 46, INK),
        image("more", "set_chevron", 262, 31, 48, 48)]})
    x, y, w = 90, 420, 900
    rows = [y + 60, y + 220, y + 380]
    kids = [image("ribbon", "ribbon", 230, 226, 620, 124, [50, 40, 50, 50]),
            text("title", 260, 228, 560, 100, 60, WHITE, outline=4, outline_color="#c0602a"),
            image("card", "panel", x, y, w, 800, [60, 60, 60, 70])]
    kids += setting_row(rows[0], "icon_music", "music_label",
                        [child("button", "btn_music_switch", "btn_set_switch", 760, rows[0] + 22)])
    kids.append(rule("line1", 140, rows[0] + 150, 800))
    kids += setting_row(rows[1], "icon_sound", "sound_label",
                        [child("button", "btn_sound_switch", "btn_set_switch", 760, rows[1] + 22)])
    kids.append(rule("line2", 140, rows[1] + 150, 800))
    kids += setting_row(rows[2], "icon_language", "language_label",
                        [child("button", "btn_language", "btn_set_language", 610, rows[2] + 15)])
    kids.append(rule("line3", 140, rows[2] + 150, 800))
    kids.append(child("button", "btn_switch_more02", "btn_set_contact", 190, rows[2] + 210))
    # The mascot waves from below the card.
    kids.append(image("mascot", "soon_icon", 420, 1300, 240, 240))
    write("page_set", {"type": "component", "width": W, "height": H, "children": kids})


def language_window():
    write("btn_lang", {"type": "button", "mode": "radio", "width": 700, "height": 130,
                       "controllers": [{"name": "button", "pages": ["up", "down", "selected"]}],
                       "children": [
                           image("bg", "lang_row", 0, 0, 700, 130, [50, 50, 50, 50], gears={"button": {"display": ["up", "down"]}}),
                           image("bg_on", "lang_row_on", 0, 0, 700, 130, [50, 50, 50, 50], gears={"button": {"display": ["selected"]}}),
                           text("title", 110, 8, 480, 114, 58, INK),
                           image("check", "lang_check", 596, 25, 80, 80, gears={"button": {"display": ["selected"]}})]})
    x, y, w, h = 90, 560, 900, 720
    kids = [overlay()] + panel(x, y, w, h) + [
        text("subtitle", x + 80, y + 90, w - 160, 80, 44, SOFT_INK),
        child("button", "btn_cancel", "btn_close", x + w - 100, y - 40)]
    for k in range(3):
        kids.append(child("button", f"btn_right0{k}", "btn_lang", 190, y + 200 + k * 160))
    write("language", {"type": "component", "width": W, "height": H, "opaque": True, "children": kids})


def name_editor():
    candy("btn_name_ok", "green", 380, 140, size=54)
    candy("btn_name_back", "yellow", 380, 140, size=54)
    write("btn_name_clear", {"type": "button", "width": 84, "height": 84, "children": [
        image("bg", "btn_round_bg", 0, 0, 84, 84), loader("icon", 22, 18, 40, 40, "icon_close")]})
    entry = {"status": {"display": [0]}}
    confirm = {"status": {"display": [1]}}
    w, h = 900, 760
    x = 90
    edit = {"type": "component", "name": "edit", "x": 0, "y": (H - h) // 2, "width": W, "height": h,
            "controllers": [{"name": "status", "pages": ["entry", "confirm"], "selected": 0}],
            "children": panel(x, 0, w, h) + [
                child("button", "btn_cancel", "btn_close", x + w - 100, -40),
                # Entry: the rule, the name field and the check button.
                text("rule", x + 70, 100, w - 140, 80, 44, SOFT_INK, gears=entry),
                image("field", "name_field", 150, 210, 780, 150, [60, 60, 60, 60], gears=entry),
                loader("field_icon", 180, 245, 80, 80, "icon_pencil", gears=entry),
                {"type": "input", "name": "nickname_text", "x": 275, "y": 225, "width": 540, "height": 120, "text": "",
                 "fontSize": 60, "textColor": INK, "align": "left", "valign": "middle", "autoSize": "shrink",
                 "singleLine": True, "maxLength": 15, "prompt": "", "gears": entry},
                child("button", "btn_name_canccle", "btn_name_clear", 828, 243, gears=entry),
                child("button", "btn_ok01", "btn_green", 190, 450, gears=entry),
                # Confirmation: the name asked about, that it is once only, and the two answers.
                text("text", x + 60, 100, w - 120, 220, 58, INK, single=False, gears=confirm),
                text("once", x + 60, 330, w - 120, 80, 40, SOFT_INK, gears=confirm),
                child("button", "btn_cancel02", "btn_name_back", 130, 460, gears=confirm),
                child("button", "btn_ok02", "btn_name_ok", 570, 460, gears=confirm)]}
    write("nickname_edit", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay(), edit]})


# ---- pictures ------------------------------------------------------------------------------------
SAVE = ["-strip", "-define", "png:exclude-chunks=date,time"]


def run(*args, **kw):
    return subprocess.run([str(a) for a in args], check=True, **kw)


def draw(name, w, h, *ops):
    """Draws on a transparent canvas of twice the size and halves it."""
    run(CONVERT, "-size", f"{w * 2}x{h * 2}", "xc:none", *ops, "-resize", f"{w}x{h}", *SAVE, f"PNG32:{OUT / (name + '.png')}")


def pictures(tmp):
    # Switches: a deep rim, the track and a knob with a soft shadow; a tick on the green, a ring on the grey.
    draw("set_switch_on", 180, 96,
         "-fill", "#2e8f45", "-draw", "roundrectangle 0,0 359,191 95,95",
         "-fill", "#4cc764", "-draw", "roundrectangle 8,8 351,183 87,87",
         "-fill", "#ffffff40", "-draw", "roundrectangle 26,16 260,60 22,22",
         "-stroke", "#ffffff", "-strokewidth", "12", "-fill", "none", "-draw", "polyline 62,98 86,122 128,74",
         "-stroke", "none", "-fill", "#00000030", "-draw", "circle 268,104 268,28",
         "-fill", "#ffffff", "-draw", "circle 264,96 264,22")
    draw("set_switch_off", 180, 96,
         "-fill", "#8e96a6", "-draw", "roundrectangle 0,0 359,191 95,95",
         "-fill", "#c4cad6", "-draw", "roundrectangle 8,8 351,183 87,87",
         "-stroke", "#ffffff", "-strokewidth", "10", "-fill", "none", "-draw", "circle 268,96 268,70",
         "-stroke", "none", "-fill", "#00000030", "-draw", "circle 100,104 100,28",
         "-fill", "#ffffff", "-draw", "circle 96,96 96,22")
    # The language pill of the settings page and its chevron.
    draw("set_pill", 120, 110,
         "-fill", "#00000022", "-draw", "roundrectangle 0,10 239,219 100,100",
         "-fill", "#e6d3b3", "-draw", "roundrectangle 0,0 239,209 100,100",
         "-fill", "#fffaf0", "-draw", "roundrectangle 8,8 231,201 92,92")
    draw("set_chevron", 48, 48, "-stroke", "#c0602a", "-strokewidth", "14", "-fill", "none",
         "-draw", "polyline 32,14 66,48 32,82")
    # Language rows: cream, and light green with a green rim while chosen; the green check.
    for name, rim, face in (("lang_row", "#e6d3b3", "#fffaf0"), ("lang_row_on", "#4cc764", "#eafbe7")):
        draw(name, 140, 130,
             "-fill", "#00000022", "-draw", "roundrectangle 0,12 279,259 56,56",
             "-fill", rim, "-draw", "roundrectangle 0,0 279,247 56,56",
             "-fill", face, "-draw", "roundrectangle 10,10 269,237 46,46")
    draw("lang_check", 80, 80,
         "-fill", "#2e8f45", "-draw", "circle 80,84 80,6",
         "-fill", "#4cc764", "-draw", "circle 80,78 80,6",
         "-stroke", "#ffffff", "-strokewidth", "18", "-fill", "none", "-draw", "polyline 44,80 70,106 118,56")
    # The name field: a white well with an orange rim and a shade along its top.
    draw("name_field", 160, 150,
         "-fill", "#e07b00", "-draw", "roundrectangle 0,0 319,299 64,64",
         "-fill", "#ffffff", "-draw", "roundrectangle 8,8 311,291 56,56",
         "-fill", "#f3e6d2", "-draw", "roundrectangle 8,8 311,44 56,56",
         "-fill", "#ffffff", "-draw", "rectangle 20,30 299,60")
    icons(tmp)


def icons(tmp):
    folder = pathlib.Path(tmp) / "icons"
    folder.mkdir()
    tgz = run("npm", "pack", "--silent", ICONS_PKG, cwd=folder, capture_output=True, text=True).stdout.split()[-1]
    run("tar", "xzf", folder / tgz, "-C", folder)
    data = json.loads((folder / "package" / "icons.json").read_text(encoding="utf-8"))
    vw, vh = data.get("width", 32), data.get("height", 32)
    for name, (icon, size) in ICONS.items():
        svg = folder / f"{name}.svg"
        svg.write_text(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {vw} {vh}">{data["icons"][icon]["body"]}</svg>', encoding="utf-8")
        raw = folder / f"{name}.raw.png"
        run("rsvg-convert", "-w", size, "-h", size, "-o", raw, svg)
        run(CONVERT, raw, *SAVE, f"PNG32:{OUT / (name + '.png')}")


# ---- texts and static entries --------------------------------------------------------------------
TEXTS = {
    "5460": {"en": "That name can't be used. Please try another one.", "zh-cn": "这个昵称不能使用，请换一个。",
             "zh-ft": "這個暱稱不能使用，請換一個。"},
    "5461": {"en": "Use 6 to 15 letters and numbers.", "zh-cn": "请使用6到15个字母或数字。", "zh-ft": "請使用6到15個字母或數字。"},
    "5462": {"en": "Confirm", "zh-cn": "确认", "zh-ft": "確認"},
    "5463": {"en": "Choose your language", "zh-cn": "选择你的语言", "zh-ft": "選擇你的語言"},
    "5464": {"en": "You can choose your name only once.", "zh-cn": "昵称只能修改一次哦。", "zh-ft": "暱稱只能修改一次喔。"},
}
STATIC = {
    "GameSetPage": [("title", "5190"), ("music_label", "5005"), ("sound_label", "5006"),
                    ("language_label", "5173"), ("btn_switch_more02", "5004")],
    "GameLanguage": [("title", "5173"), ("subtitle", "5463"), ("btn_right00", "5170"), ("btn_right01", "5171"),
                     ("btn_right02", "5172")],
    "GameNameEdit": [("edit/title", "5181"), ("edit/rule", "5461"), ("edit/btn_ok01", "128"),
                     ("edit/once", "5464"), ("edit/btn_ok02", "5462"), ("edit/btn_cancel02", "5132")],
}


def insert_keys(path, lang):
    """Adds the missing keys as lines of their own after the largest key below each: the file keeps its layout."""
    lines = path.read_text(encoding="utf-8").splitlines()
    data = json.loads("\n".join(lines))
    for key, values in sorted(TEXTS.items(), key=lambda kv: int(kv[0])):
        line = f" {json.dumps(key)}: {json.dumps(values[lang], ensure_ascii=False)}"
        at = next((i for i, l in enumerate(lines) if l.startswith(f" {json.dumps(key)}:")), None)
        if at is not None:
            lines[at] = line + ("," if lines[at].rstrip().endswith(",") else "")
            continue
        below = [k for k in data if k.isdigit() and int(k) < int(key)]
        after = max(below, key=int) if below else None
        index = next(i for i, l in enumerate(lines) if l.startswith(f" {json.dumps(after)}:")) if after else 0
        if not lines[index].rstrip().endswith(",") and lines[index].strip() != "{":
            lines[index] = lines[index].rstrip() + ","
        last = index + 1 < len(lines) and lines[index + 1].strip() == "}"
        lines.insert(index + 1, line + ("" if last else ","))
        data[key] = values[lang]
    text_ = "\n".join(lines) + "\n"
    json.loads(text_)
    path.write_text(text_, encoding="utf-8")


def static_config(path):
    """Writes the entries of this screen's three views over their blocks; the other views keep theirs as written."""
    source = path.read_text(encoding="utf-8")
    for view, entries in STATIC.items():
        rows = ",\n".join(f'    {{ "path": {json.dumps(p)}, "lang": {json.dumps(l)} }}' for p, l in entries)
        block = f'  {json.dumps(view)}: [\n{rows}\n  ]'
        name = re.escape(json.dumps(view))
        pattern = re.compile(r'^  ' + name + r': \[[^\n]*\]$|^  ' + name + r': \[$.*?^  \]', re.S | re.M)
        if pattern.search(source):
            source = pattern.sub(lambda _: block, source, count=1)
        else:
            source = source.rstrip()[:-1].rstrip() + ",\n" + block + "\n}\n"
    json.loads(source)
    path.write_text(source, encoding="utf-8")


def main():
    if "--no-art" not in sys.argv:
        with tempfile.TemporaryDirectory() as tmp:
            pictures(tmp)
    switch()
    set_page()
    language_window()
    name_editor()
    for lang in ("en", "zh-cn", "zh-ft"):
        insert_keys(ASSETS / "Localize" / f"{lang}.json", lang)
    static_config(ASSETS / "Config" / "StaticConfig.json")
    print("settings art written to", OUT)


if __name__ == "__main__":
    main()
