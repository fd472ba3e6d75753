#!/usr/bin/env bash
# Levels at 60 fps in the window while every core is busy (benchmarks/Busy: one spinning thread per core, ending by
# itself), with the adaptive view scale and without it (--adapt off), paired: per level and side the median and
# 99th percentile frame (the time between frames handed to the display), the frames over 16.7 ms, and the 3D view's
# median and smallest scale. The load starts once the level is shown and lasts WARMUP + SECONDS + 0.5 s, so the
# machine is busy only while a level is measured. BASE_DIR adds a third side: a build of another tree (no --adapt).
# Levels are MODE:LEVEL, or "all" for the twenty (mode one's trucks drive down the road; mode two's levels are
# measured as they open).
# While a game with the load beside it runs, /tmp/drover-busy.lock exists, so that other timings on the machine wait for
# it to be gone; it is removed after each run and whenever the script ends, however it ends.
# SIDES="on" (or "off") measures one side alone. SLOWEST=1 also prints each run's slowest frames with where their time went.
# Usage: [GAME_DIR=DIR] [BASE_DIR=DIR] [WARMUP=S] [SIDES=...] [SLOWEST=1] benchmarks/busy-levels.sh [SECONDS] [MODE:LEVEL ...|all]
#        (default: 8 s of 1:1 1:5 2:5 2:8)
set -euo pipefail
cd "$(dirname "$0")/.."
secs="${1:-8}"
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(1:1 1:5 2:5 2:8)
if [ "${levels[0]}" = all ]; then levels=(); for m in 1 2; do for l in $(seq 1 10); do levels+=("$m:$l"); done; done; fi
warmup="${WARMUP:-1.5}"
dir="${GAME_DIR:-}"
if [ -z "$dir" ]; then
  dotnet build -c Release src/Drover >/dev/null
  dir=src/Drover/bin/Release/net10.0
fi
base="${BASE_DIR:-}"
dotnet build -c Release benchmarks/Busy >/dev/null
busy=benchmarks/Busy/bin/Release/net10.0/Busy.dll
load=$(awk -v w="$warmup" -v s="$secs" 'BEGIN { print w + s + 0.5 }')
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
work=$(mktemp -d)
lock=/tmp/drover-busy.lock
trap 'rm -f "$lock"; rm -rf "$work"' EXIT
trap 'exit 130' INT TERM
field() { { grep -o "\"$1\":[0-9.]*" || true; } | head -1 | cut -d: -f2; }

run() { # game folder, extra flags, script, data folder: the bench line, the load started when the level shows
  local game=$1 flags=$2 script=$3 data=$4
  echo "$$" > "$lock"
  eval $x dotnet "$game/Drover.dll" $flags --data-dir "$data" --script "$script" 2>/dev/null | { while IFS= read -r line; do
    case "$line" in
      '{"dump"'*|'{"time"'*|'{"scene"'*) dotnet "$busy" "$load" >/dev/null & ;;
      *'"bench"'*) echo "$line" ;;
      '{"slowest"'*) [ -n "${SLOWEST:-}" ] && echo "$line" >&2 ;;
    esac
  done; wait; }
  rm -f "$lock"
}

report() { # side, bench line
  local m p l s n
  m=$(echo "$2" | field frameMsMedian); p=$(echo "$2" | field frameMsP99); l=$(echo "$2" | field late)
  s=$(echo "$2" | field viewScaleMedian); n=$(echo "$2" | field viewScaleMin); e=$(echo "$2" | field leanFrames)
  printf '  %-9s median %6s ms  p99 %6s ms  late %4s of %d  scale %s (min %s)  lean frames %s\n' "$1" "$m" "$p" "$l" "$(awk -v s="$secs" 'BEGIN { print int(s * 60 + 0.5) }')" "${s:-1}" "${n:-1}" "${e:-0}"
}

uptime
nproc=$(nproc)
echo "every level at 60 fps, 1280x720, $nproc busy threads beside it; ${secs} s measured after ${warmup} s under load"
i=0
for at in "${levels[@]}"; do
  mode=${at%%:*} level=${at##*:} s="$work/m$mode-l$level.script"
  {
    printf 'ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n'
    if [ "$mode" = 1 ]; then
      printf 'call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\ncall LevelSelection.SelectLevel %d\nwait 4.5\nset VehicleController.ScriptThrottle 0.7\n' $((level - 1))
    else
      printf 'call Mode.mode2\nwait 0.5\ncall LevelSelection2.SelectLevel %d\nwait 4.5\n' $((level - 1))
    fi
    printf 'dump\nwait %s\nbench %s\n' "$warmup" "$secs"
  } > "$s"
  echo "mode $mode level $level:"
  sides=(${SIDES:-on off})
  [ -n "$base" ] && sides+=(base)
  # The order turns from level to level, so neither side always runs first.
  i=$((i + 1))
  if [ $((i % 2)) -eq 0 ]; then sides=($(printf '%s\n' "${sides[@]}" | tac)); fi
  for side in "${sides[@]}"; do
    case $side in
      on) line=$(run "$dir" "" "$s" "$work/d-$at-on") ;;
      off) line=$(run "$dir" "--adapt off" "$s" "$work/d-$at-off") ;;
      base) line=$(run "$base" "" "$s" "$work/d-$at-base") ;;
    esac
    report "$side" "$line"
  done
done
uptime
