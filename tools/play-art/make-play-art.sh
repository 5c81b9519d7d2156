#!/bin/sh
# Builds the pictures of the play screens (UI package assets/Vellmora/FGUI/Drovanek):
#  - tile kinds and item, coin, crown and button icons from Fluent Emoji Flat (MIT, Microsoft),
#    fetched with `npm pack @iconify-json/fluent-emoji-flat` and rasterised with rsvg-convert;
#  - tile face, panels, buttons, tray, clock bar and the 15 backgrounds drawn with ImageMagick.
# Needs: npm, rsvg-convert (librsvg2-bin), ImageMagick 6 (convert), python3.
# Run: tools/play-art/make-play-art.sh
set -eu

repo=$(cd "$(dirname "$0")/../.." && pwd)
here="$repo/tools/play-art"
out="$repo/assets/Vellmora/FGUI/Drovanek"
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

(cd "$tmp" && npm pack --silent @iconify-json/fluent-emoji-flat@1.2.6 >/dev/null && tar xzf iconify-json-fluent-emoji-flat-*.tgz)
icons="$tmp/package/icons.json"
cp "$tmp/package/info.json" "$tmp/info.json"

# Tile kinds: each a different shape and colour family, so two kinds never read alike, even dimmed.
python3 "$here/icons.py" "$icons" "$out" 104 \
    com_pattern01=red-apple com_pattern02=banana com_pattern03=grapes com_pattern04=watermelon \
    com_pattern05=carrot com_pattern06=cherry-blossom com_pattern07=four-leaf-clover com_pattern08=sun \
    com_pattern09=droplet com_pattern10=fire com_pattern11=snowflake com_pattern12=butterfly \
    com_pattern13=tropical-fish com_pattern14=frog com_pattern15=honeybee com_pattern16=lady-beetle \
    com_pattern17=gem-stone com_pattern18=bell com_pattern19=wrapped-gift com_pattern20=rocket \
    com_pattern21=mushroom com_pattern22=doughnut com_pattern23=soft-ice-cream com_pattern24=penguin \
    com_pattern25=octopus com_pattern26=cactus com_pattern27=teddy-bear

# Items, coins and the small icons of buttons.
python3 "$here/icons.py" "$icons" "$out" 128 \
    btn_game_revoke=right-arrow-curving-left btn_game_hint=light-bulb btn_game_refresh=shuffle-tracks-button \
    icon_props_revoke=right-arrow-curving-left icon_props_hint=light-bulb icon_props_refresh=shuffle-tracks-button \
    iconCoin=coin icon_sin_coin=coin iconPropBoom=bomb iconPropDog=dog-face \
    icon_pause=pause-button icon_help=red-question-mark icon_close=cross-mark icon_home=house \
    icon_restart=counterclockwise-arrows-button icon_levels=world-map icon_mail=envelope-with-arrow \
    icon_music=musical-note icon_sound=bell icon_lock=locked icon_video=clapper-board \
    icon_party=party-popper icon_crown_gold=crown star_on=star

# Crowns: bronze, silver and gold from one crown drawing.
python3 "$here/icons.py" "$icons" "$tmp" 256 crown=crown
convert "$tmp/crown.png" -modulate 80,70,88 -strip "PNG32:$out/home_crown01.png"
convert "$tmp/crown.png" -colorspace Gray -level 0%,85% -colorspace sRGB -fill '#dfe7f2' -tint 60 -strip "PNG32:$out/home_crown02.png"
cp "$tmp/crown.png" "$out/home_crown03.png"
for i in 1 2 3; do cp "$out/home_crown0$i.png" "$out/crown0$i.png"; done
# A lost star: the star in grey.
convert "$out/star_on.png" -colorspace Gray -level 10%,90% -fill '#9aa3b5' -tint 70 -alpha on -channel A -evaluate multiply 0.8 +channel -strip "PNG32:$out/star_off.png"

