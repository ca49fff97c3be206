#!/usr/bin/env bash
# The real game in its window under Xvfb, driven by real mouse clicks: it opens at the menu, waits for
# the start button, goes through the game modes and the settings (an open drop-down list included)
# into a two-player match, plays e2e4, pauses and goes home to the game modes again. Screenshots of
# every step go to artifacts/menu-roundtrip/. Cleans up after itself in every case.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
source tests/window/lib/game-window.sh
open_window_test menu-roundtrip artifacts/menu-roundtrip

cleanup() {
  [ -f "$log" ] && cp "$log" "$out/game.log"
  end_run "$game" "$data"
}
trap cleanup EXIT

fail() {
  echo "menu-roundtrip: $*" >&2
  [ -f "$log" ] && { echo "--- last log lines:" >&2; tail -n 25 "$log" >&2; }
  [ -f "$out/game.out" ] && { echo "--- game output:" >&2; tail -n 15 "$out/game.out" >&2; }
  exit 1
}

lines() { wc -l <"$log"; }

start_xvfb 1280x1024 "$data" || fail "Xvfb did not start"
# The portrait layout: a phone-shaped window.
seed_window "$data" 540 960

built_game
"$game_program" --data-dir "$data" >"$out/game.out" 2>&1 &
game=$!

wait_log_text "MenuManager: ShowGreetingMenu" 60 || fail "the menu did not open"
find_game_window
shot() { sleep "${2:-0.6}"; window_shot "$out/$1.png" || fail "no screenshot $1"; }

# Menu layout on the reference canvas (top-left origin): the cards' centre is 0.46 of the height up.
card_y=$((1920 - 883))
shot 01-greeting-loading 1.5
wait_log_text "MenuManager: CreateBtnStart" 30 || fail "the start button did not come"
shot 02-greeting-start
click 540 $((1920 - 422))                               # start button, 22 % up
shot 03-game-modes 0.8
click 540 $((card_y + 250))                             # settings
shot 04-settings 0.8
click 540 $((card_y - 270))                             # time-control list opens
shot 05-time-limit-list-open 0.4
click 540 $((card_y - 270 + 55 + 64 * 5 + 32))          # sixth row: 10 min
shot 06-time-limit-chosen 0.4
click 540 $((card_y + 50))                             # computer-level list opens
shot 07-computer-level-list-open 0.4
# The next two clicks come 0.23 s apart, the list still open for the first: each must do its own.
click 540 $((card_y + 50 + 55 + 96 * 2 + 48))          # third row: Hard
click $((540 + 330)) $((card_y + 148))                   # sound off
shot 08-settings-changed 0.5
wait_pref TimeLimit 3 5 || fail "the chosen time limit (10 minutes) was not stored"
wait_pref ComputerStrength 2 5 || fail "the chosen level (Hard) was not stored"
wait_pref Sound 0 5 || fail "the sound switch did not turn the sound off"
click $((540 + 330)) $((card_y + 148))                   # sound on again
click 540 $((card_y + 540))                             # back, 0.23 s later
shot 09-back-to-game-modes 0.8
wait_pref Sound 1 5 || fail "the sound switch did not turn the sound on again"
before=$(lines)
click 540 $((card_y + 20))                              # two players (back worked: the game modes show)
wait_log_text "Received Stockfish msg: New game" 60 "$before" || fail "the two-player match did not start"
shot 10-match 0.8
# The engine warmed up at the menu is ended: two players need none.
for _ in $(seq 50); do pgrep -P "$game" -f stockfish >/dev/null || break; sleep 0.1; done
pgrep -P "$game" -f stockfish >/dev/null && fail "an engine runs in the two-player match"
before=$(lines)
click_square e2
sleep 0.4
click_square e4
wait_log_text "Move played: e2e4" 20 "$before" || fail "the move e2e4 was not made"
shot 11-after-e2e4 1.0
click 105 235                                           # pause control, top left
wait_log_text "Freeze time" 10 || fail "the pause popup did not open"
shot 12-paused 0.5
before=$(lines)
click 540 930                                           # home button of the pause popup
# Leaving the match runs through the game's interstitial: it covers the window until its close control.
wait_log_text "KeloAdmob.AdsManager: showInterstitialAd InsGame" 20 "$before" || fail "leaving showed no interstitial"
shot 12b-interstitial 0.6
click 980 100                                           # the interstitial's close control, top right
wait_log_text "MenuManager: ShowSubMenu" 20 "$before" || fail "home did not lead back to the game modes"
shot 13-home-game-modes 0.8
grep -q "MenuManager: ShowGreetingMenu" <(tail -n +"$((before + 1))" "$log") && fail "coming home showed the greeting again"
grep -q "ERROR" "$log" && fail "the log has an error line"
wait_pref ComputerStrength 2 1 || fail "the stored level changed after it was chosen"
echo "menu-roundtrip: menu, settings, a two-player match and back; screenshots in $out"
