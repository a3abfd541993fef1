#!/usr/bin/env bash
# The Windows package under Wine (Debian's wine and wine64), beside the Linux package:
# - a window program (no console window), whose --help still reaches a file it is sent to, and whose
#   errors still print with their exit code;
# - 20 s of the bot headless: exit 0, no error, and the same report as the Linux package's for the
#   same seed (all but memory);
# - the data folder in %LOCALAPPDATA%\Sinkhole, progress at the earlier place moved there, '~\'
#   in a folder name the user's profile;
# - a screenshot of both packages at the same frame: the same picture, and the same report;
# - a quick click (press and release in one frame) on the privacy notice counts.
# Expects dist/linux-x64 (tools/package.sh linux-x64); builds dist/win-x64.
set -euo pipefail
cd "$(dirname "$0")/.."

.ci/need.sh wine wine wine64 xvfb xauth xdotool libgl1-mesa-dri python3
[ -x dist/linux-x64/sinkhole ] || tools/package.sh linux-x64
tools/package.sh win-x64

out=$(mktemp -d)
export WINEPREFIX="$out/prefix" WINEDEBUG=-all WINEARCH=win64
# no prompts to install Wine's own .NET and browser: the game needs neither
export WINEDLLOVERRIDES="mscoree,mshtml="
# sound to ALSA's null device, so the audio path runs without a sound card (Wine's driver too)
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
export ALSA_CONFIG_PATH="$out/asound.conf"
# the prefix's desktop takes its display when it starts: a window later needs it there from the first
. tools/virtual-screen.sh
virtual_screen "$out"
cleanup() { wineserver -k 2>/dev/null || true; kill "$SCREEN_PID" 2>/dev/null || true; wait 2>/dev/null || true; rm -rf "$out"; }
trap cleanup EXIT
echo "wine: $(wine --version), a fresh prefix"
wineboot -i >/dev/null 2>&1
wineserver -w

exe="$PWD/dist/win-x64/sinkhole.exe"
linux="$PWD/dist/linux-x64/sinkhole"
z() { echo "Z:$1"; } # a Linux path as the Windows program names it
profile=$(winepath -u "$(wine cmd /c 'echo %USERPROFILE%' 2>/dev/null | tr -d '\r')")
localdata=$(winepath -u "$(wine cmd /c 'echo %LOCALAPPDATA%' 2>/dev/null | tr -d '\r')")
[ -d "$profile" ] && [ -n "$localdata" ] || { echo "wine: no user profile in the prefix" >&2; exit 1; }

python3 - "$exe" <<'PY'
import struct, sys
b = open(sys.argv[1], "rb").read(4096)
pe = struct.unpack_from("<I", b, 0x3C)[0]
sub = struct.unpack_from("<H", b, pe + 24 + 68)[0]
print(f"wine: sinkhole.exe is a {'window' if sub == 2 else 'console' if sub == 3 else '?'} program (subsystem {sub})")
sys.exit(0 if sub == 2 else "wine: the Windows package would open a console window")
PY

# text: redirected, and the exit codes of a bad option
wine "$exe" --help >"$out/help-win.txt" </dev/null
"$linux" --help >"$out/help-linux.txt" </dev/null
tr -d '\r' <"$out/help-win.txt" | cmp -s - "$out/help-linux.txt" || { echo "wine: --help sent to a file differs from Linux's" >&2; diff <(tr -d '\r' <"$out/help-win.txt") "$out/help-linux.txt" | head; exit 1; }
rc=0; wine "$exe" --bogus >/dev/null 2>"$out/bogus.txt" </dev/null || rc=$?
head -1 "$out/bogus.txt" | tr -d '\r' | grep -qxF "sinkhole: unknown option '--bogus'" && [ "$rc" = 2 ] || { echo "wine: a bad option gave exit $rc and:" >&2; cat "$out/bogus.txt" >&2; exit 1; }
echo "wine: --help reaches a file ($(wc -l <"$out/help-linux.txt") lines, as on Linux), a bad option exits 2 with its line"

