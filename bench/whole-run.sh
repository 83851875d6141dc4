#!/usr/bin/env bash
# Times whole headless runs of the game, from process start to exit, and prints the median.
# Usage: bench/whole-run.sh [runs] [game-seconds] [other-checkout]
#   (defaults: 5 runs of one hour of game time). With another checkout (a clone of another commit), both builds
#   run, alternating one run of each, so a noisy machine slows both alike; each gets its own median.
# Each run also reports the process's CPU time (user + system), which other load on the machine disturbs less.
set -euo pipefail

runs=${1:-5}
seconds=${2:-3600}
root=$(cd "$(dirname "$0")/.." && pwd)
other=${3:-}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

build() {
    if ! dotnet build "$1/src/Bistro.Desktop" -c Release -nologo >"$work/build.log" 2>&1; then
        cat "$work/build.log" >&2
        exit 1
    fi
    echo "$1/src/Bistro.Desktop/bin/Release/net10.0/Bistro.Desktop"
}

names=(this)
program=$(build "$root")
programs=("$program")
if [[ -n "$other" ]]; then
    names+=(other)
    program=$(build "$(cd "$other" && pwd)")
    programs+=("$program")
fi

# One run of build $1, run number $2; prints the wall time and the CPU time in seconds.
run() {
    local data="$work/${names[$1]}$2"
    local start end cpu
    local TIMEFORMAT="%U %S"
    start=$(date +%s%N)
    cpu=$( { time "${programs[$1]}" --headless --autoplay --seed 1 --seconds "$seconds" --data-dir "$data" >/dev/null 2>"$work/stderr"; } 2>&1 )
    end=$(date +%s%N)
    if grep -q '^\[error\]' "$data/game.log"; then
        echo "run $2 of ${names[$1]} logged an error:" >&2
        grep '^\[error\]' "$data/game.log" | head -5 >&2
        exit 1
    fi
    awk -v a="$start" -v b="$end" -v c="$cpu" 'BEGIN { split(c, u, " "); printf "%.3f %.3f\n", (b - a) / 1e9, u[1] + u[2] }'
}

declare -A times cpus
for ((i = 1; i <= runs; i++)); do
    for b in "${!programs[@]}"; do
        read -r wall cpu < <(run "$b" "$i")
        times[$b]+="$wall "
        cpus[$b]+="$cpu "
        awk -v w="$wall" -v c="$cpu" -v s="$seconds" -v i="$i" -v n="${names[$b]}" 'BEGIN { printf "run %d (%s): %.3f s, %.0f game s/s, CPU %.3f s\n", i, n, w, s / w, c }'
    done
done

median() { printf '%s\n' "$@" | sort -n | awk '{ t[NR] = $1 } END { printf "%.3f", (NR % 2) ? t[(NR + 1) / 2] : (t[NR / 2] + t[NR / 2 + 1]) / 2 }'; }

for b in "${!programs[@]}"; do
    # shellcheck disable=SC2086
    m=$(median ${times[$b]})
    # shellcheck disable=SC2086
    c=$(median ${cpus[$b]})
    awk -v m="$m" -v c="$c" -v s="$seconds" -v n="$runs" -v name="${names[$b]}" \
        'BEGIN { printf "%s: median of %d runs of %d game seconds: %.3f s, %.0f game s/s, CPU %.3f s\n", name, n, s, m, s / m, c }'
done
