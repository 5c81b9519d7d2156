#!/usr/bin/env python3
"""Builds the task screen "task", the ranking window "ranking" with its row "ranking_row", the window
"ranking_cool" of a player without a rank, their pictures (trophies, the blue star, the clock, row cards,
the task bar), their texts (ids 5500 to 5529) and static text entries, in the look of the play and home
screens (panel, ribbon, candy buttons, plum pills).

  python3 tools/tasks-art/make-tasks-art.py            pictures, components, texts
  python3 tools/tasks-art/make-tasks-art.py --no-art   everything but the pictures (fast)

It writes only its own files and adds only its own keys and entries, so running it again changes
nothing. Needs for the pictures: npm, rsvg-convert (librsvg2-bin), ImageMagick. After new texts, run
tools/fonts/build-fonts.sh. Icons come from Fluent Emoji Flat (npm @iconify-json/fluent-emoji-flat
1.2.6, MIT), as on the home page; the package's licence note already covers the icon_* pictures.
"""
import json
import os
import pathlib
import re
import subprocess
import sys
import tempfile

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import W, H, INK, WHITE, write, text, image, loader, child  # noqa: E402

REPO = pathlib.Path(__file__).resolve().parents[2]
ASSETS = REPO / "assets" / "Vellmora"
OUT = ASSETS / "FGUI" / "Drovanek"
PLUM = "#3a2a60"
ORANGE = "#e07b00"
BLUE = "#2d62b8"
CONVERT = os.environ.get("CONVERT") or ("/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert")
SAVE = ["-strip", "-define", "png:exclude-chunks=date,time"]
ICONS_PKG = "@iconify-json/fluent-emoji-flat@1.2.6"


# ---- pictures --------------------------------------------------------------------------------
def run(*args, **kw):
    return subprocess.run([str(a) for a in args], check=True, **kw)


def draw(name, w, h, *ops):
    """Drawn on a transparent canvas of twice the size and halved, so edges stay smooth."""
    run(CONVERT, "-size", f"{w * 2}x{h * 2}", "xc:none", *ops, "-resize", f"{w}x{h}", *SAVE, f"PNG32:{OUT / name}.png")


def card(name, w, h, rim, fill, shine="#ffffff90"):
    """A rounded card with a darker rim, a soft shadow and a light band along its top."""
    W2, H2 = w * 2, h * 2
    draw(name, w, h,
         "-fill", "#00000022", "-draw", f"roundrectangle 0,8 {W2 - 1},{H2 - 1} 44,44",
         "-fill", rim, "-draw", f"roundrectangle 0,0 {W2 - 1},{H2 - 9} 44,44",
         "-fill", fill, "-draw", f"roundrectangle 7,7 {W2 - 8},{H2 - 16} 38,38",
         "-fill", shine, "-draw", f"roundrectangle 22,14 {W2 - 23},40 14,14")


