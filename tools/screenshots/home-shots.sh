#!/usr/bin/env bash
# Takes the screenshots of the main view and the home page in docs/screenshots: each scene of the
# program's --scene option (a prepared player on the real screens, see src/Vellmora.Desktop/Screens/Scenes.cs)
# in English and Simplified Chinese, offline (the ranking scenes with the program's own game server),
# in a fresh data folder; kept at 540 x 960, the size of the default window (ImageMagick's convert halves the 1080 x 1920 canvas).
#
#   tools/screenshots/home-shots.sh [SCENE ...]
#
# Needs a built desktop program (dotnet build; CONFIG=Release for a release build) and a display
# ($DISPLAY, or run the script under xvfb-run).
set -eu
repo=$(cd "$(dirname "$0")/../.." && pwd)
program="$repo/src/Vellmora.Desktop/bin/${CONFIG:-Debug}/net10.0/Vellmora.Desktop.dll"
out="$repo/docs/screenshots"
scenes=${*:-home home-120 stage flight guide1 guide2 guide3 guide4 chest-level chest-star}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for scene in $scenes; do
  for lang in en zh-cn; do
    file="$out/home-$scene-$lang.png"
    [ "$scene" = home ] && file="$out/home-new-player-$lang.png"
    # The ranking scenes talk to the game server the program starts in its own process.
    case $scene in ranking*) online="";; *) online="--offline";; esac
    dotnet "$program" $online --lang "$lang" --scene "$scene" --frames 3000 \
      --data-dir "$work/$scene-$lang" --screenshot "$file" > "$work/$scene-$lang.log" 2>&1
    if ! grep -q "scene: ready" "$work/$scene-$lang.log"; then
      echo "home-shots: scene $scene ($lang) did not reach its moment" >&2
      exit 1
    fi
    convert "$file" -resize 540x960 -strip "$file"
    echo "$file"
  done
done
