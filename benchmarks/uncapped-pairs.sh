#!/usr/bin/env bash
# Every level of both modes uncapped, in two builds side by side, each beside the bare window drawing as many boxes:
# one session per mode and build drives each level in turn (as levels.sh does), the builds alternating round by round
# (old, new, old, new...), then the bare window once per level and build. Prints per level and build the median
# frame over the rounds, the median of the rounds' game/bare ratios, the objects drawn, draw calls and triangles.
# Usage: benchmarks/uncapped-pairs.sh OLD_DIR NEW_DIR [ROUNDS] [SECONDS_PER_LEVEL]   (DIRs: built or published games;
# a build older than the draw-call count prints 0 calls and triangles)
set -euo pipefail
cd "$(dirname "$0")/.."
old="$1" new="$2" rounds="${3:-2}" secs="${4:-4}"
dotnet build -c Release benchmarks/BareWindow >/dev/null
bare=benchmarks/BareWindow/bin/Release/net10.0/BareWindow.dll
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
field() { grep -o "\"$1\":[0-9.]*" | head -1 | cut -d: -f2; }
med() { sort -n | awk '{ v[NR]=$1 } END { if (NR % 2) print v[(NR+1)/2]; else printf "%.3f\n", (v[NR/2] + v[NR/2+1]) / 2 }'; }

script() { # mode, controller, how to reach the level selection, the selection's class, what to do before measuring
  local mode=$1 manager=$2 reach=$3 selection=$4 before=$5
  printf 'ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n'
  printf '%b' "$reach"
  # Uncapped frames have no budget: the view is held at its full look rather than left to the adaptation.
  printf 'call %s.SelectLevel 0\nwait 4.5\nviewscale off\n' "$selection"
  for level in $(seq 1 10); do
    printf '%b' "$before"
    printf 'bench %s\n' "$secs"
    if [ "$level" -lt 10 ]; then printf 'call %s.next\nwait 9\n' "$manager"; fi
  done
}
script 1 GameManager 'call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\n' LevelSelection 'set VehicleController.ScriptThrottle 0.7\n' > "$work/m1.script"
script 2 GameManager2 'call Mode.mode2\nwait 0.5\n' LevelSelection2 '' > "$work/m2.script"

uptime
for r in $(seq 1 "$rounds"); do
  for mode in 1 2; do
    for side in old new; do
      dir=$old; [ "$side" = new ] && dir=$new
      eval $x dotnet "$dir/Drover.dll" --uncapped --data-dir "$work/d-$r-$mode-$side" --script "$work/m$mode.script" 2>/dev/null \
        | grep '"bench"' | awk -v m="$mode" '{ n++; printf "%s:%d %s\n", m, n, $0 }' > "$work/game-$r-$mode-$side"
    done
  done
  # The bare window for each level and build, in the same round.
  for side in old new; do
    for mode in 1 2; do
      while read -r at line; do
        n=$(echo "$line" | field drawn)
        b=$(eval $x dotnet $bare boxes "$n" "$secs" 2>/dev/null | field frameMsMedian)
        g=$(echo "$line" | field frameMsMedian)
        c=$(echo "$line" | field drawCalls); t=$(echo "$line" | field triangles)
        echo "$at $side $g $b $n ${c:-0} ${t:-0}" >> "$work/rows"
      done < "$work/game-$r-$mode-$side"
    done
  done
done
uptime
echo "rounds (level, build, game ms, bare ms, drawn, calls, triangles):"
sort -t: -k1,1n -k2,2n "$work/rows"
printf '%-5s | %-33s | %-33s\n' level "old: game ms, ratio, drawn/calls/tris" "new: game ms, ratio, drawn/calls/tris"
for mode in 1 2; do
  for level in $(seq 1 10); do
    at="$mode:$level"
    row="$at"
    for side in old new; do
      grep "^$at $side " "$work/rows" > "$work/sel" || true
      gm=$(awk '{ print $3 }' "$work/sel" | med)
      rm=$(awk '{ printf "%.3f\n", $3/$4 }' "$work/sel" | med)
      n=$(awk '{ print $5 }' "$work/sel" | med); c=$(awk '{ print $6 }' "$work/sel" | med); t=$(awk '{ print $7 }' "$work/sel" | med)
      row="$row | $gm ms ${rm}x $n/$c/$t"
    done
    echo "$row"
  done
done
