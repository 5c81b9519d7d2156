#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while the autoplay bot wins levels one after another,
# starts it again on the same data folder, and checks that no won level is lost and no stored file is
# damaged. Prints a line per kill and a summary; exits 1 on any loss or damaged file.
#
#   tools/kill-loop/kill-loop.sh [KILLS] [MIN_SECONDS] [MAX_SECONDS]
#
# Needs a built desktop program (dotnet build; CONFIG=Release for a release build) and a display
# ($DISPLAY, or run the script under xvfb-run).
set -u
kills=${1:-20}
min=${2:-3}
max=${3:-14}
repo=$(cd "$(dirname "$0")/../.." && pwd)
program="$repo/src/Vellmora.Desktop/bin/${CONFIG:-Debug}/net10.0/Vellmora.Desktop.dll"
if [ ! -f "$program" ]; then
  echo "kill-loop: $program is missing; build the solution first" >&2
  exit 2
fi

work=${WORK:-$(mktemp -d)}
data="$work/data"
mkdir -p "$data"
best=0
losses=0
damaged=0
for i in $(seq 1 "$kills"); do
  log="$work/run-$i.log"
  dotnet "$program" --autoplay --offline --data-dir "$data" > "$log" 2>&1 &
  pid=$!
  wait_for=$(awk -v a="$min" -v b="$max" -v s="$RANDOM" 'BEGIN { srand(s); printf "%.2f", a + rand() * (b - a) }')
  sleep "$wait_for"
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null

  # The game's own log file holds every line of the run (the console only the ones meant for a player).
  if [ -f "$data/vellmora.log" ]; then
    cat "$data/vellmora.log" >> "$log"
    rm -f "$data/vellmora.log"
  fi

  # The level this start opened must be past every level won before.
  opened=$(grep -o '打开关卡 [0-9]*' "$log" | head -1 | awk '{print $2}')
  verdict="ok"
  if [ -n "$opened" ] && [ "$opened" -le "$best" ]; then
    losses=$((losses + 1))
    verdict="LOST (level $best was won, level $opened opened)"
  fi

  won=$(grep -o 'autoplay: won level [0-9]*' "$log" | awk '{print $4}' | sort -n | tail -1)
  if [ -n "$won" ] && [ "$won" -gt "$best" ]; then
    best=$won
  fi

  # Every stored file still reads as JSON; anything set aside as damaged counts too.
  for f in "$data"/*.json; do
    [ -f "$f" ] || continue
    if ! python3 -c 'import json,sys; json.load(open(sys.argv[1], encoding="utf-8"))' "$f" 2>/dev/null; then
      damaged=$((damaged + 1))
      verdict="$verdict; $(basename "$f") unreadable"
    fi
  done

  aside=$(find "$data" -maxdepth 1 -name '*.corrupt' | wc -l)
  printf 'kill %2d after %5s s: opened level %s, best won %s, %s\n' "$i" "$wait_for" "${opened:-?}" "$best" "$verdict"
  if [ "$aside" -gt 0 ]; then
    damaged=$((damaged + aside))
    printf '  set aside as damaged: %s\n' "$(cd "$data" && ls ./*.corrupt | tr '\n' ' ')"
    mkdir -p "$work/aside-$i" && mv "$data"/*.corrupt "$work/aside-$i"/
  fi
done

echo "kill loop: $kills kills, $losses losses, $damaged damaged files, best level won $best (logs in $work)"
[ "$losses" -eq 0 ] && [ "$damaged" -eq 0 ]
