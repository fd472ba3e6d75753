#!/usr/bin/env bash
# Frame times of every level of both modes in the window at 1280x720: one session per mode drives each level in
# turn and prints a bench line per level (60 fps, or as fast as it goes with --uncapped). Needs a display or Xvfb.
# frameMsP99 is the 99th percentile of the time between frames handed to the display (swapEndMsP99: between the
# ends of their swaps), "late" the frames over 16.7 ms, bytesPerFrame the managed bytes a frame allocates and
# allocatingFrames how many frames allocated at all. With --slow, each level's five slowest frames follow, with
# where their time went (runtime, audio, scene, ui, finish = the driver drawing, wait, swap; bytes; collections).
# Usage: benchmarks/levels.sh [--uncapped] [--slow] [SECONDS_PER_LEVEL] [GAME_DIR]   (GAME_DIR: a built or published game)
set -euo pipefail
cd "$(dirname "$0")/.."
flags=""
slow=""
while [ "${1:-}" = "--uncapped" ] || [ "${1:-}" = "--slow" ]; do
  if [ "$1" = "--uncapped" ]; then flags="--uncapped"; else slow=1; fi
  shift
done
secs="${1:-6}"
dir="${2:-}"
if [ -z "$dir" ]; then
  dotnet build -c Release src/Drover >/dev/null
  dir=src/Drover/bin/Release/net10.0
fi
game="dotnet $dir/Drover.dll"
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

session() { # mode, controller, how to reach the level selection, the selection's class, what to do before measuring
  local mode=$1 manager=$2 reach=$3 selection=$4 before=$5 s="$work/mode$1.script"
  {
    printf 'ads consent not-required\nads fill 0\npref mode2 1\nstart\nwait 5.3\npress Accept\nwait 5.5\npress play\nwait 0.5\n'
    printf '%b' "$reach"
    printf 'call %s.SelectLevel 0\nwait 4.5\n' "$selection"
    for level in $(seq 1 10); do
      printf '%b' "$before"
      printf 'bench %s\n' "$secs"
      if [ "$level" -lt 10 ]; then printf 'call %s.next\nwait 9\n' "$manager"; fi
    done
  } > "$s"
  eval $x $game $flags --data-dir "$work/data$mode" --script "$s" 2>/dev/null | grep -E '"bench"|"slowest"' \
    | awk -v m="$mode" -v slow="$slow" '/"bench"/ { n++; printf "mode %s level %d: %s\n", m, n, $0 } /"slowest"/ && slow { printf "  slowest: %s\n", $0 }'
}

uptime

# Mode one's trucks drive down the road; mode two's levels are measured as they open (some with an opening shot).
session 1 GameManager 'call Mode.driving\nwait 0.5\npress SelectVehicle\nwait 0.5\n' LevelSelection 'set VehicleController.ScriptThrottle 0.7\n'
session 2 GameManager2 'call Mode.mode2\nwait 0.5\n' LevelSelection2 ''
uptime
