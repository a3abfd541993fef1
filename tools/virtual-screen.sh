# Sourced by the scripts that open the game's window: virtual_screen DIR starts an Xvfb screen of
# its own (its log in DIR), exports DISPLAY for it and sets SCREEN_PID; the caller stops it.
virtual_screen() {
  local screen=$((200 + RANDOM % 700))
  Xvfb ":$screen" -screen 0 1280x1024x24 -nolisten tcp >"$1/xvfb.log" 2>&1 &
  SCREEN_PID=$!
  export DISPLAY=":$screen"
  for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$screen" ] && return 0; sleep 0.1; done
  echo "virtual screen: Xvfb did not start on $DISPLAY" >&2
  return 1
}
