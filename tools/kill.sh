#!/usr/bin/env bash
# Kill test: the game is killed with kill -9 at random moments of autoplay, headless and in a window
# under Xvfb, again and again on one data folder. After each kill: the preference file opens and
# passes SQLite's integrity check, no value it held went backwards (the next start shows exactly
# the values the file held when the game died, and those are never below the values of the kill
# before: the bot only earns on the first level), nothing was set aside as damaged, and no
# temporary file of a save record is left behind or the write-ahead log left growing.
#
#   tools/kill.sh [HEADLESS_ROUNDS] [WINDOW_ROUNDS]      (default 20 and 8; needs python3, and Xvfb
#                                                        for the window rounds; KILL_DISPLAY=N picks its display)
set -euo pipefail
cd "$(dirname "$0")/.."
headless_rounds=${1:-20}
window_rounds=${2:-8}

dotnet build src/Sinkhole.Desktop -c Release -v q -nologo >/dev/null
bin=src/Sinkhole.Desktop/bin/Release/net10.0/sinkhole.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
data="$out/data"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
export ALSA_CONFIG_PATH="$out/asound.conf"

# values in the file as it is now (read-only: reading must not fold the log into the file)
stored() {
  python3 - "$data/prefs.db" <<'PY'
import sqlite3, sys
c = sqlite3.connect(f"file:{sys.argv[1]}?mode=ro", uri=True)
ok = c.execute("PRAGMA integrity_check").fetchone()[0]
if ok != "ok":
    sys.exit(f"kill: integrity check: {ok}")
v = dict(c.execute("SELECT key, value FROM prefs"))
print(v.get("Coins", 0), v.get("GemsCount", 0), v.get("LevelNo", 0))
PY
}

prev=(0 0 0)
check() { # round label
  local label=$1
  read -r -a now <<<"$(stored)"
  for i in 0 1 2; do
    if (( now[i] < prev[i] )); then echo "kill: $label: value $i went back from ${prev[i]} to ${now[i]}" >&2; exit 1; fi
  done
  # the next start shows what the file held
  dotnet "$bin" --headless --frames 1 --data-dir "$data" --report "$out/start.json" 2>"$out/start.err"
  python3 - "$out/start.json" "${now[@]}" <<'PY'
import json, sys
g = json.load(open(sys.argv[1]))["gameData"]
want = [int(x) for x in sys.argv[2:5]]
got = [g.get("Coins", 0), g.get("GemsCount", 0), g.get("LevelNo", 0)]
if got != want:
    sys.exit(f"kill: the game started with {got}, the file held {want}")
PY
  if grep -q "Warning" "$out/start.err"; then echo "kill: $label: the start warned:" >&2; cat "$out/start.err" >&2; exit 1; fi
  if compgen -G "$data/*.corrupt-*" >/dev/null; then echo "kill: $label: a file was set aside as damaged" >&2; ls -la "$data" >&2; exit 1; fi
  if compgen -G "$data/*.tmp*" >/dev/null; then echo "kill: $label: temporary files left:" >&2; ls -la "$data" >&2; exit 1; fi
  local wal=0
  [ -f "$data/prefs.db-wal" ] && wal=$(stat -c %s "$data/prefs.db-wal")
  if (( wal > 8 * 1024 * 1024 )); then echo "kill: $label: the write-ahead log is $wal bytes" >&2; exit 1; fi
  echo "kill: $label: coins ${now[0]}, gems ${now[1]}, level ${now[2]}: ok"
  prev=("${now[@]}")
}

round() { # label min-seconds max-seconds command...
  local label=$1 lo=$2 hi=$3; shift 3
  "$@" --autoplay "$RANDOM" --data-dir "$data" >/dev/null 2>"$out/run.err" &
  local pid=$!
  # a random moment, start-up included
  sleep "$(python3 -c "import random; print(round(random.uniform($lo, $hi), 2))")"
  if ! kill -0 "$pid" 2>/dev/null; then echo "kill: $label: the game ended by itself:" >&2; cat "$out/run.err" >&2; exit 1; fi
  kill -9 "$pid"
  wait "$pid" 2>/dev/null || true
  check "$label"
}

for ((n = 1; n <= headless_rounds; n++)); do
  round "headless $n" 1.5 6 dotnet "$bin" --headless
done
if (( window_rounds > 0 )); then
  command -v Xvfb >/dev/null || { echo "kill: Xvfb is missing (apt-get install -y xvfb)" >&2; exit 1; }
  Xvfb_display=${KILL_DISPLAY:-$((200 + RANDOM % 500))}
  Xvfb ":$Xvfb_display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$out"' EXIT
  sleep 1
  for ((n = 1; n <= window_rounds; n++)); do
    round "window $n" 3 10 env DISPLAY=":$Xvfb_display" dotnet "$bin" --seconds 600
  done
fi
echo "kill: ok ($headless_rounds headless, $window_rounds window kills)"
