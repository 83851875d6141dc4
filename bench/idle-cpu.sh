#!/usr/bin/env bash
# Measures the window's CPU use focused, unfocused and minimised, side by side: three games at once, each on its
# own virtual screen, the built-in player playing; CPU time (user + system) is read from /proc over one minute
# after a settling time. Unfocusing gives the input focus to the root window. A virtual screen cannot minimise
# (and the window library misses a window manager's iconify there), so the minimised game is started with
# BISTRO_WINDOW_STATE=minimised and its window is unmapped as a window manager would.
# Usage: bench/idle-cpu.sh [seconds-measured] [seconds-settling]   (defaults: 60 and 10)
set -euo pipefail

measure=${1:-60}
settle=${2:-10}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shellcheck source=bench/build.sh
. "$(dirname "$0")/build.sh"
program=$(bench_build_here "$work/build.log")

run() { # state
    local state=$1 forced=""
    [ "$state" = minimised ] && forced=minimised
    BISTRO_WINDOW_STATE=$forced xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
        state=$1 program=$2 data=$3 seconds=$4 settle=$5 measure=$6 ticks=$(getconf CLK_TCK)
        "$program" --autoplay --seed 1 --seconds "$seconds" --data-dir "$data" >/dev/null 2>&1 &
        pid=$!
        for i in $(seq 1 400); do wid=$(xdotool search --name "Bistro Rush" 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.05; done
        sleep 2
        case $state in
            unfocused) xdotool windowfocus "$(xwininfo -root | awk "/Window id/ {print \$4}")" ;;
            minimised) xdotool windowunmap "$wid" ;;
        esac
        sleep "$settle"
        a=$(awk "{print \$14 + \$15}" /proc/$pid/stat)
        sleep "$measure"
        b=$(awk "{print \$14 + \$15}" /proc/$pid/stat)
        wait $pid
        awk -v a="$a" -v b="$b" -v t="$ticks" -v m="$measure" -v s="$state" "BEGIN { printf \"%-10s %5.1f%% of a core (%.1f s of CPU in %d s)\n\", s, 100 * (b - a) / t / m, (b - a) / t, m }"
    ' _ "$state" "$program" "$work/$state" $((measure + settle + 8)) "$settle" "$measure" >"$work/$state.out" 2>"$work/$state.err" &
}

for state in focused unfocused minimised; do run "$state"; done
wait
for state in focused unfocused minimised; do
    cat "$work/$state.out" "$work/$state.err"
    grep -h -E "frames in|lost focus|minimised" "$work/$state/game.log" | sed 's/^\[info\] /    /' | cut -c1-150
    if grep -q '^\[error\]' "$work/$state/game.log"; then grep '^\[error\]' "$work/$state/game.log" | head -3 >&2; fi
done
