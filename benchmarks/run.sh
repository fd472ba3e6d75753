#!/usr/bin/env bash
# Prints the game's speed and memory figures on this machine, one command per figure (each can be run alone).
# Needs a display (or Xvfb: see the README). The machine's load is printed first: compare figures within one run.
set -euo pipefail
cd "$(dirname "$0")/.."
uptime
echo "== scene load times (first load in the process, later loads) =="
dotnet run -c Release --project benchmarks/Loading
echo "== scene load times, published ahead of time as the player runs the game =="
benchmarks/Loading/published.sh
echo "== headless speed =="
dotnet run -c Release --project benchmarks/Headless
echo "== handling of every truck, and fences and posts met at every angle =="
dotnet run -c Release --project benchmarks/Handling
echo "== cost against the amount of content =="
dotnet run -c Release --project benchmarks/Scaling
echo "== cold start beside the bare window =="
benchmarks/coldstart.sh
echo "== level 1 uncapped beside the bare window drawing as many boxes =="
benchmarks/uncapped.sh
echo "== every level of both modes at 60 fps =="
benchmarks/levels.sh
echo "== robustness: random legal play for 60 s headless, and 100 kills while writing progress =="
dotnet build -c Release benchmarks/Soak >/dev/null
dotnet build -c Release benchmarks/Kill >/dev/null
dotnet benchmarks/Soak/bin/Release/net10.0/Drover.Bench.Soak.dll 60 2>/dev/null || true
dotnet benchmarks/Kill/bin/Release/net10.0/Drover.Bench.Kill.dll 100 || true
