#!/usr/bin/env bash
# Every press counts: starts the game in a window on a virtual screen, and once its privacy notice
# is up, clicks ACCEPT the way a quick tap arrives (xdotool: press and release together, within one
# frame of the game). The run's report must show the notice accepted ("PP" 1). Exit 1 when not.
#
#   tools/click.sh COMMAND...     e.g. tools/click.sh dist/linux-x64/sinkhole
#                                 or   tools/click.sh wine dist/win-x64/sinkhole.exe
# Under Wine, the report and data folder are given as Z: paths (set CLICK_WINE=1).
set -euo pipefail
[ $# -gt 0 ] || { echo "usage: tools/click.sh COMMAND..." >&2; exit 2; }
for tool in Xvfb xdotool python3; do command -v $tool >/dev/null || { echo "click: $tool is missing" >&2; exit 1; }; done

out=$(mktemp -d) game=""
. "$(dirname "$0")/virtual-screen.sh"
virtual_screen "$out"
trap '[ -z "$game" ] || kill "$game" 2>/dev/null || true; kill "$SCREEN_PID" 2>/dev/null || true; wait 2>/dev/null || true; rm -rf "$out"' EXIT

path() { if [ -n "${CLICK_WINE:-}" ]; then echo "Z:$1"; else echo "$1"; fi; }
"$@" --seconds 10 --data-dir "$(path "$out/data")" --report "$(path "$out/report.json")" >"$out/game.log" 2>&1 </dev/null &
game=$!

# the window, then the notice: the game is on its privacy notice from its first frames
win=""
for _ in $(seq 300); do
  win=$(xdotool search --name '^Sinkhole$' 2>/dev/null | head -1 || true)
  [ -n "$win" ] && break
  kill -0 "$game" 2>/dev/null || { cat "$out/game.log" >&2; echo "click: the game ended before its window opened" >&2; exit 1; }
  sleep 0.1
done
[ -n "$win" ] || { echo "click: no window" >&2; exit 1; }
sleep 3
# ACCEPT sits at (270, 780) of the 540x960 window; one click: press and release with no pause between
xdotool mousemove --window "$win" 270 780
sleep 0.3
xdotool click 1
sleep 2
# the notice gone is the loading bar, then the title: the run goes on to its end, then the report
wait "$game" || { cat "$out/game.log" >&2; echo "click: the game failed" >&2; exit 1; }
python3 - "$out/report.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
pp = r["gameData"].get("PP", 0)
print(f"click: privacy notice accepted {pp == 1} (PP {pp}), scene {r['scene']}, screen {r['screen']}")
sys.exit(0 if pp == 1 else 1)
PY
