#!/usr/bin/env bash
# Start-up and native-against-JIT figures, as markdown rows: | figure | value | command |
# Builds the native (ahead-of-time) program and the JIT one from this checkout, then, side by side and alternating:
#   - the GL driver's own set-up: the game's libraylib opens the same window and presents one frame (bench/startup/gl-only.c);
#   - launch to the first drawn frame of each build, and the program's part of it (that time less the GL's own);
#   - a headless hour of the built-in player with each build, process start to exit.
# Usage: bench/fig-startup.sh [runs] [game-seconds]   (defaults: 5 runs of the window start, 3 headless hours each)
# Environment: HOURS_RUNS (headless runs of each build, default 3; 0 leaves them out); BASE_NATIVE and BASE_JIT, a
#   native and a JIT build of another version (see bench/build.sh: a folder holding Bistro.Desktop, the program, or
#   for BASE_JIT a checkout): their starts alternate with this checkout's and their rows follow, marked "(baseline)".
# Needs clang and lld (the native build) and a display or xvfb-run. Progress goes to standard error.
set -euo pipefail

runs=${1:-5}
seconds=${2:-3600}
hours=${HOURS_RUNS:-3}
root=$(cd "$(dirname "$0")/.." && pwd)

if [ -z "${DISPLAY:-}" ] && [ -z "${FIG_STARTUP_INNER:-}" ]; then
    exec env FIG_STARTUP_INNER=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "building the native and the JIT program..." >&2
if ! dotnet publish "$root/src/Bistro.Desktop" -c Release -r linux-x64 -p:PublishAot=true -o "$work/native" -nologo >"$work/build.log" 2>&1 ||
   ! dotnet build "$root/src/Bistro.Desktop" -c Release -o "$work/jit" -nologo >>"$work/build.log" 2>&1; then
    cat "$work/build.log" >&2
    exit 1
fi
clang -O2 -o "$work/gl-only" "$root/bench/startup/gl-only.c" -ldl
source "$root/bench/build.sh"
base_native="" base_jit=""
[ -n "${BASE_NATIVE:-}" ] && base_native=$(bench_program "$BASE_NATIVE" "$work/build-base.log")
[ -n "${BASE_JIT:-}" ] && base_jit=$(bench_program "$BASE_JIT" "$work/build-base.log")

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "nan"; exit } printf "%.3f", (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# Launch to first frame: the launch time goes in as BISTRO_LAUNCHED_AT, the program logs the first frame's time.
first_frame() {
    local program=$1 data
    data=$(mktemp -d -p "$work")
    BISTRO_LAUNCHED_AT=$EPOCHREALTIME "$program" --seed 1 --seconds 0.2 --data-dir "$data" >/dev/null 2>&1
    grep -o 'First frame drawn [0-9.]*' "$data/game.log" | awk '{ print $4 }'
}

gl=() native=() jit=() bnative=() bjit=()
for ((i = 1; i <= runs; i++)); do
    gl+=("$(BISTRO_LAUNCHED_AT=$EPOCHREALTIME "$work/gl-only" "$work/native/libraylib.so" | awk '{ print $3 }')")
    native+=("$(first_frame "$work/native/Bistro.Desktop")")
    jit+=("$(first_frame "$work/jit/Bistro.Desktop")")
    line="start $i: GL alone ${gl[-1]} s, native ${native[-1]} s, JIT ${jit[-1]} s"
    if [ -n "$base_native" ]; then bnative+=("$(first_frame "$base_native")"); line+=", baseline native ${bnative[-1]} s"; fi
    if [ -n "$base_jit" ]; then bjit+=("$(first_frame "$base_jit")"); line+=", baseline JIT ${bjit[-1]} s"; fi
    echo "$line" >&2
done
gl_m=$(printf '%s\n' "${gl[@]}" | median)
native_m=$(printf '%s\n' "${native[@]}" | median)
jit_m=$(printf '%s\n' "${jit[@]}" | median)

hour() {
    local program=$1 data start end
    data=$(mktemp -d -p "$work")
    start=$EPOCHREALTIME
    "$program" --headless --autoplay --seed 1 --seconds "$seconds" --data-dir "$data" >/dev/null 2>&1
    end=$EPOCHREALTIME
    if grep -q '^\[error\]' "$data/game.log"; then
        echo "an error line in a headless run of $program:" >&2
        grep '^\[error\]' "$data/game.log" | head -3 >&2
        exit 1
    fi
    awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f\n", b - a }'
}

hn=() hj=()
for ((i = 1; i <= hours; i++)); do
    hn+=("$(hour "$work/native/Bistro.Desktop")")
    hj+=("$(hour "$work/jit/Bistro.Desktop")")
    echo "headless $i: native ${hn[-1]} s, JIT ${hj[-1]} s" >&2
done
hn_m=$(printf '%s\n' "${hn[@]}" | median)
hj_m=$(printf '%s\n' "${hj[@]}" | median)

size=$(du -sk "$work/native" | awk '{ printf "%.1f MB", $1 / 1024 }')
cmd='bench/fig-startup.sh'
row() { printf '| %s | %s | `%s` |\n' "$1" "$2" "$cmd"; }
row "GL driver's own set-up: open the 540x960 window and present one frame (median of $runs)" "$gl_m s"
row "native build: launch to the first drawn frame (median of $runs)" "$native_m s"
row "native build: the program's part of that (less the GL's own set-up)" "$(awk -v a="$native_m" -v b="$gl_m" 'BEGIN { printf "%.3f s", a - b }')"
row "JIT build: launch to the first drawn frame (median of $runs)" "$jit_m s"
row "JIT build: the program's part of that" "$(awk -v a="$jit_m" -v b="$gl_m" 'BEGIN { printf "%.3f s", a - b }')"
for who in native jit; do
    declare -n starts="b$who"
    [ ${#starts[@]} -eq 0 ] && continue
    m=$(printf '%s\n' "${starts[@]}" | median)
    [ $who = native ] && name="native build" || name="JIT build"
    row "$name: launch to the first drawn frame (baseline)" "$m s"
    row "$name: the program's part of that (baseline)" "$(awk -v a="$m" -v b="$gl_m" 'BEGIN { printf "%.3f s", a - b }')"
done
if ((hours > 0)); then
    row "headless run of $seconds game seconds with the built-in player, native (median of $hours, alternating with JIT)" "$(awk -v t="$hn_m" -v s="$seconds" 'BEGIN { printf "%.2f s, %.0f game s/s", t, s / t }')"
    row "headless run of $seconds game seconds with the built-in player, JIT" "$(awk -v t="$hj_m" -v s="$seconds" 'BEGIN { printf "%.2f s, %.0f game s/s", t, s / t }')"
fi
row "native build's folder (program, SQLite, raylib, content)" "$size"
