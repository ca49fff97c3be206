#!/usr/bin/env bash
# The player's rating in the real menu under Xvfb: with a history of rated games in the data folder,
# the game-mode panel shows the rating and its plot. Screenshot artifacts/window/rating-menu.png.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test rating
seed_window "$data" 540 960
# Twelve games won against Good: the game replays them against Good's measured strength (the ratings
# kept beside them are only what was shown then) and shows the rating with its uncertainty.
ratings=(1188 1214 1238 1226 1251 1273 1262 1290 1311 1333 1318 1366)
{
  echo '{"games": ['
  for i in "${!ratings[@]}"; do
    sep=$([ "$i" -lt $((${#ratings[@]} - 1)) ] && echo , || true)
    echo "{\"rating\": ${ratings[$i]}, \"level\": \"Good\", \"score\": 1}$sep"
  done
  echo ']}'
} >"$data/rating.json"

"$game_program" --data-dir "$data" >"$out/rating.out" 2>&1 &
game=$!

wait_log_text "MenuManager: ShowGreetingMenu" 60 || fail "the menu did not open"
find_game_window
wait_log_text "MenuManager: CreateBtnStart" 30 || fail "the start button did not come"
sleep 0.6
click 540 $((1920 - 422))
sleep 1.0
window_shot "$out/rating-menu.png" || fail "no screenshot"
grep -q "Rating file" "$log" && fail "the rating file was refused"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "rating: menu shows the rating; screenshot $out/rating-menu.png"
