#!/usr/bin/env bash
# Full-disk run: the game's data folder on a small tmpfs that fills up while the autoplay bot pays
# pads. The game must play on and say so once per writer (the save writer, the analytics log), with
# no trace and no error. Twice:
#  1. the disk is freed while the game runs: everything kept in memory is written, and the next
#     start shows every pad the run paid as paid and the balance that paid it;
#  2. the game is stopped while the disk is still full: what could not be saved is named as lost,
#     and the next start (on the freed disk) shows exactly what the disk held when it filled up,
#     each record with the balance that paid it, nothing set aside.
#
#   tools/fulldisk.sh            (as root: it mounts a tmpfs; needs python3)
set -euo pipefail
cd "$(dirname "$0")/.."
[ "$(id -u)" = 0 ] || { echo "fulldisk: needs root to mount a tmpfs" >&2; exit 1; }

dotnet build src/Sinkhole.Desktop -c Release -v q -nologo >/dev/null
bin=src/Sinkhole.Desktop/bin/Release/net10.0/sinkhole.dll
out=$(mktemp -d)
disk="$out/disk"
mkdir -p "$disk"
pid=
cleanup() {
  [ -n "$pid" ] && kill -9 "$pid" 2>/dev/null
  umount "$disk" 2>/dev/null || true
  rm -rf "$out"
}
trap cleanup EXIT
mount -t tmpfs -o size=4m tmpfs "$disk"
data="$disk/data"

# the store's committed values and every pad record, as the next start would read them
state() {
  python3 - "$data" <<'PY'
import json, os, sqlite3, sys
d = sys.argv[1]
c = sqlite3.connect(os.path.join(d, "prefs.db"), timeout=5)
prefs = {k: v for k, v in c.execute("SELECT key, value FROM prefs") if k != "#checksum"}
pads = {}
for name in sorted(os.listdir(d)):
    if name.endswith(".txt"):
        r = json.load(open(os.path.join(d, name)))
        if "Unlock_Cost" in r:
            pads[name[:-4]] = r["Unlock_Cost"]
print(json.dumps({"prefs": prefs, "pads": pads}, sort_keys=True))
PY
}

coins() { python3 -c "
import sqlite3, sys
try: print(sqlite3.connect('file:$data/prefs.db?mode=ro', uri=True, timeout=2).execute(\"SELECT value FROM prefs WHERE key='Coins'\").fetchone()[0])
except Exception: print(0)"; }

fill() { dd if=/dev/zero of="$disk/fill" bs=64k 2>/dev/null || true; }

wait_line() { # file text seconds
  local until=$((SECONDS + $3))
  until grep -q "$2" "$1"; do
    if (( SECONDS > until )); then echo "fulldisk: no '$2' in $3 s:" >&2; cat "$1" >&2; exit 1; fi
    if ! kill -0 "$pid" 2>/dev/null; then echo "fulldisk: the game ended:" >&2; cat "$1" >&2; exit 1; fi
    sleep 0.1
  done
}

play() { # name: starts the game, waits until it has saved a balance of its own
  local before
  before=$(coins)
  dotnet "$bin" --headless --autoplay "$RANDOM" --data-dir "$data" --report "$out/$1.json" >/dev/null 2>"$out/$1.err" &
  pid=$!
  local until=$((SECONDS + 60))
  while (( $(coins) == before )); do
    (( SECONDS < until )) || { echo "fulldisk: nothing saved in 60 s:" >&2; cat "$out/$1.err" >&2; exit 1; }
    sleep 0.2
  done
}

stop() { # name: SIGTERM, the exit code and the report
  kill -TERM "$pid"
  local status=0
  wait "$pid" 2>/dev/null || status=$?
  pid=
  if (( status != 143 )); then echo "fulldisk: $1: exit $status, not 143:" >&2; cat "$out/$1.err" >&2; exit 1; fi
  if grep -qE "   at |Unhandled|Error:" "$out/$1.err"; then echo "fulldisk: $1: a trace or an error:" >&2; cat "$out/$1.err" >&2; exit 1; fi
  for writer in "cannot write the" "analytics.log cannot be written"; do
    local n
    n=$(grep -c "$writer" "$out/$1.err" || true)
    if (( n > 1 )); then echo "fulldisk: $1: '$writer' said $n times:" >&2; cat "$out/$1.err" >&2; exit 1; fi
  done
}

next_start() { # name: the next start's report (the disk freed)
  dotnet "$bin" --headless --frames 1 --data-dir "$data" --report "$out/$1-next.json" 2>"$out/$1-next.err"
  if grep -qE "Warning|Error" "$out/$1-next.err"; then echo "fulldisk: $1: the next start warned:" >&2; cat "$out/$1-next.err" >&2; exit 1; fi
  if compgen -G "$data/*.corrupt-*" >/dev/null; then echo "fulldisk: $1: a file was set aside:" >&2; ls -la "$data" >&2; exit 1; fi
}

# 1. full, then freed while the game runs
play freed
fill
wait_line "$out/freed.err" "cannot write the" 60
sleep 3                                   # paying on while nothing can be saved
rm -f "$disk/fill"
wait_line "$out/freed.err" "saved again" 60
stop freed
next_start freed
python3 - "$out/freed.json" "$out/freed-next.json" <<'PY'
import json, sys
run, nxt = (json.load(open(p)) for p in sys.argv[1:3])
if run["gameData"]["Coins"] != nxt["gameData"]["Coins"]:
    sys.exit(f"fulldisk: the run ended with {run['gameData']['Coins']} coins, the next start has {nxt['gameData']['Coins']}")
paid = {p["FileName"]: p["remaining"] for p in run["economy"]["pads"]}
now = {p["FileName"]: p["remaining"] for p in nxt["economy"]["pads"]}
for name, left in paid.items():
    if name in now and now[name] != left:
        sys.exit(f"fulldisk: {name} had {left} to pay at the end of the run, {now[name]} at the next start")
print(f"fulldisk: freed while playing: coins {run['gameData']['Coins']}, pads {sum(1 for v in paid.values() if v <= 0)}/{len(paid)} paid, all saved")
PY

# 2. full until the game stops
play stuck
fill
wait_line "$out/stuck.err" "cannot write the" 60
state > "$out/held.json"                  # what the full disk holds from now on
sleep 3
stop stuck
grep -q "could not be saved and are lost" "$out/stuck.err" || { echo "fulldisk: the loss was not named:" >&2; cat "$out/stuck.err" >&2; exit 1; }
rm -f "$disk/fill"
state > "$out/after.json"
cmp -s "$out/held.json" "$out/after.json" || { echo "fulldisk: the disk changed after it filled up:" >&2; diff "$out/held.json" "$out/after.json" >&2; exit 1; }
next_start stuck
python3 - "$out/held.json" "$out/stuck-next.json" <<'PY'
import json, sys
held, nxt = json.load(open(sys.argv[1])), json.load(open(sys.argv[2]))
coins = held["prefs"].get("Coins", 0)
if nxt["gameData"]["Coins"] != coins:
    sys.exit(f"fulldisk: the disk held {coins} coins, the next start has {nxt['gameData']['Coins']}")
for p in nxt["economy"]["pads"]:
    if p["FileName"] in held["pads"] and p["remaining"] != held["pads"][p["FileName"]]:
        sys.exit(f"fulldisk: {p['FileName']} held {held['pads'][p['FileName']]} to pay, the next start shows {p['remaining']}")
print(f"fulldisk: stopped while full: the next start shows what the disk held (coins {coins})")
PY
echo "fulldisk: ok"
