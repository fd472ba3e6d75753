#!/usr/bin/env bash
# Wall time from the command to the first frame and out again (a script that starts the game, runs one frame and
# ends), for the built executable (a Release publish, compiled ahead of time) beside `dotnet run` on a tree already
# built, paired: published, dotnet run, published, ... Prints each side's median, the median of the pairs' ratios and
# the machine's load. Needs a display or Xvfb.
# Usage: benchmarks/startup.sh [PAIRS]
set -euo pipefail
cd "$(dirname "$0")/.."
pairs="${1:-5}"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet publish -c Release src/Drover -o "$work/game" >/dev/null
dotnet build src/Drover >/dev/null
printf 'ads consent not-required\nads fill 0\nstart\nwait 0.02\n' > "$work/one.script"
x="xvfb-run -a -s \"-screen 0 1280x720x24\""
[ -n "${DISPLAY:-}" ] && x=""
# The display is started first, so that its own start is not counted.
cat > "$work/timed.sh" <<'TIMED'
#!/usr/bin/env bash
work="$1"; shift
rm -rf "$work/data"
t0=$(date +%s%N)
"$@" --data-dir "$work/data" --script "$work/one.script" >/dev/null 2>&1
t1=$(date +%s%N)
echo $(( (t1 - t0) / 1000000 ))
TIMED
chmod +x "$work/timed.sh"
run() { eval $x "$work/timed.sh" "$work" "$@"; }
echo "load before: $(uptime)"
for i in $(seq 0 "$pairs"); do
  p=$(run "$work/game/Drover")
  d=$(run dotnet run --no-launch-profile --project src/Drover --)
  # The first pair only warms the disk cache.
  [ "$i" -gt 0 ] && echo "$p $d" >> "$work/pairs"
done
med() { sort -n | awk '{ v[NR]=$1 } END { print v[int((NR+1)/2)] }'; }
pm=$(awk '{ print $1 }' "$work/pairs" | med)
dm=$(awk '{ print $2 }' "$work/pairs" | med)
rm=$(awk '{ printf "%.3f\n", $1/$2 }' "$work/pairs" | med)
echo "command to the first frame and out, $pairs pairs: published $pm ms, dotnet run $dm ms, published/dotnet run ${rm}x (median of the pairs' ratios)"
echo "load after: $(uptime)"
