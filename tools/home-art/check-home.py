#!/usr/bin/env python3
"""Checks the main view, its pages, the home page's buttons and the guide of the "Drovanek" package:
every file parses, every name the code looks up is where it looks, every picture and component a
file refers to exists, and the effect and text files are in place. Prints what is missing; exits 1
when anything is.

  python3 tools/home-art/check-home.py
"""
import json
import pathlib
import sys

REPO = pathlib.Path(__file__).resolve().parents[2]
ASSETS = REPO / "assets" / "Vellmora"
PKG = ASSETS / "FGUI" / "Drovanek"

# component -> names it must hold: "a/b" is a path of direct children; "ctrl:x", "trans:x" for its own.
REQUIRED = {
    "game_main": ["node", "ctrl:page", "page", "icon", "top", "top/name_text", "top/btn_name_edit", "top/top_coin",
                  "top/top_coin/coin", "top/top_coin/coin_num", "top/top_coin/CoinsParticle", "top/top_coin/btn_coin_plus",
                  "top/trans:t0", "btn_shop", "btn_shop/ctrl:hint", "btn_stage", "btn_home", "btn_bg", "btn_set"],
    "anima_coin_use": [],
    "page_stage": ["title", "list"],
    "stage_item": ["level_num", "ctrl:c1", "ctrl:c2", "star01", "star02", "star03", "box", "icon"],
    "page_home": ["home_stage_box", "btn_game_ranking", "btn_game_roulette", "home_star_box", "btn_game_crown",
                  "btn_game_task", "btn_game_treatask", "btn_game_play", "btn_game_play/title", "crown", "logo",
                  "logo/trans:logo", "logo/trans:leaf", "n1", "n2", "star1", "star2", "star3",
                  "TrailParticle1", "TrailParticle2", "TrailParticle3", "LevelUnlockParticle", "ChestOpenParticles02",
                  "trans:aniPlayBtn", "trans:aniStar1", "trans:aniStar2", "trans:aniStar3", "trans:aniChestShake",
                  "trans:aniStarChestOpenHit", "trans:aniLevleChestOpenHit", "trans:start", "trans:crown", "trans:crown02"],
    "home_stage_box": ["ctrl:c1", "title_level_text", "level_text01", "level_text02", "trans:light", "trans:open"],
    "home_star_box": ["ctrl:c1", "title_star_text", "star_progress", "star_progress/bar", "star_num", "trans:light", "trans:open"],
    "btn_game_ranking": ["title", "num", "StarIconParticle", "RankChangeParticle", "trans:t0"],
    "btn_game_roulette": ["title"],
    "btn_game_crown": ["title", "trans:t0"],
    "btn_game_task": ["title", "num", "icon", "icon_sm", "ctrl:progress", "bar_progress", "bar_progress/bar",
                      "CollectParticle", "ProgressCompleteParticle", "trans:t1"],
    "btn_game_treatask": ["title", "ctrl:progress", "bar_progress", "bar_progress/bar", "trans:t0"],
    "GameGuide": ["title", "popup", "mask"],
    "page_shop": ["title", "list"], "page_bg": ["title", "list"], "page_set": ["title", "btn_music_switch", "btn_sound_switch"],
}
PICTURES = ["treasure_chest", "treasure_chest_star", "treasure_chest_open", "anime_arrow", "game_bg", "iconCoin"]
EFFECTS = ["FXPrefab/CoinParticle", "FXPrefab/LevelUnlockP", "FXPrefab/MapChestOpenParticles", "FXPrefab/Trail",
           "Particles/HomeParticle"]
# Side buttons: the code stands each at y = 250 + its slot; none may reach the next slot of its column.
SLOTS = {"home_stage_box": 5, "btn_game_ranking": 200, "btn_game_roulette": 380,
         "home_star_box": 5, "btn_game_crown": 200, "btn_game_task": 380, "btn_game_treatask": 582}

problems = []
cache = {}


def load(name):
    if name not in cache:
        path = PKG / f"{name}.json"
        try:
            cache[name] = json.loads(path.read_text(encoding="utf-8"))
        except FileNotFoundError:
            cache[name] = None
        except json.JSONDecodeError as e:
            problems.append(f"{name}.json: not valid JSON ({e})")
            cache[name] = None
    return cache[name]


def resolve(node):
    """A child made from a file of its own is that file's component (with the child's own fields over it)."""
    src = node.get("src")
    if node.get("type") in ("component", "button", "progress", "list") and src:
        made = load(src.split("/")[-1])
        if made is None:
            return node
        return {**made, **{k: v for k, v in node.items() if k not in ("children", "controllers", "transitions")}}
    return node


