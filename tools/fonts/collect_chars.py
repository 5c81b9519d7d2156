"""Collects every character the game can show and writes them to chars.txt.

Sources: every text and JSON asset under assets/Vellmora, the texts of the UI gallery code,
printable ASCII, common CJK and full-width punctuation and a few symbols. Characters that one
of the two shipped faces lacks are left out (and reported), so that the font loaded at run
time has exactly one glyph per listed codepoint.
"""
import pathlib
import sys

from fontTools.ttLib import TTCollection

repo = pathlib.Path(sys.argv[1])
ttc_path = sys.argv[2]
faces = [int(f) for f in sys.argv[3].split(",")]
out = pathlib.Path(sys.argv[4])

chars = set(chr(c) for c in range(0x20, 0x7F))
chars |= set("×…•·—–‘’“”«»°±÷©®™←→↑↓★☆♥♪✓¥€£¢")
# CJK punctuation: ideographic comma, full stop, brackets, wave dash, middle dot.
chars |= set("、。〃〈〉《》「」『』【】〔〕〖〗〜・")
chars |= set(chr(c) for c in range(0xFF01, 0xFF5F))  # full-width ASCII forms
chars |= set("￥　")
chars |= set("〇一二三四五六七八九十百千万亿")

sources = []
for ext in ("*.json", "*.txt", "*.csv"):
    sources += sorted((repo / "assets" / "Vellmora").rglob(ext))
sources += sorted((repo / "src" / "Vellmora.Desktop" / "Gallery").rglob("*.cs"))
for path in sources:
    text = path.read_text(encoding="utf-8-sig")
    chars |= set(ch for ch in text if ch.isprintable() or ch == "\u3000")

collection = TTCollection(ttc_path, lazy=True)
cmaps = [collection.fonts[f].getBestCmap() for f in faces]
missing = sorted(ch for ch in chars if any(ord(ch) not in cmap for cmap in cmaps))
kept = sorted(ch for ch in chars if ch not in missing)
if missing:
    print("left out (not in every face): " + " ".join(f"U+{ord(c):04X}" for c in missing), file=sys.stderr)

lines = ["".join(kept[i:i + 64]) for i in range(0, len(kept), 64)]
out.write_text("\n".join(lines) + "\n", encoding="utf-8")
print(f"{len(kept)} characters from {len(sources)} files -> {out}")
