#!/usr/bin/env bash
# Prints the game's speed and memory figures on this machine. Needs a display (or Xvfb: see the README).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Drover >/dev/null
dotnet build -c Release benchmarks/BareWindow >/dev/null
game="dotnet src/Drover/bin/Release/net10.0/Drover.dll"
bare="dotnet benchmarks/BareWindow/bin/Release/net10.0/BareWindow.dll"
data=$(mktemp -d)
x="xvfb-run -a -s -screen\ 0\ 1280x720x24"
[ -n "${DISPLAY:-}" ] && x=""

echo "== headless speed (bench prints wall ms per 1/60 s frame) =="
printf 'ads consent not-required\nads fill 0\nstart\nbench 30\n' | $game --headless --data-dir "$data" --script - | sed 's/^/splash: /'
printf 'ads consent not-required\nads fill 0\nstart\nwait 5.3\npress Accept\nwait 6\nbench 30\n' | $game --headless --data-dir "$data" --script - | sed 's/^/idle menu: /'

echo "== cold start to the first presented frame (5 runs each) =="
for i in 1 2 3 4 5; do eval $x $bare 2>&1 | grep timing | sed 's/^/bare window: /'; done
for i in 1 2 3 4 5; do printf 'ads consent not-required\nads fill 0\nstart\nwait 0.1\n' | eval $x $game --timing --data-dir "$data" --script - 2>&1 | grep timing | sed 's/^/game splash: /'; done

echo "== window, warm: frame time and managed bytes per frame =="
printf 'ads consent not-required\nads fill 0\nstart\nwait 3\nbench 10\nwait 2.5\npress Accept\nwait 6\nbench 10\n' | eval $x $game --uncapped --data-dir "$data" --script - 2>/dev/null | sed 's/^/splash, then menu (uncapped): /'
for s in benchmarks/scripts/*.script; do
  [ -e "$s" ] || continue
  eval $x $game --uncapped --data-dir "$data" --script "$s" 2>/dev/null | grep bench | sed "s|^|$(basename "$s") (uncapped): |"
  eval $x $game --data-dir "$data" --script "$s" 2>/dev/null | grep bench | sed "s|^|$(basename "$s") (60 fps): |"
done
rm -rf "$data"

echo "== robustness: random legal play for 60 s headless, and 100 kills while writing progress =="
dotnet build -c Release benchmarks/Soak >/dev/null
dotnet build -c Release benchmarks/Kill >/dev/null
dotnet benchmarks/Soak/bin/Release/net10.0/Drover.Bench.Soak.dll 60 2>/dev/null || true
dotnet benchmarks/Kill/bin/Release/net10.0/Drover.Bench.Kill.dll 100 || true
