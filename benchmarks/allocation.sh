#!/usr/bin/env bash
# Managed allocation on the main thread while every level of both modes is shown: one session per mode plays each
# level in turn, twice. The first time: its opening or mission card as it plays, then (the rest of the opening
# skipped, GO! pressed) the truck driven down the road with the gas held while the run is kept for its replay, then
# the level completed (the run becomes its best). The second time the same, with the best run's ghost driving beside
# the truck, and after the drive the pause panel, the photo mode (the camera orbiting) and driving on again.
# Each phase prints its frames, the managed bytes they allocated and how many frames allocated at all.
# What lies between the phases (scene loads, skipping, the complete panel and the replay's write) is not counted.
# In the window (1280x720, Xvfb when there is no display) by default; with --headless the same sessions run without
# one, as fast as the CPU allows. Both modes run at once, each in its own window.
# Usage: benchmarks/allocation.sh [--headless] [SECONDS_DRIVEN] [GAME_DIR]   (GAME_DIR: a built or published game)
set -euo pipefail
cd "$(dirname "$0")/.."
headless=""
if [ "${1:-}" = "--headless" ]; then headless="--headless"; shift; fi
secs="${1:-5}"
dir="${2:-}"
if [ -z "$dir" ]; then
  dotnet build -c Release src/Drover >/dev/null
  dir=src/Drover/bin/Release/net10.0
fi
game="dotnet $dir/Drover.dll"
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
if [ -n "${DISPLAY:-}" ] || [ -n "$headless" ]; then x=""; fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A key held for the frames of a short bench, then let go during a longer one: the frames it changes are counted.
press_key() { printf 'key %s down\n# phase %s %s %s\nbench 0.1\nkey %s up\n# phase %s %s %s\nbench %s\n' "$1" "$3" "$4" "$2" "$1" "$3" "$4" "$2" "${5:-0.4}"; }

round() { # mode, manager, how to reach the level selection, selection class, round (1: no ghost, 2: ghost and the pause panel)
  local mode=$1 manager=$2 reach=$3 selection=$4 r=$5
  printf 'ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n'
  printf '%b' "$reach"
  printf 'call %s.SelectLevel 0\nwait 4.5\n' "$selection"
  for level in $(seq 1 10); do
    printf '# phase %s %s opening\nbench 3\n' "$r" "$level"
    # Enter skips what is left of a shot (its frames run undrawn, uncounted), then presses the mission card's GO!
    press_key Enter go "$r" "$level"
    press_key Enter go "$r" "$level"
    printf 'set VehicleController.ScriptThrottle 0.7\n# phase %s %s driving\nbench %s\n' "$r" "$level" "$secs"
    if [ "$r" = 2 ]; then
      press_key P paused "$r" "$level" 1
      printf 'press photo\nkey Left down\n# phase %s %s photo\nbench 1.5\nkey Left up\n' "$r" "$level"
      press_key Escape photo "$r" "$level"
      press_key Escape driving "$r" "$level" 2
    fi
    printf 'call %s.complete\nwait 2\n' "$manager"
    if [ "$level" -lt 10 ]; then printf 'call %s.next\nwait 6\n' "$manager"; fi
  done
}

session() { # mode, manager, reach, selection
  local mode=$1 data="$work/data$1"
  round "$@" 1 > "$work/mode$mode-1.script"
  round "$@" 2 > "$work/mode$mode-2.script"
  for r in 1 2; do
    # The phase names are read from the script: the n-th bench line is the n-th phase.
    grep '^# phase' "$work/mode$mode-$r.script" | awk '{ print $3, $4, $5 }' > "$work/phases$mode-$r"
    eval $x $game $headless --data-dir "$data" --script "$work/mode$mode-$r.script" 2>"$work/err$mode-$r" | grep '"bench"' \
      | paste -d' ' "$work/phases$mode-$r" - \
      | awk 'function field(name) { return match($0, "\"" name "\":[0-9.]+") ? substr($0, RSTART + length(name) + 3, RLENGTH - length(name) - 3) : "" }
          # A build whose bench gives no byte total: the mean a frame times the frames.
          { f = field("frames"); b = field("bytes"); if (b == "") b = sprintf("%.0f", f * field("bytesPerFrame")); print $1, $2, $3, f, b, field("allocatingFrames") }' \
      | awk -v m="$mode" '
          { key = $1 " " $2; if (!(key in frames)) order[n++] = key; frames[key] += $4; bytes[key] += $5; alloc[key] += $6
            if ($5 > 0) where[key] = where[key] sprintf(" %s %d B in %d", $3, $5, $6) }
          END { for (i = 0; i < n; i++) { k = order[i]; split(k, p, " ")
            printf "mode %s level %2d %-5s %5d frames %7d B %3d allocating%s\n", m, p[2], (p[1] == 1 ? "" : "ghost"), frames[k], bytes[k], alloc[k], (where[k] == "" ? "" : ":" where[k]) } }'
    grep "^error: line" "$work/err$mode-$r" | sed "s/^/mode $mode round $r: /" || true
  done
}

uptime
session 1 GameManager 'call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\n' LevelSelection > "$work/out1" &
session 2 GameManager2 'call Mode.mode2\nwait 0.5\n' LevelSelection2 > "$work/out2" &
wait
cat "$work/out1" "$work/out2"
awk '/ frames / { for (i = 1; i < NF; i++) { if ($(i+1) == "B") b += $i; if ($(i+1) ~ /^allocating/) { f += $i; break } } }
  END { printf "all levels: %d B in %d allocating frames\n", b, f }' "$work/out1" "$work/out2"
uptime
