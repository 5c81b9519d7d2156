"""Writes the chest clip (assets/Vellmora/Prefab/open_chest.json), its burst
(assets/Vellmora/FXPrefab/ChestOpenBurst.json) and the components "result", "explanation",
"coin_hint" and "chest_card" of the UI package assets/Vellmora/FGUI/Drovanek.

Called by make-chest-art.sh after the pictures; it can also be run alone after changing a layout or
a timing: `python3 tools/chest-art/make-chest-files.py`. The helpers are those of
tools/play-art/make-components.py, so the chest screens share the look of the play screens.
"""
import pathlib
import sys
sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
from uiparts import dump, write, text, image, loader, holder, child  # noqa: E402

ROOT = pathlib.Path(__file__).resolve().parents[2] / "assets" / "Vellmora"
UI = ROOT / "FGUI" / "Drovanek"
W, H = 1080, 1920
INK = "#4a3728"
WHITE = "#ffffff"
PARTS = "Vellmora/Prefab/open_chest/"
















def overlay(fill="#1a1030b0"):
    return {"type": "graph", "name": "dim", "shape": "rect", "x": 0, "y": 0, "width": W, "height": H, "fill": fill}


def panel(x, y, w, h, title_name=None, title_size=64):
    kids = [image("panel", "panel", x, y, w, h, [60, 60, 60, 70]),
            image("ribbon", "ribbon", x + 90, y - 70, w - 180, 140, [50, 40, 50, 50])]
    if title_name:
        kids.append(text(title_name, x + 120, y - 66, w - 240, 112, title_size, WHITE, outline=4, outline_color="#c0602a"))
    return kids


# ---- the chest clip -------------------------------------------------------------------------
# 560 x 560, the chest standing on y 470 in the middle. The lid hangs from its top edge: opening squeezes
# it upwards (the lid turning back, seen from the front) and shows the coins and the light inside.
CW = CH = 560
REST = {
    "shadow": dict(x=280, y=468, scaleX=1, scaleY=1, rotation=0, alpha=1),
    "glow": dict(x=280, y=250, scaleX=0.6, scaleY=0.6, rotation=0, alpha=0),
    "base": dict(x=280, y=470, scaleX=1, scaleY=1, rotation=0, alpha=1),
    "lid": dict(x=280, y=175, scaleX=1, scaleY=1, rotation=0, alpha=1),
    "lock": dict(x=280, y=322, scaleX=1, scaleY=1, rotation=0, alpha=1),
    "shine": dict(x=280, y=240, scaleX=0.3, scaleY=0.3, rotation=0, alpha=0),
}
OPEN = {**REST,
        "glow": dict(REST["glow"], scaleX=1, scaleY=1, alpha=1),
        "lid": dict(REST["lid"], y=148, scaleY=0.45, rotation=-3),
        "lock": dict(REST["lock"], y=380, scaleX=1.5, scaleY=1.5, alpha=0)}
TEXTURED = ("glow", "base", "lid", "lock", "shine")


def pose(state, **parts):
    """The state with some parts changed: pose(REST, lid={"y": 160})."""
    return {p: dict(v, **parts.get(p, {})) for p, v in state.items()}


def squash(state, k):
    """The chest pressed down by k of its height: the base squats, lid and lock ride down with its top."""
    drop = 210 * k
    return pose(state, base={"scaleY": 1 - k, "scaleX": 1 + k / 2},
                lid={"y": state["lid"]["y"] + drop}, lock={"y": state["lock"]["y"] + drop})


def lifted(state, dy):
    """Every part but the shadow moved by dy."""
    return pose(state, **{p: {"y": state[p]["y"] + dy} for p in state if p != "shadow"})


def tilted(state, deg, lid_dy=0):
    return pose(state, base={"rotation": deg}, lid={"rotation": state["lid"]["rotation"] + deg, "y": state["lid"]["y"] + lid_dy},
                lock={"rotation": deg})


def animation(frames, events=(), star=False):
    """frames: (time, state, ease) in order; every part is keyed at every frame."""
    tracks = {p: [] for p in REST}
    for t, state, ease in frames:
        for p, v in state.items():
            key = {"t": round(t, 3), **{k: round(val, 3) for k, val in v.items()}}
            if ease != "Linear":
                key["ease"] = ease
            tracks[p].append(key)
    if star:
        # The star chest wears its own pictures from the first key on.
        for p in TEXTURED:
            if p != "shine":
                tracks[p][0]["texture"] = PARTS + "star_" + p
    duration = frames[-1][0]
    return {"duration": duration, "tracks": tracks, "events": [{"t": t, "name": n} for t, n in events]}