def pictures():
    with tempfile.TemporaryDirectory() as t:
        tmp = pathlib.Path(t)
        tgz = run("npm", "pack", "--silent", ICONS_PKG, cwd=tmp, capture_output=True, text=True).stdout.split()[-1]
        run("tar", "xzf", tmp / tgz, "-C", tmp)
        data = json.loads((tmp / "package" / "icons.json").read_text(encoding="utf-8"))

        def icon(key, size):
            svg = tmp / f"{key}.svg"
            svg.write_text(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {data.get("width", 32)} {data.get("height", 32)}">'
                           f'{data["icons"][key]["body"]}</svg>', encoding="utf-8")
            png = tmp / f"{key}-{size}.png"
            run("rsvg-convert", "-w", size, "-h", size, "-o", png, svg)
            return png

        trophy = icon("trophy", 256)
        # Gold as drawn, silver and bronze recoloured from it, so the three read as one set.
        run(CONVERT, trophy, *SAVE, f"PNG32:{OUT / 'icon_rank_trophy01'}.png")
        run(CONVERT, trophy, "-modulate", "118,0", "-fill", "#dde6f2", "-colorize", "18%", *SAVE, f"PNG32:{OUT / 'icon_rank_trophy02'}.png")
        run(CONVERT, trophy, "-modulate", "84,62,94", *SAVE, f"PNG32:{OUT / 'icon_rank_trophy03'}.png")
        run(CONVERT, icon("alarm-clock", 96), *SAVE, f"PNG32:{OUT / 'icon_task_clock'}.png")
        # The ranking's score is the round's blue stars: the board's star turned blue.
        run(CONVERT, OUT / "star_on.png", "-resize", "96x96", "-modulate", "105,110,190", *SAVE, f"PNG32:{OUT / 'icon_blue_star'}.png")

    # Row cards: another player's (white) and the player's own (warm yellow, orange rim).
    card("rank_row_bg", 200, 140, "#eadfcb", "#ffffff")
    card("rank_row_own", 200, 140, "#ff9f1c", "#fff1b8")
    card("rank_result_bg", 200, 160, "#f2c46b", "#fff8e6")
    # The number disc of ranks 4 and below.
    draw("rank_num_bg", 96, 96,
         "-fill", "#00000020", "-draw", "circle 96,102 96,8",
         "-fill", "#b9a8f0", "-draw", "circle 96,96 96,4",
         "-fill", "#efeaff", "-draw", "circle 96,96 96,14")
    # The task bar: a deep groove and a green fill with a shine, drawn at the size it is shown.
    draw("task_bar_track", 640, 60,
         "-fill", "#ffffff", "-draw", "roundrectangle 0,0 1279,119 60,60",
         "-fill", "#5b3f8c", "-draw", "roundrectangle 6,6 1273,113 54,54",
         "-fill", "#00000030", "-draw", "roundrectangle 14,14 1265,60 40,40")
    draw("task_bar_fill", 640, 60,
         "-fill", "#2e9d4a", "-draw", "roundrectangle 8,8 1271,111 52,52",
         "-fill", "#5fd16f", "-draw", "roundrectangle 12,10 1267,100 48,48",
         "-fill", "#ffffff70", "-draw", "roundrectangle 34,18 1245,44 14,14")
    # The "done" stamp on a complete task.
    draw("task_done_stamp", 200, 90,
         "-fill", "#00000025", "-draw", "roundrectangle 0,10 399,179 44,44",
         "-fill", "#ffffff", "-draw", "roundrectangle 0,0 399,169 44,44",
         "-fill", "#3fb950", "-draw", "roundrectangle 8,8 391,161 38,38",
         "-fill", "#ffffff40", "-draw", "roundrectangle 24,16 375,50 14,14")


