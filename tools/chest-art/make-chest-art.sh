#!/bin/sh
# Builds the chest reward pictures and writes the chest screens' files:
#  - the parts of the chest clip (assets/Vellmora/Prefab/open_chest/): a wooden level chest with gold
#    bands and a purple star chest with silver-blue bands and a star on the lid, each a base, a lid and
#    a lock, with a warm or a cool glow and a shared sparkle;
#  - the reward card face and back of the UI package (assets/Vellmora/FGUI/Drovanek/), the back
#    marked with the package's own question-mark icon (icon_help, from make-play-art.sh);
#  - then make-chest-files.py writes the clip, the burst and the components "result", "explanation"
#    and "coin_hint" with the look of the play screens (panel, ribbon, candy buttons).
# Needs: ImageMagick 6 (convert), python3. Run: tools/chest-art/make-chest-art.sh
set -eu

repo=$(cd "$(dirname "$0")/../.." && pwd)
here="$repo/tools/chest-art"
ui="$repo/assets/Vellmora/FGUI/Drovanek"
parts="$repo/assets/Vellmora/Prefab/open_chest"
mkdir -p "$parts"

# draw DIR NAME WIDTH HEIGHT DRAW-ARGS... : drawn at twice the size and halved for smooth edges.
draw() {
    dir=$1; name=$2; w=$3; h=$4; shift 4
    convert -size "$((w * 2))x$((h * 2))" xc:none "$@" -resize "${w}x${h}" -strip \
        -define png:exclude-chunks=date,time "PNG32:$dir/$name.png"
}

# chest PREFIX WOOD WOOD-DARK WOOD-LIGHT BAND BAND-DARK INSIDE STAR
# Base 360 x 210: the inside back wall on top (hidden by the lid until it opens), planks, bands at the
# sides and the middle, rivets. Lid 380 x 140: an arched top with a banded rim. Lock 70 x 90.
chest() {
    p=$1; wood=$2; dark=$3; light=$4; band=$5; bandd=$6; inside=$7; star=$8
    draw "$parts" "${p}base" 360 210 \
        -fill "$inside" -stroke "$dark" -strokewidth 8 -draw 'roundrectangle 30,6 690,140 20,20' \
        -stroke none -fill '#ffd54f' -draw 'ellipse 200,106 62,24 0,360' -draw 'ellipse 340,100 74,28 0,360' \
        -draw 'ellipse 490,108 64,22 0,360' -fill '#fff3b0' -draw 'ellipse 330,88 30,8 0,360' \
        -fill "$wood" -stroke "$dark" -strokewidth 10 -draw 'roundrectangle 8,100 711,411 30,30' \
        -stroke "$dark" -strokewidth 5 -draw 'line 20,220 700,220' -draw 'line 20,310 700,310' \
        -stroke none -fill "$light" -draw 'roundrectangle 100,150 620,176 12,12' \
        -fill "$band" -stroke "$bandd" -strokewidth 6 -draw 'rectangle 8,100 96,411' -draw 'rectangle 624,100 711,411' \
        -draw 'rectangle 8,100 711,142' -draw 'rectangle 8,370 711,411' \
        -stroke none -fill "$bandd" -draw 'circle 52,200 52,188' -draw 'circle 52,330 52,318' \
        -draw 'circle 668,200 668,188' -draw 'circle 668,330 668,318' \
        -fill '#ffffff60' -draw 'rectangle 20,108 60,134' -draw 'rectangle 636,108 676,134'
    draw "$parts" "${p}lid" 380 140 \
        -fill "$wood" -stroke "$dark" -strokewidth 10 -draw 'roundrectangle 10,10 749,269 120,90' \
        -stroke none -fill "$light" -draw 'roundrectangle 60,34 690,80 24,24' \
        -fill "$band" -stroke "$bandd" -strokewidth 6 -draw 'rectangle 10,214 749,269' \
        -draw 'roundrectangle 48,12 140,262 20,20' -draw 'roundrectangle 620,12 712,262 20,20' \
        -stroke none -fill '#ffffff55' -draw 'rectangle 60,222 700,236'
    if [ "$star" = yes ]; then
        # A gold star in the middle of the lid, with a soft light around it.
        convert "$parts/${p}lid.png" \
            \( -size 380x140 xc:none -fill '#fff6b040' -draw 'circle 190,68 190,18' -blur 0x6 \) -composite \
            -fill '#ffce2e' -stroke '#b8740a' -strokewidth 3 \
            -draw 'polygon 190,26 201,56 233,57 208,76 217,107 190,89 163,107 172,76 147,57 179,56' \
            -stroke none -fill '#fff3a0' -draw 'polygon 190,36 196,56 184,56' \
            -strip -define png:exclude-chunks=date,time "PNG32:$parts/${p}lid.png"
    fi
    draw "$parts" "${p}lock" 70 90 \
        -fill "$band" -stroke "$bandd" -strokewidth 6 -draw 'roundrectangle 6,6 133,173 28,28' \
        -stroke none -fill '#ffffff60' -draw 'roundrectangle 20,16 60,70 12,12' \
        -fill "$dark" -draw 'circle 70,72 70,52' -draw 'polygon 58,80 82,80 90,140 50,140'
}

