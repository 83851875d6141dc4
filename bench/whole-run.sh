#!/usr/bin/env bash
# Times whole headless runs of the game, from process start to exit, and prints the median.
# Usage: bench/whole-run.sh [runs] [game-seconds]   (defaults: 5 runs of one hour of game time)
set -euo pipefail

runs=${1:-5}
seconds=${2:-3600}
root=$(cd "$(dirname "$0")/.." && pwd)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if ! dotnet build "$root/src/Bistro.Desktop" -c Release -nologo >"$work/build.log" 2>&1; then
    cat "$work/build.log" >&2
    exit 1
fi
program="$root/src/Bistro.Desktop/bin/Release/net10.0/Bistro.Desktop"

times=()
for ((i = 1; i <= runs; i++)); do
    data="$work/run$i"
    start=$(date +%s%N)
    "$program" --headless --autoplay --seed 1 --seconds "$seconds" --data-dir "$data" >/dev/null 2>"$work/stderr"
    end=$(date +%s%N)
    if grep -q '^\[error\]' "$data/game.log"; then
        echo "run $i logged an error:" >&2
        grep '^\[error\]' "$data/game.log" | head -5 >&2
        exit 1
    fi
    wall=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f", (b - a) / 1e9 }')
    times+=("$wall")
    awk -v w="$wall" -v s="$seconds" -v i="$i" 'BEGIN { printf "run %d: %.3f s, %.0f game s/s\n", i, w, s / w }'
done

printf '%s\n' "${times[@]}" | sort -n | awk -v s="$seconds" -v n="$runs" '
    { t[NR] = $1 }
    END {
        m = (n % 2) ? t[(n + 1) / 2] : (t[n / 2] + t[n / 2 + 1]) / 2
        printf "median of %d runs of %d game seconds: %.3f s, %.0f game s/s\n", n, s, m, s / m
    }'