# ---- components --------------------------------------------------------------------------------
def overlay():
    return {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": "#1a1030b0"}


def panel(x, y, w, h, title="title"):
    return [image("panel", "panel", x, y, w, h, [60, 60, 60, 70]),
            image("ribbon", "ribbon", x + 90, y - 70, w - 180, 140, [50, 40, 50, 50]),
            text(title, x + 120, y - 66, w - 240, 112, 64, WHITE, outline=4, outline_color="#c0602a")]


def pill(name, x, y, w, h=96, **kw):
    return image(name, "home_pill", x, y, w, h, [36, 36, 36, 36], **kw)


def task_window():
    progress, done = {"pro": {"display": [0]}}, {"pro": {"display": [1]}}
    daily, limited = {"coin": {"display": [0]}}, {"coin": {"display": [1]}}
    x, y, w, h = 90, 470, 900, 1100
    kids = [overlay()] + panel(x, y, w, h, "head") + [
        child("button", "btn_cancel", "btn_close", x + w - 100, y - 40),
        image("glow", "glow", 340, 520, 400, 400, alpha=0.75),
        loader("pic", 400, 560, 280, 280, "pic_task_target"),
        image("done_stamp", "task_done_stamp", 600, 560, 330, 96, [40, 40, 40, 40], gears=done),
        text("title", 140, 850, 800, 84, 58, ORANGE, outline=3, outline_color=WHITE),
        text("text", 150, 936, 780, 116, 44, INK, single=False),
        loader("small_icon", 140, 1068, 96, 96, "pic_task_target"),
        {"type": "progress", "name": "progress", "x": 250, "y": 1086, "width": 660, "height": 60, "max": 10, "value": 0,
         "children": [image("track", "task_bar_track", 0, 0, 660, 60), image("bar", "task_bar_fill", 0, 0, 660, 60)]},
        text("load_num", 250, 1086, 660, 60, 38, WHITE, outline=3, outline_color=PLUM),
        image("reward_bg", "rank_result_bg", 190, 1190, 700, 120, [40, 40, 40, 40]),
        text("reward_label", 210, 1190, 270, 120, 42, INK, align="right"),
        image("coin1", "iconCoin", 500, 1206, 88, 88, gears=daily),
        image("coin_pile1", "iconCoin", 488, 1222, 72, 72, gears=limited),
        image("coin_pile2", "iconCoin", 528, 1222, 72, 72, gears=limited),
        image("coin_pile3", "iconCoin", 508, 1196, 72, 72, gears=limited),
        text("coin_num", 610, 1190, 260, 120, 66, ORANGE, align="left", outline=4, outline_color=WHITE),
        pill("time_bg", 270, 1360, 540, 100, gears=progress),
        image("clock", "icon_task_clock", 286, 1366, 88, 88, gears=progress),
        text("time_label", 380, 1360, 190, 100, 34, "#ffe9b8", align="left", gears=progress),
        # Over the pill while the task runs; on the green stamp once it is complete.
        text("time_num", 566, 1360, 230, 100, 44, WHITE,
             gears={"pro": {"xy": {"1": [612, 562]}, "size": {"1": [306, 90]}}}),
        child("button", "btn_ok", "btn_green", 190, 1340, gears=done),
    ]
    write("task", {"type": "component", "width": W, "height": H, "opaque": True,
                   "controllers": [{"name": "pro", "pages": ["running", "complete"], "selected": 0},
                                   {"name": "coin", "pages": ["daily", "limited"], "selected": 0}],
                   "children": kids})


ROW_W, ROW_H, ROW_GAP = 900, 140, 8


def ranking_row():
    top, number = {"rank": {"display": [0]}}, {"rank": {"display": [1]}}
    other, own = {"bg": {"display": [0]}}, {"bg": {"display": [1]}}
    kids = [
        image("bg_other", "rank_row_bg", 0, 0, ROW_W, ROW_H, [40, 40, 40, 40], gears=other),
        image("bg_own", "rank_row_own", 0, 0, ROW_W, ROW_H, [40, 40, 40, 40], gears=own),
        loader("icon", 22, 12, 116, 116, "icon_rank_trophy01", gears=top),
        image("num_bg", "rank_num_bg", 36, 26, 88, 88, gears=number),
        text("rank_num", 26, 26, 108, 88, 44, PLUM, gears=number),
        text("title", 158, 20, 340, 100, 42, INK, align="left", gears=other),
        text("title_own", 158, 20, 340, 100, 42, "#8a3a00", align="left", gears=own),
        image("star_icon", "icon_blue_star", 506, 40, 60, 60),
        text("star_num", 570, 20, 120, 100, 44, BLUE, align="left"),
        image("prize_coin", "iconCoin", 700, 42, 56, 56, gears={"props": {"display": [0]}}),
        image("prize_undo", "icon_props_revoke", 700, 42, 56, 56, gears={"props": {"display": [1]}}),
        text("coin_num", 760, 20, 124, 100, 38, ORANGE, align="left", outline=3, outline_color=WHITE,
             gears={"props": {"display": [0, 1]}}),
    ]
    write("ranking_row", {"type": "component", "width": ROW_W, "height": ROW_H,
                          "controllers": [{"name": "rank", "pages": ["top", "number"], "selected": 1},
                                          {"name": "props", "pages": ["coin", "undo", "none"], "selected": 2},
                                          {"name": "bg", "pages": ["other", "own"], "selected": 0}],
                          "children": kids})


def ranking_window():
    running, over = {"c1": {"display": [0]}}, {"c1": {"display": [1]}}
    list_y = 540
    rows_running, rows_over = 6, 4
    height = lambda n: n * ROW_H + (n - 1) * ROW_GAP
    won_y = list_y + height(rows_running) + 22
    result_y = list_y + height(rows_over) + 24
    reward, none_, unranked = {"c1": {"display": [0]}}, {"c1": {"display": [1]}}, {"c1": {"display": [2]}}
    ranked = {"c1": {"display": [0, 1]}}
    result = {"type": "component", "name": "result", "x": 90, "y": result_y, "width": ROW_W, "height": 320,
              "gears": over,
              "controllers": [{"name": "c1", "pages": ["reward", "no_reward", "no_rank"], "selected": 0}],
              "children": [
                  image("bg", "rank_result_bg", 0, 0, ROW_W, 320, [40, 40, 40, 40]),
                  text("rank_title", 20, 24, 260, 60, 36, INK, gears=ranked),
                  image("badge", "home_badge_gold", 75, 92, 150, 150, gears=ranked),
                  text("star_num", 75, 108, 150, 116, 76, WHITE, outline=5, outline_color="#b07800", gears=ranked),
                  text("reward_title", 300, 24, 580, 60, 36, INK, gears=reward),
                  image("glow", "glow", 380, 70, 240, 240, alpha=0.7, gears=reward),
                  loader("icon_props", 430, 110, 140, 140, "icon_sin_coin", gears=reward),
                  text("props_num", 590, 120, 290, 120, 70, ORANGE, align="left", outline=4, outline_color=WHITE, gears=reward),
                  text("no_reward", 300, 60, 570, 200, 40, INK, single=False, gears=none_),
                  image("trophy", "icon_rank_trophy02", 60, 70, 180, 180, alpha=0.5, gears=unranked),
                  text("no_rank", 260, 50, 610, 220, 42, INK, single=False, gears=unranked),
              ]}
    # The content hides as a whole while the server is asked; the faces of the round are its own.
    content = {"type": "component", "name": "content", "x": 0, "y": 0, "width": W, "height": H,
               "controllers": [{"name": "c1", "pages": ["running", "over"], "selected": 0}],
               "children": panel(50, 250, 980, 1530) + [
        child("button", "btn_cancel", "btn_close", 930, 210),
        pill("timer_bg", 100, 340, 520, 110, gears=running),
        image("clock", "icon_task_clock", 116, 350, 90, 90, gears=running),
        text("time_label", 212, 340, 170, 110, 34, "#ffe9b8", align="left", gears=running),
        text("time_num", 380, 340, 230, 110, 48, WHITE, align="left", gears=running),
        text("num_label", 640, 340, 200, 110, 38, INK, align="right", gears=running),
        image("num_bg", "home_badge_gold", 850, 326, 138, 138, gears=running),
        text("num", 850, 340, 138, 110, 54, WHITE, outline=4, outline_color="#b07800"),
        text("over_label", 100, 340, 880, 110, 60, ORANGE, outline=4, outline_color=WHITE, gears=over),
        text("h_rank", 90, 470, 160, 60, 30, "#9a8470"),
        text("h_name", 248, 470, 280, 60, 30, "#9a8470", align="left"),
        text("h_star", 560, 470, 180, 60, 30, "#9a8470", align="left"),
        text("h_prize", 760, 470, 220, 60, 30, "#9a8470", align="left"),
        {"type": "list", "name": "list", "x": 90, "y": list_y, "width": ROW_W, "height": height(rows_running), "layout": "column",
         "item": "ranking_row", "virtual": True, "scrollable": True, "lineGap": ROW_GAP, "clip": True,
         "gears": {"c1": {"size": {"1": [ROW_W, height(rows_over)]}}}},
        child("component", "won", "ranking_row", 90, won_y),
        text("rank_hint", 110, won_y + ROW_H + 20, 860, 100, 36, "#7a6450", single=False, gears=running),
        result,
        child("button", "btn_ok", "btn_green", 190, result_y + 350, gears=over),
    ]}
    write("ranking", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay(), content]})