def animations(star):
    fall_top = lifted(REST, -720)
    fall_top = pose(fall_top, shadow={"scaleX": 0.3, "scaleY": 0.3, "alpha": 0.2})
    sparkle = {"x": 380, "y": 200}
    a = {
        "fall": ([(0, fall_top, "Linear"), (0.42, REST, "QuadIn"), (0.52, squash(REST, 0.14), "QuadOut"),
                  (0.75, REST, "BackOut")], []),
        "idle_mobile": ([(0, REST, "Linear"), (0.5, lifted(pose(REST, base={"scaleY": 1.03}), -4), "SineInOut"),
                         (1.0, REST, "SineInOut")], []),
        "idle_mobile2": ([(0, REST, "Linear"),
                          (0.15, pose(REST, lid={"rotation": 3, "y": 167}, lock={"y": 316}, shine=sparkle), "QuadOut"),
                          (0.3, pose(REST, lid={"rotation": -3, "y": 165}, lock={"y": 315},
                                     shine=dict(sparkle, alpha=0.9, scaleX=0.55, scaleY=0.55)), "QuadInOut"),
                          (0.45, pose(REST, lid={"rotation": 2, "y": 169}, lock={"y": 318}, shine=sparkle), "QuadInOut"),
                          (0.6, REST, "QuadOut"), (1.0, REST, "Linear")], []),
        "open": ([(0, REST, "Linear"), (0.08, tilted(REST, -4), "QuadOut"), (0.16, tilted(REST, 4), "QuadInOut"),
                  (0.24, tilted(REST, -4), "QuadInOut"), (0.32, tilted(REST, 4), "QuadInOut"),
                  (0.4, squash(REST, 0.08), "QuadOut"),
                  (0.52, pose(OPEN, glow={"scaleX": 1.15, "scaleY": 1.15}, shine={"alpha": 1, "scaleX": 1.3, "scaleY": 1.3}), "BackOut"),
                  (0.8, pose(OPEN, shine={"alpha": 0, "scaleX": 0.6, "scaleY": 0.6}), "QuadOut"), (1.0, OPEN, "Linear")],
                 [(0.45, "ShowParticle"), (0.5, "StarChest_open")]),
        "open2": ([(0, OPEN, "Linear"), (0.15, squash(OPEN, 0.08), "QuadOut"),
                   (0.35, pose(OPEN, lid={"y": 130}, glow={"scaleX": 1.15, "scaleY": 1.15}), "BackOut"),
                   (0.7, OPEN, "QuadInOut")], [(0.3, "StarChest_open2")]),
        "open_last": ([(0, OPEN, "Linear"), (0.15, squash(OPEN, 0.12), "QuadOut"),
                       (0.35, pose(OPEN, lid={"y": 120, "rotation": -8}, glow={"scaleX": 1.3, "scaleY": 1.3},
                                   shine={"alpha": 1, "scaleX": 1.6, "scaleY": 1.6}), "BackOut"),
                       (0.65, pose(OPEN, shine={"alpha": 0, "scaleX": 0.8, "scaleY": 0.8}), "QuadOut"),
                       (0.9, OPEN, "QuadInOut")], [(0.3, "StarChest_open_last"), (0.32, "ShowParticle")]),
        "open_idle": ([(0, OPEN, "Linear"),
                       (0.35, pose(OPEN, shine=dict(sparkle, x=360, y=170, alpha=0.9, scaleX=0.5, scaleY=0.5)), "SineInOut"),
                       (0.7, pose(OPEN, lid={"y": 142}, glow={"alpha": 0.75, "scaleX": 1.06, "scaleY": 1.06},
                                  shine=dict(sparkle, x=360, y=170)), "SineInOut"),
                       (1.4, OPEN, "SineInOut")], []),
    }
    prefix = "StarChest_" if star else ""
    return {prefix + name: animation(frames, events, star) for name, (frames, events) in a.items()}


def part(name, w, h, px=0.5, py=0.5, texture=True, **kw):
    p = {"name": name, "width": w, "height": h, "pivotX": px, "pivotY": py, **REST[name]}
    if texture:
        p["texture"] = PARTS + name
    p.update(kw)
    return p


clip = {"width": CW, "height": CH,
        "parts": [part("shadow", 330, 40, texture=False, color="#00000030"), part("glow", 520, 520),
                  part("base", 360, 210, py=1), part("lid", 380, 140, py=0), part("lock", 70, 90),
                  part("shine", 140, 140)],
        "animations": {**animations(False), **animations(True)}}
dump(ROOT / "Prefab" / "open_chest.json", clip)

# ---- the burst when the lid flies open: gold stars and sparks thrown up and out ----------------
dump(ROOT / "FXPrefab" / "ChestOpenBurst.json", {
    "shape": "star", "texture": None, "burst": 60, "rate": 0, "duration": 0.15, "maxParticles": 160,
    "lifetime": [0.7, 1.3], "speed": [420, 1100], "angle": [200, 340], "gravity": [0, 1400], "drag": 0.6,
    "size": [20, 44], "endSize": 0.25, "colors": ["#ffd54a", "#fff6c8", "#ffb300"], "endAlpha": 0,
    "spin": [-360, 360], "spawnArea": [160, 40], "additive": True})

