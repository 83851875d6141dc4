#!/usr/bin/env bash
# Re-runs every speed figure the README gives and prints its table with today's values:
# the in-process benchmarks, whole headless runs of one and ten game hours, and the bytes allocated a frame; then
# every bench/fig-*.sh present, each of which prints rows of the same table (| figure | value | command |).
# Usage: bench/figures.sh   (about ten minutes on the build machine; the machine's load moves the figures)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "| figure | value | command |"
echo "|---|---|---|"

# In-process benchmarks: one CSV report per class; each row gives a method's mean and bytes allocated.
bench_cmd="dotnet run -c Release --project bench/Bistro.Bench -- --filter '*' --job short"
(cd "$root" && dotnet run -c Release --project bench/Bistro.Bench -- --filter '*' --job short \
    --exporters csv --artifacts "$work/bdn") >"$work/bdn.log" 2>&1 || { tail -30 "$work/bdn.log" >&2; exit 1; }
row() {  # class method figure
    local file="$work/bdn/results/Bistro.Bench.$1-report.csv"
    [[ -f "$file" ]] || { echo "| $3 | (no result) | \`$bench_cmd\` |"; return; }
    python3 - "$file" "$2" "$3" "$bench_cmd" <<'PY'
import csv, sys
path, method, figure, cmd = sys.argv[1:]
for r in csv.DictReader(open(path, newline="", encoding="utf-8-sig")):
    if r.get("Method") == method:
        value = r.get("Mean", "?").replace("μs", "µs")
        alloc = r.get("Allocated", "")
        if alloc and alloc != "-": value += ", " + alloc
        print(f"| {figure} | {value} | `{cmd}` |")
        break
else:
    print(f"| {figure} | (no result) | `{cmd}` |")
PY
}
row RuntimeBench Frame "runtime frame with 1,000 components"
row TweenBench UpdateOneFrame "1,000 running tweens, one frame"
row StorageBench PreferenceWrite "preference write and its end-of-frame commit (SQLite)"
row StorageBench RecordSave "record save with ten tasks"
row RestaurantBench Frame "full restaurant 1 headless, one 1/60 s frame (its first two game minutes)"
row SteadyRestaurantBench FrameCarrying40 "steady full-restaurant frame, chef carrying 40 dishes"
row ContactBench Step "contacts: one fixed step, 60 moving volumes among 300 still ones"
row NavigationBench Step "navigation: one frame of 30 agents"
row NavigationBench PathToATable "one path, door to table"
row NavigationBench PathAcrossTheFloor "one path, corner to corner"

# Whole headless processes, start to exit.
whole() {  # runs seconds figure
    local out
    out=$("$root/bench/whole-run.sh" "$1" "$2" | tail -1)
    local value
    value=$(sed -E 's/^median of ([0-9]+) runs of [0-9]+ game seconds: (.*)$/\2 (median of \1)/' <<<"$out")
    echo "| $3 | $value | \`bench/whole-run.sh $1 $2\` |"
}
whole 5 3600 "whole headless process, one game hour of autoplay"
whole 3 36000 "whole headless process, ten game hours of autoplay"

alloc=$("$root/bench/allocations.sh" | head -1)
value=$(sed -E 's/^.*: ([0-9]+ bytes), ([0-9.]+ B a frame), ([0-9]+ gen0 collections)$/\2 (\1, \3)/' <<<"$alloc")
echo "| bytes allocated a frame over an autoplay hour after its first minute | $value | \`bench/allocations.sh\` |"

for fig in "$root"/bench/fig-*.sh; do
    [[ -e "$fig" ]] || continue
    bash "$fig"
done