def ranking_cool():
    x, y, w, h = 90, 380, 900, 1240
    prizes = []
    for i in range(4):
        px, py = 120 + i * 215, y + 690
        band = [image(f"prize{i + 1}_bg", "rank_row_bg", px, py, 195, 250, [40, 40, 40, 40])]
        if i < 3:
            band.append(image(f"prize{i + 1}_icon", f"icon_rank_trophy0{i + 1}", px + 50, py + 12, 96, 96))
        else:
            band += [image("prize4_icon", "rank_num_bg", px + 54, py + 16, 88, 88),
                     text("prize4_range", px + 40, py + 16, 116, 88, 34, PLUM, text_="4-10")]
        band += [text(f"prize{i + 1}_label", px + 8, py + 110, 179, 50, 32, INK),
                 image(f"prize{i + 1}_kind", "iconCoin" if i < 3 else "icon_props_revoke", px + 22, py + 170, 56, 56),
                 text(f"prize{i + 1}_num", px + 80, py + 164, 110, 68, 36, ORANGE, align="left", outline=3, outline_color=WHITE)]
        prizes += band
    content = {"type": "component", "name": "content", "x": 0, "y": 0, "width": W, "height": H, "children": panel(x, y, w, h) + [
        child("button", "btn_cancel", "btn_close", x + w - 100, y - 40),
        image("glow", "glow", 370, y + 40, 340, 340, alpha=0.8),
        image("pic", "icon_rank_trophy01", 420, y + 80, 240, 240),
        text("word", 140, y + 350, 800, 90, 54, ORANGE, outline=3, outline_color=WHITE),
        text("word2", 150, y + 445, 780, 150, 40, INK, single=False),
        text("prize_title", 150, y + 610, 780, 70, 40, PLUM),
    ] + prizes + [child("button", "btn_ok", "btn_green", 190, y + 1000)]}
    write("ranking_cool", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay(), content]})