# ---- reward card ------------------------------------------------------------------------------
# The back ("qustion") covers the face until the card turns: "ani" folds the card to an edge, drops the
# back and unfolds it with a little bounce. The card turns about its middle (its pivot in "cardAni").
write("chest_card", {"type": "component", "width": 220, "height": 280, "children": [
    image("bg", "chest_card_bg", 0, 0, 220, 280),
    loader("icon", 40, 30, 140, 140),
    text("num", 10, 190, 200, 70, 60, "#e07b00", outline=4, outline_color=WHITE),
    image("qustion", "chest_card_back", 0, 0, 220, 280, visible=False)],
    "transitions": [{"name": "ani", "items": [
        {"time": 0, "action": "scale", "duration": 0.12, "from": [1, 1], "to": [0, 1], "ease": "QuadIn"},
        {"time": 0.12, "target": "qustion", "action": "visible", "value": "false"},
        {"time": 0.12, "action": "scale", "duration": 0.18, "from": [0, 1], "to": [1.1, 1.1], "ease": "QuadOut"},
        {"time": 0.3, "action": "scale", "duration": 0.14, "from": [1.1, 1.1], "to": [1, 1], "ease": "QuadOut"},
        # A run that ends with a tween still going stops it short: the card settles after the last one.
        {"time": 0.5, "action": "scale", "duration": 0, "to": [1, 1]}]}]})

# ---- chest screen -----------------------------------------------------------------------------
# The chest stands in the upper middle; its cards fly from its mouth to a row below it: three places for
# a big chest ("aniCard1".."aniCard3"), two for a small one (card 1 by "aniCard4", card 3 by "aniCard5").
CARD_W, CARD_H, ROW_Y = 220, 280, 1140
MOUTH = [540 - CARD_W // 2, 760 - CARD_H // 2]
BIG = {1: 135, 2: 430, 3: 725}
SMALL = {1: 280, 3: 580}


def fly(name, card, x):
    # The flight's tweens end before the landing, where the card is put in its place and the hook turns it.
    return {"name": name, "items": [
        {"time": 0, "target": card, "action": "xy", "duration": 0.4, "from": MOUTH, "to": [x, ROW_Y], "ease": "QuadOut"},
        {"time": 0, "target": card, "action": "scale", "duration": 0.4, "from": [0.2, 0.2], "to": [1, 1], "ease": "BackOut"},
        {"time": 0.45, "target": card, "action": "xy", "duration": 0, "to": [x, ROW_Y]},
        {"time": 0.45, "action": "hook", "value": "ChestCardPlaceParticle"}]}


cards = {"type": "component", "name": "cardAni", "x": 0, "y": 0, "width": W, "height": H,
         "children": [child("component", f"card{i}", "chest_card", BIG[i], ROW_Y, pivot=[0.5, 0.5], scale=0) for i in (1, 2, 3)],
         "transitions": [fly("aniCard1", "card1", BIG[1]), fly("aniCard2", "card2", BIG[2]), fly("aniCard3", "card3", BIG[3]),
                         fly("aniCard4", "card1", SMALL[1]), fly("aniCard5", "card3", SMALL[3])]}
write("result", {"type": "component", "width": W, "height": H, "opaque": True, "children": [
    overlay("#1a1030d0"),
    image("rays", "glow", 90, 340, 900, 900, alpha=0.55),
    holder("chest", 540 - CW // 2, 520, CW, CH),
    holder("ChestOpenBurst", 540, 770),
    cards,
    child("button", "btn_ok", "btn_green", 190, 1580)]})

# ---- chest explanation ------------------------------------------------------------------------
write("explanation", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
                      + panel(90, 560, 900, 820, "title") + [
    child("button", "btn_cancel", "btn_close", 900, 530),
    image("glow", "glow", 340, 640, 400, 400, alpha=0.8),
    loader("load", 360, 660, 360, 360),
    text("text", 150, 1090, 780, 220, 48, INK, single=False)]})

# ---- coin prompt ------------------------------------------------------------------------------
write("coin_hint", {"type": "component", "width": W, "height": H, "opaque": True, "children": [overlay()]
                    + panel(90, 600, 900, 800) + [
    image("glow", "glow", 400, 560, 280, 280),
    image("coin", "iconCoin", 460, 620, 160, 160),
    text("word", 150, 820, 780, 200, 50, INK, single=False),
    child("button", "btn_ok", "btn_green", 190, 1050),
    child("button", "btn_cancel", "btn_red", 190, 1220)]})

print("chest clip, burst and components written under", ROOT)
