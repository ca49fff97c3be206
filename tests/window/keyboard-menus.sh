#!/usr/bin/env bash
# The menus by the keyboard alone in the real window: the greeting's start, the settings, a time
# control chosen in its list with the arrows, the auto-flip switch turned, back, and a two-player
# match started; the pause popup answered. Screenshots of the focus under artifacts/window/.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
begin_window_test keyboard-menus
seed_window "$data" 540 960

"$game_program" --data-dir "$data" >"$out/keyboard-menus.out" 2>&1 &
game=$!
wait_log_text "MenuManager: CreateBtnStart" 60 || fail "the menu did not open"
find_game_window
sleep 0.8
keys() { xdotool key --clearmodifiers --delay 150 "$@"; sleep 0.4; }

tab_to BtnStart
keys Return
wait_log_text "MenuManager: ShowSubMenu" 10 || fail "Enter did not press the start button"
sleep 0.8
tab_to BtnSettings
window_shot "$out/keyboard-focus-settings.png"
keys Return
sleep 0.8
tab_to TimeLimitDropdown
keys space Up Up Up Return
# The store writes "+" as \u002B (its JSON encoder escapes it); either reads back the same.
sleep 0.5; grep -qE '"TimeControl": "10(\+|\\u002B)0"' "$data/preferences.json" || fail "the time control chosen by the arrows (10 min) was not stored"
wait_pref TimeLimit 3 5 || fail "10 min did not keep TimeLimit up to date"
tab_to Tab1
keys Return
tab_to AutoFlipToggle
keys space
wait_pref AutoFlip 1 5 || fail "Space did not turn the auto-flip switch"
window_shot "$out/keyboard-settings-changed.png"
tab_to BtnBack
keys Return
sleep 0.8
tab_to BtnTwoPlayers
keys Return
wait_log_text "Board squares on screen" 20 || fail "the two-player match did not start"
sleep 1
keys Escape
tab_to BtnResume
window_shot "$out/keyboard-pause-focus.png"
keys Return
sleep 0.5
grep -q "ERROR" "$log" && fail "the log has an error line"
echo "keyboard-menus: start, settings (time list, switch), back, two players and the pause popup by keys alone; shots in $out"
