#!/usr/bin/env bash
# The window follows the desktop's scale: the same kept window (960x640) opens twice as large at
# Xft.dpi 192 as at 96, its board squares twice as many pixels, so texts and buttons are twice as large
# and drawn at the screen's own pixels. Screenshots of both under artifacts/window/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
require_tools xrdb
begin_window_test desktop-scale 2560x1600

# run DPI: the game on a fresh folder at that Xft.dpi; sets SQUARE (pixels of a square) and shoots.
run() {
  rm -rf "$data/logs" "$data/preferences.json"
  seed_window "$data" 960 640
  echo "Xft.dpi: $1" | xrdb -override -
  "$game_program" --data-dir "$data" --opponent human --time 0 --lang en >"$out/desktop-scale.out" 2>&1 &
  game=$!
  wait_log_text "Board squares on screen" 60 || fail "the match did not open at $1 dpi"
  find_game_window
  sleep 0.5
  window_shot "$out/desktop-scale-$1.png" || fail "no screenshot"
  read -r a1x _ h8x _ <<<"$(board_squares)"
  SQUARE=$(( (h8x - a1x) / 7 ))
  SIZE="${WIDTH}x${HEIGHT}"
  kill "$game"; wait "$game" 2>/dev/null || true
  game=""
}

run 96
square96=$SQUARE size96=$SIZE
run 192
[ "$size96" = 960x640 ] || fail "at 96 dpi the window is $size96, not 960x640"
[ "$SIZE" = 1920x1280 ] || fail "at 192 dpi the window is $SIZE, not 1920x1280"
[ $((SQUARE - 2 * square96)) -ge -1 ] && [ $((SQUARE - 2 * square96)) -le 1 ] \
  || fail "a square is $SQUARE pixels at 192 dpi against $square96 at 96"
grep -q "desktop scale 2" "$log" || fail "the log does not name the desktop's scale"
echo "desktop-scale: 960x640 at 96 dpi, $SIZE at 192 dpi; squares of $square96 and $SQUARE pixels"