# draw NAME WIDTH HEIGHT DRAW-ARGS... : drawn at twice the size and halved for smooth edges.
draw() {
    name=$1; w=$2; h=$3; shift 3
    convert -size "$((w * 2))x$((h * 2))" xc:none "$@" -resize "${w}x${h}" -strip \
        -define png:exclude-chunks=date,time "PNG32:$out/$name.png"
}

# Tile face: cream with a soft shadow lip and a thin warm rim.
draw card_bg 120 120 \
    -fill '#00000030' -draw 'roundrectangle 6,18 233,239 40,40' \
    -fill '#c9a77a' -draw 'roundrectangle 4,4 235,225 38,38' \
    -fill '#fffaf0' -draw 'roundrectangle 10,8 229,219 34,34' \
    -fill '#ffffff' -draw 'roundrectangle 18,14 221,110 28,28'
# Dialog panel (nine-slice 60): white card with a blue rim and shadow.
draw panel 200 200 \
    -fill '#00000040' -draw 'roundrectangle 0,16 399,399 64,64' \
    -fill '#5a8de8' -draw 'roundrectangle 0,0 399,383 64,64' \
    -fill '#fffdf7' -draw 'roundrectangle 12,12 387,371 54,54'
# Panel header ribbon (nine-slice 40).
draw ribbon 200 100 \
    -fill '#00000030' -draw 'roundrectangle 0,12 399,199 50,50' \
    -fill '#ff8a3d' -draw 'roundrectangle 0,0 399,187 50,50' \
    -fill '#ffffff40' -draw 'roundrectangle 20,12 379,70 30,30'
# Candy buttons (nine-slice 50) in four colours.
button() {
    draw "$1" 200 120 \
        -fill "$2" -draw 'roundrectangle 0,22 399,239 60,60' \
        -fill "$3" -draw 'roundrectangle 0,0 399,214 60,60' \
        -fill '#ffffff55' -draw 'roundrectangle 26,14 373,90 40,40'
}
button btn_green_bg '#2e8f45' '#4cc764'
button btn_yellow_bg '#d48a00' '#ffc43a'
button btn_blue_bg '#2d62b8' '#4f8ef0'
button btn_red_bg '#b83a3a' '#f26060'
# Round button behind the item and corner icons.
draw btn_round_bg 160 160 \
    -fill '#00000035' -draw 'circle 160,172 160,18' \
    -fill '#ffffff' -draw 'circle 160,154 160,6' \
    -fill '#ffe9b8' -draw 'circle 160,154 160,22'
# Count badge, red circle with a white rim.
draw badge 64 64 -fill '#ffffff' -draw 'circle 64,64 64,2' -fill '#ff4d4f' -draw 'circle 64,64 64,12'
# Tray: a wooden shelf of seven slots (nine-slice 40).
draw tray_bg 200 160 \
    -fill '#00000040' -draw 'roundrectangle 0,16 399,319 50,50' \
    -fill '#8a5a2b' -draw 'roundrectangle 0,0 399,303 50,50' \
    -fill '#b07a43' -draw 'roundrectangle 12,12 387,291 42,42' \
    -fill '#6e461f' -draw 'roundrectangle 26,34 373,270 34,34'
