#!/usr/bin/env bash
# Every piece set and board theme in the real window: the settings with their previews, then a match
# in each set and theme, its dark square's colour read off the screen. Screenshots under
# artifacts/window/looks/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test looks
require_tools convert
out=artifacts/window/looks
mkdir -p "$out"

# launch SET THEME ARGS...: the game with that look kept in its preferences, in a 1280x800 window.
launch() {
  [ -n "$game" ] && { kill "$game" 2>/dev/null; wait "$game" 2>/dev/null || true; }
  [ -f "$log" ] && mv "$log" "$log.before"
  printf '{"window_width": 1280, "window_height": 800, "window_x": 0, "window_y": 0, "PieceSet": %d, "BoardTheme": %d}\n' "$1" "$2" >"$data/preferences.json"
  shift 2
  "$game_program" --data-dir "$data" "$@" >"$out/looks.out" 2>&1 &
  game=$!
}

# The settings' previews.
launch 2 1
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not open"
find_game_window
sleep 0.5
tab_to BtnStart 30; xdotool key Return; sleep 1
tab_to BtnSettings 30; xdotool key Return; sleep 1
tab_to Tab1 30; xdotool key Return; sleep 0.5
tab_to PieceSet1 30
window_shot "$out/settings-previews.png"

# Each theme's dark square (a1's centre with the king gone) read back, each set drawn.
themes=("B58863" "6F8F4E" "7D97A8" "8A8C8F")
for look in "0 0" "1 1" "2 2" "0 3" "1 2" "2 1"; do
  read -r set theme <<<"$look"
  launch "$set" "$theme" --fen "r1bqkbnr/pppppppp/2n5/8/8/5N2/PPPPPPPP/RNBQKB1R w KQkq - 2 2"
  wait_log_text "Board squares on screen" 60 || fail "the match did not start"
  find_game_window
  sleep 1
  shot="$out/set$set-theme$theme.png"
  window_shot "$shot"
  read -r x y <<<"$(square_point a3)"
  got=$(convert "$shot" -crop "1x1+$x+$y" -depth 8 txt:- | grep -o '#[0-9A-F]\{6\}' | head -n 1)
  [ "$got" = "#${themes[$theme]}" ] || fail "theme $theme: a3 shows $got, not #${themes[$theme]}"
done
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "looks: the settings' previews and six matches in every set and theme; screenshots in $out"
