#!/usr/bin/env bash
# Cold start of the built game (a Release publish, compiled ahead of time) to its first presented splash frame,
# beside the bare window's first frame, in one paired run: bare, game, bare, game, ... Prints each side's median
# and the median of the pairwise ratios, with the machine's load. Needs a display or Xvfb.
# Both sides measure from their own process's start to the return of the first frame's buffer swap; the bare
# window starts as "dotnet BareWindow.dll", the game as its built executable (the apphost; "dotnet Drover.dll" where
# there is none). Run with --timing, the game also prints when each step of its start-up ended.
# Usage: benchmarks/coldstart.sh [PAIRS] [GAME_DIR]   (GAME_DIR: an existing publish to time instead)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-11}"
out="${2:-}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "$out" ]; then
  out="$work/game"
  dotnet publish -c Release src/Drover -o "$out" >/dev/null
fi
dotnet build -c Release benchmarks/BareWindow >/dev/null
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
ms() { grep -o 'presented [0-9]*' | grep -o '[0-9]*' || echo 0; }
game_cmd="$out/Drover"
[ -x "$game_cmd" ] || game_cmd="dotnet $out/Drover.dll"
bare() { eval $x dotnet benchmarks/BareWindow/bin/Release/net10.0/BareWindow.dll 2>&1 | ms; }
game() { rm -rf "$work/data$1"; printf 'ads consent not-required\nads fill 0\nstart\nwait 0.1\n' | eval $x $game_cmd --timing --data-dir "$work/data$1" --script - 2>&1 | ms; }
# A run that found no display (two virtual displays started at once can pick the same number) is run again.
again() { local v; for _ in 1 2 3; do v=$("$@" || true); [ "${v:-0}" -gt 0 ] && break; done; echo "${v:-0}"; }
echo "load before: $(uptime)"
for i in $(seq 0 "$pairs"); do
  b=$(again bare)
  g=$(again game "$i")
  # The first pair only warms the disk cache.
  if [ "$i" -gt 0 ] && [ "$b" -gt 0 ] && [ "$g" -gt 0 ]; then echo "$b $g" >> "$work/pairs"; fi
done
med() { sort -n | awk '{ v[NR]=$1 } END { print v[int((NR+1)/2)] }'; }
bm=$(awk '{ print $1 }' "$work/pairs" | med)
gm=$(awk '{ print $2 }' "$work/pairs" | med)
rm=$(awk '{ printf "%.3f\n", $2/$1 }' "$work/pairs" | med)
echo "cold start to the first presented frame, $pairs pairs: bare window $bm ms, game splash $gm ms, game/bare ${rm}x (median of the pairs' ratios)"
echo "load after: $(uptime)"
