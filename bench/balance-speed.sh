#!/usr/bin/env bash
# Game seconds per wall second of the balance tool: one world on one thread, then one world per core.
# Usage: bench/balance-speed.sh [game-hours] [cores]   (defaults: 1 game hour, every core)
# Emulate a smaller machine with taskset, e.g. taskset -c 0-7 bench/balance-speed.sh 1 8
set -euo pipefail

hours=${1:-1}
cores=${2:-$(nproc)}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if ! dotnet build "$root/tools/Bistro.Balance" -c Release -nologo >"$work/build.log" 2>&1; then
    cat "$work/build.log" >&2
    exit 1
fi
tool="$root/tools/Bistro.Balance/bin/Release/net10.0/Bistro.Balance"

one=$("$tool" --seeds 1 --jobs 1 --hours "$hours" --out "$work/one" 2>/dev/null | tail -1)
all=$("$tool" --seeds "$cores" --jobs "$cores" --hours "$hours" --out "$work/all" 2>/dev/null | tail -1)
rate() { sed -E 's/.*: ([0-9]+) game seconds per second.*/\1/' <<<"$1"; }
echo "one world:            $(rate "$one") game s/s"
echo "$cores worlds, $cores threads: $(rate "$all") game s/s ($(( $(rate "$all") / cores )) per world)"
