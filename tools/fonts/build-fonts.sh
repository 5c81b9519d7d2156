#!/bin/sh
# Builds the game's font subsets from Debian's Noto Sans CJK (package fonts-noto-cjk).
# Run it again whenever a language file or another text asset gains new characters:
#   tools/fonts/build-fonts.sh
# It writes assets/Fonts/chars.txt (the characters the game loads glyphs for) and one subset
# per script: NotoSansSC-Vellmora-Bold.otf (Simplified) and NotoSansTC-Vellmora-Bold.otf
# (Traditional), with the font licence beside them.
set -eu

repo=$(cd "$(dirname "$0")/../.." && pwd)
ttc=${NOTO_CJK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc}
copyright=/usr/share/doc/fonts-noto-cjk/copyright
python=/usr/bin/python3   # Debian's python has fontTools; a pyenv python usually does not
out="$repo/assets/Fonts"

if [ ! -f "$ttc" ]; then
    echo "build-fonts: $ttc not found (apt-get install fonts-noto-cjk)" >&2
    exit 1
fi

mkdir -p "$out"
# Face 2 of the collection is Simplified Chinese, face 3 Traditional Chinese.
"$python" "$repo/tools/fonts/collect_chars.py" "$repo" "$ttc" 2,3 "$out/chars.txt"

subset() {
    "$python" -m fontTools.subset "$ttc" --font-number="$1" \
        --text-file="$out/chars.txt" \
        --name-IDs='*' --name-languages='*' \
        --layout-features='' --no-hinting \
        --output-file="$out/$2"
    echo "$2: $(wc -c < "$out/$2") bytes"
}

subset 2 NotoSansSC-Vellmora-Bold.otf
subset 3 NotoSansTC-Vellmora-Bold.otf

# The licence travels with the fonts: the notice from the font itself, then the OFL text as
# Debian ships it in the package's copyright file.
{
    echo "Noto Sans CJK SC Bold and Noto Sans CJK TC Bold, subset for Vellmora by tools/fonts/build-fonts.sh"
    echo "from $(basename "$ttc") (Debian package fonts-noto-cjk)."
    echo
    "$python" -c "from fontTools.ttLib import TTCollection; print(TTCollection('$ttc', lazy=True).fonts[2]['name'].getDebugName(0))"
    echo "Upstream: https://github.com/googlefonts/noto-cjk"
    echo
    echo "This Font Software is licensed under the SIL Open Font License, Version 1.1."
    echo
    if [ -f "$copyright" ]; then
        awk 'prev == "" && /^License: SIL-1.1/{on=1; prev=$0; next} on && /^License:/{exit} on; {prev=$0}' "$copyright" | sed -e 's/^ //' -e 's/^\.$//'
    fi
} > "$out/OFL.txt"

if ! grep -q "SIL OPEN FONT LICENSE" "$out/OFL.txt"; then
    echo "build-fonts: the OFL text was not found in $copyright" >&2
    exit 1
fi
echo "licence: $out/OFL.txt"
