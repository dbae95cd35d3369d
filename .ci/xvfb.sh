# Sourced by the CI scripts. start_xvfb WxHxD starts an X server without a screen on a display
# number that no other server holds (the server picks it), waits until it takes clients, and sets
# XVFB_DISPLAY (":N") and XVFB_PID. A fixed or random number could meet a server another run left,
# and a fixed pause is too short on a busy machine.
start_xvfb() {
  local ready
  ready="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 "$1" -nolisten tcp 3>"$ready" >/dev/null 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 600); do
    [ -s "$ready" ] && break
    kill -0 "$XVFB_PID" 2>/dev/null || break
    sleep 0.1
  done
  if [ ! -s "$ready" ]; then
    echo "Xvfb did not start" >&2
    rm -f "$ready"
    return 1
  fi
  XVFB_DISPLAY=":$(tr -dc 0-9 <"$ready")"
  rm -f "$ready"
}
