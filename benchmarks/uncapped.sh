#!/usr/bin/env bash
# Level 1 driving, uncapped, beside the bare window drawing as many boxes as the game draws objects, in one paired
# run (game, bare, game, bare, ...): each side's median frame and the median of the pairs' ratios. Needs a display or Xvfb.
# Usage: benchmarks/uncapped.sh [PAIRS] [GAME_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-3}"
dir="${2:-}"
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
for i in $(seq 1 "$pairs"); do
  line=$(eval $x dotnet $dir/Drover.dll --uncapped --data-dir "$work/d$i" --script benchmarks/scripts/level1-drive.script 2>/dev/null | grep '"bench"')
  g=$(echo "$line" | field frameMsMedian)
  n=$(echo "$line" | field drawn)
  b=$(eval $x dotnet benchmarks/BareWindow/bin/Release/net10.0/BareWindow.dll boxes "$n" 10 2>/dev/null | field frameMsMedian)
  echo "$g $b $n" >> "$work/pairs"
done
med() { sort -n | awk '{ v[NR]=$1 } END { print v[int((NR+1)/2)] }'; }
gm=$(awk '{ print $1 }' "$work/pairs" | med)
bm=$(awk '{ print $2 }' "$work/pairs" | med)
rm=$(awk '{ printf "%.3f\n", $1/$2 }' "$work/pairs" | med)
n=$(awk '{ print $3 }' "$work/pairs" | med)
echo "level 1 uncapped, median frame, $pairs pairs: game $gm ms, bare window with $n boxes $bm ms, game/bare ${rm}x (median of the pairs' ratios)"
uptime
