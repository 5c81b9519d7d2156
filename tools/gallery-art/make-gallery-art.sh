#!/bin/sh
# Draws the pictures of the UI gallery package (assets/Vellmora/FGUI/Gallery) with ImageMagick.
# Every picture is drawn at twice its size and halved, which gives smooth edges.
# Run: tools/gallery-art/make-gallery-art.sh
set -eu

repo=$(cd "$(dirname "$0")/../.." && pwd)
out="$repo/assets/Vellmora/FGUI/Gallery"
mkdir -p "$out"

# draw NAME WIDTH HEIGHT DRAW-ARGS... : draws on a transparent canvas of twice the size, then halves it.
draw() {
    name=$1; w=$2; h=$3; shift 3
    convert -size "$((w * 2))x$((h * 2))" xc:none "$@" -resize "${w}x${h}" -strip \
        -define png:exclude-chunks=date,time "PNG32:$out/$name.png"
}

# Card panel, white so a tint colours it; a soft darker lip at the bottom gives depth.
draw panel 96 96 \
    -fill '#0000001f' -draw 'roundrectangle 0,10 191,191 60,60' \
    -fill '#ffffff' -draw 'roundrectangle 0,0 191,181 60,60'

# Candy button in greys, tinted by the object's colour: light face, darker lip, bright gloss.
draw button 192 112 \
    -fill '#9a9a9a' -draw 'roundrectangle 0,20 383,223 88,88' \
    -fill '#e4e4e4' -draw 'roundrectangle 0,0 383,200 88,88' \
    -fill '#ffffff8c' -draw 'roundrectangle 28,16 355,88 44,44'

# Text field: white with a teal rim.
draw field 96 96 \
    -fill '#3bb8a8' -draw 'roundrectangle 0,0 191,191 48,48' \
    -fill '#ffffff' -draw 'roundrectangle 8,8 183,183 40,40'

# Progress track and bar.
draw track 64 44 \
    -fill '#00000030' -draw 'roundrectangle 0,0 127,87 44,44' \
    -fill '#00000018' -draw 'roundrectangle 4,8 123,83 40,40'
draw bar 64 44 \
    -fill '#3fae5a' -draw 'roundrectangle 0,0 127,87 44,44' \
    -fill '#62d07a' -draw 'roundrectangle 0,0 127,76 44,44' \
    -fill '#ffffff66' -draw 'roundrectangle 16,10 111,30 10,10'

# Row of the level list.
draw row 96 84 \
    -fill '#00000014' -draw 'roundrectangle 0,8 191,167 36,36' \
    -fill '#fffaf3' -draw 'roundrectangle 0,0 191,159 36,36'

# Icons: star, heart, gem, coin.
draw star 128 128 \
    -stroke '#e08a00' -strokewidth 14 -fill '#ffc83d' -draw 'stroke-linejoin round polygon 128,18 157,92 236,96 174,146 196,222 128,180 60,222 82,146 20,96 99,92' \
    -stroke none -fill '#ffffff66' -draw 'polygon 128,42 146,98 128,120 110,98'
draw heart 128 128 \
    -stroke '#d23b5a' -strokewidth 14 -fill '#ff6584' -draw "path 'M 128,224 C 40,160 16,112 28,76 C 42,34 100,26 128,74 C 156,26 214,34 228,76 C 240,112 216,160 128,224 Z'" \
    -stroke none -fill '#ffffff70' -draw 'ellipse 76,84 22,14 0,360'
draw gem 128 128 \
    -stroke '#1c6fd1' -strokewidth 12 -fill '#4fc3f7' -draw 'stroke-linejoin round polygon 72,40 184,40 232,96 128,226 24,96' \
    -stroke none -fill '#b3ecff' -draw 'polygon 72,40 184,40 160,96 96,96' \
    -fill '#2fa3e0' -draw 'polygon 96,96 160,96 128,210'
draw coin 128 128 \
    -stroke '#e0a100' -strokewidth 14 -fill '#ffd54f' -draw 'circle 128,128 128,20' \
    -stroke '#f2b705' -strokewidth 8 -fill none -draw 'circle 128,128 128,56' \
    -stroke none -fill '#ffffff80' -draw 'ellipse 96,84 22,12 -30,300'

# A flower for the picture loader.
draw flower 160 160 \
    -fill '#ff9bb3' -draw 'circle 160,70 160,20' -draw 'circle 250,140 250,90' -draw 'circle 214,246 214,196' \
    -draw 'circle 106,246 106,196' -draw 'circle 70,140 70,90' \
    -fill '#ffd54f' -stroke '#f2a900' -strokewidth 8 -draw 'circle 160,160 160,112'

# The chest of the clip animation: a base and a lid that opens.
draw chest_base 200 110 \
    -stroke '#6e3d1c' -strokewidth 10 -fill '#b8733f' -draw 'roundrectangle 8,8 391,211 26,26' \
    -stroke none -fill '#ffd54f' -draw 'rectangle 176,8 224,211' \
    -fill '#e0a100' -draw 'roundrectangle 172,40 228,100 10,10'
draw chest_lid 210 80 \
    -stroke '#6e3d1c' -strokewidth 10 -fill '#cd8649' -draw 'roundrectangle 8,8 411,151 60,60' \
    -stroke none -fill '#ffd54f' -draw 'rectangle 186,12 234,151' \
    -fill '#ffffff40' -draw 'roundrectangle 40,24 170,50 12,12'

echo "gallery pictures written to $out"
