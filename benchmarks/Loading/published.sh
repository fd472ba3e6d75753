#!/usr/bin/env bash
# Scene load times as the player's published game runs them: the benchmark published ReadyToRun (the game's own
# assemblies compiled ahead of time, as a Release publish of the game is), then run twice: as the game's very first
# start (nothing noted in its data folder yet), then as every later start (the code the first compiled just in time
# is compiled ahead on a spare core while the splash runs). Arguments as for the benchmark.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet publish -c Release -r "$(dotnet --info | awk '/RID:/ {print $2; exit}')" --self-contained false -p:PublishReadyToRun=true benchmarks/Loading -o "$out/bin" >/dev/null
mkdir "$out/noted"
echo "== first start"
DROVER_BENCH_JIT_PROFILE="$out/noted" dotnet "$out/bin/Drover.Bench.Loading.dll" "$@"
echo "== later starts"
DROVER_BENCH_JIT_PROFILE="$out/noted" dotnet "$out/bin/Drover.Bench.Loading.dll" "$@"