chest "" '#b8733f' '#6e3d1c' '#d89a60' '#ffc93a' '#b07800' '#4a2812' no
chest star_ '#6a4cc4' '#2f1f6e' '#8f74e6' '#9fdcff' '#3d7fc2' '#1c1240' yes

# Glows: a soft disc with rays, warm for the level chest, cool for the star chest.
glow() {
    convert -size 520x520 radial-gradient:"$1"-"$2" \
        \( -size 520x520 xc:none -fill "$3" \
           -draw 'polygon 260,260 250,0 270,0' -draw 'polygon 260,260 520,250 520,270' \
           -draw 'polygon 260,260 250,520 270,520' -draw 'polygon 260,260 0,250 0,270' \
           -draw 'polygon 260,260 70,40 90,30' -draw 'polygon 260,260 480,70 490,90' \
           -draw 'polygon 260,260 450,480 430,490' -draw 'polygon 260,260 40,450 30,430' -blur 0x8 \) -composite \
        -strip -define png:exclude-chunks=date,time "PNG32:$parts/$4.png"
}
glow '#fff2a8' '#ffcf4000' '#fff6c860' glow
glow '#d8e8ff' '#8a6cff00' '#e6f0ff60' star_glow
# Sparkle: a four-pointed star of light.
draw "$parts" shine 140 140 \
    -fill '#fffbe0' -draw 'polygon 140,0 158,122 280,140 158,158 140,280 122,158 0,140 122,122' \
    -fill '#ffffff' -draw 'circle 140,140 140,112'

# Reward cards 220 x 280: the face under the icon and count, the back that hides them until they turn.
draw "$ui" chest_card_bg 220 280 \
    -fill '#00000030' -draw 'roundrectangle 6,16 433,559 40,40' \
    -fill '#e0a100' -draw 'roundrectangle 0,0 439,547 40,40' \
    -fill '#fffaf0' -draw 'roundrectangle 14,14 425,533 30,30' \
    -fill '#ffe9b8' -draw 'roundrectangle 34,34 405,380 24,24'
draw "$ui" chest_card_back 220 280 \
    -fill '#00000030' -draw 'roundrectangle 6,16 433,559 40,40' \
    -fill '#2d62b8' -draw 'roundrectangle 0,0 439,547 40,40' \
    -fill '#4f8ef0' -draw 'roundrectangle 14,14 425,533 30,30' \
    -fill '#ffffff30' -draw 'roundrectangle 34,34 405,200 24,24'
convert "$ui/chest_card_back.png" \( "$ui/icon_help.png" -resize 130x130 \) -gravity center -geometry +0-6 -composite \
    -strip -define png:exclude-chunks=date,time "PNG32:$ui/chest_card_back.png"

python3 "$here/make-chest-files.py"
echo "chest art written to $parts and $ui"