# Clock bar.
draw progress_track 100 48 -fill '#00000050' -draw 'roundrectangle 0,0 199,95 46,46' -fill '#ffffff40' -draw 'roundrectangle 6,6 193,89 40,40'
draw progress_bar 100 48 -fill '#3fae5a' -draw 'roundrectangle 0,0 199,95 46,46' -fill '#7be08f' -draw 'roundrectangle 0,0 199,70 46,46' -fill '#ffffff66' -draw 'roundrectangle 20,12 179,34 10,10'
# Switches.
draw switch_on 150 80 -fill '#2e8f45' -draw 'roundrectangle 0,0 299,159 78,78' -fill '#4cc764' -draw 'roundrectangle 6,6 293,153 72,72' -fill '#ffffff' -draw 'circle 220,80 220,16'
draw switch_off 150 80 -fill '#8e96a6' -draw 'roundrectangle 0,0 299,159 78,78' -fill '#c4cad6' -draw 'roundrectangle 6,6 293,153 72,72' -fill '#ffffff' -draw 'circle 80,80 80,16'
# Corner ad placeholder and crown rows.
draw ad_placeholder 200 120 -fill '#00000022' -draw 'roundrectangle 0,0 399,239 30,30'
row() {
    draw "$1" 220 100 \
        -fill '#00000030' -draw 'roundrectangle 0,12 439,199 40,40' \
        -fill "$2" -draw 'roundrectangle 0,0 439,187 40,40' \
        -fill "$3" -draw 'roundrectangle 10,10 429,177 32,32'
}
row crown_list_pic01 '#b8784a' '#f6e1cf'
row crown_list_pic02 '#8b99ad' '#eef2f7'
row crown_list_pic03 '#e0a100' '#fff4cc'
# Label of the pop-up notices (nine-slice 40).
draw label_bg 200 100 -fill '#000000b0' -draw 'roundrectangle 0,0 399,199 60,60'
# Soft light for the win stars.
convert -size 320x320 radial-gradient:'#fff2a8'-'#fff2a800' -strip "PNG32:$out/glow.png"

# Backgrounds: soft vertical gradients with a scatter of light bubbles, one palette each.
# Drawn at 540 x 960 (the screen is filled by scaling) to keep the files small.
bg() {
    name=$1; top=$2; bottom=$3; dots=$4; seed=$5
    convert -size 540x960 gradient:"$top"-"$bottom" \
        \( -size 540x960 xc:none -fill "$dots" -draw "$(python3 "$here/bubbles.py" "$seed")" -blur 0x2 \) -composite \
        -strip -define png:exclude-chunks=date,time -depth 8 "PNG24:$out/$name.png"
}
bg game_bg '#8fd3f4' '#c9f0d8' '#ffffff30' 1
bg ReplaceBg01 '#ffd3a5' '#fd6585' '#ffffff30' 2
bg ReplaceBg02 '#a1c4fd' '#c2e9fb' '#ffffff38' 3
bg ReplaceBg03 '#d4fc79' '#96e6a1' '#ffffff30' 4
bg ReplaceBg04 '#fbc2eb' '#a6c1ee' '#ffffff30' 5
bg ReplaceBg05 '#fddb92' '#d1fdff' '#ffffff40' 6
bg ReplaceBg06 '#84fab0' '#8fd3f4' '#ffffff30' 7
bg ReplaceBg07 '#f6d365' '#fda085' '#ffffff30' 8
bg ReplaceBg08 '#30cfd0' '#330867' '#ffffff22' 9
bg ReplaceBg09 '#e0c3fc' '#8ec5fc' '#ffffff30' 10
bg ReplaceBg10 '#ffecd2' '#fcb69f' '#ffffff38' 11
bg ReplaceBg11 '#43e97b' '#38f9d7' '#ffffff30' 12
bg ReplaceBg12 '#667eea' '#764ba2' '#ffffff22' 13
bg ReplaceBg13 '#fa709a' '#fee140' '#ffffff30' 14
bg ReplaceBg14 '#0c3483' '#a2b6df' '#ffffff26' 15

# The licence of the icon set travels with the pictures.
{
    echo "Pictures named com_pattern*, btn_game_*, icon_*, iconCoin, iconProp*, home_crown*, crown0*, star_*"
    echo "are rasterised from Fluent Emoji Flat (npm @iconify-json/fluent-emoji-flat 1.2.6),"
    echo "Copyright (c) Microsoft Corporation, https://github.com/microsoft/fluentui-emoji"
    echo "(home_crown01/02, crown01/02 and star_off are recoloured copies)."
    echo
    cat "$here/LICENSE-fluent-emoji.txt"
} > "$out/LICENSE-fluent-emoji.txt"
echo "play art written to $out"
