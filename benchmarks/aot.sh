#!/usr/bin/env bash
# The game compiled to one native program (NativeAOT) beside the ReadyToRun build: publishes both, plays the tour of
# every scene (scripts/tour.script) headless on each and says whether their dumps are the same, then times each one's
# cold start to the first splash frame (coldstart.sh, paired against the bare window). Needs a C toolchain and Xvfb.
# Usage: benchmarks/aot.sh [PAIRS]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-11}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet publish -c Release src/Drover -o "$work/r2r" >/dev/null
dotnet publish -c Release src/Drover -p:PublishAot=true -o "$work/aot" >/dev/null
echo "native program: $(du -h "$work/aot/Drover" | cut -f1) (ReadyToRun folder without the runtime: $(du -sh --exclude='*.pdb' "$work/r2r" | cut -f1))"
for side in r2r aot; do
  "$work/$side/Drover" --headless --script benchmarks/scripts/tour.script --data-dir "$work/data-$side" > "$work/$side.dumps" 2>/dev/null
done
if cmp -s "$work/r2r.dumps" "$work/aot.dumps"; then echo "tour: the same $(wc -l < "$work/aot.dumps") dumps"; else echo "tour: the dumps differ"; diff <(tr ',' '\n' < "$work/r2r.dumps") <(tr ',' '\n' < "$work/aot.dumps") | head -20; fi
echo "ReadyToRun: $(benchmarks/coldstart.sh "$pairs" "$work/r2r" | grep 'cold start')"
echo "NativeAOT:  $(benchmarks/coldstart.sh "$pairs" "$work/aot" | grep 'cold start')"
