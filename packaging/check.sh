#!/usr/bin/env bash
# Checks the packages packaging/build.sh made, as a parent's machine would meet them: the .deb's
# contents and metadata (appstreamcli, desktop-file-validate, lintian where installed), the tarball
# started headless from a folder of its own, and, as root, the .deb installed for real: the menu
# entry and icons where the desktop looks, the installed game started in a window under Xvfb (its
# icon and window class checked with xprop), a second launch that only brings the first forward,
# the toddler session's command (where cage is installed), then `dpkg -r`, which must leave nothing
# of the game but the player's data.
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Playroom.App/Playroom.App.csproj | head -1)
deb="artifacts/packages/qex-playroom_${version}_amd64.deb"
tarball="artifacts/packages/qex-playroom-${version}-linux-x64.tar.gz"
id=com.qex.playroom
tmp=$(mktemp -d)
xvfb_pid=""
cleanup() {
  [ -z "$xvfb_pid" ] || kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$tmp"
}
trap cleanup EXIT
fail() { echo "package check: $*" >&2; exit 1; }
# Another installer may hold dpkg's lock for a moment on a shared machine: wait for it, up to two minutes.
dpkg_waiting() {
  local out
  for _ in $(seq 60); do
    if out=$(dpkg "$@" 2>&1); then return 0; fi
    grep -q "lock" <<<"$out" || { echo "$out" >&2; return 1; }
    sleep 2
  done
  echo "$out" >&2
  return 1
}

# --- what the .deb holds ---
dpkg-deb --contents "$deb" | awk '{print $6}' | sed 's:^\./:/:' >"$tmp/contents"
for path in /opt/qex-playroom/Playroom.App /opt/qex-playroom/content/build.yaml /usr/games/qex-playroom \
  /usr/share/applications/$id.desktop /usr/share/metainfo/$id.metainfo.xml \
  /usr/share/icons/hicolor/scalable/apps/$id.svg /usr/share/wayland-sessions/qex-playroom-toddler.desktop \
  /usr/share/doc/qex-playroom/copyright /usr/share/man/man6/qex-playroom.6.gz; do
  grep -qx "$path" "$tmp/contents" || fail "$path is not in the package"
done
for size in 16 22 24 32 48 64 128 256 512; do
  grep -qx "/usr/share/icons/hicolor/${size}x${size}/apps/$id.png" "$tmp/contents" || fail "no ${size}px icon"
done
if grep -E '\.(pdb|xml|dbg)$' "$tmp/contents" | grep -v "^/usr/share/metainfo/"; then fail "debug or documentation files in the package"; fi
dpkg-deb --field "$deb" Suggests | grep -qw cage || fail "the toddler session's compositor is not suggested"
mkdir "$tmp/deb" && dpkg-deb -x "$deb" "$tmp/deb"
for size in 48 256 512; do
  python3 .ci/check_png.py "$tmp/deb/usr/share/icons/hicolor/${size}x${size}/apps/$id.png" >/dev/null
done
appstreamcli validate --no-net "$tmp/deb/usr/share/metainfo/$id.metainfo.xml"
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate --no-hints "$tmp/deb/usr/share/applications/$id.desktop"
  desktop-file-validate --no-hints "$tmp/deb/usr/share/wayland-sessions/qex-playroom-toddler.desktop"
fi
wm_class=$(sed -n 's/^StartupWMClass=//p' "$tmp/deb/usr/share/applications/$id.desktop")
if command -v lintian >/dev/null; then
  # Errors and warnings fail; the informational tags are about how the bundled runtime was compiled.
  lintian --fail-on error,warning "$deb" 2> >(grep -v 'root privileges' >&2)
fi
echo "package check: the .deb's contents, metadata and lint are fine"

# --- the tarball runs from a folder of its own, on its own runtime ---
mkdir "$tmp/tar" && tar -C "$tmp/tar" -xzf "$tarball"
if find "$tmp/tar" -name '*.pdb' -o -name '*.xml' | grep -q .; then fail "debug or documentation files in the tarball"; fi
(cd / && env -u DOTNET_ROOT PATH=/usr/bin:/bin "$tmp/tar/qex-playroom-$version/qex-playroom" --headless --seconds 2 >"$tmp/tar.log" 2>&1) \
  || { cat "$tmp/tar.log" >&2; fail "the tarball's game did not run"; }
echo "package check: the tarball's game runs headless"

if [ "$(id -u)" -ne 0 ]; then
  echo "package check: not root, so the .deb is not installed here"
  exit 0
fi

