#!/usr/bin/env bash
# Window smoke test: the real game in a real window under Xvfb. It starts the level, steers the
# hole for 3 s, writes a screenshot and a run report, and fails when the game fails, the hole did
# not move, or the picture is blank or a single colour.
set -euo pipefail
cd "$(dirname "$0")/.."

# Xvfb, Mesa's software GL and xdotool, when missing (the game's font ships inside it)
.ci/need.sh smoke xvfb xauth xdotool libgl1 libgl1-mesa-dri libx11-6

dotnet build src/Sinkhole.Desktop -v q -nologo
bin=src/Sinkhole.Desktop/bin/Debug/net10.0/sinkhole.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

# no sound card here: a null ALSA device still runs the whole audio path (clips, music stream)
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
export ALSA_CONFIG_PATH="$out/asound.conf"

cat > "$out/play.txt" <<'SCRIPT'
# accept the privacy notice, leave the title once the launch screen has opened it, start the
# level, then steer: right, forward, back left
0.2 key accept
5.6 key play
6.0 press
6.1 release
6.3 stick 1 0
7.3 stick 0 1
8.3 stick -0.7 -0.7
9.3 stick 0 0
SCRIPT

# where the hole starts, from the first frames of the level
printf '0.2 key accept\n5.6 key play\n' > "$out/open.txt"
dotnet "$bin" --headless --seconds 5.9 --input "$out/open.txt" --data-dir "$out/data-start" --report "$out/start.json"

run() { # name WxH
  local name=$1 size=$2
  echo "smoke: $name at $size"
  timeout 180 xvfb-run -a -s "-screen 0 1920x1920x24" \
    dotnet "$bin" --data-dir "$out/data-$name" --input "$out/play.txt" --seconds 9.5 \
      --screenshot "$out/$name.png" --window "$size" --report "$out/$name.json"
  python3 .ci/png_check.py "$out/$name.png" "${size%x*}" "${size#*x}"
  python3 - "$out/$name.json" "$out/start.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
start = json.load(open(sys.argv[2]))["hole"]
hole = r.get("hole")
print(f"smoke: scene {r['scene']}, screen {r['screen']}, {r['frames']} frames, errors {r['errors']}, hole at {hole}")
if r["errors"]:
    sys.exit("smoke: the game logged errors")
if r["frames"] != 570:
    sys.exit(f"smoke: expected 570 frames of 1/60 s, got {r['frames']}")
if r["scene"] != "GamePlay":
    sys.exit(f"smoke: the run never reached the level (scene {r['scene']})")
if hole is None or abs(hole[0] - start[0]) + abs(hole[2] - start[2]) < 1.0:
    sys.exit(f"smoke: the hole did not move from {start}")
PY
  if [ -n "${SMOKE_KEEP:-}" ]; then mkdir -p "$SMOKE_KEEP"; cp "$out/$name.png" "$SMOKE_KEEP/"; fi
}

run portrait 540x960
run landscape 1280x720

# the renderer's preview scene: every mesh, particles, sprites, fills and the button looks
echo "smoke: preview"
timeout 180 xvfb-run -a -s "-screen 0 1920x1920x24" \
  dotnet "$bin" --preview --data-dir "$out/data-preview" --seconds 1 --screenshot "$out/preview.png"
python3 .ci/png_check.py "$out/preview.png" 540 960
if [ -n "${SMOKE_KEEP:-}" ]; then cp "$out/preview.png" "$SMOKE_KEEP/"; fi
# a window resized far past its screen (32767 a side used to abort inside the X library) is
# brought back to what the screen holds and plays on; a screenshot name that became a folder
# meanwhile is refused at the end with its reason
echo "smoke: a window resized past its screen"
. tools/virtual-screen.sh
virtual_screen "$out"
xvfb=$SCREEN_PID
dotnet "$bin" --data-dir "$out/data-resize" --input "$out/play.txt" --seconds 12 --report "$out/resize.json" 2>"$out/resize.err" &
game=$!
for _ in $(seq 100); do win=$(xdotool search --name Sinkhole 2>/dev/null | head -1 || true); [ -n "$win" ] && break; sleep 0.1; done
sleep 2
xdotool windowsize "$win" 32767 32767
sleep 1
geometry=$(xdotool getwindowgeometry "$win" | grep Geometry || true)
status=0
wait "$game" || status=$?
if (( status != 0 )); then echo "smoke: the resized window ended with $status:" >&2; cat "$out/resize.err" >&2; kill "$xvfb"; exit 1; fi
case "$geometry" in *1280x1024*) echo "smoke: resized to 32767x32767, held at 1280x1024" ;; *) echo "smoke: the window is $geometry" >&2; kill "$xvfb"; exit 1 ;; esac

# the screenshot's name is checked at the start; a folder made there once the window is open is
# found at the end, and said so
mkdir -p "$out/later"
dotnet "$bin" --data-dir "$out/data-late" --seconds 30 --screenshot "$out/later/shot.png" 2>"$out/late.err" &
game=$!
for _ in $(seq 100); do xdotool search --name Sinkhole >/dev/null 2>&1 && break; sleep 0.1; done
mkdir "$out/later/shot.png"
status=0
wait "$game" || status=$?
kill "$xvfb" 2>/dev/null || true
if (( status != 1 )) || ! grep -q "cannot write the screenshot .* is a folder" "$out/late.err"; then
  echo "smoke: a screenshot that cannot be written at the end (exit $status):" >&2; cat "$out/late.err" >&2; exit 1
fi
echo "smoke: a screenshot refused at the end says why"
echo "smoke: ok"
