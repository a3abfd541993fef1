#!/usr/bin/env bash
# Window smoke test: the real game in a real window under Xvfb. It starts the level, steers the
# hole for 3 s, writes a screenshot and a run report, and fails when the game fails, the hole did
# not move, or the picture is blank or a single colour.
set -euo pipefail
cd "$(dirname "$0")/.."

# Xvfb and Mesa's software GL, when missing (the game's font ships inside it)
.ci/need.sh smoke xvfb xauth libgl1 libgl1-mesa-dri libx11-6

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
echo "smoke: ok"
