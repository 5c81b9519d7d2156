"""Rasterises icons of the Fluent Emoji Flat set (npm @iconify-json/fluent-emoji-flat, MIT) to PNG.

Usage: icons.py ICONS_JSON OUT_DIR SIZE name=icon [name=icon ...]
Each icon body is wrapped in an SVG of the set's 32 x 32 view box and drawn by rsvg-convert.
"""
import json
import pathlib
import subprocess
import sys
import tempfile

icons_json, out_dir, size = sys.argv[1], pathlib.Path(sys.argv[2]), int(sys.argv[3])
data = json.loads(pathlib.Path(icons_json).read_text(encoding="utf-8"))
icons, aliases = data["icons"], data.get("aliases", {})
w, h = data.get("width", 32), data.get("height", 32)

with tempfile.TemporaryDirectory() as tmp:
    for pair in sys.argv[4:]:
        name, icon = pair.split("=", 1)
        while icon not in icons and icon in aliases:
            icon = aliases[icon]["parent"]
        body = icons[icon]["body"]
        svg = pathlib.Path(tmp) / f"{name}.svg"
        svg.write_text(f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {w} {h}">{body}</svg>', encoding="utf-8")
        subprocess.run(["rsvg-convert", "-w", str(size), "-h", str(size), "-o", str(out_dir / f"{name}.png"), str(svg)], check=True)