def find(comp, path):
    node = comp
    parts = path.split("/")
    for i, part in enumerate(parts):
        node = resolve(node)
        last = i == len(parts) - 1
        if part.startswith("ctrl:"):
            return any(c["name"] == part[5:] for c in node.get("controllers", []))
        if part.startswith("trans:"):
            return any(t["name"] == part[6:] for t in node.get("transitions", []))
        kids = [c for c in node.get("children", []) if c.get("name") == part]
        if not kids:
            return False
        if len(kids) > 1:
            problems.append(f"{path}: {len(kids)} children named {part}")
        node = kids[0]
    return True


def walk_refs(name, node, seen):
    """Every picture and component a file names must exist."""
    for c in node.get("children", []):
        t = c.get("type")
        if t == "image" and not (PKG / f"{c.get('src')}.png").exists():
            problems.append(f"{name}: picture {c.get('src')} of {c.get('name')} not found")
        if t == "loader" and c.get("url") and not (PKG / f"{c['url']}.png").exists():
            problems.append(f"{name}: picture {c['url']} of loader {c.get('name')} not found")
        if t in ("component", "button", "progress", "list") and c.get("src"):
            if load(c["src"]) is None:
                problems.append(f"{name}: component {c['src']} of {c.get('name')} not found")
        if c.get("icon") and not (PKG / f"{c['icon']}.png").exists():
            problems.append(f"{name}: icon {c['icon']} of {c.get('name')} not found")
        if t == "list" and c.get("item") and load(c["item"]) is None:
            problems.append(f"{name}: list item {c['item']} not found")
        walk_refs(name, c, seen)
    names = {c.get("name") for c in node.get("children", [])}
    for tr in node.get("transitions", []):
        for it in tr.get("items", []):
            if it.get("target") and it["target"] not in names:
                problems.append(f"{name}: transition {tr['name']} targets {it['target']}, no such child")


for comp_name, paths in REQUIRED.items():
    comp = load(comp_name)
    if comp is None:
        problems.append(f"{comp_name}.json: missing")
        continue
    for p in paths:
        if not find(comp, p):
            problems.append(f"{comp_name}: {p} missing")
    walk_refs(comp_name, comp, set())

main = load("game_main") or {}
page = next((c for c in main.get("children", []) if c.get("name") == "page" and c.get("type") == "list"), {})
kids = page.get("children", [])
if [k.get("src") for k in kids] != ["page_shop", "page_stage", "page_home", "page_bg", "page_set"]:
    problems.append(f"game_main/page: children are {[k.get('src') for k in kids]}")
if page.get("pageController") != "page" or not page.get("paged") or page.get("layout") != "row":
    problems.append("game_main/page: not a paged row list bound to the controller page")
ctrl = next((c for c in main.get("controllers", []) if c["name"] == "page"), {})
if ctrl.get("pages") != ["shop", "stage", "home", "backgroud", "set"] or ctrl.get("selected") != 2:
    problems.append(f"game_main: controller page is {ctrl}")
for i, tab in enumerate(("btn_shop", "btn_stage", "btn_home", "btn_bg", "btn_set")):
    t = next((c for c in main.get("children", []) if c.get("name") == tab), {})
    if (t.get("mode"), t.get("relatedController"), t.get("relatedPage")) != ("radio", "page", i):
        problems.append(f"game_main/{tab}: not a radio button of page {i}")

home = load("page_home") or {}
for name, slot in SLOTS.items():
    comp = load(name) or {}
    h = comp.get("height", 0)
    column = [s for n, s in SLOTS.items() if (n in ("home_stage_box", "btn_game_ranking", "btn_game_roulette"))
              == (name in ("home_stage_box", "btn_game_ranking", "btn_game_roulette"))]
    following = [s for s in column if s > slot]
    if following and slot + h > min(following):
        problems.append(f"{name}: {h} high, reaches into the next slot")
    if name not in (load("page_home") and [c.get("src") for c in home.get("children", [])]):
        problems.append(f"page_home: {name} is not made from its own file")

for pic in PICTURES:
    if not (PKG / f"{pic}.png").exists():
        problems.append(f"picture {pic}.png missing")
for fx in EFFECTS:
    try:
        json.loads((ASSETS / f"{fx}.json").read_text(encoding="utf-8"))
    except (OSError, json.JSONDecodeError) as e:
        problems.append(f"effect {fx}: {e}")

langs = {}
for lang in ("en", "zh-cn", "zh-ft"):
    langs[lang] = json.loads((ASSETS / "Localize" / f"{lang}.json").read_text(encoding="utf-8"))
static = json.loads((ASSETS / "Config" / "StaticConfig.json").read_text(encoding="utf-8"))
for view, rows in static.items():
    paths = [r["path"] for r in rows]
    if len(paths) != len(set(paths)):
        problems.append(f"StaticConfig {view}: a path appears twice")
    for r in rows:
        for lang, table in langs.items():
            if r["lang"] not in table:
                problems.append(f"StaticConfig {view}/{r['path']}: text {r['lang']} missing in {lang}")

for p in problems:
    print(p)
print(f"{len(REQUIRED)} components checked, {len(problems)} problems")
sys.exit(1 if problems else 0)
