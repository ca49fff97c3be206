#!/usr/bin/env bash
# A rating of the player's choosing in the real window under Xvfb: the settings show the custom
# rating under the level list, a real click on + raises it by 50, and the match that follows plays
# at that rating, names it in the window's title and writes it into the game's PGN. Screenshots
# artifacts/window/opponent-rating-settings.png and opponent-rating-match.png.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test opponent-rating
printf '{"window_width": 540, "window_height": 960, "window_x": 0, "window_y": 0, "Opponent": 1, "CustomRating": 1600}\n' >"$data/preferences.json"

"$game_program" --data-dir "$data" --lang en >"$out/opponent-rating.out" 2>&1 &
game=$!
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the start button did not come"
find_game_window
wid=$(xdotool search --onlyvisible --classname '^chess-game$' | head -n 1)
sleep 0.6
click 540 $((1920 - 422))          # start
sleep 1.0
click 540 1287                     # settings
sleep 1.0
click 765 1117                     # the rating's +
wait_pref CustomRating 1650 5 || fail "a click on + did not store 1650"
sleep 0.3
window_shot "$out/opponent-rating-settings.png" || fail "no screenshot"
click 540 1497                     # back
sleep 1.0
click 540 887                      # against the computer
wait_log_text "Board squares on screen" 60 || fail "the match did not open"
for _ in $(seq 50); do [[ "$(xdotool getwindowname "$wid")" == *1650* ]] && break; sleep 0.1; done
[[ "$(xdotool getwindowname "$wid")" == *1650* ]] || fail "the title \"$(xdotool getwindowname "$wid")\" does not name the rating"
grep -q "UCI command: setoption name UCI_Elo value" "$log" || fail "the engine was given no Elo"

before=$(wc -l <"$log")
click_square e2; sleep 0.3; click_square e4
wait_log_text "Game in progress saved" 20 "$before" || fail "the move was not saved"
sleep 0.5
window_shot "$out/opponent-rating-match.png" || fail "no screenshot"
save="$data/current-game.pgn"
[ -f "$save" ] || save=$(find "$data" -name current-game.pgn | head -n 1)
grep -q '^\[Black "Stockfish[^"]* (1650)"\]' "$save" || fail "the save does not name the opponent's rating: $(grep '^\[Black ' "$save")"
grep -q '^\[BlackElo "1650"\]' "$save" || fail "the save has no BlackElo 1650"
grep -q '^\[OpponentRating "1650"\]' "$save" || fail "the save does not keep the rating"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "opponent-rating: + stored 1650, the match plays and names it; screenshots in $out"
