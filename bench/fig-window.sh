#!/usr/bin/env bash
# The window's speed figures with a grown restaurant under a virtual screen's software GL, as markdown table rows
# `| figure | value | command |`: frames a second and the 99th percentile with the 60-frame cap at 540x960 and
# 1280x720, the median and 99th percentile uncapped at 540x960, the process's CPU time per drawn frame (user plus
# system over the frames the log counts) and the game's own work per frame at the 99th percentile after the first
# five seconds. Each figure is the median of the runs.
#
# Usage: bench/fig-window.sh [BASELINE_ROOT]
#   BASELINE_ROOT  another checkout of the game (e.g. a `git worktree` of an older commit): built too, its runs
#                  alternate with this one's and its figures follow in rows marked "(baseline)".
# Environment: RUNS (default 3), SECONDS_PER_RUN (default 20 seconds of play a run), GROWN_SAVE (a data directory
#   to start every run from; default: made once with ten game hours of headless autoplay and kept under
#   ${XDG_CACHE_HOME:-~/.cache}/bistro-bench), BISTRO_AA (the smoothing; default the game's own).
# Needs xvfb-run, xdotool (to size the window) and /usr/bin/time.
set -euo pipefail

baseline=${1:-}
runs=${RUNS:-3}
seconds=${SECONDS_PER_RUN:-20}
cache=${XDG_CACHE_HOME:-$HOME/.cache}/bistro-bench

for tool in xvfb-run xdotool /usr/bin/time; do
    command -v "$tool" >/dev/null || { echo "fig-window.sh needs $tool" >&2; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shellcheck source=bench/build.sh
. "$(dirname "$0")/build.sh"
program=$(bench_build_here "$work/build.log")
base_program=
[ -n "$baseline" ] && base_program=$(bench_program "$(cd "$baseline" && pwd)" "$work/build.log")

grown=${GROWN_SAVE:-$cache/grown}
if [ ! -f "$grown/PlayerData.dat" ]; then
    echo "making a grown restaurant (ten game hours of autoplay) in $grown" >&2
    rm -rf "$grown"
    mkdir -p "$(dirname "$grown")"
    "$program" --headless --autoplay --seed 1 --seconds 36000 --data-dir "$grown" >/dev/null 2>&1
fi

# One windowed run: prints "fps p50 p99 work99 cpu_ms_per_frame" from the log's frame line and the process's times.
run() {
    local prog=$1 size=$2 mode=$3 data="$work/data.$RANDOM$RANDOM"
    cp -r "$grown" "$data"
    rm -f "$data/.lock"
    local extra=()
    [ "$mode" = uncapped ] && extra=(--uncapped)
    xvfb-run -a -s "-screen 0 1920x1200x24" bash -c '
        prog=$1 seconds=$2 data=$3 size=$4; shift 4
        /usr/bin/time -f "%U %S" -o "$data/cpu" "$prog" --autoplay --seed 1 --seconds "$seconds" --data-dir "$data" "$@" >/dev/null 2>&1 &
        pid=$!
        if [ "$size" != 540x960 ]; then
            for _ in $(seq 1 400); do
                window=$(xdotool search --name "Bistro Rush" 2>/dev/null | head -1) && [ -n "$window" ] && break
                sleep 0.05
            done
            # The game puts its window where it was left before its first frame; a resize before that is undone.
            for _ in $(seq 1 400); do
                grep -q "First frame drawn" "$data/game.log" 2>/dev/null && break
                sleep 0.05
            done
            xdotool windowsize "$window" "${size%x*}" "${size#*x}"
        fi
        wait $pid' _ "$prog" "$seconds" "$data" "$size" "${extra[@]}"
    if grep -q '^\[error\]' "$data/game.log"; then
        echo "a run logged an error:" >&2
        grep '^\[error\]' "$data/game.log" | head -5 >&2
        exit 1
    fi
    grep 'frames in' "$data/game.log" | tail -1 | awk -v cpu="$(cat "$data/cpu")" '
        function after(pattern, field,    parts) {
            if (!match($0, pattern)) return "n/a"
            split(substr($0, RSTART, RLENGTH), parts, " ")
            return parts[field]
        }
        {
            frames = after("[0-9]+ frames in", 1)
            fps = after("\\([0-9]+ per second", 1); gsub(/\(/, "", fps)
            p50 = after("frame time median [0-9.]+", 4)
            p99 = after("frame time median [0-9.]+ ms, 99th percentile [0-9.]+", 8)
            work = after("game work per frame median [0-9.]+ ms, 99th percentile [0-9.]+", 10)
            # After the first seconds of play, where the build logs it.
            settled = after("game work [0-9.]+ ms, renderer", 3)
            if (settled != "n/a") work = settled
            split(cpu, c, " ")
            printf "%s %s %s %s %.1f\n", fps, p50, p99, work, (c[1] + c[2]) * 1000 / frames
        }'
    rm -rf "$data"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

declare -A results
for ((i = 1; i <= runs; i++)); do
    for size in 540x960 1280x720; do
        for mode in capped uncapped; do
            [ "$size" = 1280x720 ] && [ "$mode" = uncapped ] && continue
            results[new,$size,$mode]+="$(run "$program" "$size" "$mode")"$'\n'
            [ -n "$base_program" ] && results[base,$size,$mode]+="$(run "$base_program" "$size" "$mode")"$'\n'
        done
    done
done

column() { printf '%s' "${results[$1]}" | awk -v k="$2" 'NF { print $k }' | median; }

rows() {
    local who=$1 mark=$2 cmd=$3
    local aa=${BISTRO_AA:-default smoothing}
    echo "| window fps, capped, 540x960, grown restaurant, $aa$mark | $(column "$who,540x960,capped" 1) | $cmd |"
    echo "| window frame 99th percentile, capped, 540x960$mark | $(column "$who,540x960,capped" 3) ms | $cmd |"
    echo "| window fps, capped, 1280x720, grown restaurant, $aa$mark | $(column "$who,1280x720,capped" 1) | $cmd |"
    echo "| window frame 99th percentile, capped, 1280x720$mark | $(column "$who,1280x720,capped" 3) ms | $cmd |"
    echo "| window frame median, uncapped, 540x960$mark | $(column "$who,540x960,uncapped" 2) ms | $cmd |"
    echo "| window frame 99th percentile, uncapped, 540x960$mark | $(column "$who,540x960,uncapped" 3) ms | $cmd |"
    echo "| CPU time per drawn frame, capped, 540x960 (user+system over the frames)$mark | $(column "$who,540x960,capped" 5) ms | $cmd |"
    echo "| CPU time per drawn frame, capped, 1280x720$mark | $(column "$who,1280x720,capped" 5) ms | $cmd |"
    echo "| game work per frame, 99th percentile after the first 5 s, capped, 540x960$mark | $(column "$who,540x960,capped" 4) ms | $cmd |"
}

command="bench/fig-window.sh${baseline:+ BASELINE}"
rows new "" "$command"
[ -n "$base_program" ] && rows base " (baseline)" "$command"
exit 0
