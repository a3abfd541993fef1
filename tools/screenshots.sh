#!/usr/bin/env bash
# Makes the pictures in docs/ again: the title, each level at its start, mid-way and at its end (as
# the autoplay bot plays it from a fresh start), and the play camera at three window sizes. Runs the
# real game in a window under Xvfb; a few minutes on a laptop-sized machine.
#   tools/screenshots.sh            (installs Xvfb and Mesa when they are missing)
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
for pkg in xvfb xauth libgl1 libgl1-mesa-dri libx11-6 python3; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  S=$(command -v sudo || true)
  $S apt-get update -qq && DEBIAN_FRONTEND=noninteractive $S apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet build -c Release src/Sinkhole.Desktop -v q -nologo >/dev/null
bin=src/Sinkhole.Desktop/bin/Release/net10.0/sinkhole.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# no sound card needed: a null ALSA device
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$tmp/asound.conf"
export ALSA_CONFIG_PATH="$tmp/asound.conf"
mkdir -p docs

# no ads and a fixed answer to "online?": the ads and the system's network answer change the run,
# and every picture must be the same run as the headless one that timed the level
same=(--no-ads --online)

# shot NAME SIZE SECONDS [options...]: one picture of a fresh game at that game time
shot() {
  local name=$1 size=$2 at=$3; shift 3
  echo "screenshots: $name ($size at ${at} s)"
  timeout 600 xvfb-run -a -s "-screen 0 2200x2200x24" dotnet "$bin" --window "$size" --seconds "$at" \
    --data-dir "$tmp/data-$name" --screenshot "docs/$name.png" "${same[@]}" "$@" >/dev/null 2>&1
}

# the game time at which the bot completes level N from a fresh start (a fast headless run)
completion() {
  dotnet "$bin" --headless --level "$1" --autoplay 1 --seconds 3000 "${same[@]}" --data-dir "$tmp/time-$1" --report "$tmp/time-$1.json" >/dev/null 2>&1
  python3 -c 'import json,sys; t=json.load(open(sys.argv[1]))["levelsCompletedAt"]; print(t[0] if t else "")' "$tmp/time-$1.json"
}

# a first launch: accept the privacy notice; the launch screen then opens the title
printf '0.2 key accept\n' > "$tmp/accept.txt"
printf '0.2 key accept\n5.6 key play\n' > "$tmp/open.txt"
shot title 540x960 6.5 --input "$tmp/accept.txt"
for level in 1 2 3; do
  t=$(completion "$level")
  if [ -z "$t" ]; then echo "screenshots: the bot did not complete level $level in 3000 s" >&2; exit 1; fi
  echo "screenshots: the bot completes level $level at $t s"
  mid=$(python3 -c "print(round($t / 2, 1))")
  end=$(python3 -c "print(round($t + 1.5, 1))")
  shot "level$level-start" 540x960 7.3 --level "$level" --input "$tmp/open.txt"
  shot "level$level-mid" 540x960 "$mid" --level "$level" --autoplay 1
  shot "level$level-end" 540x960 "$end" --level "$level" --autoplay 1
done

# the play camera at phone, tall-phone and laptop window sizes, two minutes into the first level
shot camera-540x960 540x960 120 --autoplay 1
shot camera-1080x1920 1080x1920 120 --autoplay 1
shot camera-1280x720 1280x720 120 --autoplay 1
echo "screenshots: done, docs/*.png"
