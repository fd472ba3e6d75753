#!/usr/bin/env bash
# The longest frame of every scene change in the player's published game (a Release publish, compiled ahead of
# time), in the window at 1280x720 and 60 fps: one session walks the splash, menus, garage, level selection, a
# level's loading panel, the complete and fail panels, next and home, and each step's "bench" line gives the
# longest frame of that change. RUNS sessions per build, alternating between the builds when a base is given, and
# prints each change's median of the runs' longest frames with the machine's load. Needs a display or Xvfb.
# Usage: benchmarks/transitions.sh [RUNS] [GAME_DIR] [BASE_GAME_DIR]   (a published game folder; default: publish this tree)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
dir="${2:-}"
base="${3:-}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$dir" ]; then
  dir="$work/game"
  dotnet publish -c Release src/Drover -o "$dir" >/dev/null
fi
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
s="$work/walk.script"
# Each change is one line "# NAME" before its bench; the bench starts with the frame that changes the scene.
cat > "$s" <<'SCRIPT'
ads consent not-required
ads fill 0
pref mode2 1
start
wait 5.3
press Accept
bench 2
#= splash-accept-to-menu
wait 3.5
call MainMenu.Garadge
bench 1.5
#= menu-to-garage
call Vehicalselection.Back
bench 1.5
#= garage-to-menu
call MainMenu.play
bench 1
#= menu-to-mode
call Mode.driving
bench 1
#= mode-to-garage
press SelectVehicle
bench 1.5
#= garage-to-level-selection
call LevelSelection.SelectLevel 0
bench 7
#= level-selection-to-level-1
call GameManager.complete
bench 4
#= level-1-complete-panel
call GameManager.next
bench 9
#= next-to-level-2
call GameManager.fail
bench 4
#= level-2-fail-panel
call GameManager.home
bench 3
#= home-to-menu
call MainMenu.play
wait 1
call Mode.mode2
bench 1.5
#= mode-to-level-selection-2
call LevelSelection2.SelectLevel 0
bench 7
#= level-selection-2-to-level-1
call GameManager2.complete
bench 4
#= mode2-level-1-complete-panel
call GameManager2.next
bench 9
#= mode2-next-to-level-2
call GameManager2.home
bench 3
#= mode2-home-to-menu
SCRIPT
names=$(grep '^#= ' "$s" | cut -c4-)
one() { # build dir, run number -> one longest frame per change
  local cmd="$1/Drover"
  [ -x "$cmd" ] || cmd="dotnet $1/Drover.dll"
  rm -rf "$work/data"
  eval $x $cmd --data-dir "$work/data" --script "$s" 2>/dev/null | grep '"bench"' | grep -o '"frameMsMax":[0-9.]*' | cut -d: -f2
}
echo "load before: $(uptime)"
for i in $(seq 1 "$runs"); do
  [ -n "$base" ] && one "$base" > "$work/base.$i"
  one "$dir" > "$work/game.$i"
done
med() { sort -n | awk '{ v[NR]=$1 } END { print v[int((NR+1)/2)] }'; }
printf '%-34s %10s' "change (longest frame, ms)" "game"
[ -n "$base" ] && printf ' %10s' "base"
echo
n=1
for name in $names; do
  g=$(for i in $(seq 1 "$runs"); do sed -n "${n}p" "$work/game.$i"; done | med)
  printf '%-34s %10s' "$name" "$g"
  if [ -n "$base" ]; then printf ' %10s' "$(for i in $(seq 1 "$runs"); do sed -n "${n}p" "$work/base.$i"; done | med)"; fi
  echo
  n=$((n + 1))
done
echo "(median of $runs runs; each run's longest frame per change)"
echo "load after: $(uptime)"
