#!/usr/bin/env bash
# The 2D layer (HUD, panels, menus, text) on the screens a player sees most: the main menu, the garage, the level
# selection, level 1's driving HUD, its level-complete panel, and mode two's level 1 driving HUD. For each screen,
# uncapped at 1280x720: "ui" the 2D layer's own cost a frame (sent and drawn by the driver, with the 3D view
# finished before it; median ms), "frame" the whole frame's median. With BASE_DIR (a built or published game to
# compare with), the two builds run in turn (game, base, game, base, ...) and each screen's figures stand side by
# side with the median of the pairs' ratios; a build without the uibench command shows only its frames.
# Usage: benchmarks/ui.sh [PAIRS] [BASE_DIR] [WxH]   (GAME_DIR=DIR: a built game to time instead of building one)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-3}"
base="${2:-}"
size="${3:-1280x720}"
dir="${GAME_DIR:-}"
if [ -z "$dir" ]; then
  dotnet build -c Release src/Drover >/dev/null
  dir=src/Drover/bin/Release/net10.0
fi
x="xvfb-run -a -s \"-screen 0 ${size}x24\""
[ -n "${DISPLAY:-}" ] && x=""
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
screens=(mainmenu garage levelselection m1-level1 m1-complete m2-level1)

script() { # SESSION WITH_UIBENCH
  local measure='bench 3\n'
  [ "$2" = 1 ] && measure='uibench 3\nbench 3\n'
  printf 'ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\nwait 1\n'
  if [ "$1" = 1 ]; then
    printf "$measure"
    printf 'press play\nwait 0.5\ncall Mode.driving\nwait 1\n'; printf "$measure"
    printf 'press SelectVehicle\nwait 1\n'; printf "$measure"
    printf 'call LevelSelection.SelectLevel 0\nwait 4.5\nset VehicleController.ScriptThrottle 0.7\nwait 1\n'; printf "$measure"
    printf 'call GameManager.complete\nwait 3\n'; printf "$measure"
  else
    printf 'press play\nwait 0.5\ncall Mode.mode2\nwait 0.5\ncall LevelSelection2.SelectLevel 0\nwait 4.5\nskip\nwait 1\n'; printf "$measure"
  fi
}

has_uibench() { strings -el "$1/Drover.dll" 2>/dev/null | grep -x uibench >/dev/null; }

run() { # DIR LABEL PAIR
  local d=$1 label=$2 i=$3 ub=0
  has_uibench "$d" && ub=1
  for s in 1 2; do
    script $s $ub > "$work/$label-$s.script"
    eval $x dotnet $d/Drover.dll --uncapped --size "$size" --data-dir "$work/data-$label-$i-$s" --script "$work/$label-$s.script" 2>/dev/null \
      | grep -E '"uibench"|"bench"' >> "$work/$label-$i.out" || true
  done
  # One figure a line per screen, in the order of the screens: ui frame (ui "-" when not measured).
  awk -v ub=$ub '
    /"uibench"/ { match($0, /"uiMsMedian":[0-9.]*/); u = substr($0, RSTART + 13, RLENGTH - 13) }
    /"bench"/ { match($0, /"frameMsMedian":[0-9.]*/); f = substr($0, RSTART + 16, RLENGTH - 16); print (ub ? u : "-"), f }
  ' "$work/$label-$i.out" > "$work/$label-$i.fig"
}

uptime
for i in $(seq 1 "$pairs"); do
  run "$dir" game "$i"
  [ -n "$base" ] && run "$base" base "$i"
done
med() { sort -n | awk '{ v[NR]=$1 } END { if (NR == 0 || v[1] == "-") print "-"; else print v[int((NR+1)/2)] }'; }
for k in "${!screens[@]}"; do
  line=$((k + 1))
  gu=$(for i in $(seq 1 "$pairs"); do sed -n "${line}p" "$work/game-$i.fig" | awk '{ print $1 }'; done | med)
  gf=$(for i in $(seq 1 "$pairs"); do sed -n "${line}p" "$work/game-$i.fig" | awk '{ print $2 }'; done | med)
  out="${screens[$k]} ($size, $pairs runs): ui $gu ms, frame $gf ms"
  if [ -n "$base" ]; then
    bu=$(for i in $(seq 1 "$pairs"); do sed -n "${line}p" "$work/base-$i.fig" | awk '{ print $1 }'; done | med)
    bf=$(for i in $(seq 1 "$pairs"); do sed -n "${line}p" "$work/base-$i.fig" | awk '{ print $2 }'; done | med)
    rf=$(for i in $(seq 1 "$pairs"); do paste -d' ' <(sed -n "${line}p" "$work/game-$i.fig") <(sed -n "${line}p" "$work/base-$i.fig") | awk '{ printf "%.3f\n", $2/$4 }'; done | med)
    ru=$(for i in $(seq 1 "$pairs"); do paste -d' ' <(sed -n "${line}p" "$work/game-$i.fig") <(sed -n "${line}p" "$work/base-$i.fig") | awk '$3 == "-" { print "-"; next } { printf "%.3f\n", $1/$3 }'; done | med)
    out="$out; base: ui $bu ms, frame $bf ms; game/base ui ${ru}x, frame ${rf}x (medians of the pairs' ratios)"
  fi
  echo "$out"
done
uptime
