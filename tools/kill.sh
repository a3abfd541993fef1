#!/usr/bin/env bash
# Kill test: the game is killed with kill -9 at random moments of autoplay, headless and in a window
# under Xvfb, again and again on one data folder. Each time it is first frozen (SIGSTOP) and the
# data folder read: every value the preference file holds then is one the game has committed, and
# every record file one it has written whole. After the kill the folder must hold exactly that:
# not one acknowledged value gone back. Then the next start must open the store cleanly (SQLite's
# integrity check and the store's own checks: nothing set aside as damaged, no warning), show those
# very values, and leave no temporary file of a record write behind, no journal and no other file
# of the store beside it.
#
# The system-call mode kills the game at a chosen moment of its writing instead: under strace, at
# the N-th write, rename, fsync or truncate (N drawn for each round) of a game started on a fresh
# folder, with the same checks after.
#
#   tools/kill.sh [HEADLESS_ROUNDS] [WINDOW_ROUNDS] [SYSCALL_ROUNDS]   (default 20, 8 and 20; needs
#                                      python3, Xvfb for the window rounds and strace for the
#                                      system-call rounds; KILL_DISPLAY=N picks the display)
set -euo pipefail
cd "$(dirname "$0")/.."
headless_rounds=${1:-20}
window_rounds=${2:-8}
syscall_rounds=${3:-20}

dotnet build src/Sinkhole.Desktop -c Release -v q -nologo >/dev/null
bin=src/Sinkhole.Desktop/bin/Release/net10.0/sinkhole.dll
out=$(mktemp -d)
xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$out"' EXIT
data="$out/data"
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
export ALSA_CONFIG_PATH="$out/asound.conf"

# the data folder as a reader sees it: the store's committed values and a hash of every record
# file. While the game is frozen the store is only read (a frozen commit holds its lock: no
# snapshot then); after the kill it is opened as the next start opens it, which rolls back the
# journal of a commit the kill cut short
snapshot() { # ro|rw
  python3 - "$data" "${1:-ro}" <<'PY'
import hashlib, json, os, sqlite3, sys
d = sys.argv[1]
store = os.path.join(d, "prefs.db")
snap = {"prefs": {}}
if os.path.exists(store):
    try:
        c = sqlite3.connect(f"file:{store}?mode={sys.argv[2]}", uri=True, timeout=2)
        ok = c.execute("PRAGMA integrity_check").fetchone()[0]
        if ok != "ok":
            sys.exit(f"kill: integrity check: {ok}")
        tables = [r[0] for r in c.execute("SELECT name FROM sqlite_master WHERE type = 'table'")]
        if "prefs" in tables:
            snap["prefs"] = dict(c.execute("SELECT key, value FROM prefs ORDER BY key"))
    except sqlite3.OperationalError as e:
        if "locked" in str(e) or "busy" in str(e):
            sys.exit(3)  # frozen while holding the store's lock: no snapshot this time
        raise
# killed before it made its folder (the runtime's own first writes come before it): nothing saved
for name in sorted(os.listdir(d)) if os.path.isdir(d) else []:
    if name.endswith(".txt"):
        with open(os.path.join(d, name), "rb") as f:
            snap[name] = hashlib.sha256(f.read()).hexdigest()
print(json.dumps(snap, sort_keys=True))
PY
}

check() { # label
  local label=$1
  # the next start shows what the file held
  dotnet "$bin" --headless --frames 1 --data-dir "$data" --report "$out/start.json" 2>"$out/start.err"
  python3 - "$out/start.json" "$out/after.json" <<'PY'
import json, sys
g = json.load(open(sys.argv[1]))["gameData"]
held = json.load(open(sys.argv[2]))["prefs"]
for key in ("Coins", "GemsCount", "LevelNo", "VisibleLevelId", "PP") + tuple(k for k in held if k in g):
    if g.get(key, 0) != held.get(key, 0):
        sys.exit(f"kill: the game started with {key} {g.get(key, 0)}, the file held {held.get(key, 0)}")
PY
  if grep -qE "Warning|Error" "$out/start.err"; then echo "kill: $label: the start warned:" >&2; cat "$out/start.err" >&2; exit 1; fi
  if compgen -G "$data/*.corrupt-*" >/dev/null; then echo "kill: $label: a file was set aside as damaged" >&2; ls -la "$data" >&2; exit 1; fi
  if compgen -G "$data/*.tmp*" >/dev/null; then echo "kill: $label: temporary files left:" >&2; ls -la "$data" >&2; exit 1; fi
  if compgen -G "$data/prefs.db-*" >/dev/null; then echo "kill: $label: a journal or log is left beside the store:" >&2; ls -la "$data" >&2; exit 1; fi
  python3 - "$out/after.json" "$label" <<'PY'
import json, sys
s = json.load(open(sys.argv[1]))
p = s["prefs"]
print(f"kill: {sys.argv[2]}: coins {p.get('Coins', 0)}, gems {p.get('GemsCount', 0)}, level {p.get('LevelNo', 0)}, {len(s) - 1} record files: ok")
PY
}