# ---- texts and static entries -----------------------------------------------------------------
TEXTS = {
    "5500": ("Daily Task", "每日任务", "每日任務"),
    "5501": ("Limited-Time Task", "限时任务", "限時任務"),
    "5502": ("Reward", "奖励", "獎勵"),
    "5503": ("Claim", "领取", "領取"),
    "5504": ("Time left", "剩余时间", "剩餘時間"),
    "5505": ("Ends in", "距结束", "距結束"),
    "5506": ("My rank", "我的排名", "我的排名"),
    "5507": ("Final results", "最终排名", "最終排名"),
    "5508": ("You placed", "你的名次", "你的名次"),
    "5509": ("Your reward", "你的奖励", "你的獎勵"),
    "5510": ("No prize this round. Reach the top 10 next time!", "本轮没有奖励，下一轮冲进前10名吧！", "本輪沒有獎勵，下一輪衝進前10名吧！"),
    "5511": ("You had no rank in this round. Win levels in the next one to join!", "本轮你没有排名。下一轮通关即可上榜！",
             "本輪你沒有排名。下一輪通關即可上榜！"),
    "5512": ("You are not on the board yet", "你还没有上榜", "你還沒有上榜"),
    "5513": ("Win levels while the ranking runs to earn blue stars and climb the board!", "排行榜进行期间通关，赢取蓝星，冲上榜单！",
             "排行榜進行期間通關，贏取藍星，衝上榜單！"),
    "5514": ("Top 10 prizes", "前10名奖励", "前10名獎勵"),
    "5515": ("1st", "第1名", "第1名"),
    "5516": ("2nd", "第2名", "第2名"),
    "5517": ("3rd", "第3名", "第3名"),
    "5518": ("4th-10th", "第4-10名", "第4-10名"),
    "5519": ("Rank", "排名", "排名"),
    "5520": ("Player", "玩家", "玩家"),
    "5521": ("Blue stars", "蓝星", "藍星"),
    "5522": ("Prize", "奖励", "獎勵"),
    "5523": ("The top 10 win prizes when the round ends. Keep clearing levels!", "本轮结束时前10名获得奖励，继续通关吧！",
             "本輪結束時前10名獲得獎勵，繼續通關吧！"),
    "5524": ("Player %s", "玩家%s", "玩家%s"),
}
LANGS = ("en", "zh-cn", "zh-ft")
STATIC = {
    "GameTask": [("reward_label", "5502"), ("time_label", "5504"), ("btn_ok", "5503")],
    "GameRanking": [("content/title", "5161"), ("content/time_label", "5505"), ("content/num_label", "5506"),
                    ("content/over_label", "5507"), ("content/h_rank", "5519"), ("content/h_name", "5520"),
                    ("content/h_star", "5521"), ("content/h_prize", "5522"), ("content/rank_hint", "5523"),
                    ("content/result/rank_title", "5508"), ("content/result/reward_title", "5509"),
                    ("content/result/no_reward", "5510"), ("content/result/no_rank", "5511")],
    "GameRankingCool": [("content/title", "5161"), ("content/word", "5512"), ("content/word2", "5513"),
                        ("content/prize_title", "5514"), ("content/prize1_label", "5515"), ("content/prize2_label", "5516"),
                        ("content/prize3_label", "5517"), ("content/prize4_label", "5518"), ("content/btn_ok", "128")],
}


