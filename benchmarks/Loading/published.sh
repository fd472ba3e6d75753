#!/usr/bin/env bash
# Scene load times as the player's published game runs them: the benchmark published ReadyToRun (the game's own
# assemblies compiled ahead of time, as a Release publish of the game is), then run. Arguments as for the benchmark.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet publish -c Release -r "$(dotnet --info | awk '/RID:/ {print $2; exit}')" --self-contained false -p:PublishReadyToRun=true benchmarks/Loading -o "$out" >/dev/null
dotnet "$out/Drover.Bench.Loading.dll" "$@"
