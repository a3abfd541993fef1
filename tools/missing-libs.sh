#!/usr/bin/env bash
# A window start with a library made unloadable ends in one line that names it and its package
# (exit 1), never in a crash; without a sound library the game says it runs silent and plays on.
# Each library is hidden by bind-mounting /dev/null over the file ldconfig lists for it, inside a
# mount namespace of its own (unshare -m), so nothing outside the one run sees it. Needs root.
#
#   tools/missing-libs.sh [COMMAND...]     default: dist/linux-x64/sinkhole (tools/package.sh linux-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
game=("$@")
[ ${#game[@]} -gt 0 ] || game=("$PWD/dist/linux-x64/sinkhole")
[ "$(id -u)" = 0 ] || { echo "missing-libs: needs root (unshare -m, mount --bind)" >&2; exit 1; }
for tool in Xvfb unshare ldconfig; do command -v $tool >/dev/null || { echo "missing-libs: $tool is missing" >&2; exit 1; }; done

out=$(mktemp -d)
. tools/virtual-screen.sh
virtual_screen "$out"
trap 'kill "$SCREEN_PID" 2>/dev/null || true; wait 2>/dev/null || true; rm -rf "$out"' EXIT

where() { # the file the loader would take for a library name (a path is taken as it is)
  case "$1" in /*) [ -e "$1" ] && echo "$1" ;; *) ldconfig -p | awk -v l="$1" '$1 == l && /x86-64/ { print $NF; exit }' ;; esac
}

failed=0 n=0
# hide FILES... ; expect EXIT and a line holding TEXT (and, for exit 1, nothing else on standard error)
check() { # "files" exit text
  local files=$1 exit=$2 text=$3 mounts="" f p
  for f in $files; do
    p=$(where "$f")
    [ -n "$p" ] || { echo "missing-libs: $f is not installed here, so hiding it shows nothing"; return; }
    mounts+="mount --bind /dev/null '$p' && "
  done
  n=$((n + 1))
  local rc=0
  timeout 120 unshare -m sh -c "${mounts}exec \"\$@\" --seconds 2 --data-dir '$out/data$n'" sh "${game[@]}" >"$out/stdout" 2>"$out/stderr" </dev/null || rc=$?
  local lines; lines=$(grep -c . "$out/stderr" || true)
  if [ "$rc" != "$exit" ] || { [ -n "$text" ] && ! grep -qF -- "$text" "$out/stderr"; } || { [ "$exit" = 1 ] && [ "$lines" != 1 ]; }; then
    echo "missing-libs: FAIL without $files: exit $rc (wanted $exit), no line with '$text' alone:"; sed 's/^/  | /' "$out/stderr"
    failed=$((failed + 1))
  else
    echo "missing-libs: without ${files:-nothing}: exit $rc${text:+, $(grep -F -- "$text" "$out/stderr" | head -1 | cut -c1-160)}"
  fi
}

check "libX11.so.6" 1 "libX11 (libX11.so.6) to talk to the display, and it cannot be loaded: install the package libx11-6"
check "libGLX.so.0 libGL.so.1" 1 "libGL (libGLX.so.0 or libGL.so.1) to draw with OpenGL, and it cannot be loaded: install the package libgl1"
# libGL.so.1 of libglvnd is only a front for libGLX.so.0: hiding that one is hiding both
check "libGLX.so.0" 1 "install the package libgl1"
check "libGLX_mesa.so.0" 1 "OpenGL has no driver for the display '$DISPLAY' (libGLX_mesa.so.0 gives none): install the package libglx-mesa0"
check "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so" 1 "install the package libgl1-mesa-dri"
# sound goes to ALSA's null device here (no sound card needed): with the library it starts, without
# it (and without a sound server) the audio library would play into nothing without a word
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$out/asound.conf"
export ALSA_CONFIG_PATH="$out/asound.conf"
check "libasound.so.2" 0 "No audio device; running silent."
# and with everything there, the window opens, sound starts and the run ends well
check "" 0 ""
if grep -q "No audio device" "$out/stderr"; then
  echo "missing-libs: FAIL: sound did not start with every library there"; failed=$((failed + 1))
fi

echo "missing-libs: $((n - failed)) passed, $failed failed"
[ "$failed" = 0 ]
