"""The building blocks of the component files of the "Drovanek" UI package (format: docs/ui-packages.md),
shared by the generators of the play, home, chest and meta screens so that they all look alike:

    import sys, pathlib
    sys.path.insert(0, str(pathlib.Path(__file__).resolve().parents[1] / "ui-art"))
    from uiparts import W, H, INK, WHITE, write, text, image, loader, holder, child
"""
import json
import pathlib

OUT = pathlib.Path(__file__).resolve().parents[2] / "assets" / "Vellmora" / "FGUI" / "Drovanek"
W, H = 1080, 1920    # the design size
INK = "#4a3728"      # warm dark brown for text on light panels
WHITE = "#ffffff"


def dump(path, obj):
    """Writes obj as the package's JSON: one member per line, UTF-8, a final newline."""
    path.write_text(json.dumps(obj, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")


def write(name, comp):
    """Writes the component file name.json of the package."""
    dump(OUT / f"{name}.json", comp)


def text(name, x, y, w, h, size, color=INK, align="center", outline=0, outline_color="#00000000", text_="", single=True, **kw):
    t = {"type": "text", "name": name, "x": x, "y": y, "width": w, "height": h, "text": text_, "fontSize": size,
         "textColor": color, "align": align, "valign": "middle", "autoSize": "shrink", "singleLine": single}
    if outline:
        t["outline"] = outline
        t["outlineColor"] = outline_color
    t.update(kw)
    return t


def image(name, src, x, y, w, h, scale9=None, **kw):
    i = {"type": "image", "name": name, "src": src, "x": x, "y": y, "width": w, "height": h}
    if scale9:
        i["scale9"] = scale9
    i.update(kw)
    return i


def loader(name, x, y, w, h, url="", **kw):
    l = {"type": "loader", "name": name, "x": x, "y": y, "width": w, "height": h, "url": url, "fill": "scale"}
    l.update(kw)
    return l


def holder(name, x, y, w=1, h=1, **kw):
    """An empty graph: draws nothing, holds an effect or marks a place."""
    g = {"type": "graph", "name": name, "shape": "empty", "x": x, "y": y, "width": w, "height": h}
    g.update(kw)
    return g


def child(kind, name, src, x, y, **kw):
    c = {"type": kind, "name": name, "src": src, "x": x, "y": y}
    c.update(kw)
    return c
