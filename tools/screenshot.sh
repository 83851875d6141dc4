#!/bin/bash
# Writes a screenshot of the game in a window of W by H pixels under a virtual screen of that size.
#   tools/screenshot.sh W H OUT.png [--crowd] [game options...]
# --crowd starts from a data directory whose first room has both its tables and its waiter spot open with nine
# waiters hired, and holds W from the ninth second, so the chef walks through the room to the counter.
set -euo pipefail
W=$1 H=$2 OUT=$(realpath -m "$3"); shift 3
crowd=0
if [ "${1:-}" = "--crowd" ]; then crowd=1; shift; fi
cd "$(dirname "$0")/.."
dotnet build src/Bistro.Desktop -v q >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
hold=":"
if [ $crowd = 1 ]; then
  dotnet run --project src/Bistro.Desktop --no-build -- --headless --seconds 1 --data-dir "$data" >/dev/null 2>&1
  sqlite3 "$data/prefs.db" "INSERT OR REPLACE INTO prefs VALUES ('1_1_KPointStrUnlocked','string','True'),
    ('1_2_KPointStrUnlocked','string','True'), ('1_15_KPointStrUnlocked','string','True'), ('1_1_WaitersCount','int',9)"
  hold="sleep 9; xdotool keydown w"
fi
xvfb-run -a -s "-screen 0 ${W}x${H}x24" bash -c "
  dotnet run --project src/Bistro.Desktop --no-build -- --data-dir '$data' --screenshot '$OUT' $* &
  game=\$!
  for i in \$(seq 1 60); do
    sleep 0.25
    id=\$(xdotool search --name 'Bistro Rush' 2>/dev/null | head -1 || true)
    [ -n \"\$id\" ] && break
  done
  # The game puts its window where it was left before the first frame; a resize before that would be undone.
  for i in \$(seq 1 60); do
    grep -q 'First frame drawn' '$data/game.log' 2>/dev/null && break
    sleep 0.25
  done
  if [ -n \"\$id\" ]; then xdotool windowsize \$id $W $H windowmove \$id 0 0 windowfocus \$id; $hold; fi
  wait \$game
"
