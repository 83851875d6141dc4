#!/usr/bin/env bash
# Times whole headless runs of the game, from process start to exit, and prints the median.
# Usage: bench/whole-run.sh [--native] [runs] [game-seconds] [other-build]
#   defaults: 5 runs of one hour of game time, seed 1, this checkout's JIT build (a Release build). --native times
#   this checkout's native build instead (published ahead of time, as the Linux release ships it). Given another
#   build (see bench/build.sh: a folder holding Bistro.Desktop, such as a native publish folder, the program, or a
#   checkout, which is built with the JIT), the runs of this checkout and of that build alternate, and the last line
#   gives this checkout's game s/s over the other's. `bench/whole-run.sh --native 5 3600 .` sets this checkout's
#   native build against its own JIT build.
set -euo pipefail
source "$(dirname "$0")/build.sh"

native=""
if [[ "${1:-}" == "--native" ]]; then native=1; shift; fi

runs=${1:-5}
seconds=${2:-3600}
other=${3:-}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if [[ -n "$native" ]]; then
    programs=("$(bench_build_native_here "$work/native" "$work/build.log")")
    names=("this build, native")
else
    programs=("$(bench_build_here "$work/build.log")")
    names=("this build")
fi
if [[ -n "$other" ]]; then
    programs+=("$(bench_program "$other" "$work/build-other.log")")
    names+=("$other")
fi

declare -A times
for ((i = 1; i <= runs; i++)); do
    for p in "${!programs[@]}"; do
        data="$work/run$p-$i"
        start=$(date +%s%N)
        "${programs[$p]}" --headless --autoplay --seed 1 --seconds "$seconds" --data-dir "$data" >/dev/null 2>"$work/stderr"
        end=$(date +%s%N)
        bench_check_log "$data"
        wall=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f", (b - a) / 1e9 }')
        times[$p]+="$wall "
        label=""; [[ ${#programs[@]} -gt 1 ]] && label=" (${names[$p]})"
        awk -v w="$wall" -v s="$seconds" -v i="$i" -v l="$label" 'BEGIN { printf "run %d%s: %.3f s, %.0f game s/s\n", i, l, w, s / w }'
    done
done

medians=()
for p in "${!programs[@]}"; do
    label=""; [[ ${#programs[@]} -gt 1 ]] && label=" (${names[$p]})"
    m=$(printf '%s\n' ${times[$p]} | sort -n | awk -v n="$runs" '{ t[NR] = $1 } END { printf "%.3f", (n % 2) ? t[(n + 1) / 2] : (t[n / 2] + t[n / 2 + 1]) / 2 }')
    medians+=("$m")
    awk -v m="$m" -v s="$seconds" -v n="$runs" -v l="$label" 'BEGIN { printf "median of %d runs of %g game seconds%s: %.3f s, %.0f game s/s\n", n, s, l, m, s / m }'
done
if [[ ${#programs[@]} -gt 1 ]]; then
    awk -v a="${medians[0]}" -v b="${medians[1]}" 'BEGIN { printf "ratio (this build over the other, game s/s): %.2f\n", b / a }'
fi
