#!/usr/bin/env bash
# ./play.sh --install for a new user (a temporary HOME): the desktop entry, the metainfo and the icons
# pass their validators, the entry's Exec line opens a PGN file in a window titled after it, a second
# file goes to the same window, --version answers, and --uninstall leaves the HOME as empty as it was.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
WINDOW_TEST=install
require_tools desktop-file-validate appstreamcli identify xdotool Xvfb
out=artifacts/window
mkdir -p "$out"
scripts/build-game.sh
home=$(mktemp -d)
data=$home
log=$home/.local/state/chess-game/logs/game.log
game=""
trap 'end_run "$game" "$home"' EXIT
export HOME=$home
unset XDG_CONFIG_HOME XDG_DATA_HOME XDG_STATE_HOME XDG_RUNTIME_DIR
share=$home/.local/share

./play.sh --install >"$out/install.out" 2>&1 || { cat "$out/install.out"; fail "the install failed"; }
entry=$share/applications/chess-game.desktop
desktop-file-validate "$entry" || fail "the desktop entry is not valid"
appstreamcli validate --no-net "$share/metainfo/chess-game.metainfo.xml" >"$out/install-metainfo.txt" 2>&1 \
  || { cat "$out/install-metainfo.txt"; fail "the metainfo is not valid"; }
grep -qx 'MimeType=application/x-chess-pgn;' "$entry" || fail "the entry does not take PGN files"
grep -qx 'StartupWMClass=chess-game' "$entry" || fail "the entry names another window class"
grep -qx 'Name\[de\]=Schach' "$entry" || fail "the entry has no German name"
for size in 16 32 48 64 128 256 512; do
  [ "$(identify -format '%wx%h' "$share/icons/hicolor/${size}x${size}/apps/chess-game.png")" = "${size}x${size}" ] \
    || fail "no ${size}x${size} icon"
done
[ -s "$share/icons/hicolor/scalable/apps/chess-game.svg" ] || fail "no scalable icon"
[ "$(xdg-mime query default application/x-chess-pgn)" = chess-game.desktop ] || fail "PGN files do not open with the game"
man -l "$share/man/man6/chess-game.6.gz" 2>/dev/null | grep -q -- '--version' || zcat "$share/man/man6/chess-game.6.gz" | grep -q 'version' || fail "no man page"
version=$("$home/.local/bin/chess-game" --version)
[ "$version" = "chess-game $(cat VERSION)" ] || fail "--version says \"$version\""

# The entry's own command line, as a file manager runs it for a file.
write_opera_pgn "$home/opera.pgn"
exec_line=$(sed -n 's/^Exec=//p' "$entry")
start_xvfb 1280x1024 "$home" || fail "Xvfb did not start"
${exec_line/\%f/$home/opera.pgn} >"$out/install-game.out" 2>&1 &
game=$!
wid=""
for _ in $(seq 600); do
  wid=$(xdotool search --onlyvisible --classname '^chess-game$' 2>/dev/null | head -n 1) && [ -n "$wid" ] && [ "$(xdotool getwindowname "$wid")" = "opera.pgn — Chess" ] && break
  kill -0 "$game" 2>/dev/null || fail "the game ended early"
  sleep 0.1
done
[ "$(xdotool getwindowname "$wid")" = "opera.pgn — Chess" ] || fail "the window is titled \"$(xdotool getwindowname "$wid")\""
find_game_window
window_shot "$out/install-opera.png" || fail "no screenshot"

# A second file through the same command line: the running game takes it, the second start ends at once.
sed 's/3. d4 Bg4/3. d4 Bg4 4. dxe5 Bxf3/' "$home/opera.pgn" >"$home/second.pgn"
timeout 20 ${exec_line/\%f/$home/second.pgn} >"$out/install-second.out" 2>&1 || fail "the second start did not end well ($?)"
for _ in $(seq 100); do [ "$(xdotool getwindowname "$wid" 2>/dev/null)" = "second.pgn — Chess" ] && break; sleep 0.1; done
[ "$(xdotool getwindowname "$wid")" = "second.pgn — Chess" ] || fail "the running window shows \"$(xdotool getwindowname "$wid")\", not the second file"
windows=$(xdotool search --onlyvisible --classname '^chess-game$' | wc -l)
[ "$windows" = 1 ] || fail "$windows windows, not one"
kill -0 "$game" || fail "the first game ended"
sleep 0.5
window_shot "$out/install-second.png" || fail "no screenshot"
kill "$game"; wait "$game" 2>/dev/null || true
game=""
stop_xvfb

./play.sh --uninstall >>"$out/install.out" 2>&1 || fail "the uninstall failed"
# What the player made stays (the game's own settings, games and log, and the sound server's cookie); nothing else is left.
rm -rf "$home/.config/chess-game" "$share/chess-game" "$home/.local/state/chess-game" "$home/opera.pgn" "$home/second.pgn" "$home/.config/pulse" "$home"/display "$home"/xvfb.log
rmdir "$share" "$home/.local/state" "$home/.local" "$home/.config" 2>/dev/null || true
left=$(find "$home" -mindepth 1 | head -n 20)
[ -z "$left" ] || fail "the uninstall left: $left"
echo "install: installed, validated, opened opera.pgn in its window and second.pgn in the same one, uninstalled to an empty HOME"