round() { # label min-seconds max-seconds command...
  local label=$1 lo=$2 hi=$3; shift 3
  "$@" --autoplay "$RANDOM" --data-dir "$data" >/dev/null 2>"$out/run.err" &
  local pid=$!
  # a random moment, start-up included
  sleep "$(python3 -c "import random; print(round(random.uniform($lo, $hi), 2))")"
  if ! kill -0 "$pid" 2>/dev/null; then echo "kill: $label: the game ended by itself:" >&2; cat "$out/run.err" >&2; exit 1; fi
  kill -STOP "$pid"
  sleep 0.2
  local frozen=0
  snapshot > "$out/before.json" || frozen=$?
  (( frozen == 0 || frozen == 3 )) || exit 1
  kill -9 "$pid"
  wait "$pid" 2>/dev/null || true
  snapshot rw > "$out/after.json"
  if (( frozen == 3 )); then echo "kill: $label: frozen holding the store's lock; compared after the kill only"
  elif ! cmp -s "$out/before.json" "$out/after.json"; then
    echo "kill: $label: what the game had committed is not what the folder holds after the kill:" >&2
    diff <(python3 -m json.tool "$out/before.json") <(python3 -m json.tool "$out/after.json") >&2 || true
    exit 1
  fi
  check "$label"
}

# killed at the N-th call of a system call the writing makes: the start-up's and the level's writes,
# the records' renames, the syncs of records and store, the store's journal truncation
syscall_round() { # label class
  local label=$1 class=$2 calls lo hi
  case $class in
    write) calls=write,pwrite64; lo=1; hi=400 ;;
    rename) calls=rename,renameat,renameat2; lo=1; hi=40 ;;
    fsync) calls=fsync,fdatasync; lo=1; hi=250 ;;
    truncate) calls=ftruncate; lo=2; hi=40 ;;
  esac
  local n=$(( lo + RANDOM % (hi - lo + 1) ))
  local status=0
  # from a fresh folder, so the level's buying (and its writing) is still ahead: on a folder whose
  # level is nearly paid the N-th call never comes
  rm -rf "$data"
  strace -f -qq -o /dev/null -e trace="$calls" -e inject="$calls":signal=KILL:when="$n" \
    dotnet "$bin" --headless --seconds 120 --autoplay "$RANDOM" --data-dir "$data" >/dev/null 2>"$out/run.err" &
  wait "$!" 2>/dev/null || status=$?
  if (( status != 0 && status != 137 )); then echo "kill: $label: the game failed (exit $status):" >&2; cat "$out/run.err" >&2; exit 1; fi
  snapshot rw > "$out/after.json"
  local how="at the $n-th $class"
  (( status == 0 )) && how="$how (not reached: the run ended first)"
  check "$label $how"
}

for ((n = 1; n <= headless_rounds; n++)); do
  round "headless $n" 1.5 6 dotnet "$bin" --headless
done
if (( syscall_rounds > 0 )); then
  command -v strace >/dev/null || { echo "kill: strace is missing (apt-get install -y strace)" >&2; exit 1; }
  classes=(write rename fsync truncate)
  for ((n = 1; n <= syscall_rounds; n++)); do
    syscall_round "syscall $n" "${classes[$(( (n - 1) % 4 ))]}"
  done
fi
if (( window_rounds > 0 )); then
  command -v Xvfb >/dev/null || { echo "kill: Xvfb is missing (apt-get install -y xvfb)" >&2; exit 1; }
  display=${KILL_DISPLAY:-$((200 + RANDOM % 500))}
  Xvfb ":$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
  for ((n = 1; n <= window_rounds; n++)); do
    round "window $n" 3 12 env DISPLAY=":$display" dotnet "$bin" --seconds 600
  done
fi
echo "kill: ok ($headless_rounds headless, $window_rounds window, $syscall_rounds system-call kills)"