same_reports() { # win.json linux.json what
  python3 - "$1" "$2" "$3" <<'PY'
import json, sys
w, l = (json.load(open(p)) for p in sys.argv[1:3])
for r in (w, l):
    r.pop("memory", None)
diff = sorted(k for k in set(w) | set(l) if w.get(k) != l.get(k))
print(f"wine: {sys.argv[3]}: {w['frames']} frames, errors {w['errors']}, coins {w['gameData'].get('Coins')}, "
      f"the report {'equals' if not diff else 'differs from'} Linux's" + (f" in {diff}" if diff else " (all but memory)"))
if diff or w["errors"]:
    sys.exit(1)
PY
}

# 20 s of the bot headless, both packages, the same seed
wine "$exe" --headless --seconds 20 --autoplay 1 --online --data-dir "$(z "$out/win")" --report "$(z "$out/win.json")" </dev/null
"$linux" --headless --seconds 20 --autoplay 1 --online --data-dir "$out/linux" --report "$out/linux.json" </dev/null
same_reports "$out/win.json" "$out/linux.json" "20 s headless"

# the data folder: the Linux run's progress at the place earlier versions used moves to %LOCALAPPDATA%\Sinkhole
mkdir -p "$profile/.local/share"
cp -r "$out/linux" "$profile/.local/share/sinkhole"
rm -f "$profile/.local/share/sinkhole/sinkhole.lock"
wine "$exe" --headless --frames 1 --report "$(z "$out/moved.json")" </dev/null 2>"$out/moved.txt"
python3 - "$out/moved.json" "$out/linux.json" "$localdata/Sinkhole/prefs.db" "$profile/.local/share/sinkhole" <<'PY'
import json, os, sys
moved, before = json.load(open(sys.argv[1]))["gameData"], json.load(open(sys.argv[2]))["gameData"]
ok = moved == before and os.path.isfile(sys.argv[3]) and not os.path.exists(sys.argv[4])
print(f"wine: progress moved to %LOCALAPPDATA%\\Sinkhole: {ok} (coins {moved.get('Coins')}, pads {moved.get('CurrentObjToUnlock')})")
sys.exit(0 if ok else 1)
PY
grep -q "Your progress moved from the earlier data folder" "$out/moved.txt" || { echo "wine: the move was not told" >&2; exit 1; }
wine "$exe" --headless --frames 1 --data-dir '~\tilde-check' </dev/null
[ -f "$profile/tilde-check/prefs.db" ] || { echo "wine: '~\\' did not go to the profile" >&2; exit 1; }
echo "wine: '~\\tilde-check' is the profile's folder"

# the same frame in a window, both packages: the same picture (one font, shipped in both) and report
shot() { # command... (the rest as the Windows or Linux program names its files)
  "$@" --autoplay 1 --seconds 8 --online </dev/null >/dev/null
}
shot wine "$exe" --screenshot "$(z "$out/win.png")" --data-dir "$(z "$out/win-shot")" --report "$(z "$out/win-shot.json")"
shot "$linux" --screenshot "$out/linux.png" --data-dir "$out/linux-shot" --report "$out/linux-shot.json"
same_reports "$out/win-shot.json" "$out/linux-shot.json" "screenshot run"
python3 .ci/png_check.py "$out/win.png" 540 960
python3 - "$out/win.png" "$out/linux.png" <<'PY'
import sys
sys.path.insert(0, ".ci")
from png_check import read_png
(w1, h1, c1, a), (w2, h2, c2, b) = (read_png(p) for p in sys.argv[1:3])
if (w1, h1) != (w2, h2):
    sys.exit(f"wine: the pictures differ in size: {w1}x{h1} and {w2}x{h2}")
differ = worst = 0
for ra, rb in zip(a, b):
    for x in range(w1):
        d = max(abs(ra[x * c1 + k] - rb[x * c2 + k]) for k in range(3))
        if d:
            differ += 1
            worst = max(worst, d)
print(f"wine: the screenshots at frame 480: {differ} of {w1 * h1} pixels differ (largest difference {worst})")
# the same GL on the same machine draws the same picture; a pixel in a thousand is left for rounding
if differ > w1 * h1 // 1000:
    sys.exit("wine: the Windows package draws another picture than the Linux package")
PY

# a quick click counts
CLICK_WINE=1 tools/click.sh wine "$exe"
echo "wine: ok"
