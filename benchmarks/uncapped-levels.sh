#!/usr/bin/env bash
# Levels uncapped (uncapped.sh times level 1 this way), each beside the bare window drawing as many boxes as the game
# draws objects there, paired (game, bare, game, bare, ...): per level each side's median frame and the median of the pairs' ratios.
# Levels are MODE:LEVEL (mode one's trucks drive down the road; mode two's levels are measured as they open).
# Usage: [GAME_DIR=DIR] benchmarks/uncapped-levels.sh [PAIRS] [MODE:LEVEL ...]   (default: 3 pairs of 1:4 1:8 2:1 2:5;
# GAME_DIR: a built or published game to time instead of building one). The view is held at its full look
# (viewscale off): uncapped frames have no budget for the adaptation to keep to.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-3}"
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(1:4 1:8 2:1 2:5)
dir="${GAME_DIR:-}"
if [ -z "$dir" ]; then
  dotnet build -c Release src/Drover >/dev/null
  dir=src/Drover/bin/Release/net10.0
fi
dotnet build -c Release benchmarks/BareWindow >/dev/null
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
field() { grep -o "\"$1\":[0-9.]*" | head -1 | cut -d: -f2; }
med() { sort -n | awk '{ v[NR]=$1 } END { print v[int((NR+1)/2)] }'; }
uptime
for at in "${levels[@]}"; do
  mode=${at%%:*} level=${at##*:} s="$work/m$mode-l$level.script"
  {
    printf 'ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n'
    if [ "$mode" = 1 ]; then
      printf 'call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\ncall LevelSelection.SelectLevel %d\nwait 4.5\nviewscale off\nset VehicleController.ScriptThrottle 0.7\nbench 10\n' $((level - 1))
    else
      printf 'call Mode.mode2\nwait 0.5\ncall LevelSelection2.SelectLevel %d\nwait 4.5\nviewscale off\nbench 10\n' $((level - 1))
    fi
  } > "$s"
  : > "$work/pairs"
  for i in $(seq 1 "$pairs"); do
    line=$(eval $x dotnet $dir/Drover.dll --uncapped --data-dir "$work/d$mode-$level-$i" --script "$s" 2>/dev/null | grep '"bench"')
    g=$(echo "$line" | field frameMsMedian)
    n=$(echo "$line" | field drawn)
    b=$(eval $x dotnet benchmarks/BareWindow/bin/Release/net10.0/BareWindow.dll boxes "$n" 10 2>/dev/null | field frameMsMedian)
    echo "$g $b $n" >> "$work/pairs"
  done
  gm=$(awk '{ print $1 }' "$work/pairs" | med)
  bm=$(awk '{ print $2 }' "$work/pairs" | med)
  rm=$(awk '{ printf "%.3f\n", $1/$2 }' "$work/pairs" | med)
  n=$(awk '{ print $3 }' "$work/pairs" | med)
  echo "mode $mode level $level uncapped, median frame, $pairs pairs: game $gm ms, bare window with $n boxes $bm ms, game/bare ${rm}x (median of the pairs' ratios)"
done
uptime