def insert_texts():
    """Adds each key as a line of its own after the largest numeric key below it; other lines stay as written."""
    for i, lang in enumerate(LANGS):
        path = ASSETS / "Localize" / f"{lang}.json"
        lines = path.read_text(encoding="utf-8").splitlines()
        for key in sorted(TEXTS, key=int):
            value = TEXTS[key][i]
            entry = f" {json.dumps(key)}: {json.dumps(value, ensure_ascii=False)}"
            found = [n for n, l in enumerate(lines) if l.lstrip().startswith(json.dumps(key) + ":")]
            if found:
                n = found[0]
                lines[n] = entry + ("," if lines[n].rstrip().endswith(",") else "")
                continue
            keys = [(n, int(m.group(1))) for n, l in enumerate(lines) if (m := re.match(r'\s*"(\d+)":', l))]
            below = [(n, k) for n, k in keys if k < int(key)]
            at = max(below, key=lambda nk: nk[1])[0] if below else 0
            if not lines[at].rstrip().endswith(","):
                lines[at] = lines[at].rstrip() + ","
                entry_line = entry
            else:
                entry_line = entry + ","
            lines.insert(at + 1, entry_line)
        out = "\n".join(lines) + "\n"
        json.loads(out)
        path.write_text(out, encoding="utf-8")


def static_entries():
    """Writes the blocks of these views in the static table in place (or at its end), one entry a line."""
    path = ASSETS / "Config" / "StaticConfig.json"
    source = path.read_text(encoding="utf-8")
    for view, entries in STATIC.items():
        inner = ",\n".join(f'    {{ "path": {json.dumps(p)}, "lang": {json.dumps(lang)} }}' for p, lang in entries)
        block = f'  {json.dumps(view)}: [\n{inner}\n  ]'
        start = source.find(f'\n  {json.dumps(view)}: [')
        if start >= 0:
            end = source.find("]", start)
            source = source[:start + 1] + block + source[end + 1:]
        else:
            last = source.rstrip().rfind("}")
            source = source[:last].rstrip() + ",\n" + block + "\n}\n"
    json.loads(source)
    path.write_text(source, encoding="utf-8")


def main():
    if "--no-art" not in sys.argv:
        pictures()
    task_window()
    ranking_row()
    ranking_window()
    ranking_cool()
    insert_texts()
    static_entries()
    print("task and ranking screens written to", OUT)


if __name__ == "__main__":
    main()
