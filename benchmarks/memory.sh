#!/usr/bin/env bash
# Resident memory of the player's published game (a Release publish, compiled ahead of time) on each screen: the
# splash, the menu, the garage, the level selection and driving a few levels of both modes, in the window at
# 1280x720 beside the bare window (benchmarks/BareWindow drawing 300 boxes), read from /proc while each screen
# shows. RUNS sessions per build, alternating with the base build when one is given; prints each screen's median
# resident size in MB (with its anonymous and file-backed parts, and the managed heap's size after the last
# collection) and the machine's load. Needs Xvfb (xvfb-run).
# Usage: benchmarks/memory.sh [RUNS] [GAME_DIR] [BASE_GAME_DIR]   (a published game folder, ReadyToRun or NativeAOT;
# default: publish this tree). The walk's screens are opened by script commands between frames, so the collection the
# window makes in the frame before a player's load is not made here; a still screen's own hand-back is.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
dir="${2:-}"
base="${3:-}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$dir" ]; then
  dir="$work/game"
  dotnet publish -c Release src/Drover -o "$dir" >/dev/null
fi
dotnet build -c Release benchmarks/BareWindow >/dev/null
# Each screen is a "#= NAME" line after a short bench, whose line tells the sampler the screen is up.
cat > "$work/walk.script" <<'SCRIPT'
ads consent not-required
ads fill 0
pref mode2 1
start
wait 3
bench 0.1
#= splash
wait 1
wait 1.3
press Accept
wait 5.5
bench 0.1
#= menu
wait 1
call MainMenu.Garadge
wait 1.5
bench 0.1
#= garage
wait 1
call Vehicalselection.Back
wait 1
call MainMenu.play
wait 1
call Mode.driving
wait 0.5
press SelectVehicle
wait 1.5
bench 0.1
#= level-selection
wait 1
call LevelSelection.SelectLevel 0
wait 7
set VehicleController.ScriptThrottle 0.7
wait 2
bench 0.1
#= driving-1.1
wait 1
call GameManager.next
wait 9
call GameManager.next
wait 9
set VehicleController.ScriptThrottle 0.7
wait 2
bench 0.1
#= driving-1.3
wait 1
call GameManager.next
wait 9
call GameManager.next
wait 9
set VehicleController.ScriptThrottle 0.7
wait 2
bench 0.1
#= driving-1.5
wait 1
call GameManager.home
wait 3
bench 0.1
#= menu-again
wait 1
call MainMenu.play
wait 1
call Mode.mode2
wait 1
call LevelSelection2.SelectLevel 0
wait 9
bench 0.1
#= driving-2.1
wait 1
call GameManager2.next
wait 9
bench 0.1
#= driving-2.2
wait 1
SCRIPT
names=$(grep '^#= ' "$work/walk.script" | cut -c4-)
# Samples the running program's resident memory (MB: total anonymous file) each time it prints a bench line.
cat > "$work/sample.sh" <<'SAMPLE'
#!/usr/bin/env bash
rss() { awk '/^VmRSS/ { t=$2 } /^RssAnon/ { a=$2 } /^RssFile/ { f=$2 } END { printf "%.0f %.0f %.0f\n", t/1024, a/1024, f/1024 }' "/proc/$pid/status"; }
if [ "${BARE:-}" = 1 ]; then shift; "$@" >/dev/null 2>&1 & pid=$!; sleep 4; rss; kill "$pid"; wait "$pid" || true; exit 0; fi
mkfifo "$1/out"
shift_dir="$1"; shift
"$@" > "$shift_dir/out" 2>/dev/null &
pid=$!
while IFS= read -r line; do case "$line" in *'"bench"'*) echo "$(rss) $(echo "$line" | grep -o '"heapMB":[0-9.]*' | cut -d: -f2)" ;; esac; done < "$shift_dir/out"
wait "$pid" || true
SAMPLE
chmod +x "$work/sample.sh"
x() { xvfb-run -a -s "-screen 0 1280x720x24" "$@"; }
one() { # game dir -> one line per screen
  local cmd="$1/Drover" d="$work/run"
  rm -rf "$d"; mkdir -p "$d"
  [ -x "$cmd" ] || cmd="dotnet $1/Drover.dll"
  x "$work/sample.sh" "$d" $cmd --data-dir "$d/data" --script "$work/walk.script"
}
bare() {
  local d="$work/run"
  rm -rf "$d"; mkdir -p "$d"
  BARE=1 x "$work/sample.sh" "$d" dotnet benchmarks/BareWindow/bin/Release/net10.0/BareWindow.dll boxes 300 600
}
echo "load before: $(uptime)"
for i in $(seq 1 "$runs"); do
  bare > "$work/bare.$i"
  [ -n "$base" ] && one "$base" > "$work/base.$i"
  one "$dir" > "$work/game.$i"
done
med() { sort -n | awk '{ v[NR]=$1 } END { print v[int((NR+1)/2)] }'; }
col() { # file prefix, line, column
  for i in $(seq 1 "$runs"); do sed -n "$2p" "$work/$1.$i" | awk -v c="$3" '{ print $c }'; done | med
}
cell() { printf '%s (%s+%s) %s' "$(col "$1" "$2" 1)" "$(col "$1" "$2" 2)" "$(col "$1" "$2" 3)" "$(col "$1" "$2" 4)"; }
printf '%-18s %-26s' "resident MB" "game (anon+file) heap"
[ -n "$base" ] && printf ' %-26s' "base (anon+file) heap"
echo
printf '%-18s %-26s\n' "bare window" "$(cell bare 1)"
n=1
for name in $names; do
  printf '%-18s %-26s' "$name" "$(cell game "$n")"
  [ -n "$base" ] && printf ' %-26s' "$(cell base "$n")"
  echo
  n=$((n + 1))
done
bm=$(col bare 1 1); mm=$(col game 2 1)
echo "menu / bare window: $(awk -v a="$mm" -v b="$bm" 'BEGIN { printf "%.2f", a / b }')x (median of $runs runs)"
echo "load after: $(uptime)"
