#!/usr/bin/env bash
# Plays the same seeds on two builds and compares what they stored: every prefs.db entry and the player record,
# leaving out the values that hold a wall-clock time (kOfflineEarnMoney, launchDateTime, the record's _time and its
# checksum, which covers the time).
# Usage: bench/same-seed.sh BUILD-A [BUILD-B] [game-seconds] [seeds...]
#   BUILD-B defaults to this checkout; game-seconds to 3600; seeds to 1 2. See bench/build.sh for what a build is.
set -euo pipefail
source "$(dirname "$0")/build.sh"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

a=$(bench_program "$1" "$work/build-a.log")
if [[ $# -ge 2 && "$2" != "" ]]; then b=$(bench_program "$2" "$work/build-b.log"); else b=$(bench_build_here "$work/build-b.log"); fi
seconds=${3:-3600}
shift $(( $# < 3 ? $# : 3 ))
seeds=("$@")
[[ ${#seeds[@]} -gt 0 ]] || seeds=(1 2)

# Writes the comparable contents of data directory $1 into file $2.
dump() {
    sqlite3 "$1/prefs.db" "select key, type, quote(value) from prefs where key not in ('kOfflineEarnMoney', 'launchDateTime') order by key" >"$2"
    python3 - "$1/PlayerData.dat" >>"$2" <<'PY'
import re, sys
data = open(sys.argv[1], "rb").read()
sum_at = data.rfind(b"SUM2")
if sum_at >= 0 and len(data) - sum_at == 36:
    data = data[:sum_at]
# The record's clock time: the string member "_time" (shape 06, name, varint length + 1, UTF-8).
out, i = bytearray(), 0
for m in re.finditer(rb"\x06\x06_time", data):
    n = data[m.end()] - 1
    out += data[i:m.end()] + b"<time>"
    i = m.end() + 1 + max(n, 0)
out += data[i:]
print("record:", out.hex())
PY
}

status=0
for seed in "${seeds[@]}"; do
    for side in a b; do
        program=$a; [[ $side == b ]] && program=$b
        "$program" --headless --autoplay --seed "$seed" --seconds "$seconds" --data-dir "$work/$side$seed" >/dev/null 2>&1 &
    done
    wait
    for side in a b; do
        bench_check_log "$work/$side$seed"
        dump "$work/$side$seed" "$work/$side$seed.txt"
    done
    entries=$(grep -vc '^record:' "$work/a$seed.txt" || true)
    if cmp -s "$work/a$seed.txt" "$work/b$seed.txt"; then
        echo "seed $seed, $seconds game seconds: equal ($entries store entries and the record)"
    else
        echo "seed $seed, $seconds game seconds: DIFFERENT"
        diff <(grep -v '^record:' "$work/a$seed.txt") <(grep -v '^record:' "$work/b$seed.txt") | head -20 || true
        cmp -s <(grep '^record:' "$work/a$seed.txt") <(grep '^record:' "$work/b$seed.txt") || echo "  the records differ"
        status=1
    fi
done
exit $status
