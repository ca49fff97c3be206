#!/usr/bin/env bash
# The settings' engine row in the real window under Xvfb, by real clicks: the engines installed are
# found and listed by their own names with their protocols, Toga II is chosen from the open list and
# kept in the preferences, and the next match (and the next start of the game) plays against it.
# Screenshots under artifacts/window/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test engine-choice
[ -x /usr/games/toga2 ] && [ -x /usr/games/fairymax ] || fail "toga2 and fairymax are not installed (./test.sh installs them)"

seed_window "$data" 540 960
"$game_program" --data-dir "$data" >"$out/engine-choice.out" 2>&1 &
game=$!
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the start button did not come"
find_game_window
card_y=$((1920 - 883))
click 540 $((1920 - 422))                               # start button
sleep 0.8
click 540 $((card_y + 250))                             # settings
wait_log_text "Engines found: " 30 || fail "no engines were listed"
found=$(grep -F "Engines found: " "$log" | tail -n 1)
for listed in "Stockfish 15.1 · UCI · Elo" "Toga II 3.0 · UCI · depth" "Fairy-Max 5.0b · xboard · depth"; do
  grep -qF "$listed" <<<"$found" || fail "\"$listed\" is not listed: $found"
done
sleep 0.5
window_shot "$out/engine-choice-settings.png" || fail "no screenshot"
click 540 $((card_y + 250))                             # the engine list opens
sleep 0.5
window_shot "$out/engine-choice-list.png" || fail "no screenshot"
# Its rows in the order found: Stockfish, then Toga II.
click 540 $((card_y + 250 + 42 + 84 * 1 + 42))
for _ in $(seq 50); do grep -q '"Engine": "/usr/games/toga2"' "$data/preferences.json" 2>/dev/null && break; sleep 0.1; done
grep -q '"Engine": "/usr/games/toga2"' "$data/preferences.json" || fail "the choice of Toga II was not kept: $(cat "$data/preferences.json")"
grep -q '"EngineName": "Toga II 3.0"' "$data/preferences.json" || fail "the engine's name was not kept"
sleep 0.4
window_shot "$out/engine-choice-chosen.png" || fail "no screenshot"

# The next start of the game plays against the engine chosen.
kill "$game"; wait "$game" 2>/dev/null || true
rm -f "$log"
"$game_program" --data-dir "$data" --opponent computer --level 2 --time 0 >"$out/engine-choice.out" 2>&1 &
game=$!
wait_log "Toga II 3.0.* is running" 60 || fail "the match did not start Toga II"
wait_log_text "Received Stockfish msg: New game" 30 || fail "no match"
find_game_window
click_square e2; sleep 0.3; click_square e4
wait_log "Received Stockfish msg: bestmove" 30 || fail "Toga II did not answer"
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "engine-choice: engines found and listed, Toga II chosen and kept, the next match against it; shots in $out"