# --- the .deb installed for real ---
dpkg_waiting -i "$deb" || { apt-get update -q >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -f -y -q >/dev/null; }
dpkg -s qex-playroom | grep -q '^Status: install ok installed' || fail "the .deb did not install"
# /usr/games is on every user's PATH in Debian, though not always on root's.
export PATH="$PATH:/usr/games"
[ "$(command -v qex-playroom)" = /usr/games/qex-playroom ] || fail "the launcher is not on the PATH"
ls /usr/share/icons/hicolor/*/apps/$id.* >/dev/null
appstreamcli validate --no-net /usr/share/metainfo/$id.metainfo.xml >/dev/null

export XDG_DATA_HOME="$tmp/home/share" XDG_STATE_HOME="$tmp/home/state" XDG_CACHE_HOME="$tmp/home/cache"
qex-playroom --headless --seconds 3 >"$tmp/headless.log" 2>&1 || { cat "$tmp/headless.log" >&2; fail "the installed game failed headless"; }

. .ci/xvfb.sh
start_xvfb 1280x720x24
display="$XVFB_DISPLAY" xvfb_pid="$XVFB_PID"
export DISPLAY="$display"
shot="$tmp/installed.png"
qex-playroom --seconds 8 --screenshot "$shot" >"$tmp/windowed.log" 2>&1 &
game_pid=$!
window=""
# A first start on a busy machine takes a while; the game's own --seconds begin once it runs.
for _ in $(seq 600); do
  window=$(xwininfo -root -tree 2>/dev/null | awk -v c="(\"$wm_class\" \"$wm_class\")" 'index($0, c) { print $1; exit }')
  [ -n "$window" ] && break
  kill -0 "$game_pid" 2>/dev/null || break
  sleep 0.1
done
[ -n "$window" ] || { cat "$tmp/windowed.log" >&2; fail "no window of class $wm_class (the desktop entry's StartupWMClass)"; }
sleep 2
xprop -id "$window" WM_NAME | grep -q '"Qex Playroom"' || fail "the window's title is not the product's name"
xprop -len 1000000 -id "$window" _NET_WM_ICON | grep -q 'Icon (256 x 256)' || fail "the window has no icon"
# A second launch brings the running window forward and ends at once, successfully.
timeout 60 qex-playroom >"$tmp/second.log" 2>&1 || { cat "$tmp/second.log" >&2; fail "the second launch failed"; }
grep -q "brought to the front" "$tmp/second.log" || { cat "$tmp/second.log" >&2; fail "the second launch did not reach the first"; }
wait "$game_pid" || { cat "$tmp/windowed.log" >&2; fail "the installed game failed in its window"; }
python3 .ci/check_png.py "$shot"
grep -q "comes to the front" "$tmp/windowed.log" || fail "the running game did not hear the second launch"
echo "package check: the installed game ran in a window of class $wm_class with its icon; $(grep -o 'First frame on screen [0-9]* ms' "$tmp/windowed.log")"

# The toddler session's own command, as the login screen would run it: the compositor (nested in
# the X server here) with the game alone inside it, through XWayland. It refuses to run as root.
if command -v cage >/dev/null && command -v Xwayland >/dev/null && command -v runuser >/dev/null; then
  session_cmd=$(sed -n 's/^Exec=//p' /usr/share/wayland-sessions/qex-playroom-toddler.desktop)
  kid="$tmp/kid"
  mkdir -p "$kid/run" && chmod 0700 "$kid/run" && chown -R nobody "$kid"
  chmod o+x "$tmp"
  # shellcheck disable=SC2086 # the entry's command line, split as a session launcher splits it
  runuser -u nobody -- env -i PATH=/usr/bin:/bin:/usr/games HOME="$kid" XDG_RUNTIME_DIR="$kid/run" DISPLAY="$display" \
    WLR_BACKENDS=x11 WLR_RENDERER=pixman timeout 60 $session_cmd --seconds 4 >"$tmp/session.log" 2>&1 \
    || { cat "$tmp/session.log" >&2; fail "the toddler session's command failed"; }
  grep -q "First frame on screen" "$tmp/session.log" || { cat "$tmp/session.log" >&2; fail "the game showed nothing in the toddler session"; }
  echo "package check: the toddler session ran the game alone under cage"
fi

dpkg_waiting -r qex-playroom
[ ! -e /opt/qex-playroom ] || fail "/opt/qex-playroom is left after dpkg -r"
[ ! -e /usr/games/qex-playroom ] || fail "the launcher is left after dpkg -r"
[ ! -e /usr/share/applications/$id.desktop ] || fail "the menu entry is left after dpkg -r"
[ -f "$XDG_DATA_HOME/QexPlayroom/prefs.json" ] || fail "the player's data did not survive dpkg -r"
echo "package check: dpkg -r removed the game and kept the player's data"
