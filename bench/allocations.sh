#!/usr/bin/env bash
# Bytes the game allocates a frame over a whole autoplay run after its first minute, by the runtime's counter of the
# game thread's allocations, with the types that take the most (from the runtime's allocation samples).
# Usage: bench/allocations.sh [game-seconds] [settle-seconds] [seed]   (defaults: 3600 60 1)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet run -c Release --project "$root/bench/Bistro.Bench" -- --allocations "${1:-3600}" "${2:-60}" "${3:-1}"
